using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Settings;

namespace Flingfolk.Game.Ui;

/// <summary>
/// Music, effects, fullscreen, the frame-rate readout and the graphics quality, each a button that flips it (the
/// quality steps Auto, High, Medium, Low and round again), saved to the settings file
/// at every change. It opens over the panel that asked (hidden meanwhile) and gives it back on Back or Escape.
/// At the first wake of a game it applies the saved settings.
/// </summary>
public sealed class SettingsPanel : CanvasPanelBase
{
    public Button? musicButton;
    public Button? effectsButton;
    public Button? fullscreenButton;
    public Button? frameRateButton;
    public Button? qualityButton;
    public Button? backButton;

    // The saved fullscreen is applied once a game, so a later menu does not undo a key press in the window.

    private SettingsFile? file;
    private GameSettings settings = new();
    private CanvasPanelBase? opener;

    public bool IsOpen { get; private set; }

    /// <summary>The settings as this panel holds them (what was loaded, then each change).</summary>
    public GameSettings Current => settings;

    protected override void OnWake()
    {
        base.OnWake();
        file = new SettingsFile(Saves.Folder, Log, Clock);
        settings = file.Load();
        Audio.MusicEnabled = settings.music;
        Audio.EffectsEnabled = settings.effects;
        Screen.Quality = settings.quality;
        if (!Shared.appliedAtStart)
        {
            Shared.appliedAtStart = true;
            // Only ever on: a window opened fullscreen from the command line stays so.
            if (settings.fullscreen) Screen.Fullscreen = true;
            Screen.ShowFrameRate = settings.showFrameRate;
        }
    }

    protected override void OnStart()
    {
        if (musicButton is not null) musicButton.Clicked += ToggleMusic;
        if (effectsButton is not null) effectsButton.Clicked += ToggleEffects;
        if (fullscreenButton is not null) fullscreenButton.Clicked += ToggleFullscreen;
        if (frameRateButton is not null) frameRateButton.Clicked += ToggleFrameRate;
        if (qualityButton is not null) qualityButton.Clicked += NextQuality;
        if (backButton is not null) backButton.Clicked += Close;
    }

    protected override void OnFrame()
    {
        if (IsOpen && Input.KeyWentDown(Key.Escape)) Close();
    }

    /// <summary>Shows the panel in place of <paramref name="from"/>.</summary>
    public void Open(CanvasPanelBase? from)
    {
        opener = from;
        from?.DisablePanel();
        // The window may have changed under the player's key since the panel last looked.
        settings.fullscreen = Screen.Fullscreen;
        settings.showFrameRate = Screen.ShowFrameRate;
        RefreshLabels();
        IsOpen = true;
        EnablePanel();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        DisablePanel();
        opener?.EnablePanel();
        opener = null;
    }

    public void ToggleMusic()
    {
        settings.music = !settings.music;
        Audio.MusicEnabled = settings.music;
        Changed();
    }

    public void ToggleEffects()
    {
        settings.effects = !settings.effects;
        Audio.EffectsEnabled = settings.effects;
        Changed();
    }

    public void ToggleFullscreen()
    {
        settings.fullscreen = !settings.fullscreen;
        Screen.Fullscreen = settings.fullscreen;
        Changed();
    }

    public void ToggleFrameRate()
    {
        settings.showFrameRate = !settings.showFrameRate;
        Screen.ShowFrameRate = settings.showFrameRate;
        Changed();
    }

    /// <summary>The next graphics quality: Auto, then High, Medium, Low, and back to Auto.</summary>
    public void NextQuality()
    {
        settings.quality = settings.quality switch
        {
            GraphicsQuality.Auto => GraphicsQuality.High,
            GraphicsQuality.High => GraphicsQuality.Medium,
            GraphicsQuality.Medium => GraphicsQuality.Low,
            _ => GraphicsQuality.Auto,
        };
        Screen.Quality = settings.quality;
        Changed();
    }

    private void Changed()
    {
        RefreshLabels();
        // A write that fails is logged by the store; the choice still holds for this run.
        file?.Save(settings);
    }

    private void RefreshLabels()
    {
        SetLabel(musicButton, settings.music ? "MUSIC: ON" : "MUSIC: OFF");
        SetLabel(effectsButton, settings.effects ? "SOUND EFFECTS: ON" : "SOUND EFFECTS: OFF");
        SetLabel(fullscreenButton, settings.fullscreen ? "FULLSCREEN: ON" : "FULLSCREEN: OFF");
        SetLabel(frameRateButton, settings.showFrameRate ? "SHOW FPS: ON" : "SHOW FPS: OFF");
        SetLabel(qualityButton, settings.quality switch
        {
            GraphicsQuality.High => "GRAPHICS: HIGH",
            GraphicsQuality.Medium => "GRAPHICS: MEDIUM",
            GraphicsQuality.Low => "GRAPHICS: LOW",
            _ => "GRAPHICS: AUTO",
        });
    }

    private static void SetLabel(Button? button, string text)
    {
        if (button?.Node.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = text;
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal bool appliedAtStart;
    }
}
