using System.Diagnostics;
using System.Globalization;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;
using Flingfolk.Game;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Modes;

namespace Flingfolk;

/// <summary>
/// Plays the designed shot of a level with no window and times it: the load, every frame from the push on, every
/// physics step, and beside each step the same bodies and joints stepped by Jitter alone in this process. The crowd
/// may be replaced by a grid of characters. Prints one figure per line.
/// </summary>
public static class HeadlessBench
{
    public const int DefaultFrames = 600;

    /// <summary>Most characters a bench may place: beyond that a grid leaves every course.</summary>
    public const int MaxCrowd = 1000;

    private const int BenchTaps = 8;
    private const int MaxLoadFrames = 60 * 60;
    private const int SettlingSteps = 3;
    private const int MenuFrames = 300;
    // Room for the samples of the longest phase: the measured frames, or aiming and the menu around them.
    private const int PhaseCapacity = 2 * MaxLoadFrames;

    public static int Run(BenchOptions bench, TextWriter output, TextWriter error)
    {
        // A bench never touches the player's progress: it plays in a folder of its own unless given one.
        var temporary = bench.DataDirectory is null ? Directory.CreateTempSubdirectory("flingfolk-bench-").FullName : null;
        try
        {
            return Bench(bench with { DataDirectory = temporary ?? bench.DataDirectory }, output, error);
        }
        finally
        {
            if (temporary is not null)
            {
                try { Directory.Delete(temporary, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private static int Bench(BenchOptions bench, TextWriter output, TextWriter error)
    {
        using var signals = new StopSignals();
        using var session = new HeadlessSession(bench.DataDirectory, error);
        var game = session.Game;
        var host = session.Host;
        var runtime = host.Runtime;
        var multithreaded = bench.Threads > 1;
        if (multithreaded) PhysicsWorld.SetWorkerThreads(bench.Threads);
        runtime.Physics.Multithreaded = multithreaded;
        // As the window does: the bench times the frames a player sees.
        runtime.Saves.WritesBehind = true;
        try
        {
            game.Boot();
            host.RunFrame();
            var levelIndex = bench.Level - 1;
            if (levelIndex >= game.LevelCount)
                return CommandLine.Fail(error, [$"--level {levelIndex + 1} does not exist: the game has {game.LevelCount} levels."]);
            if (bench.Crowd is { } crowd) CrowdGrid.Place(game, levelIndex, crowd);

            // A player spends seconds on the menu while the physics code and the template copies compile in the
            // background; a bench comes off the menu in a blink, so it waits for them here rather than timing the
            // compiler (and the collections of its garbage) in the load and the landing.
            var warmUpStart = Stopwatch.GetTimestamp();
            PhysicsPrecompile.Wait();
            FieldCopier.WaitForCompiled();
            var warmUpWait = Stopwatch.GetElapsedTime(warmUpStart).TotalMilliseconds;

            var load = Load(host, game, levelIndex, signals);
            if (load is null)
            {
                error.WriteLine($"flingfolk: level {levelIndex + 1} did not start (see the log).");
                RunEnding.Quit(game, error, session.Files);
                return CommandLine.ExitFault;
            }

            var taps = new ScriptedTaps(game, host.Pointer, Enumerable.Repeat(0.5f, BenchTaps).ToList());
            var figures = new BenchFigures(bench.Frames, Math.Max(bench.Frames, PhaseCapacity));
            using var phases = new PhaseWatch(game);
            var frame = new MeasuredFrame(host.RunFrame);
            // Aim until the push, then one step more so the bodies carry the push when they are copied.
            var pushedAt = -1;
            while (!signals.Requested && runtime.Time.Time < HeadlessPlay.TimeBound)
            {
                taps.BeforeFrame();
                var steps = runtime.Physics.StepsTaken;
                frame.Run();
                taps.AfterFrame();
                figures.AddPhaseFrame(phases.AfterFrame(), frame.Allocated);
                if (pushedAt < 0 && taps.TapsDone > 0) pushedAt = steps;
                if (pushedAt >= 0 && runtime.Physics.StepsTaken > pushedAt) break;
            }
            if (pushedAt < 0)
            {
                error.WriteLine($"flingfolk: the crowd of level {levelIndex + 1} was never pushed.");
                RunEnding.Quit(game, error, session.Files);
                return CommandLine.ExitFault;
            }

            var members = CrowdController.Instance?.boids.Count ?? 0;
            var bodies = runtime.Physics.BodyCount;
            var decision = new DecidingFrame(game);
            var reference = Measure(figures, frame, phases, decision, runtime, taps, bench.Frames, multithreaded, signals);
            var menu = BenchMenu(figures, frame, game, signals);
            var heap = ManagedHeap.Measure();
            Report(output, levelIndex + 1, members, bodies, bench.Threads, figures, load.Value, warmUpWait, reference, heap);
            output.WriteLine(decision.Line);
            if (!menu) error.WriteLine("flingfolk: the menu did not come back after the attempt; its figures are missing.");
            return RunEnding.Quit(game, error, session.Files);
        }
        catch (ContentException exception)
        {
            return RunEnding.BadContent(exception, game, error, session.Files);
        }
    }

    /// <summary>
    /// Total and longest frame of the load: from asking for the level until its crowd has been handed over and the
    /// physics has stepped once with every new body and joint in it. The frames after that, of the intro until the
    /// crowd stands ready, are play rather than load; they are run here without being counted. Null if the level never
    /// came up.
    /// </summary>
    private static (double Total, double Longest)? Load(Engine.Hosting.HeadlessHost host, FlingfolkGame game, int levelIndex, StopSignals signals)
    {
        var physics = host.Runtime.Physics;
        var total = 0.0;
        var longest = 0.0;
        var built = -1;
        var loading = true;
        var start = Stopwatch.GetTimestamp();
        game.StartLevel(levelIndex);
        for (var i = 0; i < MaxLoadFrames && !signals.Requested; i++)
        {
            host.RunFrame();
            if (loading)
            {
                var frame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                total += frame;
                longest = Math.Max(longest, frame);
                if (built < 0 && CrowdController.Instance is { initBoids: not null }) built = physics.StepsTaken;
                loading = built < 0 || physics.StepsTaken == built;
            }
            if (game.FlowState == GameFlowStates.Start) return (total, longest);
            start = Stopwatch.GetTimestamp();
        }
        return null;
    }

    private static (int Copies, int Corrections) Measure(BenchFigures figures, MeasuredFrame frame, PhaseWatch phases, DecidingFrame decision, Runtime runtime, ScriptedTaps taps, int frames,
        bool multithreaded, StopSignals signals)
    {
        var physics = runtime.Physics;
        PhysicsReplica? reference = null;
        var settling = 0;
        var copies = 0;
        var corrections = 0;
        try
        {
            for (var i = 0; i < frames && !signals.Requested; i++)
            {
                // The copy follows the engine's world before each frame (velocities, sleep, servo targets), outside
                // the timed part, so both step the same scene. It is made again only when a body or joint came or
                // went; the first steps of a fresh copy (no contacts yet, nothing warm) are left out on both sides.
                if (reference is null || !reference.StillMatches)
                {
                    if (reference is not null) corrections += reference.Corrections;
                    reference?.Dispose();
                    reference = PhysicsReplica.Capture(runtime);
                    copies++;
                    settling = SettlingSteps;
                    // The copy's garbage is collected here rather than in a measured frame.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }
                else
                {
                    reference.Follow();
                }
                taps.BeforeFrame();
                var steps = physics.StepsTaken;
                frame.Run();
                taps.AfterFrame();
                figures.AddFrame(frame.Ticks, frame.Allocated);
                figures.AddPhaseFrame(phases.AfterFrame(), frame.Allocated);
                figures.AddCollections(frame.Gen0, frame.Gen1, frame.Gen2);
                decision.AfterFrame(frame);
                // A frame may run several steps; the last one is timed, and the copy takes as many.
                var taken = physics.StepsTaken - steps;
                if (taken == 0) continue;
                var stepTicks = physics.LastStepTicks;
                var deliveryTicks = physics.LastDeliveryTicks;
                var rawAllocated = GC.GetAllocatedBytesForCurrentThread();
                for (var s = 0; s < taken; s++) reference.Step(physics.LastStepSeconds, multithreaded);
                figures.AddRawAllocation(GC.GetAllocatedBytesForCurrentThread() - rawAllocated);
                if (settling > 0)
                {
                    settling -= taken;
                    continue;
                }
                figures.AddStep(stepTicks, frame.JitMilliseconds, frame.Gen0, deliveryTicks);
                figures.AddRawStep(reference.LastStepTicks);
                figures.AddWork(physics.ActiveBodyCount, reference.ActiveBodyCount, physics.ActiveContactCount, reference.ActiveContactCount, physics.LastJitterTicks);
            }
            if (reference is not null) corrections += reference.Corrections;
            return (copies, corrections);
        }
        finally
        {
            reference?.Dispose();
        }
    }

    /// <summary>
    /// Goes back to the menu as its button does once the measured frames are done, and measures the menu's frames once
    /// it is up. False if it never came.
    /// </summary>
    private static bool BenchMenu(BenchFigures figures, MeasuredFrame frame, FlingfolkGame game, StopSignals signals)
    {
        if (signals.Requested || FlowManager.Instance is not { } flow) return false;
        flow.LoadMenu(0);
        var waited = 0;
        while (!game.IsOnMenu)
        {
            if (signals.Requested || ++waited > MaxLoadFrames) return false;
            frame.Run();
        }
        for (var i = 0; i < MenuFrames && !signals.Requested; i++)
        {
            frame.Run();
            figures.AddPhaseFrame(BenchPhase.Menu, frame.Allocated);
        }
        return true;
    }

    private static void Report(TextWriter output, int level, int crowd, int bodies, int threads, BenchFigures figures, (double Total, double Longest) load,
        double warmUpWait, (int Copies, int Corrections) reference, ManagedHeap heap)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench: level {level} crowd {crowd} bodies {bodies} frames {figures.Frames} threads {threads}"));
        output.WriteLine(string.Create(c, $"frame_ms {figures.FrameMilliseconds}"));
        output.WriteLine(string.Create(c, $"step_ms {figures.StepMilliseconds}"));
        output.WriteLine(string.Create(c, $"raw_step_ms {figures.RawStepMilliseconds}"));
        var (bodiesEngine, bodiesRaw) = figures.ActiveBodies;
        var (contactsEngine, contactsRaw) = figures.Contacts;
        output.WriteLine(string.Create(c, $"active_bodies engine {bodiesEngine:F1} raw {bodiesRaw:F1}"));
        output.WriteLine(string.Create(c, $"contacts engine {contactsEngine:F1} raw {contactsRaw:F1}"));
        output.WriteLine(figures.HonestRatio is { } ratio
            ? string.Create(c, $"ratio {ratio:F2}")
            : figures.ComparedSteps == 0 ? "ratio unknown: no physics step was timed"
            : string.Create(c,
                $"ratio unknown: only {figures.AgreeingSteps} of {figures.ComparedSteps} steps held the same work in both worlds ({figures.BodyDisagreements} differ by more than 3 % in awake bodies, {figures.ContactDisagreements} by more than 10 % in contacts)"));
        output.WriteLine(string.Create(c, $"ratio_steps {figures.AgreeingSteps} of {figures.ComparedSteps}"));
        output.WriteLine(string.Create(c, $"ratio_all_steps {figures.Ratio:F2}"));
        output.WriteLine(string.Create(c, $"step_inside_jitter share {figures.InsideJitterShare:F2}"));
        output.WriteLine(string.Create(c, $"reference copies {reference.Copies} corrections {reference.Corrections}"));
        output.WriteLine(string.Create(c, $"alloc_bytes {figures.AllocatedBytes}"));
        foreach (var phase in Enum.GetValues<BenchPhase>())
            output.WriteLine(string.Create(c, $"alloc_bytes {PhaseName(phase)} {figures.AllocatedBytesOf(phase)} frames {figures.FramesOf(phase)}"));
        output.WriteLine(string.Create(c, $"raw_alloc_bytes {figures.RawAllocatedBytes}"));
        output.WriteLine(string.Create(c, $"gc_collections {figures.Collections}"));
        output.WriteLine(string.Create(c, $"worst_step {figures.WorstStep}"));
        output.WriteLine(string.Create(c, $"load_ms {load.Total:F1}"));
        output.WriteLine(string.Create(c, $"load_frame_ms max {load.Longest:F1}"));
        output.WriteLine(string.Create(c, $"warmup_wait_ms {warmUpWait:F1}"));
        output.WriteLine(string.Create(c, $"managed_heap bytes {heap.Bytes} live {heap.LiveBytes} committed {heap.CommittedBytes}"));
    }

    private static string PhaseName(BenchPhase phase) => phase switch
    {
        BenchPhase.Aiming => "aiming",
        BenchPhase.Flight => "flight",
        BenchPhase.Landing => "landing",
        BenchPhase.GameOver => "game_over",
        _ => "menu",
    };
}
