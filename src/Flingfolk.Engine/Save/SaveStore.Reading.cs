using System.Globalization;
using System.Security;
using System.Text.RegularExpressions;
using System.Text.Unicode;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Save;

/// <summary>Reading a file: only regular files, bounded, decoded strictly, served from memory afterwards.</summary>
public sealed partial class SaveStore
{
    private CachedFile GetFile(string name, bool materialize = true)
    {
        // Files written behind the frame are taken in before anything reads what this store holds.
        Settle();
        if (!files.TryGetValue(name, out var cached))
        {
            SweepTempsAtStart();
            cached = Read(name, previous: null);
            files[name] = cached;
        }

        if (materialize)
        {
            Materialize(cached);
        }

        return cached;
    }

    /// <summary>Reads the file again; true when it was found exactly as last seen, and the cached contents kept.</summary>
    private bool Reread(string name)
    {
        files.TryGetValue(name, out var previous);
        var now = Read(name, previous);
        files[name] = now;
        return previous is not null && ReferenceEquals(now, previous);
    }

    private CachedFile Read(string name, CachedFile? previous)
    {
        var path = PathOf(name);
        if (SetAsideForeignFolder() is { } foreign)
        {
            // Reading through a link is going out of the data folder too; nothing is read until the folder is ours.
            return new CachedFile(new JsonObject(), null) { Untouchable = foreign };
        }

        int length;
        try
        {
            // A missing file is the usual case before the first save; asked without the cost of an exception.
            if (GuardedFile.NothingAt(path))
            {
                return StillMissing(previous) ? previous! : new CachedFile(new JsonObject(), null);
            }

            length = GuardedFile.ReadBounded(path, MaxFileBytes, ref readBuffer);
        }
        catch (FileNotFoundException)
        {
            return StillMissing(previous) ? previous! : new CachedFile(new JsonObject(), null);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return SetAsideDamaged(path, null, $"could not be read ({e.Message})");
        }

        // Unchanged since we last looked: a wrong kind in it has been reported already.
        var read = readBuffer.AsSpan(0, length);
        if (previous is { SeenOnDisk: true } && previous.DiskBytes.SequenceEqual(read))
        {
            return previous;
        }

        var bytes = read.ToArray();
        var problem = Decode(bytes, out var root);
        return problem is null ? new CachedFile(root!, bytes) : SetAsideDamaged(path, bytes, problem);
    }

    /// <summary>
    /// Whether <paramref name="previous"/> stands for a file that was missing and held nothing: a missing file then
    /// reads as it did, with nothing new to report.
    /// </summary>
    private static bool StillMissing(CachedFile? previous) =>
        previous is { SeenOnDisk: false, ReadBytes: null, Untouchable: null, Repaired: false, WrongKindReported: false, RepairReported: false, Root.Count: 0 };

    /// <summary>Null when <paramref name="bytes"/> are a JSON object whose every string decodes; otherwise what is wrong.</summary>
    private static string? Decode(byte[] bytes, out JsonObject? root)
    {
        root = null;
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            // The byte order mark takes three bytes in UTF-8. Only this view skips it; the
            // caller's array keeps it.
            text = text[3..];
        }

        // The reader would quietly turn bad bytes into replacement characters, and the next save would keep those.
        if (!Utf8.IsValid(text.Span))
        {
            return "is not valid UTF-8 text";
        }

        try
        {
            using (var document = JsonDocument.Parse(text, DocumentOptions))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    return $"holds {document.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of a JSON object";
                }

                // Strings are only unescaped when used: a lone surrogate escape would throw at the next load or save.
                CheckStrings(document.RootElement);
            }

            // The checked document is read-only, so the text is parsed again into nodes that Save
            // can change.
            root = JsonNode.Parse(text.Span, documentOptions: DocumentOptions) as JsonObject;
            return root is null ? "holds null instead of a JSON object" : null;
        }
        catch (JsonException e)
        {
            return $"is not valid JSON ({e.Message})";
        }
        catch (InvalidOperationException e)
        {
            return $"holds a string that is not valid text ({e.Message})";
        }
    }

    private static void CheckStrings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    CheckStrings(property.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    CheckStrings(item);
                }

                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }

    private static bool TryDeserialize<T>(JsonNode node, out T? value)
    {
        try
        {
            value = node.Deserialize<T>(ValueOptions);
            // True can come with a null value, so callers test for null as well.
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException or NotSupportedException)
        {
            value = default;
            return false;
        }
    }

    private T WrongKind<T>(string name, CachedFile cached, string key, Type wanted, T defaultValue)
    {
        // LoadEach may come here for several elements, but only the first report per CachedFile is
        // logged.
        ReportWrongKind(name, cached, key, wanted);
        return defaultValue;
    }
}
