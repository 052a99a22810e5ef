using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Settings;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The player's settings: music and effects (a switch and a volume slider each), fullscreen, the frame-rate
/// readout, the graphics quality (stepping Auto, High, Medium, Low and round again), reduced motion, the interface
/// scale, and the keys for tap, retry, pause and screenshot. Each change applies at once and is saved to the
/// settings file (a volume once the slider is let go). It opens over the panel that asked (hidden meanwhile) and
/// gives it back on Back, Escape or the pad's B. At each wake it applies the saved settings, the fullscreen one only
/// at the first wake of a game.
/// </summary>
/// <remarks>
/// A key button, pressed, waits for the next key: that key goes on its action (an action that had it takes the old
/// one), Escape (or B, or the pointer) gives up, and a key the interface needs for itself is passed over.
/// </remarks>
public sealed class SettingsPanel : CanvasPanelBase
{
    public Button? musicButton;
    public Button? effectsButton;
    public Button? fullscreenButton;
    public Button? frameRateButton;
    public Button? qualityButton;
    public Button? backButton;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Button? reducedMotionButton;
    public Button? interfaceScaleButton;
    public Button? tapKeyButton;
    public Button? retryKeyButton;
    public Button? pauseKeyButton;
    public Button? screenshotKeyButton;
    public Button? resetKeysButton;

    private SettingsFile? file;
    private GameSettings settings = new();
    private CanvasPanelBase? opener;
    private bool unsavedVolume;
    private ControlAction? capturing;
    private long captureFrame;

    public bool IsOpen { get; private set; }

    /// <summary>The settings as this panel holds them (what was loaded, then each change).</summary>
    public GameSettings Current => settings;

    /// <summary>The action whose key is being waited for, if any.</summary>
    public ControlAction? Capturing => capturing;

    protected override void OnWake()
    {
        base.OnWake();
        file = new SettingsFile(Saves.Folder, Log, Clock);
        settings = file.Load();
        Audio.MusicEnabled = settings.music;
        Audio.EffectsEnabled = settings.effects;
        Screen.Quality = settings.quality;
        Audio.MusicLevel = settings.musicVolume;
        Audio.EffectsLevel = settings.effectsVolume;
        Screen.ReducedMotion = settings.reducedMotion;
        Screen.InterfaceScale = settings.interfaceScale / 100f;
        ApplyKeys();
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
        if (reducedMotionButton is not null) reducedMotionButton.Clicked += ToggleReducedMotion;
        if (interfaceScaleButton is not null) interfaceScaleButton.Clicked += NextInterfaceScale;
        if (resetKeysButton is not null) resetKeysButton.Clicked += ResetKeys;
        if (tapKeyButton is not null) tapKeyButton.Clicked += () => CaptureKey(ControlAction.Tap);
        if (retryKeyButton is not null) retryKeyButton.Clicked += () => CaptureKey(ControlAction.Retry);
        if (pauseKeyButton is not null) pauseKeyButton.Clicked += () => CaptureKey(ControlAction.Pause);
        if (screenshotKeyButton is not null) screenshotKeyButton.Clicked += () => CaptureKey(ControlAction.Screenshot);
        if (musicSlider is not null) musicSlider.ValueChanged += SetMusicVolume;
        if (effectsSlider is not null) effectsSlider.ValueChanged += SetEffectsVolume;
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        var input = Input;
        if (capturing is { } action)
        {
            // The frame of the press that began the capture is not the answer to it.
            if (Time.FrameCount > captureFrame) TakeKey(action, input);
            return;
        }
        if (unsavedVolume && !input.Pointer.IsDown) Changed();
        if (Controls.BackWentDown(input)) Close();
    }

    /// <summary>Shows the panel in place of <paramref name="from"/>.</summary>
    public void Open(CanvasPanelBase? from)
    {
        opener = from;
        from?.DisablePanel();
        // The window may have changed under the player's key since the panel last looked.
        settings.fullscreen = Screen.Fullscreen;
        settings.showFrameRate = Screen.ShowFrameRate;
        ShowVolumes();
        RefreshLabels();
        IsOpen = true;
        EnablePanel();
    }

    public void Close()
    {
        if (!IsOpen) return;
        EndCapture();
        if (unsavedVolume) Changed();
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

    public void ToggleReducedMotion()
    {
        settings.reducedMotion = !settings.reducedMotion;
        Screen.ReducedMotion = settings.reducedMotion;
        Changed();
    }

    /// <summary>The next interface scale up, from the largest back to the smallest.</summary>
    public void NextInterfaceScale()
    {
        var next = settings.interfaceScale + GameSettings.InterfaceScaleStep;
        if (next > GameSettings.MaxInterfaceScale) next = GameSettings.MinInterfaceScale;
        SetInterfaceScale(next);
    }

    /// <summary>Sets the interface scale in percent, kept within 75 to 150.</summary>
    public void SetInterfaceScale(int percent)
    {
        settings.interfaceScale = Math.Clamp(percent, GameSettings.MinInterfaceScale, GameSettings.MaxInterfaceScale);
        Screen.InterfaceScale = settings.interfaceScale / 100f;
        Changed();
    }

    public void SetMusicVolume(float volume)
    {
        settings.musicVolume = WholePercent(volume);
        Audio.MusicLevel = settings.musicVolume;
        unsavedVolume = true;
        RefreshLabels();
    }

    public void SetEffectsVolume(float volume)
    {
        settings.effectsVolume = WholePercent(volume);
        Audio.EffectsLevel = settings.effectsVolume;
        unsavedVolume = true;
        RefreshLabels();
    }

    /// <summary>Waits for the next key to put on <paramref name="action"/>.</summary>
    public void CaptureKey(ControlAction action)
    {
        capturing = action;
        captureFrame = Time.FrameCount;
        // The arrows and Enter must reach the capture rather than move the focus.
        Focus.Suspended = true;
        RefreshLabels();
    }

    /// <summary>Puts <paramref name="key"/> on <paramref name="action"/> and saves it; false for a key it cannot take.</summary>
    public bool Bind(ControlAction action, Key key)
    {
        if (!settings.keys.Bind(action, key)) return false;
        ApplyKeys();
        Changed();
        return true;
    }

    public void ResetKeys()
    {
        EndCapture();
        settings.keys.Reset();
        ApplyKeys();
        Changed();
    }

    private void TakeKey(ControlAction action, InputState input)
    {
        var key = input.FirstKeyDown;
        var giveUp = input.Pointer.WentDown || input.PadWentDown(PadButton.B) || (key == Key.Escape && !ControlBindings.IsBindable(action, key));
        if (giveUp)
        {
            input.ConsumeKey(Key.Escape);
            EndCapture();
            return;
        }
        if (key == Key.None || !ControlBindings.IsBindable(action, key)) return;
        input.ConsumeKey(key);
        EndCapture();
        Bind(action, key);
    }

    private void EndCapture()
    {
        if (capturing is null) return;
        capturing = null;
        Focus.Suspended = false;
        RefreshLabels();
    }

    private void ApplyKeys()
    {
        Controls.Bindings = settings.keys.Copy();
        Screen.CaptureKey = settings.keys[ControlAction.Screenshot];
    }

    private void Changed()
    {
        unsavedVolume = false;
        RefreshLabels();
        // A write that fails is logged by the store; the choice still holds for this run.
        file?.Save(settings);
    }

    private void ShowVolumes()
    {
        // Shown without being heard as a change: setting the slider raises its event only when the value moves.
        if (musicSlider is not null) musicSlider.Value = settings.musicVolume;
        if (effectsSlider is not null) effectsSlider.Value = settings.effectsVolume;
        unsavedVolume = false;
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
        SetLabel(reducedMotionButton, settings.reducedMotion ? "REDUCED MOTION: ON" : "REDUCED MOTION: OFF");
        SetLabel(interfaceScaleButton, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"INTERFACE: {settings.interfaceScale} %"));
        SetLabel(musicSlider, Percent(settings.musicVolume));
        SetLabel(effectsSlider, Percent(settings.effectsVolume));
        SetKeyLabel(tapKeyButton, ControlAction.Tap, "TAP");
        SetKeyLabel(retryKeyButton, ControlAction.Retry, "RETRY");
        SetKeyLabel(pauseKeyButton, ControlAction.Pause, "PAUSE");
        SetKeyLabel(screenshotKeyButton, ControlAction.Screenshot, "SCREENSHOT");
    }

    // Whole percents, so the file reads 0.8 rather than the float's 0.79999995.
    private static float WholePercent(float volume) => MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f;

    private static string Percent(float volume) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MathF.Round(volume * 100f):0} %");

    private void SetKeyLabel(Button? button, ControlAction action, string name) =>
        SetLabel(button, capturing == action ? $"{name}: PRESS A KEY" : $"{name}: {ControlBindings.NameOf(settings.keys[action])}");

    private static void SetLabel(Component? control, string text)
    {
        if (control?.Node.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = text;
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal bool appliedAtStart;
    }
}
