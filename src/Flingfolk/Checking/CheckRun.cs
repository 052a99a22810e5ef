using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Flingfolk.Checking;

/// <summary>
/// The whole check: the content first, then every level that can be played, as players would play it: the designed
/// shot on several seeds and on the first passes of the meter (later throws as long after rest), and the meter's
/// values swept on the first pass over the same seeds, in batches spread over the jobs; then the table. The designed
/// shot is the tap at the meter's middle (a "perfect" tap).
/// </summary>
public static class CheckRun
{
    public const float DesignedTap = ScriptedTap.Perfect;

    /// <summary>
    /// Passes of the meter the designed shot is played on: the first throw on the first three times the meter reads
    /// the middle, later throws at once, 1 s and 2 s after the crowd has come to rest.
    /// </summary>
    public const int DesignedPasses = 3;

    /// <summary>
    /// Frame rates the designed shot is played at besides the default 60: a slow machine and a fast display, whose
    /// frames land a tap a little later or earlier than the headless clock.
    /// </summary>
    public static readonly IReadOnlyList<int> DesignedFrameRates = [30, Modes.HeadlessOptions.DefaultFramesPerSecond, 144];

    /// <summary>Seeds after the headless default are this far apart, so each starts the random source somewhere else.</summary>
    private const int SeedStride = 7_919;

    public static int Run(CheckOptions options, string contentRoot, IAttemptRunner runner, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var content = ContentCheck.Run(contentRoot);
        var levels = content.Levels;
        if (options.Level is { } only)
        {
            if (content.StartFailure is null && only > levels.Count)
                return CommandLine.Fail(error, [$"--level {only} does not exist: the game has {levels.Count} levels."], CheckCommand.Usage);
            levels = levels.Where(l => l.Index == only - 1).ToList();
        }
        // Plays go through the game's start-up, which reads every level: with content it refuses, nothing can be played.
        var playable = content.StartFailure is null ? levels.Where(l => l.Loads).ToList() : [];
        var taps = Attempts(SweepTaps(options.SweepSteps), Seeds(options.Seeds));
        var outcomes = Play(playable, taps, runner, options.Jobs);
        var framings = playable.Count == 0 ? [] : Framings(playable, SharedContent.Load(contentRoot), options.Jobs);
        var checks = Checks(levels, outcomes, framings);

        var report = new CheckReport(content, checks);
        report.Print(output);
        var elapsed = clock.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"check: {report.Passing} of {checks.Count} levels pass; {outcomes.Count} attempts played in {elapsed:0.0} s with {options.Jobs} job{(options.Jobs == 1 ? "" : "s")}"));
        if (options.Report is { } file && !ReportFile.TryWrite(file, report, error)) return CommandLine.ExitContentError;
        if (!report.Passed) output.WriteLine($"check: FAILED ({report.FailureCount} problem{(report.FailureCount == 1 ? "" : "s")} above)");
        return report.Passed ? CommandLine.ExitOk : CommandLine.ExitContentError;
    }

    /// <summary>
    /// Plays every attempt at every level on <paramref name="jobs"/> threads and gives each outcome with its level's
    /// index, in no particular order. Once <paramref name="cancel"/> is set, no attempt starts and those under way are
    /// left; <paramref name="played"/> hears of each attempt played, from the thread that played it.
    /// </summary>
    public static IReadOnlyList<(int Level, AttemptOutcome Outcome)> Play(
        IReadOnlyList<LevelContent> levels, IReadOnlyList<Attempt> taps, IAttemptRunner runner, int jobs, CancellationToken cancel = default, Action? played = null)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var batches = runner.GathersAttempts ? Batches(levels, taps, jobs) : SingleAttempts(levels, taps);
        var outcomes = new ConcurrentBag<(int Level, AttemptOutcome Outcome)>();
        OnThreads(batches, jobs, batch =>
        {
            foreach (var outcome in runner.Run(batch))
            {
                outcomes.Add((batch.LevelIndex, outcome));
                played?.Invoke();
            }
        }, cancel);
        return [.. outcomes];
    }

    /// <summary>Each level with its outcomes in a fixed order (whichever thread played them) and its framing.</summary>
    public static List<LevelCheck> Checks(
        IReadOnlyList<LevelContent> levels, IReadOnlyList<(int Level, AttemptOutcome Outcome)> outcomes, IReadOnlyDictionary<int, LevelFramingVerdict> framings) =>
        levels.Select(level => new LevelCheck(level,
            outcomes.Where(o => o.Level == level.Index).Select(o => o.Outcome).OrderBy(o => o.Tap).ThenBy(o => o.Seed).ThenBy(o => o.Pass).ThenBy(o => o.Fps).ToList())
        {
            Framing = framings.GetValueOrDefault(level.Index),
        }).ToList();

    /// <summary>Every level's framing, looked at on up to <paramref name="jobs"/> threads; nothing is played.</summary>
    /// <param name="content">The content, read once and frozen (see <see cref="SharedContent"/>).</param>
    public static Dictionary<int, LevelFramingVerdict> Framings(IReadOnlyList<LevelContent> levels, Flingfolk.Engine.Content.AssetStore content, int jobs)
    {
        var framings = new ConcurrentDictionary<int, LevelFramingVerdict>();
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) },
            level => framings[level.Index] = LevelFramingCheck.Run(content, level.Index));
        return new Dictionary<int, LevelFramingVerdict>(framings);
    }

    /// <summary>0, 1/steps ... 1, computed from whole steps so 0.5 is exactly the perfect tap.</summary>
    public static IReadOnlyList<float> SweepTaps(int steps)
    {
        var taps = Enumerable.Range(0, steps + 1).Select(i => i / (float)steps).ToList();
        if (!taps.Contains(DesignedTap)) taps.Add(DesignedTap);
        return taps;
    }

    /// <summary>The headless default seed, then others spread apart.</summary>
    public static IReadOnlyList<int> Seeds(int count) =>
        Enumerable.Range(0, Math.Max(1, count)).Select(i => HeadlessHostSeed + i * SeedStride).ToList();

    private const int HeadlessHostSeed = Flingfolk.Engine.Hosting.HeadlessHost.DefaultRandomSeed;

    /// <summary>
    /// Every attempt a level gets, on every seed: each tap value on the first pass at 60 frames a second, and the
    /// designed shot on each of the first passes at each of the frame rates (the sweep already holds one of them).
    /// </summary>
    public static IReadOnlyList<Attempt> Attempts(IReadOnlyList<float> taps, IReadOnlyList<int> seeds) =>
        seeds.SelectMany(seed => taps.Select(tap => new Attempt(tap, 1, seed))
                .Concat(DesignedFrameRates.SelectMany(fps => Enumerable.Range(1, DesignedPasses).Select(pass => new Attempt(DesignedTap, pass, seed, fps))))
                .Distinct())
            .ToList();

    /// <summary>
    /// Plays the batches on <paramref name="jobs"/> threads of their own, each taking the next batch as soon as it is
    /// free, and returns when all are played or the play is cancelled; the first failure of one is thrown afterwards.
    /// </summary>
    private static void OnThreads(IReadOnlyList<AttemptBatch> batches, int jobs, Action<AttemptBatch> play, CancellationToken cancel)
    {
        var next = -1;
        Exception? failure = null;
        var threads = Enumerable.Range(0, Math.Min(jobs, batches.Count)).Select(i => new Thread(() =>
        {
            try
            {
                for (var at = Interlocked.Increment(ref next); at < batches.Count && Volatile.Read(ref failure) is null && !cancel.IsCancellationRequested; at = Interlocked.Increment(ref next))
                    play(batches[at]);
            }
            catch (Exception failed)
            {
                Interlocked.CompareExchange(ref failure, failed, null);
            }
        }) { Name = $"check job {i + 1}", IsBackground = true }).ToList();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>
    /// One batch per attempt, the levels that allow the most throws (the longest plays) first, so that the last
    /// attempts to start are short ones and no job is left with a long one while the others are idle; each level's
    /// designed shot goes first.
    /// </summary>
    private static List<AttemptBatch> SingleAttempts(IReadOnlyList<LevelContent> levels, IReadOnlyList<Attempt> taps)
    {
        var ordered = Designed(taps);
        return levels.OrderByDescending(level => level.ThrowLimit)
            .SelectMany(level => ordered.Select(tap => new AttemptBatch(level.Index, level.ThrowLimit, [tap])))
            .ToList();
    }

    /// <summary>
    /// Enough batches to keep every job busy to the end (about three per job), each level's taps dealt out in turn so
    /// that the slow and the quick attempts of a level are shared out; the designed shot goes first.
    /// </summary>
    private static List<AttemptBatch> Batches(IReadOnlyList<LevelContent> levels, IReadOnlyList<Attempt> taps, int jobs)
    {
        var batches = new List<AttemptBatch>();
        if (levels.Count == 0) return batches;
        var perLevel = Math.Clamp((3 * jobs + levels.Count - 1) / levels.Count, 1, taps.Count);
        if (jobs == 1) perLevel = 1;
        var ordered = Designed(taps);
        foreach (var level in levels)
        {
            for (var slice = 0; slice < perLevel; slice++)
            {
                var share = ordered.Where((_, i) => i % perLevel == slice).ToList();
                if (share.Count > 0) batches.Add(new AttemptBatch(level.Index, level.ThrowLimit, share));
            }
        }
        return batches;
    }

    /// <summary>The designed shot's attempts first, so a level that fails it is known early.</summary>
    private static List<Attempt> Designed(IReadOnlyList<Attempt> taps) => taps.OrderBy(t => t.Tap == DesignedTap ? 0 : 1).ToList();
}
