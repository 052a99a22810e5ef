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

    // One sphere per level of detail.
    private readonly Mesh[] spheres = new Mesh[DetailLevels];

    public const int DetailLevels = 5;

    // Pixels across a round shape's round section on screen below which the next coarser level looks the same (its
    // facets stay within about a pixel of the true outline).
    private const float MediumBelowPixels = 64f;
    private const float CoarseBelowPixels = 24f;
    private const float LowBelowPixels = 10f;
    private const float LowestBelowPixels = 4f;

    public Meshes()
    {
        Cube = RL.GenMeshCube(1f, 1f, 1f);
        for (var i = 0; i < DetailLevels; i++) spheres[i] = GenerateCapsule(1f, (MeshDetail)i);
        Cylinder = GenerateCylinder();
        Plane = RL.GenMeshPlane(1f, 1f, 1, 1);
    }

    public Mesh Cube { get; }

    public Mesh Cylinder { get; }

    public Mesh Plane { get; }

    /// <summary>The level of detail for a round shape that comes out about this many pixels across.</summary>
    public static MeshDetail DetailFor(float pixelDiameter) =>
        pixelDiameter < LowestBelowPixels ? MeshDetail.Lowest
        : pixelDiameter < LowBelowPixels ? MeshDetail.Low
        : pixelDiameter < CoarseBelowPixels ? MeshDetail.Coarse
        : pixelDiameter < MediumBelowPixels ? MeshDetail.Medium
        : MeshDetail.Fine;

    /// <summary>
    /// The share of a shape's bounding diameter (its size's length) that is round: the width of a capsule, the
    /// largest axis of a sphere; the facets' error scales with it, not with a limb's length. Other shapes: 1.
    /// </summary>
    public static float RoundShare(PrimitiveMesh shape, Vector3 size)
    {
        var bound = size.Length();
        if (bound <= 0f) return 1f;
        var abs = Vector3.Abs(size);
        return shape switch
        {
            PrimitiveMesh.Capsule => MathF.Max(abs.X, abs.Z) / bound,
            PrimitiveMesh.Sphere => MathF.Max(MathF.Max(abs.X, abs.Y), abs.Z) / bound,
            _ => 1f,
        };
    }

    /// <summary>The mesh of a shape and its model matrix (System.Numerics layout) for a pose and a size.</summary>
    /// <param name="detail">How finely a round shape (capsule, sphere) is made; other shapes have one mesh.</param>
    public Mesh Place(PrimitiveMesh shape, Vector3 position, Quaternion rotation, Vector3 size, MeshDetail detail, out Matrix4x4 model)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        switch (shape)
        {
            case PrimitiveMesh.Capsule:
            {
                // The unit-wide capsule of the nearest proportions, so the caps stay round whatever the height.
                var diameter = MathF.Max(MathF.Max(size.X, size.Z), 1e-4f);
                var ratio = (int)MathF.Round(MathF.Max(size.Y / diameter, 1f) / CapsuleRatioStep);
                var height = ratio * CapsuleRatioStep;
                var key = ratio * DetailLevels + (int)detail;
                if (!capsules.TryGetValue(key, out var capsule)) capsules[key] = capsule = GenerateCapsule(height, detail);
                model = Matrix4x4.CreateScale(size.X, size.Y / height, size.Z) * pose;
                return capsule;
            }
            case PrimitiveMesh.Sphere:
                model = Matrix4x4.CreateScale(size) * pose;
                return spheres[(int)detail];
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
        foreach (var sphere in spheres) RL.UnloadMesh(sphere);
        RL.UnloadMesh(Cylinder);
        RL.UnloadMesh(Plane);
        foreach (var capsule in capsules.Values) RL.UnloadMesh(capsule);
        capsules.Clear();
    }
}
