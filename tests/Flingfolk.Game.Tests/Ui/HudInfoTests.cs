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
        Assert.True(game.Shows("LEVEL 2", hud));
        Assert.True(game.Shows("THROWS LEFT 3", hud));
        Assert.False(game.Shows(HudInfo.ThrowAgainPrompt, hud));

        game.Tap(perfect: true);
        game.Host.RunFrame();
        Assert.False(game.Shows(HudInfo.ThrowAgainPrompt, hud));
        game.RunUntil(() => game.Flow.gameFlowState is GameFlowStates.Recumbent or GameFlowStates.GameOver, "the crowd to settle");
        Assert.Equal(GameFlowStates.Recumbent, game.Flow.gameFlowState);
        game.Host.RunFrame();
        Assert.True(game.Shows(HudInfo.ThrowAgainPrompt, hud));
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
        Assert.False(meter.Node.ActiveInHierarchy);

        game.RunUntil(() => game.Flow.gameFlowState is GameFlowStates.Recumbent or GameFlowStates.GameOver, "the crowd to settle");
        Assert.Equal(GameFlowStates.Recumbent, game.Flow.gameFlowState);
        game.Host.RunFrame();
        var frozen = game.Crowd.t;
        Assert.True(meter.Node.ActiveInHierarchy);
        Assert.Equal(frozen, meter.slider!.Value);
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
}
