using Flingfolk.Game.Save;

namespace Flingfolk.Game.Wardrobe;

/// <summary>Where the wardrobe learns what the player has earned: the one place the purse and the records join it.</summary>
public static class UnlockFacts
{
    /// <summary>The facts of the game being run, as they stand now.</summary>
    public static IUnlockFacts Current()
    {
        var catalogue = Data.GameData?.levelsData ?? new Flow.LevelsDataSO();
        return new ProgressUnlockFacts(catalogue, Data.playerData?.levelsData, Progress.ProgressFacts.Current());
    }
}
