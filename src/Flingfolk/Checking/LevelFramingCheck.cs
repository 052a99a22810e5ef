using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Game;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Checking;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;

namespace Flingfolk.Checking;

/// <summary>
/// Starts one level as the program does and looks at every stage at every window size of <see cref="LevelFraming"/>,
/// with no throw played: the camera is put at each stage's point, and on a later stage the crowd is taken to lie over
/// the middle of the previous stage's hole, where the designed shot lays it. What every window found of the stages'
/// <c>outsideView</c> entries tells the stale ones (<see cref="StaleOutsideView.Among"/>); the flags are looked at once
/// (<see cref="HoleFlags"/>).
/// </summary>
public static class LevelFramingCheck
{
    /// <param name="content">The content, read once and frozen (see <see cref="SharedContent"/>).</param>
    public static LevelFramingVerdict Run(AssetStore content, int levelIndex)
    {
        // Whatever the level makes current on this thread ends with it, as with a played attempt.
        var context = ExecutionContext.Capture();
        if (context is null) return Look(content, levelIndex);
        LevelFramingVerdict? verdict = null;
        ExecutionContext.Run(context, _ => verdict = Look(content, levelIndex), null);
        return verdict!;
    }

    private static LevelFramingVerdict Look(AssetStore content, int levelIndex)
    {
        // A game of its own for each window, side by side: the camera takes the window's shape as the level starts, as it does for a player.
        var windows = LevelFraming.Windows;
        var seen = new (Seen Seen, string? Failure)[windows.Count];
        Parallel.For(0, windows.Count, i =>
        {
            var look = new Seen();
            // The flags stand where they stand whatever the window: the first one looks at them.
            seen[i] = (look, Look(content, levelIndex, windows[i].Width, windows[i].Height, look, lookAtFlags: i == 0));
        });
        if (seen.FirstOrDefault(s => s.Failure is not null).Failure is { } failure) return LevelFramingVerdict.Broken(failure);
        var entries = seen.SelectMany(s => s.Seen.Entries).ToList();
        var stale = StaleOutsideView.Among(entries);
        // The same entry is read anew for each window; one stated prop counts once, and a stale one not at all.
        var reasons = entries
            .Where(e => e.Finding is OutsideViewFinding.OutOfView or OutsideViewFinding.InView && !stale.Any(s => (s.Stage, s.Entry) == (e.Stage, e.Entry)))
            .DistinctBy(e => (e.Stage, e.Entry)).Select(e => e.Reason).ToList();
        return new LevelFramingVerdict([.. seen.SelectMany(s => s.Seen.Problems)], reasons.Count(r => r == OutsideViewReason.OnPurpose), reasons.Count(r => r == OutsideViewReason.ToReframe), null)
        {
            Stale = stale,
            Flags = [.. seen.SelectMany(s => s.Seen.Flags)],
        };
    }

    /// <summary>Every stage of the level on one window; null when it could be looked at, else why not.</summary>
    private static string? Look(AssetStore content, int levelIndex, int width, int height, Seen seen, bool lookAtFlags)
    {
        var data = Directory.CreateTempSubdirectory("flingfolk-framing-");
        try
        {
            var host = new HeadlessHost(data.FullName, log: new Log(new MemoryLogSink()), sharedAssets: content, warmsUpPhysics: false, screenWidth: width, screenHeight: height);
            var game = new FlingfolkGame(host.Runtime);
            try
            {
                game.Boot();
                host.RunFrame();
                game.StartLevel(levelIndex);
                if (!host.RunUntil(() => game.FlowState == GameFlowStates.Start, 2_000)) return "the level never started";
                var runtime = host.Runtime;
                var flow = FlowManager.Instance!;
                var camera = runtime.FindFirst<FollowCamera>();
                var crowd = CrowdController.Instance is { } controller ? LevelFraming.CrowdPoints(controller) : [];
                if (crowd.Count == 0) return "the level starts with no crowd";
                for (var stage = 0; stage < flow.levelStages.Count; stage++)
                {
                    // Where the camera's glide to the stage ends; the first stage's camera is there already.
                    if (stage > 0 && flow.levelStages[stage].cameraPoint is { } point) camera?.InitCamera(point.WorldPosition);
                    var start = stage == 0 ? crowd : RestingOn(flow.levelStages[stage - 1].hole!);
                    var framing = LevelFraming.Stage(runtime, stage, start);
                    seen.Problems.AddRange(framing.Problems);
                    seen.Entries.AddRange(framing.Entries);
                }
                if (lookAtFlags) seen.Flags.AddRange(HoleFlags.Check(flow.levelStages));
                return null;
            }
            catch (Exception failed) when (failed is not (OutOfMemoryException or InsufficientExecutionStackException))
            {
                return $"{failed.GetType().Name}: {failed.Message}";
            }
            finally
            {
                try
                {
                    host.Runtime.Quit();
                }
                catch (Exception failed) when (failed is not (OutOfMemoryException or InsufficientExecutionStackException))
                {
                    // The framing is already measured; quitting only saves the throwaway progress.
                }
            }
        }
        finally
        {
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind does not change the verdict.
            }
        }
    }

    /// <summary>
    /// Where the crowd lies once the designed shot has landed it on <paramref name="hole"/>: heaped over the hole's
    /// middle. How far the heap spreads is for play to tell; the game's own tests see it with the throw played.
    /// </summary>
    private static List<Vector3> RestingOn(Hole hole) => [hole.Node.WorldPosition, hole.Node.WorldPosition + new Vector3(0, HeapHeight, 0)];

    /// <summary>How high a landed crowd heaps over the hole's floor.</summary>
    private const float HeapHeight = 1f;

    /// <summary>What one window saw of the level.</summary>
    private sealed class Seen
    {
        public List<FramingProblem> Problems { get; } = [];

        public List<StatedOutsideView> Entries { get; } = [];

        public List<HoleFlagProblem> Flags { get; } = [];
    }
}
