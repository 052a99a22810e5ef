using System.Numerics;
using Flingfolk.Engine.Rendering;
using Material = Flingfolk.Engine.Rendering.Material;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>A character part's shape, surface, pose and size for this frame, worked out once for every pass.</summary>
internal struct PlacedPart
{
    public PrimitiveMesh Mesh;
    public Material Surface;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Size;

    /// <summary>Whether the merged form draws this part (an opaque, plain, lit round shape); the rest keep their own draws.</summary>
    public bool Mergeable;
}
