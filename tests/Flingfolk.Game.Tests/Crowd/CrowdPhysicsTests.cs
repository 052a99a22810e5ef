/*
 * Drops shipped characters onto the ground, an obstacle or each other and watches what their
 * contact relays report. Each test builds its own physics level, makes the bodies limp so they
 * fall, starts recording, and then runs frames until a state is reached or a fixed time has
 * passed. Recorded contacts are what the relay passes on, while ContactProbe components put on the
 * body parts show the touches underneath. Comparing the two tells a filtered contact from one that
 * never happened.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Crowd;

/// <summary>Recruiting, dying and the contact relay with the shipped character in real physics.</summary>
public sealed class CrowdPhysicsTests
{
    [Fact]
    public void A_bystander_touched_by_two_members_in_the_same_step_joins_the_crowd_once()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var bystander = level.Character(Vector3.Zero);
        // Mirror images of each other across the bystander, so both land on its head in the same step.
        var near = level.Member(new Vector3(0, 2.1f, -0.12f));
        var far = level.Member(new Vector3(0, 2.1f, 0.12f));
        PhysicsLevel.Limp(near);
        PhysicsLevel.Limp(far);
        var nearSeen = level.Record(near);
        var farSeen = level.Record(far);
        var bystanderParts = PhysicsLevel.Parts(bystander);

        level.RunUntil(() => bystander.boidState == BoidStates.Controlled, "the bystander to be recruited");
        // Another 60 frames with the bodies still in contact give a second recruitment the chance
        // to show up as a duplicate in the list.
        level.Host.RunFrames(60);

        // Finds the frame of the first reported contact whose other node is one of the bystander's
        // parts; First throws if there was none.
        long FirstTouch(List<(long Frame, Contact Contact)> seen) => seen.First(s => bystanderParts.Contains(s.Contact.OtherNode)).Frame;
        // Guards the setup: if the two touches fell in different frames, the test would pass
        // without ever trying the double recruitment.
        Assert.Equal(FirstTouch(nearSeen), FirstTouch(farSeen));
        Assert.Equal([near, far, bystander], level.Crowd.boids);
        Assert.Same(level.Crowd, bystander.crowdController);
        Assert.Same(level.Materials.controlledMaterial, PhysicsLevel.StateMaterial(bystander));
        Assert.Equal(RigState.Dead, PhysicsLevel.Rig(bystander).State);
    }

    [Fact]
    public void An_obstacle_kills_a_member_that_touches_it_and_the_last_death_empties_the_crowd_before_the_repaint()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        level.Place("Props/Obstacle", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 3));
        // The starting heights of 1.5 and 4 keep the two deaths apart, so there is a stretch in
        // which exactly one member is left to check.
        var first = level.Member(new Vector3(-1.5f, 1.5f, 0));
        var last = level.Member(new Vector3(1.5f, 4f, 0));
        PhysicsLevel.Limp(first);
        PhysicsLevel.Limp(last);
        var allDied = new List<(BoidStates State, Material? Material)>();
        // The handler notes the state and material as they are at the moment of the event. The
        // later assertion expects Controlled and the controlled material, which pins the order:
        // the crowd reports itself empty before the last member is marked dead and repainted.
        CrowdController.AllBoidsDiedEvent += () => allDied.Add((last.boidState, PhysicsLevel.StateMaterial(last)));

        level.RunUntil(() => first.boidState == BoidStates.Dead, "the first member to hit the obstacle");

        Assert.Empty(allDied);
        Assert.Equal([last], level.Crowd.boids);
        Assert.Same(level.Materials.deadMaterial, PhysicsLevel.StateMaterial(first));
        Assert.All(PhysicsLevel.Manager(first).checkCollisionComponents, relay => Assert.False(relay.isActive));
        var reportedAfterDeath = level.Record(first);
        // Probes go on only after the death, as does the new recording, so both cover the same
        // span: the probes must see touches while the recording stays empty.
        var probes = PhysicsLevel.Parts(first).Select(part => part.AddComponent<ContactProbe>()).ToList();

        level.RunUntil(() => last.boidState == BoidStates.Dead, "the last member to hit the obstacle");
        level.Host.RunFrames(60);

        Assert.Equal([(BoidStates.Controlled, level.Materials.controlledMaterial)], allDied);
        Assert.Empty(level.Crowd.boids);
        Assert.Same(level.Materials.deadMaterial, PhysicsLevel.StateMaterial(last));
        // The dead body kept touching things; its relays just no longer say so.
        Assert.NotEmpty(probes.SelectMany(p => p.Contacts));
        Assert.Empty(reportedAfterDeath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_collapsing_on_the_ground_never_reports_its_own_limbs(bool ownLimbsCollide)
    {
        using var level = new PhysicsLevel();
        var ground = level.Ground();
        var body = level.Character(new Vector3(0, 0.3f, 0));
        level.Host.RunFrame();
        var parts = PhysicsLevel.Parts(body);
        if (ownLimbsCollide)
        {
            // The rig keeps its own limbs apart; let them meet so the relay's own filter has to do the work.
            var colliders = parts.SelectMany(p => p.GetComponents<Collider>()).ToList();
            for (var i = 0; i < colliders.Count; i++)
            {
                // Starting at i + 1 visits each pair once and never pairs a collider with itself;
                // 4 colliders would give 6 pairs.
                for (var j = i + 1; j < colliders.Count; j++) level.Runtime.Physics.IgnoreCollision(colliders[i], colliders[j], ignore: false);
            }
        }
        var probes = parts.Select(part => part.AddComponent<ContactProbe>()).ToList();
        var reported = level.Record(body);
        PhysicsLevel.Limp(body);

        level.Host.RunFrames(180);

        var ownTouches = probes.SelectMany(p => p.Contacts).Count(c => parts.Contains(c.OtherNode));
        // Checks that the switch really took effect. Without own touches in the true case, the
        // last assertion would hold even if the relay filtered nothing.
        Assert.Equal(ownLimbsCollide, ownTouches > 0);
        // A reported ground contact shows that the relay was working, so the absence of own limbs
        // is not mere silence.
        Assert.Contains(reported, r => r.Contact.OtherNode == ground);
        Assert.DoesNotContain(reported, r => parts.Contains(r.Contact.OtherNode));
    }

    [Fact]
    public void A_limb_touching_another_character_reaches_both_characters()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var standing = level.Character(Vector3.Zero);
        // Starts well above the standing character and only 0.2 to the side, so that it comes down
        // on top of it.
        var falling = level.Character(new Vector3(0.2f, 2.3f, 0));
        PhysicsLevel.Limp(falling);
        var standingSeen = level.Record(standing);
        var fallingSeen = level.Record(falling);

        level.Host.RunFrames(120);

        // Contacts name the single part that was touched and not the character, so each side is
        // matched against the other's set of parts.
        var standingParts = PhysicsLevel.Parts(standing);
        var fallingParts = PhysicsLevel.Parts(falling);
        Assert.Contains(standingSeen, s => fallingParts.Contains(s.Contact.OtherNode));
        Assert.Contains(fallingSeen, s => standingParts.Contains(s.Contact.OtherNode));
    }
}
