using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Rendering;

/// <summary>One drawn piece of a body: a node, the shape drawn there and its material slot.</summary>
public sealed class BodyRendererPart
{
    public Node? node;
    public PrimitiveMesh mesh = PrimitiveMesh.Capsule;

    /// <summary>Size of the shape in the node's space (a capsule: x = diameter, y = total height).</summary>
    [Limit(LimitKind.Size)]
    public System.Numerics.Vector3 size = System.Numerics.Vector3.One;

    [Limit(0, 100)]
    public int slot;
}
