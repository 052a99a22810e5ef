using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Editing;

/// <summary>
/// The level as the editor draws it: every node of the read level with its pose and its meshes, and nothing that
/// runs (no physics, no behaviours), so the level stands still while it is edited. A character is drawn as a capsule
/// of its height.
/// </summary>
public static class LevelPreview
{
    /// <summary>Builds the look of <paramref name="level"/> under <paramref name="parent"/> and returns its root.</summary>
    public static Node Build(Template level, Node parent)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(parent);
        // A character's stand-in: about as tall as one, in the free bystander's yellow.
        var standIn = new Material(new Color(1f, 0.82f, 0.25f));
        return Copy(level.Root, parent, standIn);
    }

    private static Node Copy(Node source, Node parent, Material standIn)
    {
        var copy = parent.AddChild(source.Name);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        if (source.GetComponent<MeshRenderer>() is { } mesh && source.ActiveSelf)
        {
            var drawn = copy.AddComponent<MeshRenderer>();
            drawn.mesh = mesh.mesh;
            drawn.material = mesh.material;
            drawn.castShadows = mesh.castShadows;
            drawn.Enabled = mesh.Enabled;
        }
        if (source.GetComponent<BodyRenderer>() is not null)
        {
            var body = copy.AddChild("Stand-in");
            body.LocalPosition = new System.Numerics.Vector3(0, 0.9f, 0);
            body.LocalScale = new System.Numerics.Vector3(0.6f, 1.8f, 0.6f);
            var drawn = body.AddComponent<MeshRenderer>();
            drawn.mesh = PrimitiveMesh.Capsule;
            drawn.material = standIn;
            // Its rig is not built here: the stand-in is the whole character.
            return copy;
        }
        foreach (var child in source.Children) Copy(child, copy, standIn);
        if (!source.ActiveSelf) copy.SetActive(false);
        return copy;
    }
}
