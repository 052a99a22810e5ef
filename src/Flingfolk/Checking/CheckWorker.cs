using System.Globalization;

namespace Flingfolk.Checking;

/// <summary>
/// The child process of a check: <c>check-worker LEVEL THROWS T@K#SEED/FPS...</c> plays each attempt on the content beside the
/// program and prints one <see cref="WorkerLine"/> per attempt as soon as it is known.
/// </summary>
public static class CheckWorker
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 3
            || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var throws) || throws < 1)
        {
            error.WriteLine($"flingfolk: {CheckCommand.WorkerName} is started by 'flingfolk check', not by hand.");
            return CommandLine.ExitUsage;
        }
        var taps = new List<Attempt>();
        foreach (var text in args.Skip(2))
        {
            if (!Attempt.TryParse(text, out var tap))
            {
                error.WriteLine($"flingfolk: {CheckCommand.WorkerName}: '{text}' is no attempt (a meter value from 0 to 1, @pass, #seed, /frames a second).");
                return CommandLine.ExitUsage;
            }
            taps.Add(tap);
        }
        var content = SharedContent.Load(ContentFolder.Locate());
        foreach (var tap in taps)
        {
            output.WriteLine(WorkerLine.Format(AttemptPlayer.Play(content, level - 1, tap, throws)));
            output.Flush();
        }
        return CommandLine.ExitOk;
    }
}
