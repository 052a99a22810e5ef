/*
 * Drops limp characters onto shipped barrels in a simulated level and checks who dies, which
 * barrels go off and what is left afterwards. A test places its barrels and members, runs the
 * level until the first barrel's planting flag is set or calls BlowUp itself, then reads the
 * states at once. Later stages, hiding the model and removing the node, are reached by running the
 * host for the barrel's own delays. Each test builds its own PhysicsLevel, so no crowd or routine
 * carries over.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Props;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Props;

/// <summary>The shipped barrel in real physics: who sets it off, who the blast kills, which neighbours it sets off.</summary>
public sealed class BarrelPhysicsTests
{
    /// <summary>
    /// Sets the blast radius on the placed barrel, so each test's distances do not depend on the
    /// value the prefab comes with.
    /// </summary>
    private static BarrelController Barrel(PhysicsLevel level, Vector3 centre, float distance)
    {
        var barrel = level.Place("Props/Barrel", centre).GetComponent<BarrelController>()!;
        barrel.distance = distance;
        return barrel;
    }

    /// <summary>
    /// The blast test measures to the node of the rig's first muscle, not to the member's root, so
    /// distances to the edge have to be taken from the same point.
    /// </summary>
    private static Vector3 FirstJoint(CrowdBoid boid) => PhysicsLevel.Rig(boid).muscles[0].node!.WorldPosition;

    [Fact]
    public void A_bystander_sets_a_barrel_off_and_the_blast_kills_every_member_in_range_and_nobody_else()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var barrel = Barrel(level, new Vector3(0, 0.6f, 0), 2.5f);
        // Listed far, near, near, so a removal during the walk would skip the member after it.
        var outside = level.Member(new Vector3(4.5f, 0, 0));
        var left = level.Member(new Vector3(-1.6f, 0, 0));
        var right = level.Member(new Vector3(1.6f, 0, 0));
        var bystander = level.Character(new Vector3(0, 1.4f, 0));
        PhysicsLevel.Limp(bystander);
        // Fetched before the blast, so that the push can be read from the same body once its
        // member is dead.
        var leftBody = PhysicsLevel.Rig(left).muscles[0].Rigidbody!;

        // Stops as soon as the barrel goes off, while the push still shows in the velocities.
        level.RunUntil(() => barrel.planting, "the falling bystander to set the barrel off");

        Assert.Equal(BoidStates.Dead, left.boidState);
        Assert.Equal(BoidStates.Dead, right.boidState);
        Assert.Equal(BoidStates.Controlled, outside.boidState);
        // The bystander touches the barrel and yet lives: it was placed as a character and not as
        // a member, and the blast takes only the crowd's members.
        Assert.Equal(BoidStates.Free, bystander.boidState);
        Assert.Equal([outside], level.Crowd.boids);
        // The hit pushed the victim away from the barrel.
        Assert.True(leftBody.Velocity.X < -0.5f, $"velocity {leftBody.Velocity}");
        var effect = barrel.explosionParticle!;
        Assert.True(effect.ActiveSelf);
        // The effect no longer hangs under the barrel, so hiding or removing the barrel does not
        // cut it short; its own end is checked at the bottom.
        Assert.Null(effect.Parent);
        Assert.False(barrel.GetComponent<Collider>()!.Enabled);
        Assert.True(barrel.GetComponent<Rigidbody>()!.isKinematic);

        // The small extra time carries the run just past the delay. At this point the model is
        // hidden but the barrel still exists, which separates the two stages.
        level.Host.RunSeconds(barrel.modelDestroyTime + 0.05f);
        Assert.False(barrel.modelObject!.Enabled);
        Assert.True(barrel.IsAlive);
        level.Host.RunSeconds(BarrelController.RemoveAfterHidden + 0.05f);
        Assert.False(barrel.Node.IsAlive);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void A_member_exactly_at_the_blast_radius_dies_and_one_just_beyond_lives()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        // The radius starts at 0 and is set further down, once the members have settled and the
        // true distance can be measured.
        var barrel = Barrel(level, new Vector3(0, 0.6f, 0), 0f);
        var atEdge = level.Member(new Vector3(-3f, 0, 0));
        var beyond = level.Member(new Vector3(3.02f, 0, 0));
        level.Host.RunFrames(30);

        var centre = barrel.Node.WorldPosition;
        // The radius becomes exactly the measured distance, so the member at the edge dies only if
        // the comparison includes equality.
        barrel.distance = Vector3.Distance(centre, FirstJoint(atEdge));
        var beyondBy = Vector3.Distance(centre, FirstJoint(beyond)) - barrel.distance;
        // Guards the test itself: the other member must be outside, but by no more than 0.1, or
        // its survival would say little about the edge.
        Assert.InRange(beyondBy, 1e-4f, 0.1f);
        barrel.BlowUp();

        Assert.Equal(BoidStates.Dead, atEdge.boidState);
        Assert.Equal(BoidStates.Controlled, beyond.boidState);
    }

    [Fact]
    public void Barrels_in_a_row_the_first_sets_off_only_its_neighbour_in_range_and_that_one_hurts_nobody()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        // The barrels stand 2.2 apart with a radius of 2.5, so each reaches its direct neighbour
        // only; from the first to the third it is 4.4.
        var a = Barrel(level, new Vector3(0, 0.6f, 0), 2.5f);
        var b = Barrel(level, new Vector3(2.2f, 0.6f, 0), 2.5f);
        var c = Barrel(level, new Vector3(4.4f, 0.6f, 0), 2.5f);
        // Within B's radius, beyond A's: only a real blast of B would kill it.
        var nearB = level.Member(new Vector3(2.2f, 0, 2.1f));
        var faller = level.Member(new Vector3(0, 1.4f, 0));
        PhysicsLevel.Limp(faller);

        level.RunUntil(() => a.planting, "the falling member to set off the first barrel");

        Assert.True(b.planting);
        Assert.True(b.onlyEffect);
        Assert.True(b.explosionParticle!.ActiveSelf);
        // The third barrel is within 2.5 of the second and still does not go off, so a barrel set
        // off by a neighbour passes nothing on.
        Assert.False(c.planting);
        Assert.False(a.onlyEffect);
        Assert.Equal(BoidStates.Dead, faller.boidState);
        Assert.Equal(BoidStates.Controlled, nearB.boidState);

        // Long enough for both delays, so the two barrels that went off are gone, the one with
        // only the effect included, while the third stays whole.
        level.Host.RunSeconds(a.modelDestroyTime + BarrelController.RemoveAfterHidden + 0.1f);
        Assert.False(a.Node.IsAlive);
        Assert.False(b.Node.IsAlive);
        Assert.True(c.Node.IsAlive);
        Assert.True(c.modelObject!.Enabled);
    }

    [Fact]
    public void Two_members_landing_on_one_barrel_in_the_same_step_set_it_off_once()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var barrel = Barrel(level, new Vector3(0, 0.6f, 0), 2.5f);
        // Mirror images across the barrel, so both land on its top in the same step.
        var near = level.Member(new Vector3(0, 1.5f, -0.3f));
        var far = level.Member(new Vector3(0, 1.5f, 0.3f));
        PhysicsLevel.Limp(near);
        PhysicsLevel.Limp(far);
        // Raw contacts: a member killed by the blast stops relaying, but its parts still touch.
        var nearProbes = PhysicsLevel.Parts(near).Select(part => part.AddComponent<ContactProbe>()).ToList();
        var farProbes = PhysicsLevel.Parts(far).Select(part => part.AddComponent<ContactProbe>()).ToList();
        bool Touched(List<ContactProbe> probes) => probes.Any(p => p.Contacts.Any(c => c.OtherNode == barrel.Node));
        // Counted before the landing, so the comparison at the end sees only the routines that the
        // blast adds.
        var routinesBefore = level.Runtime.RoutineCount;

        // A touch alone also ends the wait, so a landing that fails to set the barrel off is
        // reported by the checks below and not as a wait that ran out.
        level.RunUntil(() => barrel.planting || Touched(nearProbes) || Touched(farProbes), "the members to land on the barrel");

        Assert.True(barrel.planting);
        // Both members must have touched by the moment the wait ends; otherwise the landings were
        // not in one step and the test would prove nothing about a double trigger.
        Assert.True(Touched(nearProbes));
        Assert.True(Touched(farProbes));
        // One blast, one model routine; a second would start another.
        Assert.Equal(routinesBefore + 1, level.Runtime.RoutineCount);
        Assert.Empty(level.Crowd.boids);
    }
}
