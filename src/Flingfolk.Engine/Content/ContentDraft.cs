namespace Flingfolk.Engine.Content;

/// <summary>
/// Reads content that is not on disk yet (a file being edited) with every check a file read gets, against the
/// store's other assets; the store's cache keeps only what the draft refers to, never the draft itself.
/// </summary>
public static class ContentDraft
{
    /// <summary>Reads <paramref name="utf8"/> as the asset <paramref name="name"/> would be read from its file.</summary>
    /// <exception cref="ContentException">The draft does not read, naming the file, the JSON path and what was expected.</exception>
    public static T Read<T>(AssetStore store, string name, byte[] utf8) where T : Asset
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!AssetStore.IsValidName(name)) throw new ArgumentException($"'{name}' is not a valid asset name", nameof(name));
        var file = AssetStore.RelativeFile(name);
        var asset = ContentReader.Read(utf8, file, store);
        if (asset is not T typed) throw new ContentException(file, "$", $"expected an asset of type {typeof(T).Name}, found a {asset.GetType().Name}");
        typed.AssetName = name;
        return typed;
    }

    /// <summary>The component type content names <paramref name="name"/> ("Rotator"), or null when none or several do.</summary>
    public static Type? ComponentNamed(string name)
    {
        var found = ContentTypes.Named(name).Where(type => type.IsSubclassOf(typeof(Core.Component))).ToList();
        return found.Count == 1 ? found[0] : null;
    }
}
