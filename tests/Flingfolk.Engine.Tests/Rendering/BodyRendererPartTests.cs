using System.Numerics;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class BodyRendererPartTests
{
    private static Vector3 AxisOf(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation);

    [Fact]
    public void A_part_moves_and_turns_with_its_node_and_follows_a_changed_turn()
    {
        // A forearm's hand: a quarter turn of the node about z swings the hand from below the node to its side.
        var part = new BodyRendererPart { offset = new Vector3(0, -0.25f, 0), size = new Vector3(0.2f, 0.6f, 0.2f), rotation = new Vector3(90, 0, 0) };
        var nodeTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        part.Place(new Vector3(1, 2, 3), nodeTurn, new Vector3(2, 2, 2), out var position, out var rotation, out var size);

        AssertNear(new Vector3(1.5f, 2, 3), position);
        AssertNear(new Vector3(0.4f, 1.2f, 0.4f), size);
        // The part's own turn lays its long axis along the node's z, which the node's turn leaves in place.
        AssertNear(Vector3.UnitZ, AxisOf(rotation));

        // A turn changed after the first draw is taken up, including back to none.
        part.rotation = Vector3.Zero;
        part.Place(Vector3.Zero, nodeTurn, Vector3.One, out _, out rotation, out _);
        AssertNear(-Vector3.UnitX, AxisOf(rotation));
        part.rotation = new Vector3(0, 0, -90);
        part.Place(Vector3.Zero, Quaternion.Identity, Vector3.One, out _, out rotation, out _);
        AssertNear(Vector3.UnitX, AxisOf(rotation));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, found {actual}");
}
