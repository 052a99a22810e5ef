using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Save;
using Flingfolk.Game;
using Flingfolk.Game.Replays;
using Flingfolk.Modes;

namespace Flingfolk;

/// <summary>
/// <c>--replay FILE</c>: reads a replay file (outside input: bounded, checked field by field), and plays it, headless
/// or in the window. A file that cannot be read, is damaged, of an unknown version or recorded on other content is
/// refused with exit 1; a playback that does not come to the recorded result is a failure too.
/// </summary>
public static class ReplayPlay
{
    /// <summary>Frames the scene loader may take to bring the level up, beyond the tape's own.</summary>
    private const int LoadFrames = 600;

    /// <summary>Reads and checks the file as far as it can be without the content; null and a message when it cannot be used.</summary>
    public static Replay? Read(string path, int levelCount, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problem = $"cannot read replay '{path}': {e.Message}";
            return null;
        }
        var replay = ReplayFile.Decode(bytes, levelCount, out var why);
        problem = replay is null ? $"replay '{path}' is refused: {why}." : "";
        return replay;
    }

    public static int RunHeadless(ReplayOptions options, TextWriter output, TextWriter error)
    {
        var file = options.File;
        if (Read(file, int.MaxValue, out var problem) is null) return Refuse(error, problem);
        using var signals = new StopSignals();
        using var session = new HeadlessSession(options.DataDirectory, error);
        var game = session.Game;
        try
        {
            game.Boot();
            session.Host.RunFrame();
            var replay = Read(file, game.LevelCount, out problem);
            if (replay is null) return Refuse(error, problem);
            var replays = game.Replays!;
            if (replays.Refusal(replay) is { } refusal) return Refuse(error, $"replay '{file}' is refused: {refusal}.");
            if (!replays.Watch(replay, WatchOrigin.Menu)) return Refuse(error, $"replay '{file}' could not be started.");
            var bound = replay.Tape.FrameCount + LoadFrames;
            session.Host.Run(new Until(() => replays.PlaybackResult is not null && replays.PlaybackEnded, bound), () => signals.Requested);
            var code = Report(replay, replays, output, error);
            var quit = RunEnding.Quit(game, error, session.Files);
            return code != CommandLine.ExitOk ? code : quit;
        }
        catch (ContentException exception)
        {
            return RunEnding.BadContent(exception, game, error, session.Files);
        }
    }

    /// <summary>Prints the playback's result line; exit 1 when it is missing or differs from the recorded one.</summary>
    public static int Report(Replay replay, ReplayDirector replays, TextWriter output, TextWriter error)
    {
        if (replays.PlaybackResult is not { } played)
        {
            error.WriteLine("flingfolk: the replay did not reach its game-over screen.");
            return CommandLine.ExitFault;
        }
        output.WriteLine(played.Line);
        output.Flush();
        if (played.Line == replay.Result.Line && !replays.PlaybackAstray) return CommandLine.ExitOk;
        error.WriteLine($"flingfolk: the replay did not play as recorded (recorded: {replay.Result.Line}).");
        return CommandLine.ExitFault;
    }

    public static int Refuse(TextWriter error, string problem)
    {
        error.WriteLine($"flingfolk: {problem}");
        return CommandLine.ExitContentError;
    }

    // A pipe named here would block the read forever; the guarded read refuses anything but a regular file.
    private static byte[] ReadBounded(string path) => NamedFile.Read(path, ReplayFile.MaxBytes);

    /// <summary>Runs until a condition holds after a frame, or a number of frames.</summary>
    private sealed class Until(Func<bool> done, int frames) : IRunScript
    {
        private int run;

        public bool BeforeFrame() => run++ < frames && !done();

        public bool AfterFrame() => true;
    }
}
