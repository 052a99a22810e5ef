using System.Text.Json;
using System.Text.RegularExpressions;

namespace Flingfolk.Engine.Content;

/// <summary>
/// Reads a JSON path of a template (<c>$.root.children[1].children[1].position</c>) back as the names of the nodes it
/// runs through (<c>Stage1/Hole (children[1].children[1])</c>), so a designer can find the node without counting.
/// </summary>
public static partial class NodeNames
{
    [GeneratedRegex(@"^\.children\[(\d+)\]")]
    private static partial Regex ChildStep();

    /// <summary>
    /// The names of the nodes below the root that <paramref name="jsonPath"/> passes through, with the index steps in
    /// brackets; null when the path does not go into a child of the template's root or the document does not have it.
    /// </summary>
    public static string? Describe(ReadOnlySpan<byte> json, string jsonPath)
    {
        ArgumentNullException.ThrowIfNull(jsonPath);
        const string Root = "$.root";
        if (!jsonPath.StartsWith(Root, StringComparison.Ordinal)) return null;
        JsonDocument document;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 128 });
            if (!JsonDocument.TryParseValue(ref reader, out var parsed) || parsed is null) return null;
            document = parsed;
        }
        catch (JsonException)
        {
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("root", out var node)) return null;
            var rest = jsonPath[Root.Length..];
            var names = new List<string>();
            var steps = new List<string>();
            while (ChildStep().Match(rest) is { Success: true } step)
            {
                if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("children", out var children)
                    || children.ValueKind != JsonValueKind.Array || !int.TryParse(step.Groups[1].ValueSpan, out var index)
                    || index >= children.GetArrayLength())
                    break;
                node = children[index];
                names.Add(NameOf(node));
                steps.Add(step.Value[1..]);
                rest = rest[step.Length..];
            }
            return names.Count == 0 ? null : $"{string.Join('/', names)} ({string.Join('.', steps)})";
        }
    }

    private static string NameOf(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object) return "?";
        if (node.TryGetProperty("name", out var name) && TextOf(name) is { } named) return named;
        if (node.TryGetProperty("template", out var template) && TextOf(template) is { } placed) return $"<{placed}>";
        return "?";
    }

    // A broken escape (a lone surrogate) has no text; the error being named reports it, so the name is just unknown.
    private static string? TextOf(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) return null;
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
