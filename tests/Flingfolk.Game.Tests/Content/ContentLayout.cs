using System.Text;
using System.Text.Json;

namespace Flingfolk.Game.Tests.Content;

/// <summary>
/// The house layout of content files: a list of numbers (a vector, a colour, a size) sits on one line, as
/// <c>[17, -0.5, 0]</c>. Everything else is left as the designer wrote it, and only whitespace ever changes.
/// </summary>
internal static class ContentLayout
{
    /// <summary>Set to 1 to have the layout test rewrite the source content files instead of failing.</summary>
    public const string RewriteVariable = "FLINGFOLK_FORMAT_CONTENT";

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        // Comments are read as tokens, so that a list holding one is left alone rather than losing it.
        CommentHandling = JsonCommentHandling.Allow,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The text with every number list spread over several lines joined onto one; numbers keep their spelling.</summary>
    public static string WithNumberListsOnOneLine(string text)
    {
        var spread = SpreadNumberLists(text);
        if (spread.Count == 0) return text;
        var bytes = Encoding.UTF8.GetBytes(text);
        var output = new StringBuilder(text.Length);
        var at = 0;
        foreach (var list in spread)
        {
            output.Append(Encoding.UTF8.GetString(bytes, at, list.Start - at));
            output.Append('[').Append(string.Join(", ", list.Numbers)).Append(']');
            at = list.End;
        }
        output.Append(Encoding.UTF8.GetString(bytes, at, bytes.Length - at));
        return output.ToString();
    }

    /// <summary>The 1-based line of each number list that does not sit on one line, in file order.</summary>
    public static IReadOnlyList<int> LinesOfSpreadNumberLists(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return SpreadNumberLists(text).Select(list => 1 + bytes.AsSpan(0, list.Start).Count((byte)'\n')).ToList();
    }

    /// <summary>The content folder of the source tree, found above the test binaries; null when they were moved away from it.</summary>
    public static string? SourceContentRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Flingfolk.sln")) && Directory.Exists(Path.Combine(folder.FullName, "content")))
                return Path.Combine(folder.FullName, "content");
        }
        return null;
    }

    private static List<SpreadList> SpreadNumberLists(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // A byte-order mark is not part of the JSON the reader sees.
        var offset = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(offset), ReaderOptions);
        var found = new List<SpreadList>();
        // Every open object and list, innermost on top; an object stands as null. Only a list whose entries are all
        // numbers counts, so anything else met directly inside a list rules it out.
        var open = new Stack<OpenList?>();
        while (reader.Read())
        {
            var list = open.Count > 0 ? open.Peek() : null;
            switch (reader.TokenType)
            {
                case JsonTokenType.StartArray:
                    list?.RuleOut();
                    open.Push(new OpenList((int)reader.TokenStartIndex + offset));
                    break;
                case JsonTokenType.StartObject:
                    list?.RuleOut();
                    open.Push(null);
                    break;
                case JsonTokenType.EndArray:
                    open.Pop();
                    var end = (int)reader.TokenStartIndex + offset + 1;
                    if (list!.Plain && list.Numbers.Count > 0 && bytes.AsSpan(list.Start, end - list.Start).Contains((byte)'\n'))
                        found.Add(new SpreadList(list.Start, end, list.Numbers));
                    break;
                case JsonTokenType.EndObject:
                    open.Pop();
                    break;
                case JsonTokenType.Number:
                    list?.Numbers.Add(Encoding.UTF8.GetString(reader.ValueSpan));
                    break;
                default:
                    // A string, a literal or a comment.
                    list?.RuleOut();
                    break;
            }
        }
        // Lists close innermost first, but number lists hold no lists, so they already come in file order.
        return found;
    }

    private sealed class OpenList(int start)
    {
        public int Start { get; } = start;

        public bool Plain { get; private set; } = true;

        public List<string> Numbers { get; } = [];

        public void RuleOut() => Plain = false;
    }

    private readonly record struct SpreadList(int Start, int End, List<string> Numbers);
}
