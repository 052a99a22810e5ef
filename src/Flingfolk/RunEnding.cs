using Flingfolk.Engine.Content;
using Flingfolk.Game;

namespace Flingfolk;

/// <summary>How every run ends: the quit that saves, then the exit code and what standard error says about it.</summary>
public static class RunEnding
{
    /// <summary>Quits the game (it saves what is in memory) and gives the exit code the run has earned.</summary>
    public static int Quit(FlingfolkGame game, TextWriter error, PlayerFiles files)
    {
        try
        {
            game.Runtime.Quit();
        }
        catch (ContentException exception)
        {
            return BadContent(exception, game, error, files);
        }
        return Verdict(game, error);
    }

    /// <summary>
    /// Bad content stops the run with one line naming the file, the place and what was expected; the stack trace is
    /// for the log file. What progress is in memory is still saved on the way out.
    /// </summary>
    public static int BadContent(ContentException exception, FlingfolkGame? game, TextWriter error, PlayerFiles files)
    {
        files.WriteToLogFileOnly($"bad content: {exception}");
        error.WriteLine($"flingfolk: bad content: {exception.Cause.Message}");
        if (game is not null)
        {
            try
            {
                game.Runtime.Quit();
            }
            catch (ContentException again)
            {
                files.WriteToLogFileOnly($"bad content while quitting: {again}");
            }
            WarnIfUnsaved(game, error);
        }
        return CommandLine.ExitContentError;
    }

    /// <summary>
    /// 1 when the game's code failed somewhere (the result cannot be trusted), else 3 when the progress or the best replay did
    /// not reach the disk, else 0.
    /// </summary>
    public static int Verdict(FlingfolkGame game, TextWriter error)
    {
        var faults = game.Runtime.BehaviourFaultCount;
        if (faults > 0)
            error.WriteLine($"flingfolk: the game's code failed {faults} time{(faults == 1 ? "" : "s")} during the run (see the log); the run did not go as it should.");
        var unsaved = WarnIfUnsaved(game, error);
        if (faults > 0) return CommandLine.ExitFault;
        return unsaved ? CommandLine.ExitUnsaved : CommandLine.ExitOk;
    }

    private static bool WarnIfUnsaved(FlingfolkGame game, TextWriter error)
    {
        // Each thing that did not reach the disk is named on its own: a failed replay leaves the progress saved.
        var unsaved = game.Unsaved;
        foreach (var (what, reason) in unsaved) error.WriteLine($"warning: {what} not saved: {reason}");
        return unsaved.Count > 0;
    }
}
