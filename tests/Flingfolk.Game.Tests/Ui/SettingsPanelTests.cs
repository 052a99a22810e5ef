/*
 * Drives the settings panel of a headless game by pointer, key and pad, and checks that a choice
 * reaches the audio device or the screen, the label and Settings.json. Most tests boot the menu,
 * open the panel and press its controls, then read the file's raw text. The last two go the other
 * way: they write the file before BootMenu, since settings are applied at start-up. All share the
 * one ShippedGame field through the small helpers at the top.
 */
using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The menu's settings panel: each toggle reaches the device or the window, is saved, and comes back next game.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the settings or
    /// sounds of another; Dispose ends the game.
    /// </summary>
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    private SilentAudioDevice Device => (SilentAudioDevice)game.Runtime.Audio;

    /// <summary>
    /// Looked up at each read, so it follows the running scene; it needs the menu booted first.
    /// </summary>
    private SettingsPanel Panel => game.Runtime.FindFirst<SettingsPanel>()!;

    /// <summary>
    /// Built from the game's own save folder, so a test reads and writes the same file as the game.
    /// </summary>
    private string SettingsPath => Path.Combine(game.Runtime.Saves.Folder, "Settings.json");

    private static string Label(Button button) => button.Node.GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// Stamps the press with the number of the coming frame, then runs that frame, so the press has
    /// been handled when this returns.
    /// </summary>
    private void Pad(PadButton button)
    {
        game.Host.Pointer.PressPadAt(game.Runtime.Time.FrameCount + 1, button);
        game.Host.RunFrame();
    }

    [Fact]
    public void Each_toggle_switches_its_setting_saves_it_and_escape_goes_back_to_the_menu()
    {
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.settingsButton!);
        Assert.True(Panel.IsOpen);
        Assert.False(game.Game.IsOnMenu);
        Assert.False(game.Menu.mainMenuCanvas.canvas!.Enabled);

        game.Press(Panel.musicButton!);
        game.Press(Panel.fullscreenButton!);
        game.Press(Panel.frameRateButton!);
        game.Press(Panel.effectsButton!);
        // Counted once effects are off. Of the two presses that follow, one turns them on and one
        // turns them off, so exactly one click is heard whether a button switches before or after
        // it clicks.
        var heardBefore = Device.PlayCount;
        game.Press(Panel.effectsButton!);
        game.Press(Panel.effectsButton!);

        Assert.False(Device.MusicEnabled);
        Assert.Equal("MUSIC: OFF", Label(Panel.musicButton!));
        Assert.True(game.Runtime.Screen.Fullscreen);
        Assert.True(game.Runtime.Screen.ShowFrameRate);
        Assert.False(Device.EffectsEnabled);
        Assert.Equal("SOUND EFFECTS: OFF", Label(Panel.effectsButton!));
        // Effects went off, on and off again: only the click made while they were on was heard.
        Assert.Equal(heardBefore + 1, Device.PlayCount);
        // The raw text is compared, so the key names and the space after the colon count too: a
        // change to how the JSON is written breaks these checks.
        var saved = File.ReadAllText(SettingsPath);
        Assert.Contains("\"music\": false", saved);
        Assert.Contains("\"effects\": false", saved);
        Assert.Contains("\"fullscreen\": true", saved);
        // Null means that no save has failed, so the choices above are kept.
        Assert.Null(game.Game.UnsavedReason);

        game.Host.Pointer.PressKeyAt(game.Runtime.Time.FrameCount + 1, Key.Escape);
        game.Host.RunFrames(2);

        Assert.False(Panel.IsOpen);
        Assert.True(game.Menu.mainMenuCanvas.canvas.Enabled);
        Assert.True(game.Game.IsOnMenu);
    }

    [Fact]
    public void The_quality_row_steps_through_every_quality_and_back_and_each_choice_reaches_the_screen_and_the_file()
    {
        game.BootMenu();
        Assert.Equal(GraphicsQuality.Auto, game.Runtime.Screen.Quality);
        game.Press(game.Menu.mainMenuCanvas!.settingsButton!);
        Assert.Equal("GRAPHICS: AUTO", Label(Panel.qualityButton!));

        // The pad finds it in the grid's left column, under reduced motion, and steps it with A; the first press
        // only shows the focus, on the panel's first button.
        var focus = game.Runtime.Ui.Focus;
        // Lists the left column from top to bottom. A row added above the quality button must be
        // added here as well, or the A press below lands on another control.
        foreach (var expectedFocus in (Button?[])[Panel.musicButton, Panel.effectsButton, Panel.fullscreenButton, Panel.reducedMotionButton, Panel.qualityButton])
        {
            Pad(PadButton.Down);
            Assert.Same(expectedFocus, focus.Focused);
        }
        // The first step of the cycle is Auto to High; the loop below goes on from there with
        // pointer presses through Medium and Low to Auto.
        Pad(PadButton.A);
        Assert.Equal(GraphicsQuality.High, game.Runtime.Screen.Quality);
        Assert.Equal("GRAPHICS: HIGH", Label(Panel.qualityButton!));
        Assert.Contains("\"quality\": \"high\"", File.ReadAllText(SettingsPath));

        (GraphicsQuality Quality, string Label, string Saved)[] expected =
        [
            (GraphicsQuality.Medium, "GRAPHICS: MEDIUM", "medium"),
            (GraphicsQuality.Low, "GRAPHICS: LOW", "low"),
            (GraphicsQuality.Auto, "GRAPHICS: AUTO", "auto"),
        ];
        // Three more presses and round to Auto again.
        foreach (var step in expected)
        {
            game.Press(Panel.qualityButton!);
            Assert.Equal(step.Quality, game.Runtime.Screen.Quality);
            Assert.Equal(step.Label, Label(Panel.qualityButton!));
            // Read straight after each press, so the choice must be written as it is made and not
            // when the panel closes.
            Assert.Contains($"\"quality\": \"{step.Saved}\"", File.ReadAllText(SettingsPath));
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void Every_control_of_the_grid_fits_the_window_with_none_over_another(int scale)
    {
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.settingsButton!);
        Panel.SetInterfaceScale(scale);
        // The new scale needs a frame to reach the layout before the rectangles are read.
        game.Host.RunFrame();

        var window = new UiRect(0, 0, game.Runtime.Screen.Width, game.Runtime.Screen.Height);
        var panel = Panel.Node.Find("Panel")!.GetComponent<Image>()!.ScreenRect;
        Assert.True(window.Encloses(panel), $"at {scale} %, the panel {panel} leaves the window {window}");
        var controls = Panel.Node.GetComponentsInChildren<PointerTarget>();
        // Guards the loops below: with no controls found they would pass without checking
        // anything.
        Assert.Contains(Panel.qualityButton!, controls);
        for (var i = 0; i < controls.Count; i++)
        {
            var rect = controls[i].ScreenRect;
            Assert.True(panel.Encloses(rect), $"at {scale} %, {controls[i].Node.Name} {rect} leaves the panel {panel}");
            // Starting at i + 1 takes each pair once and never compares a control with itself.
            for (var j = i + 1; j < controls.Count; j++)
            {
                var other = controls[j].ScreenRect;
                // Two rectangles are apart when one ends before the other begins on either axis.
                // Touching edges count as apart: a control ending at 200 and the next starting at
                // 200 do not overlap.
                var apart = rect.Right <= other.X || other.Right <= rect.X || rect.Bottom <= other.Y || other.Bottom <= rect.Y;
                Assert.True(apart, $"at {scale} %, {controls[i].Node.Name} {rect} overlaps {controls[j].Node.Name} {other}");
            }
        }
    }

    [Fact]
    public void A_volume_slider_reaches_the_sound_at_once_and_is_saved_once_let_go()
    {
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.settingsButton!);
        var slider = Panel.effectsSlider!;
        var rect = slider.ScreenRect;
        // A quarter of the way along the slider at mid height, which should set the level to 0.25
        // whatever the slider's width on screen.
        var quarter = new System.Numerics.Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y);

        game.Host.Pointer.PressAt(game.Runtime.Time.FrameCount + 1, quarter);
        game.Host.RunFrame();
        Assert.Equal(0.25f, Device.EffectsLevel, 2);
        Assert.Equal("25 %", slider.Node.GetComponentInChildren<Text>()!.text);
        // The level is checked after a single frame, but the file after two more, because the
        // volume is saved when the slider is let go.
        game.Host.RunFrames(2);
        Assert.Contains("\"effectsVolume\": 0.25", File.ReadAllText(SettingsPath));

        game.Press(Panel.frameRateButton!);
        var click = Panel.frameRateButton!.clickSound!;
        // A sound plays at its own volume times the effects level: a click of volume 0.8 would
        // reach the device as 0.2.
        Assert.Equal(click.volume * 0.25f, Device.LastEffectVolume, 3);
    }

    [Fact]
    public void Saved_settings_are_applied_when_the_game_starts_and_the_music_plays_on_into_a_level()
    {
        // The file is written before the first boot, so the folder may not exist yet; creating one
        // that is already there does no harm.
        Directory.CreateDirectory(game.Runtime.Saves.Folder);
        // Leaves out effectsVolume, which the game writes itself, so a file without that key must
        // still load.
        File.WriteAllText(SettingsPath, """{ "music": false, "effects": true, "fullscreen": true, "showFrameRate": true, "quality": "medium" }""");

        game.BootMenu();

        Assert.False(Device.MusicEnabled);
        Assert.True(Device.EffectsEnabled);
        Assert.True(game.Runtime.Screen.Fullscreen);
        Assert.True(game.Runtime.Screen.ShowFrameRate);
        Assert.Equal(GraphicsQuality.Medium, game.Runtime.Screen.Quality);
        // The track is set although music is off: the setting silences the music and does not keep
        // it from being chosen.
        Assert.Equal("Audio/Music", Device.Music?.AssetName);

        game.PlayLevel(0);

        // Still one start after the level has loaded, so the change of scene does not begin the
        // track again.
        Assert.Equal(1, Device.MusicStarts);
        Assert.False(Device.MusicEnabled);
    }

    [Fact]
    public void A_garbled_settings_file_starts_with_defaults_and_one_warning_and_the_progress_is_untouched()
    {
        Directory.CreateDirectory(game.Runtime.Saves.Folder);
        // Cut off in the middle of an object, so it cannot be parsed as JSON.
        File.WriteAllText(SettingsPath, "{ music: ");

        game.BootMenu();
        game.PlayLevel(0);

        Assert.True(Device.MusicEnabled);
        Assert.True(Device.EffectsEnabled);
        // One entry although both the menu and a level have started, so the bad file is not
        // reported again at each scene.
        Assert.Single(game.LogSink.Entries, e => e.Message.Contains("Settings.json", StringComparison.Ordinal));
        Assert.Null(game.Game.UnsavedReason);
    }
}
