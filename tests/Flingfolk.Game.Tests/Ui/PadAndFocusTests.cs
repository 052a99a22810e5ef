/*
 * Drives the shipped game with scripted pad buttons and keys, and checks both the game's reaction
 * and where the interface focus lands. Input is queued for the coming frame and the frames are
 * then run, so the effect can be checked as soon as a helper returns. Scene changes take longer,
 * so the tests note the count of scene activations before the input and wait for it to grow.
 * Panels and focus are looked up anew on each use, because a new scene brings new objects.
 */
using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Settings;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The shipped game played with a scripted gamepad and with keys of the player's choice, and its screens walked by the focus.</summary>
public sealed class PadAndFocusTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes of it afterwards,
    /// so no two cases share a game.
    /// </summary>
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Queues the button for the next frame, so at least one frame must run for it to arrive. More
    /// frames give slower effects, such as a closing panel, time to show.
    /// </summary>
    private void Pad(PadButton button, int frames = 1)
    {
        game.Host.Pointer.PressPadAt(game.Runtime.Time.FrameCount + 1, button);
        game.Host.RunFrames(frames);
    }

    /// <summary>
    /// Works like the pad helper. Its name hides the enum of the same name in expressions, which is
    /// why the tests write Engine.Input.Key in full.
    /// </summary>
    private void Key(Key key, int frames = 1)
    {
        game.Host.Pointer.PressKeyAt(game.Runtime.Time.FrameCount + 1, key);
        game.Host.RunFrames(frames);
    }

    private PausePanel Pause => game.Runtime.FindFirst<PausePanel>()!;

    private SettingsPanel Settings => game.Runtime.FindFirst<SettingsPanel>()!;

    private PointerTarget? Focused => game.Runtime.Ui.Focus.Focused;

    /// <summary>
    /// Climbs from the node through its parents until it meets the root or runs out; a node counts
    /// as being under itself.
    /// </summary>
    private static bool Under(Engine.Core.Node node, Engine.Core.Node root)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at == root) return true;
        }
        return false;
    }

    private static string Label(Engine.Core.Component control) => control.Node.GetComponentInChildren<Engine.Ui.Text>()!.text;

    [Fact]
    public void Start_pauses_and_resumes_b_resumes_a_throws_and_y_retries()
    {
        game.PlayLevel(0);
        Pad(PadButton.Start);
        Assert.True(Pause.IsPaused);
        Pad(PadButton.B);
        Assert.False(Pause.IsPaused);
        // Two presses of Start in a row show that the same button pauses and resumes.
        Pad(PadButton.Start);
        Pad(PadButton.Start);
        Assert.False(Pause.IsPaused);

        var pushed = false;
        Game.Crowd.CrowdController.BoidsPushedEvent += () => pushed = true;
        Pad(PadButton.A);
        Assert.True(pushed);
        Assert.Equal(GameFlowStates.Fly, game.Flow.gameFlowState);

        // The retry must activate exactly one more scene and start with no throws spent, although
        // A has just used one.
        var loads = game.Activations.Count;
        Pad(PadButton.Y);
        game.WaitForLevelStart();
        Assert.Equal(loads + 1, game.Activations.Count);
        Assert.Equal(0, game.Flow.matchData.spentThrows);
    }

    /// <summary>
    /// The last value is the level expected next, with -1 standing for the menu. After a win A
    /// leads to level 1; after a loss it replays level 0, as Y does even after a win.
    /// </summary>
    [Theory]
    [InlineData(true, PadButton.A, 1)]
    [InlineData(false, PadButton.A, 0)]
    [InlineData(true, PadButton.Y, 0)]
    [InlineData(true, PadButton.B, -1)]
    public void On_the_game_over_screen_a_is_its_main_button_y_replays_and_b_goes_to_the_menu(bool win, PadButton button, int nextLevel)
    {
        game.PlayLevel(0);
        if (win) game.Win(); else game.Lose();
        game.RunUntil(() => game.Ui.gameOverCanvas!.canvas!.Enabled, "the game-over screen");
        var loads = game.Activations.Count;

        Pad(button);
        game.RunUntil(() => game.Activations.Count > loads, "the next scene", 4_000);
        // Going to the menu starts no level, so this case ends before the wait for one.
        if (nextLevel < 0)
        {
            Assert.Equal(ShippedGame.MenuScene, game.Activations[^1].Index);
            return;
        }
        game.WaitForLevelStart();
        Assert.Equal(nextLevel, game.Flow.currentLevelIndex);
    }

    /// <summary>
    /// After a loss the next button is shut, so the focus must settle on replay, and A then starts
    /// level 0 again instead of level 1.
    /// </summary>
    [Theory]
    [InlineData(true, "NextButton")]
    [InlineData(false, "ReplayButton")]
    public void A_pad_player_finds_the_game_over_focus_on_next_or_beside_it_when_next_is_shut(bool win, string focused)
    {
        game.PlayLevel(0);
        if (win) game.Win(); else game.Lose();
        // Waits for the buttons to listen and not merely for the screen to be drawn, then gives
        // them 30 more frames before the pad is used.
        game.RunUntil(() => game.Ui.gameOverCanvas!.raycaster is { Enabled: true }, "the game-over buttons", 600);
        game.Host.RunFrames(30);

        // Nothing has been focused by the test yet, so this first press brings the focus in.
        Pad(PadButton.Down);
        Assert.Equal(focused, Focused?.Node.Name);
        var loads = game.Activations.Count;
        Pad(PadButton.A);
        game.RunUntil(() => game.Activations.Count > loads, "the next scene", 4_000);
        game.WaitForLevelStart();
        Assert.Equal(win ? 1 : 0, game.Flow.currentLevelIndex);
    }

    [Fact]
    public void Keys_of_the_players_choice_replace_the_old_ones_from_the_saved_settings()
    {
        // The folder must exist before the file can be written, and the file must be there before
        // the level starts for its keys to count.
        Directory.CreateDirectory(game.Runtime.Saves.Folder);
        File.WriteAllText(Path.Combine(game.Runtime.Saves.Folder, "Settings.json"),
            """{ "keys": { "tap": "T", "retry": "G", "pause": "P", "screenshot": "F9" } }""");
        game.PlayLevel(0);
        Assert.Equal(Engine.Input.Key.F9, game.Runtime.Screen.CaptureKey);

        var loads = game.Activations.Count;
        // The replaced keys get five frames each to do harm; neither a new scene nor a throw may
        // follow.
        Key(Engine.Input.Key.R, 5);
        Key(Engine.Input.Key.Space, 5);
        Assert.Equal(loads, game.Activations.Count);
        Assert.Equal(GameFlowStates.Start, game.Flow.gameFlowState);

        Key(Engine.Input.Key.P);
        Assert.True(Pause.IsPaused);
        Key(Engine.Input.Key.P);
        Assert.False(Pause.IsPaused);
        // Escape still pauses: it is the way back out of anything.
        Key(Engine.Input.Key.Escape);
        Assert.True(Pause.IsPaused);
        Key(Engine.Input.Key.Escape);

        // The game was resumed just before, so the chosen tap key must now throw, and the chosen
        // retry key then loads the level once more.
        Key(Engine.Input.Key.T);
        Assert.Equal(GameFlowStates.Fly, game.Flow.gameFlowState);
        Key(Engine.Input.Key.G);
        game.WaitForLevelStart();
        Assert.Equal(loads + 1, game.Activations.Count);
    }

    [Fact]
    public void The_pad_alone_opens_the_settings_sets_a_volume_and_a_key_and_backs_out_to_the_menu()
    {
        game.BootMenu();
        var menu = game.Menu.mainMenuCanvas!;
        Pad(PadButton.Down);
        Assert.Same(menu.startGameButton, Focused);
        // Right and down, however many buttons the menu has, to SETTINGS in its bottom right corner.
        for (var i = 0; i < 8 && Focused != menu.settingsButton; i++)
        {
            var before = Focused;
            Pad(PadButton.Right);
            if (Focused == before) Pad(PadButton.Down);
        }
        Assert.Same(menu.settingsButton, Focused);
        Pad(PadButton.A);
        Assert.True(Settings.IsOpen);

        game.Host.RunFrame();
        Assert.Same(Settings.musicButton, Focused);
        Pad(PadButton.Right);
        Assert.Same(Settings.musicSlider, Focused);
        // On the slider, Left changes the value instead of leading back to the button; two presses
        // end at 0.8, which the audio device, the label and later the saved file must agree on.
        Pad(PadButton.Left);
        Pad(PadButton.Left);
        Assert.Equal(0.8f, ((SilentAudioDevice)game.Runtime.Audio).MusicLevel, 4);
        Assert.Equal("80 %", Label(Settings.musicSlider!));

        Pad(PadButton.Down);
        Pad(PadButton.Down);
        Pad(PadButton.Down);
        Pad(PadButton.Down);
        Assert.Same(Settings.retryKeyButton, Focused);
        Pad(PadButton.Left);
        Assert.Same(Settings.tapKeyButton, Focused);
        // From here the panel waits for a key, and the next one it accepts becomes the tap key.
        Pad(PadButton.A);
        Assert.Equal(ControlAction.Tap, Settings.Capturing);
        Assert.Equal("TAP: PRESS A KEY", Label(Settings.tapKeyButton!));
        // Keys the interface needs are passed over while it waits; the focus does not move meanwhile.
        Key(Engine.Input.Key.Down);
        Key(Engine.Input.Key.Enter);
        Assert.Same(Settings.tapKeyButton, Focused);
        Key(Engine.Input.Key.K);
        Assert.Null(Settings.Capturing);
        Assert.Equal("TAP: K", Label(Settings.tapKeyButton!));
        // The new key is checked in the live bindings as well as in the label and the saved file,
        // since each could be left behind on its own.
        Assert.Equal(Engine.Input.Key.K, Controls.Bindings[ControlAction.Tap]);
        var saved = File.ReadAllText(Path.Combine(game.Runtime.Saves.Folder, "Settings.json"));
        Assert.Contains("\"tap\": \"K\"", saved);
        Assert.Contains("\"musicVolume\": 0.8,", saved);

        Pad(PadButton.B, 2);
        Assert.False(Settings.IsOpen);
        Assert.True(game.Game.IsOnMenu);
        // Back on the menu, the focus is on its first button again, ready for the pad.
        Assert.Same(menu.startGameButton, Focused);
    }

    [Fact]
    public void A_screen_with_no_focus_code_of_its_own_the_wardrobe_is_walked_by_the_pad_and_left_with_b()
    {
        game.BootMenu();
        var menu = game.Menu.mainMenuCanvas!;
        var wardrobe = menu.wardrobePanel!;
        // Puts the focus on the wardrobe button directly, because the walk across the menu is not
        // under test here.
        game.Runtime.Ui.Focus.Focus(menu.wardrobeButton!);
        Pad(PadButton.A, 2);
        Assert.True(wardrobe.IsOpen);

        var seen = new HashSet<PointerTarget>();
        // Alternates Down and Right for eight presses. Before each press the focus must lie within
        // the wardrobe, so a focus that escaped to the menu behind it fails at that step.
        for (var i = 0; i < 8; i++)
        {
            Assert.NotNull(Focused);
            Assert.True(Under(Focused!.Node, wardrobe.Node), $"{Focused} is not on the wardrobe");
            seen.Add(Focused);
            Pad(i % 2 == 0 ? PadButton.Down : PadButton.Right);
        }
        // At least three different targets are needed, so a focus stuck on one button or swinging
        // between two does not pass.
        Assert.True(seen.Count > 2, "the pad did not move through the wardrobe's buttons");

        Pad(PadButton.B, 2);
        Assert.False(wardrobe.IsOpen);
        Assert.True(game.Game.IsOnMenu);
    }

    [Fact]
    public void The_interface_scale_button_steps_through_its_sizes_and_reduced_motion_reaches_the_screen()
    {
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.settingsButton!);
        var sizes = new List<(string, float)>();
        // Four presses go once round the sizes: 125, 150, then over the top to 75 and back to 100.
        // Label and actual scale are noted together, so the two cannot drift apart unseen.
        for (var i = 0; i < 4; i++)
        {
            game.Press(Settings.interfaceScaleButton!);
            sizes.Add((Label(Settings.interfaceScaleButton!), game.Runtime.Screen.InterfaceScale));
        }
        Assert.Equal([("INTERFACE: 125 %", 1.25f), ("INTERFACE: 150 %", 1.5f), ("INTERFACE: 75 %", 0.75f), ("INTERFACE: 100 %", 1f)], sizes);

        game.Press(Settings.reducedMotionButton!);
        Assert.True(game.Runtime.Screen.ReducedMotion);
        Assert.Equal("REDUCED MOTION: ON", Label(Settings.reducedMotionButton!));
        // The setting must reach the saved file as well as the running screen, or it would be lost
        // at the next start.
        Assert.Contains("\"reducedMotion\": true", File.ReadAllText(Path.Combine(game.Runtime.Saves.Folder, "Settings.json")));
    }
}
