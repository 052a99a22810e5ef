using Flingfolk.Engine.Save;

namespace Flingfolk.Game.Save;

/// <summary>Everything saved about the player's progress: the levels, their records and the achievements earned.</summary>
public sealed class PlayerData
{
    public LevelsPlayerData levelsData;

    public LevelRecords records;

    public EarnedAchievements achievements;

    public PlayerData(SaveStore store, int catalogueLength)
    {
        levelsData = new LevelsPlayerData(store, catalogueLength);
        records = new LevelRecords(store, catalogueLength);
        achievements = new EarnedAchievements(store);
    }
}
