using System.Globalization;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game;
using Flingfolk.Modes;

namespace Flingfolk;

/// <summary>A run without a window: start the game in its first scene, report what it loaded, quit as a window close would.</summary>
public static class HeadlessRun
{
    /// <summary>Frames the start-up is given before the report (the menu's fade-in and the analytics start-up).</summary>
    public const int StartUpFrames = 90;

    public static int Run(HeadlessOptions options, TextWriter output, TextWriter error)
    {
        using var signals = new StopSignals();
        using var session = new HeadlessSession(options.DataDirectory, error);
        var game = session.Game;
        try
        {
            game.Boot();
            session.Host.Run(new FrameCount(options.MenuFrames), () => signals.Requested);
            Report(game, output);
            return RunEnding.Quit(game, error, session.Files);
        }
        catch (ContentException exception)
        {
            return RunEnding.BadContent(exception, game, error, session.Files);
        }
    }

    /// <summary>Ends the run after a number of frames.</summary>
    private sealed class FrameCount(int frames) : IRunScript
    {
        private int run;

        public bool BeforeFrame() => run++ < frames;

        public bool AfterFrame() => true;
    }

    private static void Report(FlingfolkGame game, TextWriter output)
    {
        output.WriteLine($"catalogue: {game.LevelCount} levels");
        if (game.Progress() is not { } progress) return;
        var stars = string.Join(' ', progress.Stars.Select(s => s.ToString(CultureInfo.InvariantCulture)));
        output.WriteLine($"progress: level {progress.UnlockedLevel} unlocked, stars: {stars}");
        if (progress.GamesPlayed is { } played)
            output.WriteLine($"activity: {played} games played, {progress.DaysInGame} days in game");
        if (game.Facts() is { } facts)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"coins: {facts.Purse}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"records: {facts.RecordedLevels} levels"));
        }
        if (game.AchievementCount() is { } achievements)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"achievements: {achievements.Earned} of {achievements.Total}"));
    }
}
