using System.Diagnostics;
using System.Globalization;

namespace Flingfolk.Checking;

/// <summary>
/// Plays a batch in a child process of this very program (its hidden worker command), started with an argument
/// list and never through a shell. The child reads the same content beside the program and plays each attempt in a
/// temporary data folder of its own. A crash of the process fails only that batch's attempts (<c>check --isolate</c>).
/// </summary>
public sealed class ChildProcessRunner : IAttemptRunner
{
    public bool GathersAttempts => true;

    /// <summary>Longer than any batch takes: a worker still running then is stuck, and is ended.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(30);

    public IReadOnlyList<AttemptOutcome> Run(AttemptBatch batch)
    {
        var start = WorkerStart(batch);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the worker process could not be started");
        var error = process.StandardError.ReadToEndAsync();
        var outcomes = new List<AttemptOutcome>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (WorkerLine.Parse(line) is { } outcome) outcomes.Add(outcome);
        }
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        var played = outcomes.Select(o => o.Attempt).ToHashSet();
        var why = process.ExitCode == 0 ? "the worker gave no result" : $"the worker exited {process.ExitCode}";
        var said = error.Result.Trim().Split('\n').LastOrDefault(l => l.Length > 0);
        foreach (var attempt in batch.Attempts)
        {
            if (!played.Contains(attempt)) outcomes.Add(AttemptOutcome.Broken(attempt, said is null ? why : $"{why}: {said.Trim()}"));
        }
        return outcomes;
    }

    private static ProcessStartInfo WorkerStart(AttemptBatch batch) => SelfProcess.StartInfo(
        [
            CheckCommand.WorkerName,
            (batch.LevelIndex + 1).ToString(CultureInfo.InvariantCulture),
            batch.Throws.ToString(CultureInfo.InvariantCulture),
            .. batch.Attempts.Select(attempt => attempt.ToString()),
        ]);
}
