/*
 * Follows a ragdoll's bodies and joints from creation to destruction: what the character template
 * builds, how a replaced body is jointed again, and what leaves the world with the character. The
 * last test builds a two-part rig in code to isolate muscle torque. Changes to a rig are followed
 * by a few frames before its constraints are counted, which gives the rig and the world time to
 * catch up.
 */
using System.Numerics;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;

namespace Flingfolk.Engine.Tests.Ragdoll;

public sealed class RagdollLifetimeTests
{
    // Ten joints of four constraints each, and the pin's two.
    private const int CharacterConstraints = 42;

    /// <summary>
    /// Parts without a parent have a negative index and are skipped. Max throws on an empty
    /// sequence, so the rig needs at least one jointed part.
    /// </summary>
    private static float WidestJoint(RagdollRig rig) => rig.muscles
        .Where(m => rig.ParentOf(m) >= 0)
        .Max(m => Vector3.Distance(m.node!.WorldPosition, rig.muscles[rig.ParentOf(m)].node!.WorldPosition));

    [Fact]
    public void The_character_template_has_eleven_weighted_parts_on_the_ragdoll_layer()
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();

        Assert.Equal(
            ["Pelvis", "Chest", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R", "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R"],
            rig.muscles.Select(m => m.name));
        Assert.Same(rig.muscles[0], rig.MainMuscle);
        foreach (var muscle in rig.muscles)
        {
            var node = muscle.node!;
            Assert.Equal(Layers.Ragdoll, node.Layer);
            Assert.NotNull(node.GetComponent<Collider>());
            Assert.Same(muscle, node.GetComponent<HitReceiver>()!.Muscle);
        }
        Assert.InRange(rig.muscles.Sum(m => m.Rigidbody!.mass), 60f, 80f);
        Assert.InRange(rig.FindMuscle("Head")!.node!.WorldPosition.Y + 0.17f, 1.8f, 2.2f);
        Assert.Equal("Idle", rig.CurrentPose);
        Assert.Equal(CharacterConstraints, rig.LiveConstraintCount);
        // The root stays free for the game's own components.
        Assert.Empty(rig.Node.Parent!.Components);
    }

    [Fact]
    public void A_part_whose_body_was_replaced_is_jointed_again()
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();
        var forearm = rig.FindMuscle("LowerArm.L")!.Rigidbody!;

        // The frame spent disabled lets the old body go before a new one is made. Without it the
        // rig might never face a replaced body.
        forearm.Enabled = false;
        scene.Host.RunFrame();
        forearm.Enabled = true;
        scene.Host.RunFrames(3);
        Assert.Equal(CharacterConstraints, rig.LiveConstraintCount);

        // The count alone does not show that the new joints hold, so the limp rig is thrown by its
        // pelvis and the widest gap of any frame is kept.
        rig.SetState(RigState.Dead);
        rig.MainMuscle!.Rigidbody!.AddImpulse(new Vector3(600, 500, 0));
        var widest = 0f;
        for (var frame = 0; frame < 45; frame++)
        {
            scene.Host.RunFrame();
            widest = MathF.Max(widest, WidestJoint(rig));
        }
        Assert.True(widest < 1.5f, $"a part strayed {widest} from its parent");
    }

    [Fact]
    public void Destroying_a_flying_character_takes_its_bodies_and_joints_out_of_the_world()
    {
        using var scene = new RagdollScene();
        var rig = scene.Character();
        var pelvis = rig.MainMuscle!.node!;
        // The hit sends the character flying, so it is destroyed in motion rather than while
        // standing at rest.
        pelvis.GetComponent<HitReceiver>()!.Hit(1f, new Vector3(300, 400, 0), pelvis.WorldPosition);
        scene.Host.RunFrames(10);

        scene.Runtime.Destroy(rig.Node.Parent!);
        scene.Host.RunFrames(3);

        // The one body left belongs to the scene, not to the character.
        Assert.Equal(1, scene.Runtime.Physics.BodyCount);
        Assert.Equal(0, rig.LiveConstraintCount);
        // A new character must stand at the usual head height, which leftovers of the old one
        // could upset.
        var next = scene.Character();
        scene.Host.RunSeconds(1f);
        Assert.Equal(1.82f, next.FindMuscle("Head")!.node!.WorldPosition.Y, 0.1f);
    }

    /// <summary>
    /// The same rig is run with strong muscles and with none, so the arm's height can only come
    /// from muscle torque.
    /// </summary>
    public static TheoryData<float, bool> ArmStrengths => new()
    {
        { 400f, true },
        { 0f, false },
    };

    /// <summary>A rig built in code: a pinned block with an arm held straight out to the side.</summary>
    [Theory]
    [MemberData(nameof(ArmStrengths))]
    public void Muscle_torque_holds_an_arm_out_against_gravity(float muscleStrength, bool holds)
    {
        using var scene = new RagdollScene();
        var runtime = scene.Runtime;
        var root = runtime.CreateNode("Rig");
        root.LocalPosition = new Vector3(0, 3, 0);
        var block = runtime.CreateNode("Block", root);
        block.AddComponent<BoxCollider>().size = new Vector3(0.4f);
        block.AddComponent<Rigidbody>().mass = 10f;
        var arm = runtime.CreateNode("Arm", root);
        // The block reaches 0.2 to the side. The arm's centre at 0.5 and its anchor at -0.3 meet
        // there: 0.5 - 0.3 = 0.2.
        arm.LocalPosition = new Vector3(0.5f, 0, 0);
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.direction = 0;
        capsule.radius = 0.1f;
        capsule.height = 0.6f;
        arm.AddComponent<Rigidbody>().mass = 2f;
        var rig = root.AddComponent<RagdollRig>();
        rig.muscleStrength = muscleStrength;
        // parent is an index into this same list, so the block has to stay at position 0.
        rig.muscles =
        [
            new Muscle { name = "Block", node = block },
            new Muscle { name = "Arm", node = arm, parent = 0, anchor = new Vector3(-0.3f, 0, 0), swingLimit = 120f, twistMin = -10f, twistMax = 10f },
        ];

        scene.Host.RunSeconds(2f);

        // The block's height and the closed joint are expected in both cases: neither the pin nor
        // the joint may depend on muscle strength.
        Assert.Equal(3f, block.WorldPosition.Y, 0.05f);
        Assert.Equal(0f, Vector3.Distance(block.TransformPoint(new Vector3(0.2f, 0, 0)), arm.TransformPoint(new Vector3(-0.3f, 0, 0))), 0.05f);
        // The limits leave a gap between 2.8 and 2.95, so a half-sagging arm fails both cases.
        if (holds) Assert.True(arm.WorldPosition.Y > 2.95f, $"the arm sagged to {arm.WorldPosition}");
        else Assert.True(arm.WorldPosition.Y < 2.8f, $"a slack arm stays up at {arm.WorldPosition}");
    }
}
