using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Wardrobe;

/// <summary>
/// The unlock facts the saved progress holds: the best stars of each level, summed by world. Coins and the best
/// crowd of a level are kept elsewhere, and read 0 until they are given.
/// </summary>
public sealed class ProgressUnlockFacts(LevelsDataSO catalogue, LevelsPlayerData? progress) : IUnlockFacts
{
    public int Coins => 0;

    public int StarsInWorld(int world)
    {
        if (progress is null) return 0;
        var sum = 0;
        for (var i = 0; i < catalogue.levels.Count && i < progress.levels.Count; i++)
        {
            var level = catalogue.levels[i];
            if (level is null || (catalogue.worlds.Count > 0 ? level.world : 0) != world) continue;
            sum += Math.Clamp(progress.levels[i]?.stars ?? 0, 0, LevelsPlayerData.StarsLimit);
        }
        return sum;
    }

    public int BestCharacters(int level) => 0;
}
