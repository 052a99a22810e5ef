/*
 * Plays a win, a loss and a menu press on a headless game and checks which clips the silent device
 * recorded. Each test acts first, then runs three seconds where sounds follow later, and reads the
 * clip names through Played. One test also bounds how many landing thuds a whole crowd may make.
 */
using Flingfolk.Engine.Audio;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The shipped screens make their sounds at the right moments (recorded by the silent device).</summary>
public sealed class SoundTests : IDisposable
{
    private readonly ShippedGame game;

    public SoundTests()
    {
        game = new ShippedGame();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Evaluated anew at each read, so it includes whatever has played up to then; take ToList when
    /// several checks must see the same moment.
    /// </summary>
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
    public void A_win_sounds_the_fling_a_few_thuds_the_hole_and_a_cheer()
    {
        game.PlayLevel(0);
        // Taken after the level has loaded, so the difference at the end covers the sounds of this
        // win alone.
        var before = ((SilentAudioDevice)game.Runtime.Audio).PlayCount;
        var start = game.Runtime.Time.UnscaledTime;
        game.Win();
        game.Host.RunSeconds(3f);
        // Includes the time Win itself took, so it is at least the three seconds run above. At 4
        // seconds the upper bound on thuds is 3 * (16 + 1) = 51.
        var seconds = game.Runtime.Time.UnscaledTime - start;

        var played = Played.ToList();
        Assert.Contains("Audio/Fling", played);
        Assert.Contains("Audio/HoleEntry", played);
        Assert.Contains("Audio/Cheer", played);
        var thuds = played.Count(name => name == "Audio/Impact");
        Assert.True(thuds > 0, "the crowd landed without a sound");
        // Three a quarter second at most: a crowd of bodies hitting the ground together is not hundreds of thuds.
        Assert.InRange(thuds, 1, 3 * (int)Math.Ceiling(seconds / 0.25 + 1));
        // The device remembers a limited number of clips, so the thud count is complete only while
        // fewer than that have played.
        Assert.True(((SilentAudioDevice)game.Runtime.Audio).PlayCount - before < SilentAudioDevice.Remembered, "the record overflowed");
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
