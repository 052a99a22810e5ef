using System.Globalization;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game;
using Flingfolk.Game.Save;

namespace Flingfolk;

/// <summary>A run without a window: start the game in its first scene, report what it loaded, quit as a window close would.</summary>
public static class HeadlessRun
{
    /// <summary>Frames the start-up is given before the report (the menu's fade-in and the analytics start-up).</summary>
    private const int StartUpFrames = 90;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var dataFolder = DataFolder.Resolve(options.DataDirectory);
        var clock = new SystemClock();
        using var fileLog = new FileLogSink(Path.Combine(dataFolder, "flingfolk.log"), clock);
        var log = new Log(new TextWriterLogSink(error), fileLog);
        GameStatics.Reset();
        var host = new HeadlessHost(dataFolder, ContentFolder.Locate(), log, clock, logsBehaviourFaults: true);
        var runtime = host.Runtime;
        try
        {
            runtime.Scenes.LoadScene(0);
            host.RunFrames(StartUpFrames);
        }
        catch (ContentException exception)
        {
            error.WriteLine($"flingfolk: bad content: {exception.Message}");
            return CommandLine.ExitContentError;
        }

        Report(output);
        runtime.Quit();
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
