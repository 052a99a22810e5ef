using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Schema;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Save;

namespace Flingfolk.Formatting;

/// <summary>
/// <c>flingfolk format [--check]</c>: writes every content file in the content layout the editor saves in, once,
/// so that later saves change only what was edited, and has each name its JSON Schema (a first key
/// <c>"$schema"</c>, relative to the file) when content/schema/ has one for its type. With --check it changes nothing
/// and names the files that differ.
/// </summary>
public static class FormatCommand
{
    public const string Name = "format";

    public const string Usage = "Usage: flingfolk format [--check]   (flingfolk format --help for more)";

    /// <summary>Formats (or with <paramref name="checkOnly"/> only compares) every *.json under <paramref name="contentRoot"/>.</summary>
    public static int Run(string contentRoot, bool checkOnly, TextWriter output, TextWriter error)
    {
        var root = Path.GetFullPath(contentRoot);
        var differing = new List<string>();
        var rewritten = new List<(string File, string Was, string Now)>();
        var failed = false;
        foreach (var path in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            // A link may lead out of the content folder: the tool rewrites files, so it leaves links alone.
            if (new FileInfo(path).LinkTarget is not null || Path.GetFileName(path).StartsWith('.')) continue;
            byte[] bytes;
            byte[] formatted;
            try
            {
                bytes = NamedFile.Read(path, ContentLimits.LargestFile, followLink: false);
                var parsed = ContentFormat.Parse(bytes);
                if (!relative.StartsWith(ContentSchema.Folder + "/", StringComparison.Ordinal)) if (parsed is JsonObject file) ContentSchema.NameIn(file, relative, root);
                formatted = ContentFormat.ToBytes(parsed);
            }
            catch (Exception unreadable) when (unreadable is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidOperationException)
            {
                error.WriteLine($"flingfolk: {relative}: cannot be formatted: {unreadable.Message}");
                failed = true;
                continue;
            }
            if (bytes.AsSpan().SequenceEqual(formatted)) continue;
            differing.Add(relative);
            if (checkOnly) continue;
            try
            {
                AtomicFile.Write(path, formatted);
                output.WriteLine($"formatted {relative}");
                if (relative != Lineage.File) rewritten.Add((relative, Convert.ToHexStringLower(SHA256.HashData(bytes)), ContentManifest.Digest(formatted)));
            }
            catch (Exception unwritable) when (unwritable is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"flingfolk: {relative}: cannot be written: {unwritable.Message}");
                failed = true;
            }
        }
        if (checkOnly)
        {
            foreach (var file in differing) output.WriteLine($"not in the content layout: {file}");
            if (differing.Count > 0)
                error.WriteLine($"flingfolk: {differing.Count} file(s) in {root} differ from the content layout; run `flingfolk format` with FLINGFOLK_CONTENT naming that folder to rewrite them");
            return failed || differing.Count > 0 ? CommandLine.ExitContentError : CommandLine.ExitOk;
        }
        if (rewritten.Count > 0)
        {
            // Replays recorded on the files as they were stay playable through the lineage.
            if (Lineage.Record(root, rewritten, error) is not { } recorded) failed = true;
            else if (recorded > 0) output.WriteLine($"{recorded} rewrite(s) recorded in {Lineage.File}");
        }
        if (!failed) output.WriteLine(differing.Count == 0 ? "every content file is in the content layout" : $"{differing.Count} file(s) formatted");
        return failed ? CommandLine.ExitContentError : CommandLine.ExitOk;
    }
}
