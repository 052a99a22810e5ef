namespace Flingfolk.Engine.Content;

/// <summary>Turns the JSON of one content file into an asset.</summary>
internal static partial class ContentReader
{
    public static Asset Read(string json, string file, AssetStore store) =>
        throw new ContentException(file, "$", "content reading is not available yet");
}
