using System.Text;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Editing;

namespace Flingfolk.Checking;

/// <summary>
/// One sweep of an edited level: a thread of its own reads the text among the content files, checks it as the check
/// does and plays the check's attempts on the sweep's jobs, each attempt on a runtime of its own over content that is
/// shared read-only; the frame only reads the progress and the outcome.
/// </summary>
public sealed class EditorSweepJob : LevelSweepJob
{
    private const int Running = 0;
    private const int Done = 1;
    private const int Cancelled = 2;

    private readonly string contentRoot;
    private readonly string levelAsset;
    private readonly string levelJson;
    private readonly CheckOptions samples;
    private readonly IReadOnlyList<Attempt> taps;
    private readonly CancellationTokenSource cancel = new();
    private readonly Thread thread;

    /// <summary>Steps of the sweep: the content read, the framing looked at, then every attempt.</summary>
    private readonly int steps;

    private int stepsDone;
    private int state;
    private LevelSweepOutcome? finished;

    private EditorSweepJob(string contentRoot, string levelAsset, string levelJson, CheckOptions samples)
    {
        this.contentRoot = contentRoot;
        this.levelAsset = levelAsset;
        this.levelJson = levelJson;
        this.samples = samples;
        taps = Taps(samples);
        steps = 2 + taps.Count;
        thread = new Thread(Sweep) { Name = "level sweep", IsBackground = true };
    }

    internal static EditorSweepJob Start(string contentRoot, string levelAsset, string levelJson, CheckOptions samples)
    {
        var job = new EditorSweepJob(contentRoot, levelAsset, levelJson, samples);
        // The sweep's runtimes are its own: none of the editor's, current where Start was called, goes with it.
        using (ExecutionContext.SuppressFlow()) job.thread.Start();
        return job;
    }

    /// <summary>Below 1 until the outcome is there, so a full bar always has an outcome to show.</summary>
    public override float Progress => Volatile.Read(ref state) == Done ? 1f : Math.Min(0.99f, Volatile.Read(ref stepsDone) / (float)steps);

    public override LevelSweepOutcome? Outcome => Volatile.Read(ref state) == Done ? finished : null;

    /// <summary>Whether the sweep was cancelled before it ended.</summary>
    public bool IsCancelled => Volatile.Read(ref state) == Cancelled;

    public override void Cancel()
    {
        if (Interlocked.CompareExchange(ref state, Cancelled, Running) == Running) cancel.Cancel();
    }

    /// <summary>Waits for the sweep's threads to end (after <see cref="Cancel"/>, or with the outcome); false when they have not within <paramref name="timeout"/>.</summary>
    public bool WaitForEnd(TimeSpan timeout) => thread.Join(timeout);

    /// <summary>The attempts the check plays at a level with these samples.</summary>
    private static IReadOnlyList<Attempt> Taps(CheckOptions samples) =>
        CheckRun.Attempts(CheckRun.SweepTaps(samples.SweepSteps), CheckRun.Seeds(samples.Seeds));

    private void Sweep()
    {
        LevelSweepOutcome outcome;
        try
        {
            outcome = Run(cancel.Token);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return;
        }
        catch (Exception failed) when (failed is not (OutOfMemoryException or InsufficientExecutionStackException))
        {
            // A thread of the editor's process: what fails here must reach the designer, never end the game.
            outcome = new LevelSweepOutcome([], 0, [new LevelSweepProblem(CheckProblem.Content, $"the sweep could not be run: {failed.GetType().Name}: {failed.Message}", null)]);
        }
        finished = outcome;
        Interlocked.CompareExchange(ref state, Done, Running);
    }

    private LevelSweepOutcome Run(CancellationToken token)
    {
        var file = AssetStore.RelativeFile(levelAsset);
        var bytes = Encoding.UTF8.GetBytes(levelJson);
        var store = new AssetStore(contentRoot);
        if (Read(store, file, bytes) is { } unreadable) return unreadable;
        var verdict = ContentCheck.Run(store);
        Step();
        token.ThrowIfCancellationRequested();

        var nodes = new SweepNodes(file, bytes, (Template)store.Load(levelAsset, typeof(Template)));
        var level = verdict.Levels.FirstOrDefault(l => l.Template == levelAsset);
        if (level is null)
        {
            var problems = new CheckReport(verdict, []).Problems().Select(nodes.Problem).ToList();
            if (verdict.StartFailure is null)
                problems.Add(new LevelSweepProblem(CheckProblem.Content,
                    $"{AssetStore.RelativeFile(NewLevel.Catalogue)}: at $.levels: no entry plays {levelAsset}; a level is swept as the catalogue plays it, so add it there first", null));
            return new LevelSweepOutcome([], 0, problems);
        }

        // As the check: the game's start-up reads every level, so with content it refuses nothing can be played.
        var playable = verdict.StartFailure is null && level.Loads ? new[] { level } : [];
        var framings = playable.Length == 0 ? [] : CheckRun.Framings(playable, store, samples.Jobs);
        Step();
        token.ThrowIfCancellationRequested();
        var outcomes = CheckRun.Play(playable, taps, new InProcessRunner(store, token), samples.Jobs, token, Step);
        token.ThrowIfCancellationRequested();

        var check = CheckRun.Checks([level], outcomes, framings)[0];
        var report = new CheckReport(verdict, [check]);
        var ranges = check.Played ? TapRanges.Runs(check.SureWins).Select(r => new TapRangeValue(r.From, r.To)).ToList() : [];
        var fairness = check.Played ? (float)(100 * check.Fairness) : 0f;
        return new LevelSweepOutcome(ranges, fairness, report.Problems().Select(nodes.Problem).ToList());
    }

    /// <summary>Reads the edited text into <paramref name="store"/> as the level's asset, as its file would be read; an outcome when it does not read.</summary>
    private LevelSweepOutcome? Read(AssetStore store, string file, byte[] bytes)
    {
        try
        {
            if (store.LoadText(levelAsset, bytes) is Template) return null;
            return Refused(new LevelSweepProblem(CheckProblem.Content, $"{file}: at $: expected a level template (a \"root\" node with a LevelConfiguration)", null));
        }
        catch (ContentException exception)
        {
            var cause = exception.Cause;
            return Refused(new LevelSweepProblem(CheckProblem.Content, cause.Message, cause.File == file ? SweepNodes.Named(bytes, cause.JsonPath) : null));
        }
    }

    private static LevelSweepOutcome Refused(LevelSweepProblem problem) => new([], 0, [problem]);

    private void Step() => Interlocked.Increment(ref stepsDone);
}
