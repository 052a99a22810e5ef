using System.Globalization;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Game.Settings;

/// <summary>
/// <c>Settings.json</c> in the data folder, kept by a save store of its own: the same safety as the progress (no
/// links followed, a bounded read, a damaged file kept aside with one warning and defaults used, writes through a
/// temporary file and a rename under the folder's lock), while a settings write that fails stays a warning and
/// never makes the run report unsaved progress.
/// </summary>
/// <remarks>
/// A file from before a setting existed simply lacks its key and gets the default, silently. A value present but
/// out of its range (a volume of 5, a scale of 300 %, a key that is no key or that two actions share, a quality the
/// game does not have) is put back to its default with one warning for the file, after the file as read is kept aside.
/// </remarks>
public sealed class SettingsFile
{
    public const string FileName = "Settings";

    private const string MusicKey = "music";
    private const string EffectsKey = "effects";
    private const string FullscreenKey = "fullscreen";
    private const string FrameRateKey = "showFrameRate";
    private const string QualityKey = "quality";
    private const string MusicVolumeKey = "musicVolume";
    private const string EffectsVolumeKey = "effectsVolume";
    private const string ReducedMotionKey = "reducedMotion";
    private const string InterfaceScaleKey = "interfaceScale";
    private const string KeysKey = "keys";

    private readonly SaveStore store;

    public SettingsFile(string folder, Log log, ISystemClock clock) => store = new SaveStore(folder, log, clock);

    public string Path => store.PathOf(FileName);

    /// <summary>The name an action's key is saved under, inside <c>keys</c>.</summary>
    public static string KeyNameOf(ControlAction action) => action switch
    {
        ControlAction.Tap => "tap",
        ControlAction.Retry => "retry",
        ControlAction.Pause => "pause",
        ControlAction.Screenshot => "screenshot",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    /// <summary>
    /// The saved settings; defaults for a missing file, and for each value missing, of the wrong kind or out of
    /// range. A damaged or repaired file (kept aside by the store) is written back repaired.
    /// </summary>
    public GameSettings Load()
    {
        var defaults = new GameSettings();
        var repairs = new List<string>();
        var settings = new GameSettings
        {
            music = store.Load(FileName, MusicKey, defaults.music),
            effects = store.Load(FileName, EffectsKey, defaults.effects),
            fullscreen = store.Load(FileName, FullscreenKey, defaults.fullscreen),
            showFrameRate = store.Load(FileName, FrameRateKey, defaults.showFrameRate),
            musicVolume = Volume(MusicVolumeKey, defaults.musicVolume, repairs),
            effectsVolume = Volume(EffectsVolumeKey, defaults.effectsVolume, repairs),
            reducedMotion = store.Load(FileName, ReducedMotionKey, defaults.reducedMotion),
            interfaceScale = Scale(defaults.interfaceScale, repairs),
            keys = Keys(repairs),
            quality = Quality(defaults.quality, repairs),
        };
        if (repairs.Count > 0) store.ReportRepair(FileName, string.Join("; ", repairs), keepCopy: true);
        // A damaged file left as it is would be kept aside again at every start; what was read (defaults where it
        // was damaged) is written back now that a copy is safe.
        if (store.WasRepaired(FileName)) Save(settings);
        return settings;
    }

    // A damaged value is quoted in the log, never more than a line of it.
    private static string Shortened(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");

    /// <summary>Writes the settings; false (and a warning in the log) when the file could not be written.</summary>
    public bool Save(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var keys = new Dictionary<string, string>();
        foreach (var action in ControlBindings.Actions) keys[KeyNameOf(action)] = ControlBindings.NameOf(settings.keys[action]);
        return store.Update(FileName, () =>
        {
            store.Save(FileName, MusicKey, settings.music);
            store.Save(FileName, EffectsKey, settings.effects);
            store.Save(FileName, FullscreenKey, settings.fullscreen);
            store.Save(FileName, FrameRateKey, settings.showFrameRate);
            store.Save(FileName, QualityKey, GraphicsQualityNames.Name(settings.quality));
            store.Save(FileName, MusicVolumeKey, settings.musicVolume);
            store.Save(FileName, EffectsVolumeKey, settings.effectsVolume);
            store.Save(FileName, ReducedMotionKey, settings.reducedMotion);
            store.Save(FileName, InterfaceScaleKey, settings.interfaceScale);
            store.Save(FileName, KeysKey, keys);
        });
    }

    private float Volume(string key, float fallback, List<string> repairs)
    {
        var value = store.Load(FileName, key, fallback);
        if (value is >= 0f and <= 1f) return value;
        repairs.Add(FormattableString.Invariant($"{key} {value} is not from 0 to 1, so {fallback}"));
        return fallback;
    }

    /// <summary>The quality by its name, in any case; a name the game does not have is the default.</summary>
    private GraphicsQuality Quality(GraphicsQuality fallback, List<string> repairs)
    {
        var fallbackName = GraphicsQualityNames.Name(fallback);
        var name = store.Load(FileName, QualityKey, fallbackName);
        if (GraphicsQualityNames.TryParse(name, out var quality)) return quality;
        repairs.Add($"{QualityKey} '{Shortened(name)}' is not \"auto\", \"high\", \"medium\" or \"low\", so \"{fallbackName}\"");
        return fallback;
    }

    private int Scale(int fallback, List<string> repairs)
    {
        var value = store.Load(FileName, InterfaceScaleKey, fallback);
        if (value is >= GameSettings.MinInterfaceScale and <= GameSettings.MaxInterfaceScale) return value;
        repairs.Add(string.Create(CultureInfo.InvariantCulture,
            $"{InterfaceScaleKey} {value} is not from {GameSettings.MinInterfaceScale} to {GameSettings.MaxInterfaceScale}, so {fallback}"));
        return fallback;
    }

    /// <summary>Each action's key; a name that is no key, a key not for that action, or a key two actions share resets all of them.</summary>
    private ControlBindings Keys(List<string> repairs)
    {
        var bindings = new ControlBindings();
        var saved = store.Load<Dictionary<string, string?>>(FileName, KeysKey);
        if (saved is null) return bindings;
        var chosen = new Dictionary<ControlAction, Flingfolk.Engine.Input.Key>();
        foreach (var action in ControlBindings.Actions)
        {
            if (!saved.TryGetValue(KeyNameOf(action), out var name)) continue;
            var key = ControlBindings.Parse(name);
            if (!ControlBindings.IsBindable(action, key))
            {
                repairs.Add($"{KeysKey}.{KeyNameOf(action)} '{name}' is no key for it, so every key is as it first was");
                return bindings;
            }
            chosen[action] = key;
        }
        var taken = new HashSet<Flingfolk.Engine.Input.Key>();
        foreach (var action in ControlBindings.Actions)
        {
            var key = chosen.TryGetValue(action, out var own) ? own : ControlBindings.DefaultOf(action);
            if (taken.Add(key)) continue;
            repairs.Add($"{KeysKey}: {ControlBindings.NameOf(key)} is on two actions, so every key is as it first was");
            return new ControlBindings();
        }
        foreach (var (action, key) in chosen) bindings.Assign(action, key);
        return bindings;
    }
}
