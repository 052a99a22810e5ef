/*
 * Checks how a whole character behaves in the world: standing by its pin, collapsing when dead,
 * getting up again, flying after an impulse or a hit, and holding a pose in the air. Each test
 * makes a character in a RagdollScene, changes it through SetState, an impulse or a HitReceiver,
 * runs frames and then measures where its parts are. Death and a strong enough hit both turn the
 * pin off, but only after death alone does reviving bring it back. Joint gaps are sampled after
 * each frame where a part could stray briefly and return.
 */
using System.Numerics;
using Flingfolk.Engine.Ragdoll;

namespace Flingfolk.Engine.Tests.Ragdoll;

public sealed class RagdollRigTests
{
    private static Vector3 At(RagdollRig rig, string part) => rig.FindMuscle(part)!.node!.WorldPosition;

    private static float HeadHeight(RagdollRig rig) => At(rig, "Head").Y;

    /// <summary>The largest distance between a part and its parent part.</summary>
    private static float WidestJoint(RagdollRig rig)
    {
        var widest = 0f;
        foreach (var muscle in rig.muscles)
        {
            // A part without a parent has a negative index and is skipped; otherwise the pattern
            // binds the index as parent. A rig with no jointed parts gives 0.
            if (rig.ParentOf(muscle) is not (>= 0 and var parent)) continue;
            var gap = Vector3.Distance(muscle.node!.WorldPosition, rig.muscles[parent].node!.WorldPosition);
            widest = MathF.Max(widest, gap);
        }
        return widest;
    }

    [Fact]
    public void A_pinned_living_character_stands_upright_for_ten_seconds()
    {
        using var scene = new RagdollScene();
        // Away from the origin and turned, so the pin must follow the root's pose, not the world's.
        var root = new Vector3(3, 0, -2);
        var rig = scene.Character(root, yawDegrees: 90f);

        // Checking after each second catches a character that sways or dips and recovers, which a
        // single look at the end would miss.
        for (var second = 0; second < 10; second++)
        {
            scene.Host.RunSeconds(1f);
            var head = At(rig, "Head");
            var pelvis = At(rig, "Pelvis");
            Assert.True(head.Y > At(rig, "Chest").Y && At(rig, "Chest").Y > pelvis.Y, $"torso upright after {second + 1} s: head {head}, pelvis {pelvis}");
            Assert.True(pelvis.Y > At(rig, "LowerLeg.L").Y && pelvis.Y > At(rig, "LowerLeg.R").Y, $"legs under the pelvis after {second + 1} s");
            Assert.Equal(1.82f, head.Y, 0.1f);
            Assert.True(MathF.Abs(head.X - root.X) < 0.1f && MathF.Abs(head.Z - root.Z) < 0.1f, $"head over the root after {second + 1} s: {head}");
            // Unturned, the shoulders lie along x. The yaw of 90 degrees must bring that line onto
            // z, so nearly all of the distance is expected there.
            var shoulders = At(rig, "UpperArm.R") - At(rig, "UpperArm.L");
            Assert.True(MathF.Abs(shoulders.Z) > 0.6f && MathF.Abs(shoulders.X) < 0.1f, $"shoulders turned with the root after {second + 1} s: {shoulders}");
        }
        Assert.True(rig.IsPinned);
    }

    [Fact]
    public void A_dead_character_collapses_and_its_parts_never_touch_each_other()
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();
        // The probes go on before the first frame, so contacts made while standing count as well
        // as those of the fall.
        var probes = rig.muscles.Select(m => m.node!.AddComponent<ContactProbe>()).ToList();
        scene.Host.RunSeconds(1f);
        var standing = HeadHeight(rig);

        rig.SetState(RigState.Dead);
        Assert.False(rig.IsPinned);
        // 180 frames are the 3 seconds named in the message, at 60 frames a second.
        var collapsed = scene.Host.RunUntil(() => HeadHeight(rig) < standing * 0.5f, maxFrames: 180);

        Assert.True(collapsed, $"head still at {HeadHeight(rig)} of {standing} after 3 s");
        scene.Host.RunSeconds(2f);
        var own = rig.muscles.Select(m => m.node!).ToHashSet();
        var contacts = probes.SelectMany(p => p.contacts).ToList();
        // Seeing the ground among the contacts proves that the probes record, without which the
        // next check would pass on an empty list.
        Assert.Contains(contacts, c => c.OtherNode.Name == "Ground");
        Assert.DoesNotContain(contacts, c => own.Contains(c.OtherNode));
        Assert.True(WidestJoint(rig) < 1f, "joints hold while lying on the ground");
    }

    [Fact]
    public void A_collapsed_character_never_released_is_stood_up_again_by_its_pin_when_revived()
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();
        rig.SetState(RigState.Dead);
        scene.Host.RunSeconds(3f);
        // The revival means something only if the character is really down, so this is checked
        // first.
        Assert.True(HeadHeight(rig) < 0.6f, "lying down");

        rig.SetState(RigState.Alive);
        // SetState(Dead) had turned the pin off, and no hit has released it, so being alive is
        // enough to have it back.
        Assert.True(rig.IsPinned);
        var widest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            scene.Host.RunFrame();
            widest = MathF.Max(widest, WidestJoint(rig));
        }

        // The pin pulls the body up from the floor, and the strain on the joints shows only on the
        // way, hence the largest gap of all 60 frames.
        Assert.True(widest < 0.7f, $"getting up pulled a joint {widest} apart");
        Assert.Equal(1.82f, HeadHeight(rig), 0.05f);
        Assert.Equal(0f, At(rig, "Pelvis").X, 0.05f);
    }

    [Fact]
    public void An_impulse_on_a_limp_pelvis_carries_the_whole_body_and_the_joints_hold()
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();
        rig.SetState(RigState.Dead);
        var pelvis = rig.MainMuscle!.Rigidbody!;
        // Positions are copied before the impulse, since each part's travel is measured from its
        // own start.
        var start = rig.muscles.Select(m => m.node!.WorldPosition).ToArray();

        pelvis.AddImpulse(new Vector3(600, 500, 0));
        var widest = 0f;
        for (var frame = 0; frame < 45; frame++)
        {
            scene.Host.RunFrame();
            widest = MathF.Max(widest, WidestJoint(rig));
        }

        Assert.True(widest < 1.5f, $"a part strayed {widest} from its parent");
        for (var i = 0; i < rig.muscles.Count; i++)
        {
            var moved = rig.muscles[i].node!.WorldPosition - start[i];
            // Only the pelvis was pushed, so the other parts can get this far only by being pulled
            // along through their joints.
            Assert.True(moved.X > 3f && moved.Y > 0.5f, $"{rig.muscles[i].name} moved only {moved}");
        }
    }

    /// <summary>
    /// An amount of 0 keeps the pin, 0.5 releases it but leaves the character alive, and 1 releases
    /// it and kills.
    /// </summary>
    public static TheoryData<float, bool, RigState> Hits => new()
    {
        { 0f, true, RigState.Alive },
        { 0.5f, false, RigState.Alive },
        { 1f, false, RigState.Dead },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_releases_the_pin_by_its_amount_and_pushes_the_part_hit(float unpin, bool pinned, RigState state)
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();
        scene.Host.RunSeconds(1.5f);
        var chest = rig.FindMuscle("Chest")!;
        var receiver = chest.node!.GetComponent<HitReceiver>()!;
        Assert.Same(rig, receiver.Rig);

        receiver.Hit(unpin, new Vector3(300, 250, 0), chest.node.WorldPosition);

        Assert.Equal(pinned, rig.IsPinned);
        Assert.Equal(state, rig.State);
        // No frame has run since the hit, so the push must already show in the body's velocity.
        Assert.True(chest.Rigidbody!.Velocity.X > 5f, $"the chest was not pushed: {chest.Rigidbody.Velocity}");
        scene.Host.RunSeconds(2f);
        var pelvis = At(rig, "Pelvis");
        // The push is the same in all three cases. Only the pin decides whether the pelvis ends
        // near the root, below 0.3, or beyond 2.
        if (pinned) Assert.True(pelvis.X < 0.3f, $"a pinned character is pulled back to its root: {pelvis}");
        else Assert.True(pelvis.X > 2f, $"a released character flies off: {pelvis}");
    }

    [Fact]
    public void Alive_again_in_the_air_the_rig_holds_the_fly_pose_without_the_pin()
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();
        var animator = rig.animator!;
        scene.Host.RunSeconds(0.5f);

        // An amount of 1 both kills and releases, so the revival below starts from a rig whose pin
        // is gone.
        rig.MainMuscle!.node!.GetComponent<HitReceiver>()!.Hit(1f, new Vector3(400, 900, 0), At(rig, "Pelvis"));
        scene.Host.RunSeconds(0.3f);
        rig.SetState(RigState.Alive);
        animator.SetTrigger("Fly");
        scene.Host.RunSeconds(0.5f);

        Assert.Equal("Fly", rig.CurrentPose);
        // Unlike after a plain death, being alive does not bring the pin back here. A pin would
        // drag the flying body back to its root.
        Assert.False(rig.IsPinned);
        Assert.True(At(rig, "Pelvis").Y > 3f, "still in the air");
        // Arms out to the sides, as the pose asks: each upper arm's length axis seen in the chest's frame.
        var inChest = Quaternion.Conjugate(rig.FindMuscle("Chest")!.node!.WorldRotation);
        // An upper arm's length runs along its own -Y. The product turns that axis into the world
        // by the arm's rotation first, then into the chest's frame by the inverse of the chest's.
        Vector3 ArmAxis(string arm) => Vector3.Transform(-Vector3.UnitY, inChest * rig.FindMuscle(arm)!.node!.WorldRotation);
        var left = ArmAxis("UpperArm.L");
        var right = ArmAxis("UpperArm.R");
        // The axis has length 1, so 0.8 along x means an arm raised at least about 53 degrees from
        // hanging straight down, left towards -X and right towards +X.
        Assert.True(left.X < -0.8f && right.X > 0.8f && MathF.Abs(left.Y) < 0.5f, $"arms not spread: {left}, {right}");
    }
}
