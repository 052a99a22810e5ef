namespace Flingfolk.Engine.Content;

/// <summary>
/// Designer assets by name: "Data/GameData" is <c>Data/GameData.json</c> in the content folder. Each is parsed once
/// and cached. Names cannot leave the content folder, and neither can symbolic links inside it.
/// </summary>
/// <remarks>
/// A store is used by one thread at a time, except a frozen one (see <see cref="Freeze"/>): that one only hands out
/// what it holds, so the stores of runtimes on several threads can share it as a read-only base.
/// </remarks>
public sealed class AssetStore
{
    public const string Extension = ".json";

    private readonly Dictionary<string, Asset> cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> registered = new(StringComparer.Ordinal);

    private readonly AssetStore? shared;

    public AssetStore(string? contentRoot) =>
        ContentRoot = contentRoot is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));

    /// <summary>
    /// A store that first looks in <paramref name="shared"/>, a frozen store of the same content folder, and reads
    /// from the files only what it lacks. Its assets are then the very objects other runtimes use: share only content
    /// that nothing changes once loaded.
    /// </summary>
    public AssetStore(AssetStore shared)
        : this(shared?.ContentRoot)
    {
        ArgumentNullException.ThrowIfNull(shared);
        if (!shared.IsFrozen) throw new ArgumentException("Only a frozen store can be shared: freeze it once everything to share is loaded.", nameof(shared));
        this.shared = shared;
    }

    /// <summary>Whether the store is read-only now (see <see cref="Freeze"/>).</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>
    /// Ends loading: from now on the store hands out what it holds and refuses anything else, so several threads may
    /// read it at once. Its content fingerprint is worked out here, once for all who share it.
    /// </summary>
    public void Freeze()
    {
        if (IsFrozen) return;
        _ = ContentHash;
        IsFrozen = true;
    }

    /// <summary>The content folder, or null when every asset is registered in code.</summary>
    public string? ContentRoot { get; }

    /// <summary>The fingerprint of the whole content folder (see <see cref="Content.ContentHash"/>), worked out once.</summary>
    public string ContentHash => contentHash ??= shared?.ContentHash ?? Content.ContentHash.Of(ContentRoot);

    private string? contentHash;

    /// <summary>Adds an asset made in code under a name (tests, generated content).</summary>
    public void Register(string name, Asset asset)
    {
        CheckName(name);
        ThrowIfFrozen();
        asset.AssetName = name;
        cache[name] = asset;
        registered.Add(name);
    }

    /// <summary>
    /// Reads an asset and everything it refers to again from the files as they are now. Nothing changes unless all of
    /// it reads and <paramref name="check"/> accepts it: then the fresh copies replace the cached ones, so no later
    /// load hands out a stale one. Assets registered in code are kept as they are. Throws
    /// <see cref="ContentException"/> for the first problem, with the cache untouched.
    /// </summary>
    public T Reload<T>(string name, Action<T>? check = null) where T : Asset
    {
        CheckName(name);
        ThrowIfFrozen();
        var fresh = new AssetStore(ContentRoot);
        foreach (var kept in registered) fresh.Register(kept, cache[kept]);
        var asset = fresh.Load<T>(name);
        check?.Invoke(asset);
        foreach (var (key, value) in fresh.cache) cache[key] = value;
        return asset;
    }

    public bool Exists(string name)
    {
        if (cache.ContainsKey(name) || (shared is not null && shared.cache.ContainsKey(name))) return true;
        if (ContentRoot is null || !IsValidName(name)) return false;
        return File.Exists(FullPath(name));
    }

    /// <summary>Whether the asset is a file of the content folder (not only one registered in code).</summary>
    public bool HasFile(string name) => ContentRoot is not null && IsValidName(name) && File.Exists(FullPath(name));

    /// <summary>The content folder with its own symbolic links followed: where every file read must really lie.</summary>
    private string RealRoot => realRoot ??= ContentFile.RealFolder(ContentRoot!);

    private string? realRoot;

    /// <summary>Loads (once) and returns the asset; throws <see cref="ContentException"/> when it is missing or wrong.</summary>
    public T Load<T>(string name) where T : Asset
    {
        var asset = Load(name, typeof(T));
        return (T)asset;
    }

    public Asset Load(string name, Type expected)
    {
        CheckName(name);
        if (!cache.TryGetValue(name, out var asset) && (shared is null || !shared.cache.TryGetValue(name, out asset)))
        {
            ThrowIfFrozen();
            asset = Read(name);
            cache[name] = asset;
        }
        if (!expected.IsInstanceOfType(asset))
            throw new ContentException(RelativeFile(name), "$", $"expected an asset of type {expected.Name}, but '{name}' is a {asset.GetType().Name}");
        return asset;
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException("The asset store is frozen: it is shared read-only and loads nothing more.");
    }

    /// <summary>
    /// Reads <paramref name="utf8"/> as the asset <paramref name="name"/>, in place of its file (the text an editor has
    /// not saved yet), with every check the file would get: its size, UTF-8, every field, range and reference. It is
    /// then held as if loaded, so what refers to it by name gets this one. Throws <see cref="ContentException"/> as a
    /// load does, with nothing held.
    /// </summary>
    public Asset LoadText(string name, byte[] utf8)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(utf8);
        ThrowIfFrozen();
        var file = RelativeFile(name);
        if (utf8.Length == 0) throw new ContentException(file, "$", "the text is empty; expected a JSON object");
        if (utf8.Length > ContentLimits.LargestFile)
            throw new ContentException(file, "$", $"the text has {utf8.Length:N0} bytes; content files may have at most {ContentLimits.LargestFile:N0}");
        if (!loading.Add(name)) throw new ContentException(file, "$", $"the asset '{name}' refers to itself through its references");
        try
        {
            var asset = ContentReader.Read(utf8, file, this);
            asset.AssetName = name;
            cache[name] = asset;
            return asset;
        }
        finally
        {
            loading.Remove(name);
        }
    }

    /// <summary>
    /// The bytes of an asset's file as they are on disk now, with the same care as a load (inside the content folder,
    /// a regular file of bounded size); throws <see cref="ContentException"/> when it cannot be read.
    /// </summary>
    /// <summary>
    /// The SHA-256 of an asset's file as it is on disk now and the strings it holds, worked out again only when the
    /// file's size or time of change differs from when they were; throws <see cref="ContentException"/> as a read does.
    /// </summary>
    public FileDigest DigestOf(string name)
    {
        CheckName(name);
        var file = RelativeFile(name);
        if (ContentRoot is null) throw new ContentException(file, "$", "no content folder is set");
        var stamp = ContentFile.Stamp(RealRoot, FullPath(name), file);
        if (FileDigests.Find(stamp) is { } known) return known;
        var bytes = ContentFile.ReadBytes(RealRoot, FullPath(name), file, out stamp);
        return FileDigests.Remember(stamp, bytes);
    }

    public byte[] ReadBytes(string name)
    {
        CheckName(name);
        var file = RelativeFile(name);
        if (ContentRoot is null) throw new ContentException(file, "$", "no content folder is set");
        return ContentFile.ReadBytes(RealRoot, FullPath(name), file);
    }

    /// <summary>The full path of an asset's file in the content folder, for a tool that writes it.</summary>
    public string FileOf(string name)
    {
        CheckName(name);
        if (ContentRoot is null) throw new ContentException(RelativeFile(name), "$", "no content folder is set");
        return FullPath(name);
    }

    /// <summary>
    /// The name of every asset file in a content folder, in ordinal order: every <c>*.json</c> but the JSON Schemas of
    /// <see cref="Schema.ContentSchema.Folder"/>, which describe files rather than being content, and the hidden
    /// half-written files of a save.
    /// </summary>
    public static List<string> AssetNames(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        var schemas = Path.Combine(root, Schema.ContentSchema.Folder) + Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*" + Extension, SearchOption.AllDirectories)
            .Where(file => !file.StartsWith(schemas, StringComparison.Ordinal) && !Path.GetFileName(file).StartsWith('.'))
            .Select(file => Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^Extension.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The file an asset name stands for, relative to the content folder.</summary>
    public static string RelativeFile(string name) => name + Extension;

    private Asset Read(string name)
    {
        var file = RelativeFile(name);
        if (ContentRoot is null) throw new ContentException(file, "$", "no content folder is set and no asset of that name was registered");
        var path = FullPath(name);
        if (!File.Exists(path) && !Directory.Exists(path)) throw new ContentException(file, "$", $"the asset '{name}' does not exist (looked for {path})");
        if (!loading.Add(name)) throw new ContentException(file, "$", $"the asset '{name}' refers to itself through its references");
        try
        {
            var bytes = ContentFile.ReadBytes(RealRoot, path, file, out var stamp);
            // What a content fingerprint needs of the file is worked out now, in the background, from the same bytes.
            FileDigests.Prepare(stamp, bytes);
            var asset = ContentReader.Read(bytes, file, this);
            asset.AssetName = name;
            return asset;
        }
        finally
        {
            loading.Remove(name);
        }
    }

    private string FullPath(string name)
    {
        var path = Path.GetFullPath(Path.Combine(ContentRoot!, RelativeFile(name)));
        // Belt and braces behind the name check: whatever the name, the file must lie inside the content folder.
        if (!path.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(RelativeFile(name), "$", "the asset name leads outside the content folder");
        return path;
    }

    private static void CheckName(string name)
    {
        if (!IsValidName(name))
            throw new ArgumentException($"'{name}' is not a valid asset name: use names like \"Data/GameData\" (letters, digits, '_', '-', '.', separated by '/'), without \"..\" or a leading '/'.", nameof(name));
    }

    /// <summary>Whether a name can stand for an asset: parts of letters, digits, '_', '-', '.' and spaces, joined by '/'.</summary>
    public static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || name[^1] == '/') return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (var c in part)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ')) return false;
            }
        }
        return true;
    }
}
