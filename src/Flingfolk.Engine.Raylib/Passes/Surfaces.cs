using System.Numerics;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Material = Flingfolk.Engine.Rendering.Material;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>How the scene's shapes are posed and surfaced, alike for the shadow map and the image.</summary>
internal static class Surfaces
{
    public static readonly Material Fallback = new(new Core.Color(0.8f, 0.8f, 0.8f, 1f));

    public static bool IsSeeThrough(Material surface) => surface.color.A < 0.999f || !surface.depthWrite;

    /// <summary>Where a node is drawn: an interpolated body's predicted pose, else the node's own.</summary>
    public static void PoseOf(Core.Node node, out Vector3 position, out Quaternion rotation)
    {
        if (node.GetComponent<Rigidbody>() is { interpolate: true, IsActiveAndEnabled: true } body)
        {
            position = body.DrawPosition;
            rotation = body.DrawRotation;
            return;
        }
        position = node.WorldPosition;
        rotation = node.WorldRotation;
    }

    /// <summary>A character part's surface and the pose and size it is drawn at; false for a part whose node is gone or inactive.</summary>
    public static bool TryPlacePart(
        BodyRenderer body, int index, out Material surface, out Vector3 position, out Quaternion rotation, out Vector3 size)
    {
        var part = body.parts[index];
        var slots = body.materials;
        position = default;
        rotation = default;
        size = default;
        surface = Fallback;
        if (part.node is not { IsAlive: true } node || !node.ActiveInHierarchy) return false;
        surface = part.slot >= 0 && part.slot < slots.Count ? slots[part.slot] ?? Fallback : Fallback;
        PoseOf(node, out var nodePosition, out var nodeRotation);
        part.Place(nodePosition, nodeRotation, node.LossyScale, out position, out rotation, out size);
        return true;
    }
}
