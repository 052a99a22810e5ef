using System.Reflection;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Checking;

/// <summary>
/// A level is made of props and characters: a placement or a template field (a gun's ball, a tower's particle) that
/// names another level or a scene still plays, with a second flow, crowd or menu nobody meant. Each template a level
/// reaches is looked at in its own file, the innermost first, so the refusal names the file that holds the name.
/// </summary>
internal sealed class TemplateReferences(Func<string, Template> load, IReadOnlySet<string> scenes)
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly HashSet<Template> seen = new(ReferenceEqualityComparer.Instance);

    /// <summary>Throws <see cref="ContentException"/> at the first reference from the level, or from what it places, to a level or a scene.</summary>
    public void CheckLevel(Template level)
    {
        seen.Add(level);
        Check(level);
    }

    private void Check(Template template)
    {
        var file = AssetStore.RelativeFile(template.AssetName);
        foreach (var node in Subtree(template.Root))
        {
            // The templates it uses first: a name held deeper is that file's mistake, not this one's.
            if (node.PlacedFrom.Length > 0)
            {
                // A root made from another template is a variant of it (a level of a level is still a level).
                if (node != template.Root && Kind(node.PlacedFrom, node) is { } kind && template.PlaceOf(node) is { } entry)
                    throw new ContentException(file, $"{entry}.template", $"expected a prop or a character, but '{node.PlacedFrom}' is {kind}");
                Visit(load(node.PlacedFrom));
            }
            foreach (var component in node.Components)
            {
                foreach (var field in component.GetType().GetFields(Fields))
                {
                    if (field.FieldType != typeof(Template) || field.GetValue(component) is not Template named) continue;
                    if (named.AssetName.Length > 0 && Kind(named.AssetName, named.Root) is { } kind && template.PlaceOf(component) is { } at)
                        throw new ContentException(file, $"{at}.{field.Name}", $"expected a prop's template, but '{named.AssetName}' is {kind}");
                    Visit(named);
                }
            }
        }
    }

    private void Visit(Template template)
    {
        if (template.AssetName.Length > 0 && seen.Add(template)) Check(template);
    }

    private string? Kind(string name, Node root) =>
        scenes.Contains(name) ? "a scene" : root.GetComponent<LevelConfiguration>() is not null ? "a level template" : null;

    private static IEnumerable<Node> Subtree(Node node) => node.Children.SelectMany(Subtree).Prepend(node);
}
