/*
 * Drives a real engine host frame by frame and reads back what came out, so the screen settings
 * are tested through their effects. One test switches reduced motion on between two frames of the
 * same scene. The other sets an interface scale on a UI scene of its own and compares a button
 * before and after. Both take a reading under the old setting first.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Tests.Core;
using Flingfolk.Engine.Tests.Ui;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Rendering;

/// <summary>The player's wishes for the picture: a still view and faint flashes under reduced motion, a larger or smaller interface.</summary>
public sealed class ReducedMotionTests : IDisposable
{
    private readonly EngineHost engine = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    [Fact]
    public void Under_reduced_motion_a_shake_leaves_the_view_still_and_flashes_are_drawn_faint_while_smoke_is_not()
    {
        var blast = Runtime.CreateNode("Blast");
        blast.AddComponent<ScreenShake>();
        var flash = blast.AddChild("Flash").AddComponent<ParticleEmitter>();
        flash.additive = true;
        var smoke = blast.AddChild("Smoke").AddComponent<ParticleEmitter>();
        // This frame runs with reduced motion off. Without a shake that is not zero here, the zero
        // asserted later would prove nothing.
        engine.Host.RunFrame();
        Assert.NotEqual(Vector2.Zero, Runtime.Drawing.ViewShake);
        Assert.Equal((1f, 1f), (flash.DrawnOpacity, smoke.DrawnOpacity));

        Runtime.Screen.ReducedMotion = true;
        engine.Host.RunFrame();
        Assert.Equal(Vector2.Zero, Runtime.Drawing.ViewShake);
        Assert.Equal((ParticleEmitter.ReducedFlashOpacity, 1f), (flash.DrawnOpacity, smoke.DrawnOpacity));
    }

    /// <summary>
    /// The bounds are 0.75 and 1.5. NaN compares false with both, so a plain clamp would let it
    /// through; it must come out as 1.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 1.5f)]
    [InlineData(0.1f, 0.75f)]
    [InlineData(float.NaN, 1f)]
    public void The_interface_scale_multiplies_every_canvas_within_its_bounds(float asked, float used)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas("Menu");
        var button = UiScene.Button(canvas, "Play", new(640, 360), new(200, 80));
        scene.Host.RunFrame();
        var before = button.ScreenRect;

        scene.Runtime.Screen.InterfaceScale = asked;
        // No frame runs before the second reading, so the layout is invalidated by hand.
        scene.Runtime.Ui.InvalidateLayout();
        var after = button.ScreenRect;

        Assert.Equal(used, scene.Runtime.Screen.InterfaceScale);
        Assert.Equal(before.Width * used, after.Width, 3);
        Assert.Equal(used, canvas.GetComponent<Canvas>()!.Scale, 4);
    }
}
