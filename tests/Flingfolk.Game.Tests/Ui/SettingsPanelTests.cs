using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Ui;

/// <summary>The menu's settings panel: each toggle reaches the device or the window, is saved, and comes back next game.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    private SilentAudioDevice Device => (SilentAudioDevice)game.Runtime.Audio;

    private SettingsPanel Panel => game.Runtime.FindFirst<SettingsPanel>()!;

    private string SettingsPath => Path.Combine(game.Runtime.Saves.Folder, "Settings.json");

    private static string Label(Button button) => button.Node.GetComponentInChildren<Text>()!.text;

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
        var saved = File.ReadAllText(SettingsPath);
        Assert.Contains("\"music\": false", saved);
        Assert.Contains("\"effects\": false", saved);
        Assert.Contains("\"fullscreen\": true", saved);
        Assert.Null(game.Game.UnsavedReason);

        game.Host.Pointer.PressKeyAt(game.Runtime.Time.FrameCount + 1, Key.Escape);
        game.Host.RunFrames(2);

        Assert.False(Panel.IsOpen);
        Assert.True(game.Menu.mainMenuCanvas.canvas.Enabled);
        Assert.True(game.Game.IsOnMenu);
    }

    [Fact]
    public void A_volume_slider_reaches_the_sound_at_once_and_is_saved_once_let_go()
    {
        game.BootMenu();
        game.Press(game.Menu.mainMenuCanvas!.settingsButton!);
        var slider = Panel.effectsSlider!;
        var rect = slider.ScreenRect;
        var quarter = new System.Numerics.Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y);

        game.Host.Pointer.PressAt(game.Runtime.Time.FrameCount + 1, quarter);
        game.Host.RunFrame();
        Assert.Equal(0.25f, Device.EffectsLevel, 2);
        Assert.Equal("25 %", slider.Node.GetComponentInChildren<Text>()!.text);
        game.Host.RunFrames(2);
        Assert.Contains("\"effectsVolume\": 0.25", File.ReadAllText(SettingsPath));

        game.Press(Panel.frameRateButton!);
        var click = Panel.frameRateButton!.clickSound!;
        Assert.Equal(click.volume * 0.25f, Device.LastEffectVolume, 3);
    }

    [Fact]
    public void Saved_settings_are_applied_when_the_game_starts_and_the_music_plays_on_into_a_level()
    {
        Directory.CreateDirectory(game.Runtime.Saves.Folder);
        File.WriteAllText(SettingsPath, """{ "music": false, "effects": true, "fullscreen": true, "showFrameRate": true }""");

        game.BootMenu();

        Assert.False(Device.MusicEnabled);
        Assert.True(Device.EffectsEnabled);
        Assert.True(game.Runtime.Screen.Fullscreen);
        Assert.True(game.Runtime.Screen.ShowFrameRate);
        Assert.Equal("Audio/Music", Device.Music?.AssetName);

        game.PlayLevel(0);

        Assert.Equal(1, Device.MusicStarts);
        Assert.False(Device.MusicEnabled);
    }

    [Fact]
    public void A_garbled_settings_file_starts_with_defaults_and_one_warning_and_the_progress_is_untouched()
    {
        Directory.CreateDirectory(game.Runtime.Saves.Folder);
        File.WriteAllText(SettingsPath, "{ music: ");

        game.BootMenu();
        game.PlayLevel(0);

        Assert.True(Device.MusicEnabled);
        Assert.True(Device.EffectsEnabled);
        Assert.Single(game.LogSink.Entries, e => e.Message.Contains("Settings.json", StringComparison.Ordinal));
        Assert.Null(game.Game.UnsavedReason);
    }
}
