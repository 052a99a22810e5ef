using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Flingfolk.Engine.Content.Writing;

/// <summary>
/// Writes a content file in the one layout the content folder keeps, so that a saved file differs from the one read
/// only where its values do. Two spaces a level; a list of numbers (a vector, a colour) always on one line; any list
/// holding an object one entry a line; anything else on one line when it fits in <see cref="Width"/> columns, else
/// one member a line. Keys keep the order they were read or built in, and numbers and strings read from a file keep
/// their spelling ("16.0" stays "16.0"), so saving, reading and saving again gives the same bytes.
/// </summary>
public static class ContentFormat
{
    /// <summary>The widest line a value is joined onto; wider ones are spread one member a line.</summary>
    public const int Width = 120;

    private const string Indent = "  ";

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>The file's text: UTF-8 without a byte-order mark, lines ending in "\n", the last one too.</summary>
    public static byte[] ToBytes(JsonNode root) => new UTF8Encoding(false).GetBytes(Write(root));

    /// <summary>The file's text, as <see cref="ToBytes"/> writes it.</summary>
    public static string Write(JsonNode root)
    {
        var text = new StringBuilder();
        WriteValue(text, root, 0, 0);
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>Reads JSON as the content reader accepts it; trailing commas are dropped.</summary>
    /// <exception cref="JsonException">It is not JSON, an object repeats a key, or it has a comment (which a written file would lose).</exception>
    public static JsonNode Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith(Utf8Mark)) utf8 = utf8[Utf8Mark.Length..];
        RefuseComments(utf8);
        var node = JsonNode.Parse(utf8, new JsonNodeOptions { PropertyNameCaseInsensitive = false },
            new JsonDocumentOptions { AllowTrailingCommas = true, AllowDuplicateProperties = false, CommentHandling = JsonCommentHandling.Skip, MaxDepth = ContentLimits.DeepestNesting })
            ?? throw new JsonException("the file holds only null");
        return node;
    }

    private static void RefuseComments(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Allow, MaxDepth = ContentLimits.DeepestNesting });
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.Comment) continue;
            var line = 1 + utf8[..(int)reader.TokenStartIndex].Count((byte)'\n');
            throw new JsonException($"it has a comment on line {line}, which a written file cannot keep; take the comment out (or put the note in a \"name\") first");
        }
    }

    private static void WriteValue(StringBuilder text, JsonNode? value, int depth, int column)
    {
        if (!MustSpread(value) && value is not null && column + InlineLength(value) <= Width)
        {
            WriteInline(text, value);
            return;
        }
        if (value is JsonObject or JsonArray) WriteExpanded(text, value, depth);
        else WriteInline(text, value);
    }

    private static void WriteExpanded(StringBuilder text, JsonNode? value, int depth)
    {
        switch (value)
        {
            case JsonObject obj when obj.Count > 0:
            {
                text.Append('{');
                var i = 0;
                foreach (var (key, member) in obj)
                {
                    text.Append('\n');
                    AppendIndent(text, depth + 1);
                    var keyStart = text.Length;
                    AppendString(text, key);
                    text.Append(": ");
                    var column = (depth + 1) * Indent.Length + (text.Length - keyStart);
                    var last = ++i == obj.Count;
                    WriteValue(text, member, depth + 1, column);
                    if (!last) text.Append(',');
                }
                text.Append('\n');
                AppendIndent(text, depth);
                text.Append('}');
                break;
            }
            case JsonArray array when array.Count > 0 && !AllNumbers(array):
            {
                text.Append('[');
                for (var i = 0; i < array.Count; i++)
                {
                    text.Append('\n');
                    AppendIndent(text, depth + 1);
                    var last = i == array.Count - 1;
                    // The comma after a value is left out of its width: a line may end one past it.
                    WriteValue(text, array[i], depth + 1, (depth + 1) * Indent.Length);
                    if (!last) text.Append(',');
                }
                text.Append('\n');
                AppendIndent(text, depth);
                text.Append(']');
                break;
            }
            default:
                WriteInline(text, value);
                break;
        }
    }

    /// <summary>Whether the value goes over several lines whatever its width: it holds a list with an object in it.</summary>
    private static bool MustSpread(JsonNode? value) => value switch
    {
        JsonArray array => array.Any(item => item is JsonObject) || array.Any(MustSpread),
        JsonObject obj => obj.Any(member => MustSpread(member.Value)),
        _ => false,
    };

    private static bool AllNumbers(JsonArray array) => array.All(item => item is JsonValue v && v.GetValueKind() == JsonValueKind.Number);

    /// <summary>The length of the value written on one line.</summary>
    private static int InlineLength(JsonNode value)
    {
        var text = new StringBuilder();
        WriteInline(text, value);
        return text.Length;
    }

    private static void WriteInline(StringBuilder text, JsonNode? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case JsonObject obj:
                if (obj.Count == 0)
                {
                    text.Append("{}");
                    break;
                }
                text.Append("{ ");
                var first = true;
                foreach (var (key, member) in obj)
                {
                    if (!first) text.Append(", ");
                    first = false;
                    AppendString(text, key);
                    text.Append(": ");
                    WriteInline(text, member);
                }
                text.Append(" }");
                break;
            case JsonArray array:
                text.Append('[');
                for (var i = 0; i < array.Count; i++)
                {
                    if (i > 0) text.Append(", ");
                    WriteInline(text, array[i]);
                }
                text.Append(']');
                break;
            case JsonValue scalar:
                // A value read from a file keeps the text it was written with; one built in code is written plainly.
                if (scalar.TryGetValue<JsonElement>(out var read)) text.Append(read.GetRawText());
                else if (scalar.GetValueKind() == JsonValueKind.String) AppendString(text, scalar.GetValue<string>());
                else text.Append(scalar.ToJsonString());
                break;
        }
    }

    // Escapes only what JSON needs, so names such as "Zoë's <row>" read as they are written.
    private static void AppendString(StringBuilder text, string value) =>
        text.Append('"').Append(JsonEncodedText.Encode(value, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString()).Append('"');

    private static void AppendIndent(StringBuilder text, int depth)
    {
        for (var i = 0; i < depth; i++) text.Append(Indent);
    }
}
