using System.Globalization;
using Flingfolk.Engine.Content;
using Flingfolk.Game.Save;

namespace Flingfolk;

/// <summary>A run without a window: start the game in its first scene, report what it loaded, quit as a window close would.</summary>
public static class HeadlessRun
{
    /// <summary>Frames the start-up is given before the report (the menu's fade-in and the analytics start-up).</summary>
    private const int StartUpFrames = 90;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        using var session = new HeadlessSession(options.DataDirectory, error);
        var host = session.Host;
        try
        {
            host.Runtime.Scenes.LoadScene(0);
            host.RunFrames(StartUpFrames);
        }
        catch (ContentException exception)
        {
            error.WriteLine($"flingfolk: bad content: {exception.Message}");
            return CommandLine.ExitContentError;
        }

        Report(output);
        host.Runtime.Quit();
        return CommandLine.ExitOk;
    }

    private static void Report(TextWriter output)
    {
        var catalogue = Data.GameData?.levelsData.levels.Count ?? 0;
        var progress = Data.playerData?.levelsData;
        output.WriteLine($"catalogue: {catalogue} levels");
        if (progress is not null)
        {
            var stars = string.Join(' ', progress.levels.Select(l => l.stars.ToString(CultureInfo.InvariantCulture)));
            output.WriteLine($"progress: level {progress.lastUnlockedLevelIndex + 1} unlocked, stars: {stars}");
        }
        var activity = Activity.Instance?.playerData;
        if (activity is not null)
            output.WriteLine($"activity: {activity.numberOfGamesPlayed} games played, {activity.daysInGame} days in game");
    }
}
