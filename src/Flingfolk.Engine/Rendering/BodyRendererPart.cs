using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>One drawn piece of a body: a node, the shape drawn there and its material slot.</summary>
public sealed class BodyRendererPart
{
    public Node? node;
    public PrimitiveMesh mesh = PrimitiveMesh.Capsule;

    /// <summary>Size of the shape in the node's space (a capsule: x = diameter, y = total height).</summary>
    public System.Numerics.Vector3 size = System.Numerics.Vector3.One;

    public int slot;
}
