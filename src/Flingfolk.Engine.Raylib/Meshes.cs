using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// The primitive meshes, generated and uploaded once, each sized to fit the unit cube centred on the origin
/// (so a node's scale is the shape's size).
/// </summary>
internal sealed partial class Meshes : IDisposable
{
    // Capsules differ in their height to diameter; one mesh per ratio in steps of this keeps the caps round.
    private const float CapsuleRatioStep = 0.05f;

    private readonly Dictionary<int, Mesh> capsules = [];

    public Meshes()
    {
        Cube = RL.GenMeshCube(1f, 1f, 1f);
        Sphere = GenerateCapsule(1f);
        Cylinder = GenerateCylinder();
        Plane = RL.GenMeshPlane(1f, 1f, 1, 1);
    }

    public Mesh Cube { get; }

    public Mesh Sphere { get; }

    public Mesh Cylinder { get; }

    public Mesh Plane { get; }

    /// <summary>The mesh of a shape and its model matrix (System.Numerics layout) for a pose and a size.</summary>
    public Mesh Place(PrimitiveMesh shape, Vector3 position, Quaternion rotation, Vector3 size, out Matrix4x4 model)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        switch (shape)
        {
            case PrimitiveMesh.Capsule:
            {
                // The unit-wide capsule of the nearest proportions, so the caps stay round whatever the height.
                var diameter = MathF.Max(MathF.Max(size.X, size.Z), 1e-4f);
                var key = (int)MathF.Round(MathF.Max(size.Y / diameter, 1f) / CapsuleRatioStep);
                var height = key * CapsuleRatioStep;
                if (!capsules.TryGetValue(key, out var capsule)) capsules[key] = capsule = GenerateCapsule(height);
                model = Matrix4x4.CreateScale(size.X, size.Y / height, size.Z) * pose;
                return capsule;
            }
            case PrimitiveMesh.Sphere:
                model = Matrix4x4.CreateScale(size) * pose;
                return Sphere;
            case PrimitiveMesh.Cylinder:
                model = Matrix4x4.CreateScale(size) * pose;
                return Cylinder;
            case PrimitiveMesh.Plane:
                model = Matrix4x4.CreateScale(size) * pose;
                return Plane;
            default:
                model = Matrix4x4.CreateScale(size) * pose;
                return Cube;
        }
    }

    public void Dispose()
    {
        RL.UnloadMesh(Cube);
        RL.UnloadMesh(Sphere);
        RL.UnloadMesh(Cylinder);
        RL.UnloadMesh(Plane);
        foreach (var capsule in capsules.Values) RL.UnloadMesh(capsule);
        capsules.Clear();
    }
}
