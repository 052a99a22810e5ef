/*
 * Checks the geometry of nodes and the Euler angle conversions against values worked out
 * independently, by hand or with matrices. Most node tests start from Chain, a detached line of
 * three nodes with turns and scales, so a wrong order of operations changes the result. Near and
 * SameRotation compare within a tolerance, since poses go through several rounded steps. The angle
 * tests convert to a quaternion and back through MathUtil.
 */
using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: q and -q turn things alike. The default allows about a tenth of a degree.</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-6f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The axis is normalised here, so callers can pass one such as (1,1,0).
    /// </summary>
    private static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);

    /// <summary>Grandparent (uniformly scaled) → parent (turned, scaled) → child, all detached.</summary>
    private static (Node Top, Node Middle, Node Leaf) Chain()
    {
        var top = new Node("Top") { LocalPosition = new Vector3(1, 2, 3), LocalRotation = Turn(Vector3.UnitY, 90), LocalScale = new Vector3(2, 2, 2) };
        var middle = new Node("Middle") { LocalPosition = new Vector3(1, 0, 0), LocalRotation = Turn(Vector3.UnitX, 90), LocalScale = new Vector3(3, 3, 3) };
        var leaf = new Node("Leaf") { LocalPosition = new Vector3(0, 1, 0), LocalRotation = Turn(new Vector3(1, 1, 0), 30) };
        // Keeps the local values set above. With the world pose kept, they would be rewritten to
        // make up for the new parent.
        middle.SetParent(top, keepWorldTransform: false);
        leaf.SetParent(middle, keepWorldTransform: false);
        return (top, middle, leaf);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the scale applies first, then the
    /// rotation, then the translation.
    /// </summary>
    private static Matrix4x4 LocalMatrix(Node node) =>
        Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation) * Matrix4x4.CreateTranslation(node.LocalPosition);

    [Fact]
    public void World_position_and_rotation_compose_through_turned_and_scaled_parents()
    {
        var (top, middle, leaf) = Chain();

        // Worked by hand: the top turns +x to -z and doubles it.
        Near(new Vector3(1, 2, 1), middle.WorldPosition);
        // With quaternions the parent stands on the left, the reverse of the matrix product below,
        // where the child comes first.
        SameRotation(top.LocalRotation * middle.LocalRotation, middle.WorldRotation);

        var chain = LocalMatrix(leaf) * LocalMatrix(middle) * LocalMatrix(top);
        // The matrices match the node's own sums because the parents' scales are uniform. Uneven
        // scales under a turn would shear the matrix.
        Near(chain.Translation, leaf.WorldPosition);
        Near(Vector3.Transform(new Vector3(0.5f, -1, 2), chain), leaf.TransformPoint(new Vector3(0.5f, -1, 2)));
        SameRotation(top.LocalRotation * middle.LocalRotation * leaf.LocalRotation, leaf.WorldRotation);
        Near(Vector3.Transform(Vector3.UnitZ, leaf.WorldRotation), leaf.Forward);
        // The leaf's own scale is 1, so the result is 1 × 3 × 2 = 6 on each axis.
        Near(new Vector3(6, 6, 6), leaf.LossyScale);
    }

    [Fact]
    public void Setting_a_world_pose_under_parents_reads_back_the_same()
    {
        var (_, _, leaf) = Chain();
        var position = new Vector3(-4, 7, 0.5f);
        var rotation = Turn(new Vector3(0, 1, 1), 75);

        leaf.WorldPosition = position;
        // Set after the position, so the check below also shows that turning a node leaves its
        // world position alone.
        leaf.WorldRotation = rotation;

        Near(position, leaf.WorldPosition);
        SameRotation(rotation, leaf.WorldRotation);
        Near(new Vector3(0.25f, 1, -3), leaf.InverseTransformPoint(leaf.TransformPoint(new Vector3(0.25f, 1, -3))));
    }

    [Fact]
    public void Moving_a_node_to_another_parent_keeps_its_world_pose_unless_told_otherwise()
    {
        var (_, middle, leaf) = Chain();
        var other = new Node("Other") { LocalPosition = new Vector3(-5, 1, 0), LocalRotation = Turn(Vector3.UnitZ, -40), LocalScale = new Vector3(0.5f, 0.5f, 0.5f) };
        var worldPosition = leaf.WorldPosition;
        var worldRotation = leaf.WorldRotation;

        // Relies on the default, which keeps the world pose.
        leaf.SetParent(other);
        Assert.Same(other, leaf.Parent);
        Assert.DoesNotContain(leaf, middle.Children);
        Near(worldPosition, leaf.WorldPosition);
        SameRotation(worldRotation, leaf.WorldRotation);

        leaf.SetParent(null);
        // With no parent, local and world are the same, so the local values must now hold the old
        // world pose.
        Near(worldPosition, leaf.LocalPosition);
        SameRotation(worldRotation, leaf.LocalRotation);

        var local = leaf.LocalPosition;
        leaf.SetParent(other, keepWorldTransform: false);
        // Exact, because the local position is left untouched here and not recalculated.
        Assert.Equal(local, leaf.LocalPosition);
        Near(other.TransformPoint(local), leaf.WorldPosition);
    }

    [Fact]
    public void A_node_cannot_be_placed_under_itself_or_its_descendants()
    {
        var (top, _, leaf) = Chain();
        Assert.Throws<InvalidOperationException>(() => top.SetParent(leaf));
        Assert.Throws<InvalidOperationException>(() => top.SetParent(top));
        // The refused calls must not leave the node half attached.
        Assert.Null(top.Parent);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 200f, 370f)]
    [InlineData(80f, -170f, 95f)]
    [InlineData(275f, 359f, 181f)]
    public void Euler_degrees_come_back_as_they_went_in_wrapped_to_a_full_turn(float x, float y, float z)
    {
        // The x angles all lie within 90 degrees of level, counting 275 as -85. Beyond that a
        // second set of angles describes the same rotation, and the input could not be expected
        // back.
        var back = MathUtil.ToEulerDegrees(MathUtil.FromEulerDegrees(new Vector3(x, y, z)));

        Assert.Equal(Wrap(x), back.X, 2);
        Assert.Equal(Wrap(y), back.Y, 2);
        Assert.Equal(Wrap(z), back.Z, 2);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 45f)]
    [InlineData(-90f, 10f, 20f)]
    [InlineData(89.9f, 0f, 10f)]
    public void Looking_straight_up_or_down_gives_angles_of_the_same_rotation(float x, float y, float z)
    {
        var rotation = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.ToEulerDegrees(rotation);

        // At 90 degrees up or down, y and z turn about the same axis, so many pairs give one
        // rotation. The rotations are therefore compared and not the angles, with a looser limit
        // of about half a degree.
        SameRotation(rotation, MathUtil.FromEulerDegrees(back), tolerance: 1e-5f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var degrees = new Vector3(20, 40, 60);
        // The rightmost quaternion applies first, so this product turns about z, then x, then y.
        var byHand = Turn(Vector3.UnitY, degrees.Y) * Turn(Vector3.UnitX, degrees.X) * Turn(Vector3.UnitZ, degrees.Z);

        SameRotation(byHand, MathUtil.FromEulerDegrees(degrees));
        var node = new Node { LocalEulerAngles = degrees };
        Near(degrees, node.LocalEulerAngles);
    }

    /// <summary>
    /// The remainder keeps the sign of its input, hence the added turn: -30 gives 330, and 370
    /// gives 10. The second remainder brings 360 back to 0.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
