using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// A flat ribbon through a list of points, turned to face the camera; dashed when <see cref="dashLength"/> is above 0,
/// and the dashes scroll as <see cref="textureOffset"/> changes (an aiming arrow, a trail).
/// </summary>
public sealed class LineRenderer : SwitchableComponent
{
    /// <summary>The points in order, in world space or in the node's space (see <see cref="useWorldSpace"/>).</summary>
    [Limit(LimitKind.Position)]
    public List<Vector3> positions = [];

    public bool useWorldSpace = true;

    /// <summary>Width of the ribbon in world units.</summary>
    [Limit(0, 1000)]
    public float width = 0.1f;

    public Color color = Color.White;

    /// <summary>Shift of the dash pattern, in dash periods along x; animate it to make the dashes move.</summary>
    public Vector2 textureOffset;

    /// <summary>Length of one dash (and of the gap after it), world units; 0 draws a solid line.</summary>
    [Limit(0, 1000)]
    public float dashLength;

    /// <summary>Drawn over the scene, never hidden by what stands in front (handles a designer must always reach).</summary>
    public bool onTop;

    /// <summary>The point at <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : Node.TransformPoint(positions[index]);
}
