using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Physics;
using Flingfolk.Game;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Physics;

/// <summary>
/// The window steps the physics on several threads while headless play (and a replay of a window attempt) steps on
/// one: both must play the very same attempt. Each frame's poses of every body, bit for bit, and the crowd's size are
/// folded into one trace, so a difference at any frame shows, not only in the result.
/// </summary>
public sealed class ThreadedStepDeterminismTests
{
    private const float FrameBound = 60f * 40;

    [Theory]
    // A hole with a death pit, a course of turning obstacles and props, a shot wide of the goal on each.
    [InlineData(1, 0.5f)]
    [InlineData(3, 0.5f)]
    [InlineData(7, 0.5f)]
    [InlineData(7, 1f)]
    public void An_attempt_stepped_on_four_and_eight_threads_plays_as_on_one(int level, float tap)
    {
        var single = Play(level, tap, threads: 1);
        var four = Play(level, tap, threads: 4);
        var eight = Play(level, tap, threads: 8);

        Assert.True(single.Frames > 100, $"level {level} ended after {single.Frames} frames");
        Assert.Equal(single, four);
        Assert.Equal(single, eight);
    }

    private static Attempt Play(int level, float tap, int threads)
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Path, PhysicsLevel.ContentRoot, log: new Log(new MemoryLogSink()));
        var game = new FlingfolkGame(host.Runtime);
        PhysicsThreads.Apply(host.Runtime.Physics, threads);
        try
        {
            game.Boot();
            host.RunFrame();
            game.StartLevel(level - 1);
            var taps = new ScriptedTaps(game, host.Pointer, [tap, tap, tap]);
            var trace = new HashCode();
            var frames = 0;
            while (!game.IsGameOver && frames < FrameBound)
            {
                taps.BeforeFrame();
                host.RunFrame();
                taps.AfterFrame();
                frames++;
                foreach (var body in host.Runtime.FindAll<Rigidbody>())
                {
                    var position = body.Node.WorldPosition;
                    var rotation = body.Node.WorldRotation;
                    trace.Add(BitConverter.SingleToInt32Bits(position.X));
                    trace.Add(BitConverter.SingleToInt32Bits(position.Y));
                    trace.Add(BitConverter.SingleToInt32Bits(position.Z));
                    trace.Add(BitConverter.SingleToInt32Bits(rotation.X));
                    trace.Add(BitConverter.SingleToInt32Bits(rotation.Y));
                    trace.Add(BitConverter.SingleToInt32Bits(rotation.Z));
                    trace.Add(BitConverter.SingleToInt32Bits(rotation.W));
                }
                trace.Add(CrowdController.Instance?.boids.Count ?? -1);
            }
            return new Attempt(frames, game.IsWon, game.ThrowsSpent, host.Runtime.Physics.StepsTaken, trace.ToHashCode());
        }
        finally
        {
            host.Runtime.Physics.Multithreaded = false;
        }
    }

    private readonly record struct Attempt(int Frames, bool Won, int Throws, int Steps, int Trace);
}
