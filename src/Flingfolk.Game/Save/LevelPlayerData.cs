namespace Flingfolk.Game.Save;

/// <summary>Saved progress of one level.</summary>
public sealed class LevelPlayerData
{
    /// <summary>The level's catalogue index.</summary>
    public int levelID;

    /// <summary>Stars won, 0 to 3; 0 when not won yet.</summary>
    public int stars;

    public LevelPlayerData() { }

    public LevelPlayerData(int levelID, int stars = 0)
    {
        this.levelID = levelID;
        this.stars = stars;
    }
}
