/*
 * Holds the ground material and prop layers a landscape is built from, and checks them against the
 * rules the scatter relies on. CheckContent walks the layers lazily, yielding a problem for each
 * broken rule while it sums a worst-case draw count, which it judges last. Two recursive helpers
 * inspect each template's node tree. Problems are only reported, not corrected, so one pass can
 * list several.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Scenery;

/// <summary>
/// One world's look around the course: the ground and the layers of props a <see cref="Landscape"/> scatters. A
/// world of the catalogue names one; the landscape of the level scene takes the set of the level's world.
/// </summary>
public sealed class ScenerySet : Asset, IContentCheck
{
    /// <summary>The wide ground under everything; left out, no ground is added.</summary>
    public Material? groundMaterial;

    /// <summary>
    /// Order matters: placements refer to a layer by its index, and all layers draw in turn from
    /// one random sequence, so reordering them changes the scatter.
    /// </summary>
    public List<SceneryLayer> layers = [];

    public IEnumerable<ContentProblem> CheckContent()
    {
        var draws = groundMaterial is null ? 0 : 1;
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var at = $"layers[{i}]";
            if (layer.outerDistance < layer.innerDistance)
                yield return new ContentProblem($"{at}.outerDistance", $"is {layer.outerDistance}, nearer than innerDistance {layer.innerDistance}; the band needs outerDistance at least innerDistance");
            if (layer.maxScale < layer.minScale)
                yield return new ContentProblem($"{at}.maxScale", $"is {layer.maxScale}, below minScale {layer.minScale}");
            if (layer.maxHeight < layer.minHeight)
                yield return new ContentProblem($"{at}.maxHeight", $"is {layer.maxHeight}, below minHeight {layer.minHeight}");
            if (layer.drift != 0f && !layer.inSky)
                yield return new ContentProblem($"{at}.drift", "moves props across the ground, where they could drift onto the course; only a layer with inSky may drift");
            // A layer with count 0 may stay empty, since it places nothing.
            if (layer.count > 0 && layer.templates.Count == 0)
                yield return new ContentProblem($"{at}.templates", $"is empty, but count is {layer.count}; name at least one prop template");
            var most = 0;
            for (var t = 0; t < layer.templates.Count; t++)
            {
                var template = layer.templates[t];
                if (VisualOnlyProblem(template.Root) is { } problem)
                    yield return new ContentProblem($"{at}.templates[{t}]", $"'{template.AssetName}' {problem}; scenery is looks only");
                // The scatter picks templates at random, so every prop could turn out to be the
                // costliest one.
                most = Math.Max(most, CountDraws(template.Root));
            }
            // With count 30 and templates of 2 and 3 meshes this adds 90, making 91 with the
            // ground.
            draws += layer.count * most;
        }
        if (draws > Landscape.MostDraws)
            yield return new ContentProblem(nameof(layers), $"could add up to {draws} mesh draws a frame (count times the meshes of the largest template, plus the ground); at most {Landscape.MostDraws}");
    }

    /// <summary>
    /// Searches the node first, then its children depth first, and stops at the first offending
    /// component, so a template yields at most one problem; null means none was found.
    /// </summary>
    private static string? VisualOnlyProblem(Node node)
    {
        foreach (var component in node.Components)
        {
            if (component is Collider or Rigidbody) return $"has a {component.GetType().Name} on '{node.Name}'";
            if (component is Behaviour) return $"has a behaviour ({component.GetType().Name}) on '{node.Name}'";
        }
        foreach (var child in node.Children)
        {
            if (VisualOnlyProblem(child) is { } problem) return problem;
        }
        return null;
    }

    /// <summary>
    /// A node counts once at most, however many renderers it carries, and its whole subtree is
    /// added.
    /// </summary>
    private static int CountDraws(Node node)
    {
        var count = node.GetComponent<MeshRenderer>() is null ? 0 : 1;
        foreach (var child in node.Children) count += CountDraws(child);
        return count;
    }
}
