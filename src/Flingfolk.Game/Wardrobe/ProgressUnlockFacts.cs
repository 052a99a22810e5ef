using Flingfolk.Game.Flow;
using Flingfolk.Game.Progress;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Wardrobe;

/// <summary>
/// The unlock facts the saved progress holds: the best stars of each level, summed by world, and from the records
/// the purse and each level's best crowd (0 when no records are given).
/// </summary>
public sealed class ProgressUnlockFacts(LevelsDataSO catalogue, LevelsPlayerData? progress, ProgressFacts? records = null) : IUnlockFacts
{
    public int Coins => records?.Purse ?? 0;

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

    public int BestCharacters(int level) =>
        records is not null && level >= 0 && level < records.LevelCount ? records.RecordOf(level).Characters : 0;
}
