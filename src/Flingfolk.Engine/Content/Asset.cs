namespace Flingfolk.Engine.Content;

/// <summary>
/// Base of designer assets (settings records, materials, templates). Assets are shared: a template instance refers to
/// the same asset as its template.
/// </summary>
public abstract class Asset
{
    /// <summary>The content name it was loaded under ("Data/GameData"), or empty for an asset made in code or inline.</summary>
    public string AssetName { get; internal set; } = "";
}
