using Flingfolk.Engine.Audio;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The shipped screens make their sounds at the right moments (recorded by the silent device).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SoundTests : IDisposable
{
    private readonly ShippedGame game;

    public SoundTests()
    {
        game = new ShippedGame();
    }

    public void Dispose() => game.Dispose();

    private IEnumerable<string> Played => ((SilentAudioDevice)game.Runtime.Audio).Played.Select(clip => clip.AssetName);

    [Fact]
    public void A_perfect_tap_chimes_the_club_swings_and_a_win_plays_the_fanfare()
    {
        game.PlayLevel(0);
        game.Win();
        game.Host.RunSeconds(3f);
        Assert.Contains("Audio/PerfectTap", Played);
        Assert.Contains("Audio/ClubSwing", Played);
        Assert.DoesNotContain("Audio/NearMiss", Played);
        Assert.Contains("Audio/Win", Played);
        Assert.DoesNotContain("Audio/Lose", Played);
    }

    [Fact]
    public void A_near_miss_and_a_loss_sound_sad_and_buttons_click()
    {
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.levelsButton!);
        Assert.Contains("Audio/ButtonClick", Played);

        game.PlayLevel(0);
        game.Lose();
        game.Host.RunSeconds(3f);
        Assert.Contains("Audio/NearMiss", Played);
        Assert.Contains("Audio/Lose", Played);
    }
}
