namespace Flingfolk.Engine.Rendering;

/// <summary>The shapes the renderer can draw without a mesh file.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
