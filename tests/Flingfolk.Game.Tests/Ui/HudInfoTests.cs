/*
 * Checks the HUD of a level in play: its level and throw numbers, the prompt and frozen meter
 * between throws, the swinging meter's place on screen, and the banner shown after a tap. The
 * tests drive a ShippedGame by taps and frames, then read either what was drawn or the rectangles
 * of the live controls. State changes are followed by another frame before the HUD is read, so
 * that it has had a chance to update.
 */
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The HUD's numbers and the prompt between the throws of a two-throw level.</summary>
public sealed class HudInfoTests
{
    [Fact]
    public void Level_and_throws_show_and_the_prompt_shows_while_recumbent_and_hides_on_the_throw()
    {
        using var game = new ShippedGame();
        game.PlayLevel(1);
        game.Host.RunFrame();
        var hud = game.Ui.gameCanvas!.canvas!;
        // The level index counts from zero while the label counts from one, so index 1 reads as
        // LEVEL 2.
        Assert.True(game.Shows("LEVEL 2", hud));
        Assert.True(game.Shows("THROWS LEFT 3", hud));
        Assert.False(game.Shows(HudInfo.ThrowAgainPrompt, hud));

        game.Tap(perfect: true);
        game.Host.RunFrame();
        Assert.False(game.Shows(HudInfo.ThrowAgainPrompt, hud));
        // GameOver is accepted too, so that a throw which ends the level fails at once on the next
        // line instead of running into the timeout.
        game.RunUntil(() => game.Flow.gameFlowState is GameFlowStates.Recumbent or GameFlowStates.GameOver, "the crowd to settle");
        Assert.Equal(GameFlowStates.Recumbent, game.Flow.gameFlowState);
        game.Host.RunFrame();
        Assert.True(game.Shows(HudInfo.ThrowAgainPrompt, hud));
        // One of the three throws is spent, and the count shown has dropped to 2 by the time the
        // crowd lies still.
        Assert.True(game.Shows("THROWS LEFT 2", hud));

        game.Tap(perfect: true);
        game.Host.RunFrame();
        Assert.False(game.Shows(HudInfo.ThrowAgainPrompt, hud));
    }
    [Fact]
    public void Between_throws_the_meter_stands_frozen_where_the_next_throw_will_go_and_the_next_tap_hides_it()
    {
        using var game = new ShippedGame();
        game.PlayLevel(1);
        var meter = ArrowPanel.Instance!;
        var hud = game.Ui.gameCanvas!.canvas!;
        game.Tap(perfect: true);
        game.Host.RunFrame();
        // The meter is hidden during the flight, so finding it active later shows that it came
        // back for the next throw.
        Assert.False(meter.Node.ActiveInHierarchy);

        game.RunUntil(() => game.Flow.gameFlowState is GameFlowStates.Recumbent or GameFlowStates.GameOver, "the crowd to settle");
        Assert.Equal(GameFlowStates.Recumbent, game.Flow.gameFlowState);
        game.Host.RunFrame();
        // The crowd's own value is the reference: the slider must show it exactly and keep showing
        // it.
        var frozen = game.Crowd.t;
        Assert.True(meter.Node.ActiveInHierarchy);
        Assert.Equal(frozen, meter.slider!.Value);
        // The handle's place on screen is held as well as the value, so a handle that drifts while
        // the value stands still is caught.
        var handle = meter.slider.handle!.ScreenRect;
        for (var i = 0; i < 30; i++)
        {
            game.Host.RunFrame();
            Assert.Equal(frozen, meter.slider.Value);
            Assert.Equal(handle, meter.slider.handle.ScreenRect);
        }
        // Drawn: the track, the green zone and the handle on the HUD, beside the prompt; the swinging meter's caption is not.
        var drawn = game.Host.Renderer.LastInterface.Where(d => d.SortOrder == hud.sortOrder).Select(d => d.NodeName).ToList();
        Assert.Contains("Track", drawn);
        Assert.Contains("Zone", drawn);
        Assert.Contains("Handle", drawn);
        Assert.True(game.Shows(HudInfo.ThrowAgainPrompt, hud));
        Assert.DoesNotContain("Caption", drawn);

        game.Tap(perfect: true);
        game.Host.RunFrame();
        Assert.False(meter.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// The rows are a 16:9, a 4:3 and a 21:9 window, because the layout has to hold at both narrow
    /// and very wide shapes.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    public void The_meter_marker_stays_clear_of_its_caption_and_inside_the_window_over_a_whole_swing(int width, int height)
    {
        using var game = new ShippedGame(width, height);
        game.PlayLevel(2);
        var meter = ArrowPanel.Instance!;
        var caption = game.Ui.gameCanvas!.Node.GetComponent<HudInfo>()!.meterCaption!;
        var window = new UiRect(0, 0, width, height);
        // Both bounds start at the opposite extreme, so the first frame's value replaces each of
        // them.
        var least = float.MaxValue;
        var greatest = float.MinValue;
        // A full swing of the meter there and back.
        for (var frame = 0; frame < 150; frame++)
        {
            game.Host.RunFrame();
            var handle = meter.slider!.handle!.ScreenRect;
            var text = caption.ScreenRect;
            // Two rectangles are apart when one lies wholly left of, right of, above or below the
            // other. Touching edges pass: a handle ending at 100 clears a caption starting at 100.
            Assert.True(handle.Right <= text.X || handle.X >= text.Right || handle.Bottom <= text.Y || handle.Y >= text.Bottom,
                $"frame {frame}: the marker {handle} overlaps the caption {text}");
            Assert.True(window.Encloses(handle), $"frame {frame}: the marker {handle} leaves the window");
            least = Math.Min(least, meter.slider.Value);
            greatest = Math.Max(greatest, meter.slider.Value);
        }
        // Without this, a marker that never moved would pass every frame's check. The swing must
        // come within 0.05 of both ends.
        Assert.True(least < 0.05f && greatest > 0.95f, $"the meter swung only {least:F2}..{greatest:F2}");
    }

    /// <summary>The crowd's highest and lowest points on screen, in window pixels from the top.</summary>
    private static (float Top, float Bottom) CrowdSpan(ShippedGame game)
    {
        var camera = Engine.Rendering.ScreenProjection.MainCamera(game.Runtime)!;
        // Screen y grows downwards, so the top is the smallest y and the bottom the largest. If no
        // body projects to the screen, the starting values come back, and the caller's comparisons
        // then neither set an apex nor report an overlap.
        var (top, bottom) = (float.MaxValue, float.MinValue);
        foreach (var boid in game.Crowd.boids)
        foreach (var body in boid.playerController!.playerPhysics!.rigidbodies)
            if (Engine.Rendering.ScreenProjection.WorldToScreen(camera, game.Runtime.Screen, body.Node.WorldPosition, out var pixel))
                (top, bottom) = (Math.Min(top, pixel.Y), Math.Max(bottom, pixel.Y));
        return (top, bottom);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(23)]
    public void The_tap_banner_is_gone_before_the_crowd_tops_its_flight_and_never_covers_it(int level)
    {
        using var game = new ShippedGame();
        game.PlayLevel(level);
        var banner = game.Ui.gameCanvas!.perfectAnimator!.Node;
        var group = banner.GetComponent<UiGroup>()!;
        var place = banner.GetComponent<RectPlacement>()!;
        game.Tap(perfect: true);

        var apexFrame = -1;
        var apex = float.MaxValue;
        var lastShown = -1;
        // Stops after 120 frames or as soon as the flight ends, so the apex is the highest point
        // seen within that span.
        for (var frame = 0; frame < 120 && game.Flow.gameFlowState == GameFlowStates.Fly; frame++)
        {
            game.Host.RunFrame();
            var (top, bottom) = CrowdSpan(game);
            // The strict comparison keeps the first frame at the greatest height. It runs before
            // the banner check, so the apex is still tracked once the banner has faded.
            if (top < apex) (apex, apexFrame) = (top, frame);
            // An alpha of 0.01 or less counts as gone, so the last trace of a fade does not
            // lengthen the banner's time.
            if (group.alpha <= 0.01f) continue;
            lastShown = frame;
            // The crowd's lowest point must be above the banner's upper edge, which means a
            // smaller y.
            Assert.True(bottom < place.ScreenRect.Y, $"frame {frame}: the crowd reaches down to {bottom:F0}, behind the banner {place.ScreenRect}");
        }
        // If the banner had never appeared, lastShown would still be -1 and the next check would
        // pass for nothing.
        Assert.True(lastShown >= 0, "the banner never showed");
        Assert.True(lastShown < apexFrame, $"the banner showed until frame {lastShown}, the crowd topped its flight at frame {apexFrame}");
    }
}
