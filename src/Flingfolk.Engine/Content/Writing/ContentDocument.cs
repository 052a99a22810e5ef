using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Flingfolk.Engine.Content.Writing;

/// <summary>
/// A content file open for editing: its JSON as read, changed in place by a tool, and saved in the content layout
/// (<see cref="ContentFormat"/>). It remembers the bytes it was read from, so a save never silently overwrites a
/// file that someone changed on disk in the meantime.
/// </summary>
public sealed class ContentDocument
{
    private byte[] readHash;

    private ContentDocument(string assetName, JsonObject root, byte[] readHash)
    {
        AssetName = assetName;
        Root = root;
        this.readHash = readHash;
    }

    /// <summary>The asset the file holds, such as "Levels/Level01".</summary>
    public string AssetName { get; }

    /// <summary>The file relative to the content folder, as error messages name it.</summary>
    public string File => AssetStore.RelativeFile(AssetName);

    /// <summary>The whole file; tools change it in place.</summary>
    public JsonObject Root { get; }

    /// <summary>Reads an asset's file with the store's care (inside the content folder, a regular file of bounded size).</summary>
    /// <exception cref="ContentException">It cannot be read, is not JSON, or is not a JSON object.</exception>
    public static ContentDocument Open(AssetStore store, string assetName)
    {
        var bytes = store.ReadBytes(assetName);
        var file = AssetStore.RelativeFile(assetName);
        JsonNode node;
        try
        {
            node = ContentFormat.Parse(bytes);
        }
        catch (Exception malformed) when (malformed is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new ContentException(file, "$", $"cannot be opened for editing: {malformed.Message}", malformed);
        }
        if (node is not JsonObject root) throw new ContentException(file, "$", $"expected an object, found {node.GetValueKind().ToString().ToLowerInvariant()}");
        return new ContentDocument(assetName, root, SHA256.HashData(bytes));
    }

    /// <summary>A document for a file that does not exist yet; saving it refuses to replace one that appeared since.</summary>
    public static ContentDocument New(string assetName, JsonObject root)
    {
        if (!AssetStore.IsValidName(assetName)) throw new ArgumentException($"'{assetName}' is not a valid asset name", nameof(assetName));
        return new ContentDocument(assetName, root, []);
    }

    /// <summary>The bytes a save would write now.</summary>
    public byte[] ToBytes() => ContentFormat.ToBytes(Root);

    /// <summary>
    /// Writes the document to its file through a temporary file and a rename. A file changed on disk since it was
    /// read (or made since a new document was started) is refused unless <paramref name="overwriteChanged"/>.
    /// </summary>
    /// <exception cref="ContentChangedException">The file changed on disk since it was read.</exception>
    public void Save(AssetStore store, bool overwriteChanged = false)
    {
        var path = store.FileOf(AssetName);
        if (!overwriteChanged)
        {
            var now = System.IO.File.Exists(path) ? SHA256.HashData(store.ReadBytes(AssetName)) : [];
            if (!now.AsSpan().SequenceEqual(readHash))
                throw new ContentChangedException(File, readHash.Length == 0 ? "was made by someone else since this one was started" : "was changed on disk since it was opened");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Named from where the file stands, so a level copied into another folder still finds its schema.
        if (store.ContentRoot is { } root) Schema.ContentSchema.NameIn(Root, File, root);
        var bytes = ToBytes();
        AtomicFile.Write(path, bytes);
        readHash = SHA256.HashData(bytes);
    }

    /// <summary>Takes back a file this document wrote, as long as it is still what it wrote; else leaves it.</summary>
    public bool Delete(AssetStore store)
    {
        var path = store.FileOf(AssetName);
        if (readHash.Length == 0 || !System.IO.File.Exists(path) || !SHA256.HashData(store.ReadBytes(AssetName)).AsSpan().SequenceEqual(readHash)) return false;
        System.IO.File.Delete(path);
        readHash = [];
        return true;
    }
}
