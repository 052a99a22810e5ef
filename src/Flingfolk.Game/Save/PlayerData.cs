using Flingfolk.Engine.Save;

namespace Flingfolk.Game.Save;

/// <summary>Everything saved about the player's progress.</summary>
public sealed class PlayerData
{
    public LevelsPlayerData levelsData;

    public PlayerData(SaveStore store, int catalogueLength) => levelsData = new LevelsPlayerData(store, catalogueLength);
}
