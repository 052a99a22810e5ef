using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Flingfolk.Engine.Content;

/// <summary>
/// The content files something reads, each with the SHA-256 of what it says (<see cref="Digest"/>), and one
/// fingerprint over them all. The files are found from a few roots by following every string in them that names an
/// existing asset (a template placed, a material, a sound), so an edit to a file nothing of it names leaves the
/// fingerprint as it was.
/// </summary>
public sealed class ContentManifest
{
    private ContentManifest(SortedDictionary<string, string> files)
    {
        Files = files;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (file, digest) in files) hash.AppendData(Encoding.UTF8.GetBytes($"{file.Length}:{file}={digest}\n"));
        Hash = Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>File (relative to the content folder, such as <c>Props/Barrel.json</c>) → its <see cref="Digest"/>.</summary>
    public IReadOnlyDictionary<string, string> Files { get; }

    /// <summary>The fingerprint of all of them together, 64 lower-case hex digits.</summary>
    public string Hash { get; }

    /// <summary>The most files a manifest lists; a reference web larger than this is a content mistake, not a level.</summary>
    public const int MaxFiles = 4096;

    /// <param name="roots">Assets read whole, with everything they name.</param>
    /// <param name="parts">Pieces of a shared file that are read alone (a level's entry in the catalogue), by a name of
    /// their own and their JSON text; what they name is followed too.</param>
    /// <param name="unfollowed">Assets never followed into (the catalogue, which names every level).</param>
    public static ContentManifest Of(AssetStore store, IEnumerable<string> roots, IEnumerable<(string Name, string Json)> parts, IReadOnlySet<string> unfollowed)
    {
        ArgumentNullException.ThrowIfNull(store);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        // Node paths and names repeat through a level's files ("Rig/Pelvis" in every character): each string is
        // looked for on disk once per manifest, not once per mention.
        var looked = new HashSet<string>(StringComparer.Ordinal);
        void Add(string name, FileDigest digest)
        {
            files[name] = digest.Sha256;
            if (files.Count > MaxFiles) throw new ContentException(name, "$", $"what it names reaches more than {MaxFiles} files");
            foreach (var text in digest.Strings)
            {
                if (looked.Add(text) && AssetStore.IsValidName(text) && !unfollowed.Contains(text)
                    && !files.ContainsKey(AssetStore.RelativeFile(text)) && store.HasFile(text))
                    pending.Push(text);
            }
        }
        foreach (var (name, json) in parts) Add(name, FileDigests.Of(Encoding.UTF8.GetBytes(json)));
        foreach (var root in roots)
        {
            if (!unfollowed.Contains(root) && store.HasFile(root)) pending.Push(root);
        }
        while (pending.TryPop(out var asset))
        {
            var file = AssetStore.RelativeFile(asset);
            // Digested when the store read the file, unless it changed on disk since.
            if (!files.ContainsKey(file)) Add(file, store.DigestOf(asset));
        }
        return new ContentManifest(files);
    }

    /// <summary>
    /// 64 hex digits of the SHA-256 of a file's JSON written compactly, without its top-level <c>"$schema"</c>:
    /// what the file says, not how it is laid out, so formatting it or naming its schema keeps every recording made on
    /// it playable. Numbers and strings keep their spelling. A file that is not JSON is taken as its bytes.
    /// </summary>
    public static string Digest(ReadOnlySpan<byte> bytes)
    {
        byte[] said;
        try
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes, null,
                new JsonDocumentOptions { MaxDepth = ContentLimits.DeepestNesting, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (node is System.Text.Json.Nodes.JsonObject file) file.Remove(Schema.ContentSchema.Key);
            said = Encoding.UTF8.GetBytes(node?.ToJsonString() ?? "null");
        }
        catch (JsonException)
        {
            said = bytes.ToArray();
        }
        return Convert.ToHexStringLower(SHA256.HashData(said));
    }

    /// <summary>Builds a manifest from files and digests read back from a record of one.</summary>
    public static ContentManifest FromFiles(IReadOnlyDictionary<string, string> files) =>
        new(new SortedDictionary<string, string>(files.ToDictionary(), StringComparer.Ordinal));

    /// <summary>
    /// The first file in which <paramref name="earlier"/> and this manifest differ, in words; null when none does. A
    /// digest that <paramref name="lineage"/> says a file had before it was rewritten to say the same counts as the
    /// digest it was rewritten to.
    /// </summary>
    public string? ChangeSince(IReadOnlyDictionary<string, string> earlier, ContentLineage? lineage = null)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        foreach (var (file, was) in earlier.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var digest = lineage?.Successor(file, was) ?? was;
            if (!Files.TryGetValue(file, out var now)) return $"{file} is no longer read";
            if (!string.Equals(now, digest, StringComparison.Ordinal)) return $"{file} changed";
        }
        return Files.Keys.FirstOrDefault(file => !earlier.ContainsKey(file)) is { } added ? $"{added} is read now and was not then" : null;
    }
}
