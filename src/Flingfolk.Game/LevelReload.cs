using Flingfolk.Engine.Content;

namespace Flingfolk.Game;

/// <summary>What a reload of the level being played came to: restarted, refused for bad content, or nothing to reload.</summary>
public sealed record LevelReload
{
    private LevelReload(int? levelIndex, ContentException? problem)
    {
        LevelIndex = levelIndex;
        Problem = problem;
    }

    /// <summary>No level is being played (the menu is up, or a level is still loading).</summary>
    public static LevelReload NoLevel => new(null, null);

    /// <summary>The level (index from 0) read again and restarted.</summary>
    public int? LevelIndex { get; }

    /// <summary>Why the files were refused; the last good level goes on.</summary>
    public ContentException? Problem { get; }

    public bool IsRestarted => LevelIndex is not null;

    public static LevelReload Restarted(int levelIndex) => new(levelIndex, null);

    public static LevelReload Refused(ContentException problem) => new(null, problem);
}
