using Flingfolk.Engine.Content;
using Flingfolk.Game.Scenery;

namespace Flingfolk.Game.Flow;

/// <summary>
/// The level catalogue: a level's position in <see cref="levels"/> is its level index everywhere. The levels are
/// grouped into <see cref="worlds"/>, each level naming its world by index; a world's levels stand together in the list.
/// </summary>
public sealed class LevelsDataSO : Asset, IContentCheck
{
    public List<LevelDataSO> levels = [];

    /// <summary>The campaign's worlds in order; left empty, every level is in one unnamed world.</summary>
    public List<WorldData> worlds = [];

    /// <summary>How many worlds the levels are grouped into (one when none is listed).</summary>
    public int WorldCount => Math.Max(1, worlds.Count);

    /// <summary>The world of a level, or null when the level index is outside the catalogue or no worlds are listed.</summary>
    public WorldData? WorldOf(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= levels.Count || levels[levelIndex] is not { } level) return null;
        return level.world >= 0 && level.world < worlds.Count ? worlds[level.world] : null;
    }

    /// <summary>The scenery of a level's world, or null when it has none.</summary>
    public ScenerySet? SceneryOf(int levelIndex) => WorldOf(levelIndex)?.scenery;

    /// <summary>The world's name for the level select ("" when no worlds are listed).</summary>
    public string WorldName(int world) => world >= 0 && world < worlds.Count ? worlds[world].name : "";

    public IEnumerable<ContentProblem> CheckContent()
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i] is not { throwLimit: { } given, LevelThrowLimit: { } own } level || given == own) continue;
            var file = AssetStore.RelativeFile(level.levelTemplate!.AssetName);
            yield return new ContentProblem($"levels[{i}].throwLimit",
                $"is {given}, but {file} gives \"throwLimit\": {own} in its LevelConfiguration; a level's throw limit stands in one place: take it out of the catalogue (the level file's is the one played) or make the two agree");
            yield break;
        }
        var count = WorldCount;
        var seen = new bool[count];
        var previous = -1;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i] is not { } level) continue;
            var world = level.world;
            if (world >= count)
            {
                yield return new ContentProblem($"levels[{i}].world", worlds.Count == 0
                    ? $"is {world}, but the catalogue lists no worlds; leave it out or list the worlds"
                    : $"is {world}, but the catalogue has {worlds.Count} world(s), numbered from 0");
                yield break;
            }
            // A world's levels stand together, so the level select can show a world at a time and the unlock
            // order walks through one world before the next.
            if (world != previous && seen[world])
            {
                yield return new ContentProblem($"levels[{i}].world", $"is {world}, but world {world} ('{WorldName(world)}') already ended before level {i + 1}; a world's levels must stand together in the list");
                yield break;
            }
            seen[world] = true;
            previous = world;
        }
        for (var w = 0; w < worlds.Count; w++)
        {
            if (worlds[w] is null) yield return new ContentProblem($"worlds[{w}]", "expected a world (a name and its scenery), found null");
            else if (!seen[w]) yield return new ContentProblem($"worlds[{w}]", $"'{worlds[w].name}' has no level; every world needs at least one (set a level's world to {w})");
        }
    }
}
