using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>Draws a primitive shape at its node's pose and scale, with one material.</summary>
public sealed class MeshRenderer : SwitchableComponent
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    public Material? material;

    /// <summary>Whether the shape casts a shadow (where the backend draws shadows).</summary>
    public bool castShadows = true;
}
