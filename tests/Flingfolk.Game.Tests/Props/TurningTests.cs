using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Props;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Props;

/// <summary>The turning props: about which axes, in whose space and at what pace they turn.</summary>
public sealed class TurningTests
{
    private static readonly Quaternion Start = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));

    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

    [Theory]
    // Only the flagged axes turn, whatever the other speeds say; about the node's own axes, not the world's; the
    // expected turn is in degrees per second of game time, so a half time scale halves it.
    [InlineData("script", 40f, 0f, 90f, false, false, true, 1f, 0f, 0f, 90f)]
    [InlineData("script", 90f, 30f, 0f, true, false, false, 1f, 90f, 0f, 0f)]
    [InlineData("script", 90f, 30f, 0f, true, false, false, 0.5f, 90f, 0f, 0f)]
    [InlineData("rotator", 90f, 0f, 0f, false, false, false, 1f, 90f, 0f, 0f)]
    [InlineData("rotator", 0f, 60f, 0f, false, false, false, 1f, 0f, 60f, 0f)]
    [InlineData("rotator", 0f, 60f, 0f, false, false, false, 0.5f, 0f, 60f, 0f)]
    public void A_turning_prop_turns_about_its_own_axes_at_its_speed_following_the_time_scale(
        string kind, float a, float b, float c, bool x, bool y, bool z, float timeScale, float aboutX, float aboutY, float aboutZ)
    {
        using var level = new PhysicsLevel();
        var node = level.Runtime.CreateNode("Turner");
        node.LocalRotation = Start;
        if (kind == "script")
        {
            var script = node.AddComponent<RotationScript>();
            (script.speedx, script.speedy, script.speedz, script.X, script.Y, script.Z) = (a, b, c, x, y, z);
        }
        else
        {
            var rotator = node.AddComponent<Rotator>();
            (rotator.rightSpeed, rotator.upSpeed) = (a, b);
        }
        level.Host.RunFrame();
        var from = node.LocalRotation;
        var startedAt = level.Runtime.Time.Time;
        level.Runtime.Time.TimeScale = timeScale;

        level.Host.RunFrames(60);

        var seconds = (float)(level.Runtime.Time.Time - startedAt);
        var expected = from * About(Vector3.UnitX, aboutX * seconds) * About(Vector3.UnitY, aboutY * seconds) * About(Vector3.UnitZ, aboutZ * seconds);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.LocalRotation)) > 0.99999f, $"expected {expected}, found {node.LocalRotation}");
        Assert.InRange(seconds, timeScale - 0.02f, timeScale + 0.02f);
    }

    [Fact]
    public void A_spinner_stands_at_the_same_angle_at_every_physics_step_whatever_the_frame_rate()
    {
        // What the crowd meets is the spinner's pose at each step; frames falling between steps differently at 30,
        // 60 or 144 a second must not move it.
        var at60 = SpinnerAtEachStep(1f / 60f);
        Assert.Equal(25, at60.Count);
        Assert.Equal(at60, SpinnerAtEachStep(1f / 30f));
        Assert.Equal(at60, SpinnerAtEachStep(1f / 144f));
    }

    private static List<Quaternion> SpinnerAtEachStep(float secondsPerFrame)
    {
        using var level = new PhysicsLevel(secondsPerFrame);
        var spinner = level.Place("Props/Canyon/SpinGate", new Vector3(0, 3, 0));
        var steps = new StepRecorder(spinner);
        level.Runtime.AddSystem(steps);
        while (level.Runtime.Time.Time < 0.5 - 1e-6) level.Host.RunFrame();
        return steps.Rotations;
    }

    /// <summary>Runs after the physics step of each fixed step, and notes the node's pose there.</summary>
    private sealed class StepRecorder(Node node) : IFixedStepSystem
    {
        public List<Quaternion> Rotations { get; } = [];

        public void FixedStep(float seconds) => Rotations.Add(node.WorldRotation);
    }
}
