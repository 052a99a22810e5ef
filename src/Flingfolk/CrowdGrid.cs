using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game;
using Flingfolk.Game.Flow;

namespace Flingfolk;

/// <summary>Replaces a level's crowd with a grid of characters, for benchmarks of crowds larger than any level's.</summary>
public static class CrowdGrid
{
    /// <summary>Room between the characters of the grid, units (as in the shipped crowd).</summary>
    private const float Spacing = 1.2f;

    /// <summary>Swaps the children of the level's Crowd node for a grid of characters centred on that node.</summary>
    public static void Place(FlingfolkGame game, int levelIndex, int count)
    {
        var data = game.Settings.levelsData.levels[levelIndex];
        var template = data.levelTemplate ?? throw new ContentException(AssetStore.RelativeFile(data.AssetName), $"$.levels[{levelIndex}].levelTemplate", "expected the name of a level template");
        var root = template.CloneTree();
        var crowd = root.Find(LevelConfiguration.CrowdNodeName)
            ?? throw new ContentException(AssetStore.RelativeFile(template.AssetName), "$.root.children", $"expected a '{LevelConfiguration.CrowdNodeName}' node for --crowd to fill");
        if (root.GetComponent<LevelConfiguration>() is { initBoids: not null })
            throw new ContentException(AssetStore.RelativeFile(template.AssetName), "$.root.components.LevelConfiguration.initBoids", "no written list of crowd members: --crowd replaces the children of the Crowd node");
        var member = crowd.Children.Count > 0 ? crowd.Children[0] : null;
        var character = game.Runtime.Assets.Load<Template>("Characters/Boid");
        for (var i = crowd.Children.Count - 1; i >= 0; i--) crowd.Children[i].SetParent(null);
        var columns = (int)Math.Ceiling(Math.Sqrt(count));
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            var (row, column) = (i / columns, i % columns);
            var copy = character.CloneTree();
            copy.Name = $"Boid{i + 1}";
            copy.LocalRotation = member?.LocalRotation ?? Quaternion.Identity;
            copy.LocalPosition = new Vector3((column - (columns - 1) / 2f) * Spacing, 0f, (row - (rows - 1) / 2f) * Spacing);
            copy.SetParent(crowd, keepWorldTransform: false);
        }
        data.levelTemplate = new Template(root);
    }
}
