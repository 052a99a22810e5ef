using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>The shipped content copied to a temporary folder, for tests that break it; levels are found by template name.</summary>
public sealed class ContentCopy : IDisposable
{
    /// <summary>The smallest shipped level: one stage, one hole, the crowd.</summary>
    public const string SmallLevel = "Levels/Level01";

    private readonly TempFolder folder = new();

    public ContentCopy()
    {
        Root = folder.File("content");
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, Root);
    }

    public string Root { get; }

    /// <summary>The catalogue index (from 0) of the level made from this template.</summary>
    public static int IndexOf(string template)
    {
        var levels = new AssetStore(PhysicsLevel.ContentRoot).Load<GameData>(GameData.ResourcePath).levelsData.levels;
        var index = levels.FindIndex(level => level.levelTemplate?.AssetName == template);
        return index >= 0 ? index : throw new InvalidOperationException($"no shipped level is made from {template}");
    }

    public void Edit(string asset, Action<JsonNode> change)
    {
        var path = Path.Combine(Root, AssetStore.RelativeFile(asset));
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    public void Dispose() => folder.Dispose();
}
