namespace Flingfolk.Checking;

/// <summary>The names of <c>flingfolk check</c> on the command line; its options are read by <see cref="Modes.CheckMode"/>.</summary>
public static class CheckCommand
{
    public const string Name = "check";

    /// <summary>The hidden command a check starts its child processes with; not for people.</summary>
    public const string WorkerName = "check-worker";

    public const string Usage = "Usage: flingfolk check [--level N] [--report FILE] [--jobs J] [--isolate]   (flingfolk check --help for more)";

    /// <summary>Runs a check on the content beside the program: in this process, or in child processes when it isolates.</summary>
    public static int Run(CheckOptions options, TextWriter output, TextWriter error)
    {
        var content = ContentFolder.Locate();
        IAttemptRunner runner = options.Isolate ? new ChildProcessRunner() : new InProcessRunner(content);
        return CheckRun.Run(options, content, runner, output, error);
    }
}
