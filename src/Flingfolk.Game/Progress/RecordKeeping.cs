using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;

namespace Flingfolk.Game.Progress;

/// <summary>
/// The one place an attempt's records are decided: the level's best figures, and the achievements the progress
/// now meets. Called by the flow at game over beside <see cref="LevelResults"/>; it changes the records in memory,
/// which the caller then writes.
/// </summary>
public static class RecordKeeping
{
    /// <summary>
    /// Counts the attempt. Characters, throws and the designed shot are records of a win; coins count for any
    /// attempt. A watched replay, or a run with no save data, changes nothing and sets no mark.
    /// </summary>
    public static RecordOutcome Decide(AttemptResult result, AttemptFigures figures, PlayerData? player, GameData? data)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(figures);
        var record = player?.records.Of(result.LevelIndex);
        if (result.Watched || record is null || data is null)
        {
            var shown = LevelBest.Of(record);
            return new RecordOutcome(figures, shown, RecordMarks.None, [], player?.records.Purse ?? 0);
        }

        var attempt = new LevelRecord(result.LevelIndex) { coins = figures.Coins };
        if (result.IsWin)
        {
            attempt.characters = figures.Characters;
            attempt.throws = Math.Max(1, figures.Throws);
            attempt.designedEveryThrow = figures.DesignedEveryThrow;
        }
        var before = player!.records.Offer(result.LevelIndex, attempt)!;

        var marks = RecordMarks.None;
        if (record.characters > before.characters) marks |= RecordMarks.Characters;
        if (record.throws != before.throws) marks |= RecordMarks.Throws;
        if (record.coins > before.coins) marks |= RecordMarks.Coins;
        if (record.designedEveryThrow && !before.designedEveryThrow) marks |= RecordMarks.DesignedEveryThrow;

        var earned = AchievementCatalogue.Award(ProgressFacts.From(data, player), player.achievements);
        return new RecordOutcome(figures, LevelBest.Of(record), marks, earned, player.records.Purse);
    }
}
