using System.Numerics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    private readonly EngineHost engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    // In world space the node's pose is ignored; in its own space a point moves, turns and scales with the node
    // (here: at (10, 0, 0), a quarter turn about z, scaled twice by the parent).
    [InlineData(true, new[] { 1f, 2f, 0f }, new[] { 0f, 0f, -1f })]
    [InlineData(false, new[] { 6f, 2f, 0f }, new[] { 10f, 0f, -2f })]
    public void Points_are_read_in_world_space_or_in_the_node_space(bool useWorldSpace, float[] first, float[] second)
    {
        var parent = engine.Runtime.CreateNode("Parent");
        parent.LocalScale = new Vector3(2, 2, 2);
        var node = engine.Runtime.CreateNode("Arrow", parent);
        node.LocalPosition = new Vector3(5, 0, 0);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var line = node.AddComponent<LineRenderer>();
        line.useWorldSpace = useWorldSpace;
        line.positions.AddRange([new Vector3(1, 2, 0), new Vector3(0, 0, -1)]);

        Near(new Vector3(first[0], first[1], first[2]), line.WorldPoint(0));
        Near(new Vector3(second[0], second[1], second[2]), line.WorldPoint(1));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
