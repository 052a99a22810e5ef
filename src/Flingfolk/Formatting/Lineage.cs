using System.Text.Json;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Save;

namespace Flingfolk.Formatting;

/// <summary>
/// Keeps the content folder's <see cref="ContentLineage"/> up to date as files are rewritten, so that a replay recorded
/// on a file before it was formatted is still known as recorded on the same content. A folder without the lineage
/// file is left without one.
/// </summary>
public static class Lineage
{
    /// <summary>The lineage file, relative to the content folder.</summary>
    public static string File => AssetStore.RelativeFile(ContentLineage.Name);

    /// <summary>
    /// Adds one entry for each rewrite not listed yet and says how many it added; null, with the reason written, when
    /// the file cannot be updated; 0 in a folder without one.
    /// </summary>
    public static int? Record(string root, IEnumerable<(string File, string Was, string Now)> rewrites, TextWriter error)
    {
        var path = Path.Combine(root, File);
        if (!System.IO.File.Exists(path)) return 0;
        try
        {
            var lineage = ContentFormat.Parse(NamedFile.Read(path, ContentLimits.LargestFile, followLink: false)).AsObject();
            if (lineage["files"] is not JsonArray files) lineage["files"] = files = [];
            var known = files.OfType<JsonObject>().Select(Key).ToHashSet();
            var added = 0;
            foreach (var (file, was, now) in rewrites)
            {
                if (was == now || !known.Add((file, was, now))) continue;
                files.Add(new JsonObject { ["file"] = file, ["was"] = was, ["now"] = now });
                added++;
            }
            if (added > 0) AtomicFile.Write(path, ContentFormat.ToBytes(lineage));
            return added;
        }
        catch (Exception broken) when (broken is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ArgumentException)
        {
            error.WriteLine($"flingfolk: {File}: the files formatted cannot be recorded in it: {broken.Message}; replays recorded before the formatting will not be offered");
            return null;
        }
    }

    private static (string?, string?, string?) Key(JsonObject entry) =>
        ((string?)entry["file"], (string?)entry["was"], (string?)entry["now"]);
}
