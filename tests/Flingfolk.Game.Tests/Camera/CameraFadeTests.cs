/*
 * Exercises the camera's fade to and from a colour, called either directly or through the
 * controller that points at it, and finally the blur behind the game over panel. Tests start a
 * fade, advance the headless host by frames or seconds of game time, then compare the fade's own
 * opacity with the overlay the renderer last drew. The drawn colour changes only when a frame
 * runs, so a test that reads it runs one first. Timings are checked as ranges a few frames wide,
 * since a fade can end only on a frame.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Camera;

public sealed class CameraFadeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TempFolder folder = new();
    private readonly HeadlessHost host;
    private readonly CameraFade fade;
    private readonly CameraFadeController controller;

    public CameraFadeTests()
    {
        host = new HeadlessHost(folder.Path);
        fade = host.Runtime.CreateNode("Main Camera").AddComponent<CameraFade>();
        controller = host.Runtime.CreateNode("Fade").AddComponent<CameraFadeController>();
        controller.cam = fade;
        host.RunFrame();
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Single also checks that exactly one overlay was drawn in the last frame; it throws when the
    /// fade is not drawn.
    /// </summary>
    private Color Drawn => host.Renderer.LastOverlays.Single();

    /// <summary>Seconds of game time until the opacity reaches <paramref name="goal"/>.</summary>
    private double SecondsUntil(float goal)
    {
        // Taken at the call, so frames run since the fade began are not in the result.
        var start = host.Runtime.Time.Time;
        Assert.True(host.RunUntil(() => fade.Alpha == goal, 1_000), $"The opacity never reached {goal}.");
        return host.Runtime.Time.Time - start;
    }

    [Fact]
    public void RestartAndFadeIn_covers_at_once_and_clears_about_0_8_s_later()
    {
        Assert.Equal(Color.Clear, Drawn);

        controller.RestartAndFadeIn(0.8f);
        Assert.Equal(1f, fade.Alpha);
        host.RunFrame();
        // One frame into a 0.8 s fade the opacity should be near 1 - (1 / 60) / 0.8 = 0.98.
        Assert.InRange(Drawn.A, 0.95f, 1f);

        // The lower bound is looser by one frame than in the other timings because a frame of the
        // fade has already run.
        Assert.InRange(SecondsUntil(0f), 0.8 - 3 * Frame, 0.8 + Frame);
        Assert.Equal(0f, Drawn.A);
    }

    /// <summary>
    /// From 0.6 there is 0.4 of the way left, which takes 0.4 s of a 1 s fade; a fixed duration
    /// spends the whole 1 s on it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4)]
    [InlineData(true, 1.0)]
    public void FadeOut_from_part_way_takes_the_remaining_fraction_unless_the_duration_is_fixed(bool fixedDuration, double seconds)
    {
        fade.Alpha = 0.6f;

        fade.Out(1f, restart: false, fixedDuration);

        Assert.InRange(SecondsUntil(1f), seconds - 2 * Frame, seconds + Frame);
        Assert.Equal(new Color(0, 0, 0, 1), Drawn);
    }

    [Fact]
    public void FadeOut_takes_over_a_running_fade_in_whose_callback_then_never_runs()
    {
        var callbacks = 0;
        fade.In(() => callbacks++, 1f, restart: true, fixedDuration: false);
        host.RunSeconds(0.5f);
        // Kept because the fade out must go on from here without a jump: from about 0.5 it has
        // about 0.5 s left.
        var reached = fade.Alpha;
        Assert.InRange(reached, 0.45f, 0.55f);

        controller.FadeOut(1f);
        Assert.Equal(reached, fade.Alpha);
        Assert.InRange(SecondsUntil(1f), 1 - reached - 2 * Frame, 1 - reached + Frame);
        // The fade in had about half a second to go when it was replaced, so two more seconds
        // would expose a late callback or a pull back towards clear.
        host.RunSeconds(2f);

        Assert.Equal(0, callbacks);
        Assert.Equal(1f, fade.Alpha);
    }

    [Fact]
    public void The_callback_of_a_fade_runs_once_at_its_end()
    {
        // Recording the opacity at each call checks two things at once: a single entry means one
        // call, and its value of 1 means the fade had already arrived.
        var callbacks = new List<float>();
        fade.Out(() => callbacks.Add(fade.Alpha), 0.5f, restart: false, fixedDuration: false);
        host.RunSeconds(2f);

        Assert.Equal([1f], callbacks);
    }

    [Fact]
    public void SetColor_takes_red_green_and_blue_and_keeps_the_opacity()
    {
        fade.Alpha = 0.3f;

        // The 0.5 opacity passed here must be dropped in favour of the 0.3 set above.
        controller.SetColor(new Color(1f, 0.5f, 0.25f, 0.5f));
        host.RunFrame();

        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.3f), fade.Color);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.3f), Drawn);
    }

    [Fact]
    public void SetCameraFaded_at_the_opacity_it_already_has_leaves_the_material_alone()
    {
        controller.SetCameraFaded(true);
        // Written past the fade, straight into the material, so a second write by the fade would
        // show as a lost probe.
        var probe = new Color(0f, 1f, 0f, 0.25f);
        fade.material!.color = probe;

        controller.SetCameraFaded(true);
        Assert.Equal(probe, fade.material.color);

        // This call does change the opacity, from 1 to 0, so the material is written and the probe
        // goes.
        controller.SetCameraFaded(false);
        Assert.Equal(Color.Clear, fade.material.color);
    }

    [Fact]
    public void A_fade_started_with_time_stopped_waits_for_time_to_run()
    {
        // The restart still covers the view at once; only the progress depends on game time.
        host.Runtime.Time.TimeScale = 0f;
        controller.RestartAndFadeIn(0.8f);
        host.RunFrames(120);
        Assert.Equal(1f, fade.Alpha);

        host.Runtime.Time.TimeScale = 1f;
        // Half of the 0.8 s fade, so the 120 stopped frames counted for nothing.
        host.RunSeconds(0.4f);
        Assert.InRange(fade.Alpha, 0.45f, 0.55f);
    }

    [Fact]
    public void A_disabled_fade_ignores_calls_reads_clear_and_is_not_drawn()
    {
        fade.Alpha = 0.7f;
        fade.Enabled = false;

        controller.FadeIn(0.5f);
        controller.SetCameraFaded(true);
        host.RunSeconds(1f);

        Assert.Equal(0f, fade.Alpha);
        Assert.Equal(Color.Clear, fade.Color);
        Assert.Empty(host.Renderer.LastOverlays);

        // The 0.7 set before disabling comes back, which shows that the calls made meanwhile were
        // dropped rather than stored for later.
        fade.Enabled = true;
        host.RunFrame();
        Assert.Equal(0.7f, Drawn.A);
    }

    [Fact]
    public void The_blur_comes_on_when_the_game_over_panel_is_shown()
    {
        var cameraNode = fade.Node;
        var blur = cameraNode.AddComponent<FullScreenBlur>();
        blur.Enabled = false;
        cameraNode.AddComponent<CameraBlur>().blurComponent = blur;
        var ui = host.Runtime.CreateNode("GameUI").AddComponent<GameUI>();
        // The two checks fall at 0.4 s and 0.6 s after the game over call, one on each side of
        // this delay.
        ui.looseEnableTime = 0.5f;
        host.RunFrame();
        Assert.False(host.Renderer.LastBlurOn);

        ui.EnableGameOver(false, false);
        host.RunSeconds(0.4f);
        Assert.False(host.Renderer.LastBlurOn);
        host.RunSeconds(0.2f);

        Assert.True(host.Renderer.LastBlurOn);
    }
}
