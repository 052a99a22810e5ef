/*
 * Drives the wardrobe panel in the running menu by pressing its buttons and keys, then compares
 * three things: the row's text, the look on the crowd and the choice in the save file. Progress
 * and any earlier choice are saved before BootMenu, so that the menu starts from them. The main
 * distinction is between wearing, which changes both look and file, and trying on, which changes
 * only the look.
 */
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game.Tests.Wardrobe;

/// <summary>The wardrobe in the shipped menu, pressed as a player would: earned things are worn and saved, locked ones only tried on.</summary>
public sealed class WardrobeScreenTests
{
    /// <summary>
    /// The key is scheduled for the next frame, so frames must run before it has any effect; the
    /// second one leaves the game a frame to react.
    /// </summary>
    private static void PressKey(ShippedGame game, Key key)
    {
        game.Host.Pointer.PressKeyAt(game.Runtime.Time.FrameCount + 1, key);
        game.Host.RunFrames(2);
    }

    /// <summary>
    /// Null covers both a crowd with no look yet and a look without a hat.
    /// </summary>
    private static string? HatOn(CrowdOutfit outfit) => outfit.Look?.Of(CosmeticKind.Hat)?.id;

    [Fact]
    public void Browsing_wears_and_saves_what_is_earned_tries_on_what_is_locked_and_closing_puts_the_saved_choice_back()
    {
        using var game = new ShippedGame();
        // Six stars in the first world: the ball cap (3) and the top hat (6) are earned, the bobble hat (coins) is not.
        game.SaveProgress(2, 3, 3);
        game.BootMenu();
        var menu = game.Runtime.FindFirst<MainMenuCanvas>()!;
        var wardrobe = game.Runtime.FindFirst<WardrobePanel>()!;
        var outfit = game.Runtime.FindFirst<CrowdOutfit>()!;
        var hats = wardrobe.rows.Single(r => r!.kind == CosmeticKind.Hat)!;
        // The bodies are taken before any hat is tried on, so the last assertion checks that these
        // same bodies were dressed again.
        var menuCrowd = outfit.Dressed.Select(d => d.Body).ToList();
        Assert.Equal(3, menuCrowd.Count);

        game.Press(menu.wardrobeButton!);
        Assert.True(wardrobe.IsOpen);
        Assert.False(game.Game.IsOnMenu); // Escape closes the wardrobe rather than ending the game

        game.Press(hats.nextButton!);
        game.Press(hats.nextButton!);
        Assert.Equal(("TOP HAT", "WEARING"), (hats.nameText!.text, hats.statusText!.text));
        Assert.Equal("top-hat", game.Saved<string?>(WardrobeFile.FileName, "hat", null));

        game.Press(hats.nextButton!);
        Assert.Equal(("BOBBLE HAT", "LOCKED: 50 COINS"), (hats.nameText!.text, hats.statusText!.text));
        Assert.Equal("bobble-hat", HatOn(outfit));
        // The crowd now shows the bobble hat while the file still says top hat; that saved value
        // is what closing goes back to.
        Assert.Equal("top-hat", game.Saved<string?>(WardrobeFile.FileName, "hat", null));

        PressKey(game, Key.Escape);
        Assert.False(wardrobe.IsOpen);
        Assert.True(game.Game.IsOnMenu);
        Assert.Equal("top-hat", HatOn(outfit));
        var topHat = outfit.Look!.Of(CosmeticKind.Hat)!;
        // Counts the parts in hat slots against the top hat's own pieces: pieces left over from
        // the bobble hat would make the count too high.
        Assert.All(menuCrowd, body => Assert.Equal(topHat.pieces.Count, body.parts.Count(p => p.slot >= DressedBody.FirstHatSlot)));
    }

    [Fact]
    public void Round_the_end_of_a_row_and_back_the_plain_look_is_worn_and_saved()
    {
        using var game = new ShippedGame();
        game.SaveProgress(2, 3, 3);
        game.Runtime.Saves.Save(WardrobeFile.FileName, "hat", "top-hat");
        game.BootMenu();
        var wardrobe = game.Runtime.FindFirst<WardrobePanel>()!;
        var hats = wardrobe.rows.Single(r => r!.kind == CosmeticKind.Hat)!;
        game.Press(game.Runtime.FindFirst<MainMenuCanvas>()!.wardrobeButton!);
        Assert.Equal("TOP HAT", hats.nameText!.text);

        // Two steps back from the top hat reach the plain entry, the reverse of the two steps
        // forward in the test above.
        game.Press(hats.previousButton!);
        game.Press(hats.previousButton!);

        Assert.Equal("NO HAT", hats.nameText!.text);
        // The plain look is saved as an id of its own, so the key stays in the file and is not
        // removed.
        Assert.Equal("no-hat", game.Saved<string?>(WardrobeFile.FileName, "hat", null));
        Assert.All(game.Runtime.FindFirst<CrowdOutfit>()!.Dressed, d => Assert.DoesNotContain(d.Body.parts, p => p.slot >= DressedBody.FirstHatSlot));
    }
}
