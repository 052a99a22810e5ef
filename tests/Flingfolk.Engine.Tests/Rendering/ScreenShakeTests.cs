/*
 * Checks the view offset that screen shakes give the drawing registry. Each test starts shakes on
 * nodes of a running engine, steps frames and reads ViewShake after each one. The offsets must
 * stay within the strongest amplitude, fade to exactly zero and repeat on a second engine. The
 * camera node's own pose must stay untouched, so the shake exists only in what is drawn.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class ScreenShakeTests : IDisposable
{
    private readonly EngineHost engine = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    private ScreenShake Shake(float amplitude = 0.3f, float duration = 0.5f)
    {
        var node = Runtime.CreateNode("Blast");
        // Amplitude and duration are set while the node is inactive, so the shake starts with them
        // when it is enabled.
        node.SetActive(false);
        var shake = node.AddComponent<ScreenShake>();
        shake.amplitude = amplitude;
        shake.duration = duration;
        node.SetActive(true);
        return shake;
    }

    [Fact]
    public void A_shake_moves_the_view_and_not_the_camera_and_dies_away_to_nothing()
    {
        var cameraNode = Runtime.CreateNode("Camera");
        cameraNode.AddComponent<Camera>();
        var place = new Vector3(4, 9, -12);
        var turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f);
        cameraNode.WorldPosition = place;
        cameraNode.WorldRotation = turn;
        var shake = Shake(amplitude: 0.3f, duration: 0.5f);

        var offsets = new List<Vector2>();
        // Runs past the end on purpose: at sixty frames a second a 0.5 second shake is over after
        // about 30 of these 45 frames, and the samples from index 31 on must be zero.
        for (var i = 0; i < 45; i++)
        {
            engine.Host.RunFrame();
            offsets.Add(Runtime.Drawing.ViewShake);
            Assert.Equal(place, cameraNode.WorldPosition);
            Assert.Equal(turn, cameraNode.WorldRotation);
        }

        Assert.All(offsets, o => Assert.True(o.Length() <= 0.3f + 1e-5f, $"offset {o}"));
        Assert.True(offsets.Take(6).Max(o => o.Length()) > 0.1f, "no jolt at the start");
        // Weaker in its second half than in its first, then nothing at all once it is over.
        Assert.True(offsets.Skip(15).Take(15).Max(o => o.Length()) < offsets.Take(15).Max(o => o.Length()));
        Assert.All(offsets.Skip(31), o => Assert.Equal(Vector2.Zero, o));
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void Shakes_at_once_add_up_no_further_than_the_strongest_and_the_same_frames_shake_the_same()
    {
        static List<Vector2> Run(EngineHost host)
        {
            // These amplitudes sum to 0.5, yet the offset may not exceed 0.2, the strongest of
            // them. The later check for more than 0.15 makes sure the limit does not flatten the
            // shake.
            foreach (var amplitude in (float[])[0.2f, 0.2f, 0.1f])
            {
                host.Runtime.CreateNode("Blast").AddComponent<ScreenShake>().amplitude = amplitude;
            }
            var offsets = new List<Vector2>();
            for (var i = 0; i < 40; i++)
            {
                host.Host.RunFrame();
                offsets.Add(host.Runtime.Drawing.ViewShake);
            }
            return offsets;
        }

        var first = Run(engine);
        // A new engine starts its frames from the beginning, so both runs pass through the same
        // ones and their offsets must match exactly.
        using var again = new EngineHost();
        var second = Run(again);

        Assert.All(first, o => Assert.True(o.Length() <= 0.2f + 1e-5f, $"offset {o}"));
        Assert.Contains(first, o => o.Length() > 0.15f);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Switching_a_shake_off_stops_it_at_once()
    {
        var shake = Shake();
        engine.Host.RunFrames(3);
        Assert.NotEqual(Vector2.Zero, Runtime.Drawing.ViewShake);

        shake.Node.SetActive(false);

        // No frame runs between switching off and this read, so the offset has to drop without
        // waiting for an update.
        Assert.Equal(Vector2.Zero, Runtime.Drawing.ViewShake);
        Assert.False(shake.IsShaking);
    }
}
