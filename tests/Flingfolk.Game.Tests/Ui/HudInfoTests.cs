using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The HUD's numbers and the prompt between the throws of a two-throw level.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HudInfoTests
{
    [Fact]
    public void Level_and_throws_show_and_the_prompt_shows_while_recumbent_and_hides_on_the_throw()
    {
        using var game = new ShippedGame();
        game.PlayLevel(4);
        game.Host.RunFrame();
        var hud = game.Ui.gameCanvas!.canvas!;
        Assert.True(game.Shows("LEVEL 5", hud));
        Assert.True(game.Shows("THROWS LEFT 2", hud));
        Assert.False(game.Shows(HudInfo.ThrowAgainPrompt, hud));

        game.Tap(perfect: true);
        game.Host.RunFrame();
        Assert.False(game.Shows(HudInfo.ThrowAgainPrompt, hud));
        game.RunUntil(() => game.Flow.gameFlowState is GameFlowStates.Recumbent or GameFlowStates.GameOver, "the crowd to settle");
        Assert.Equal(GameFlowStates.Recumbent, game.Flow.gameFlowState);
        game.Host.RunFrame();
        Assert.True(game.Shows(HudInfo.ThrowAgainPrompt, hud));
        Assert.True(game.Shows("THROWS LEFT 1", hud));

        game.Tap(perfect: true);
        game.Host.RunFrame();
        Assert.False(game.Shows(HudInfo.ThrowAgainPrompt, hud));
    }
}
