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
public sealed class SettingsFile
{
    public const string FileName = "Settings";

    private const string MusicKey = "music";
    private const string EffectsKey = "effects";
    private const string FullscreenKey = "fullscreen";
    private const string FrameRateKey = "showFrameRate";
    private const string QualityKey = "quality";

    private readonly SaveStore store;
    private readonly Log log;

    public SettingsFile(string folder, Log log, ISystemClock clock)
    {
        store = new SaveStore(folder, log, clock);
        this.log = log;
    }

    public string Path => store.PathOf(FileName);

    /// <summary>
    /// The saved settings; defaults for a missing file, and for each value missing or of the wrong kind. A damaged
    /// file (kept aside by the store) is written back repaired.
    /// </summary>
    public GameSettings Load()
    {
        var defaults = new GameSettings();
        var settings = new GameSettings
        {
            music = store.Load(FileName, MusicKey, defaults.music),
            effects = store.Load(FileName, EffectsKey, defaults.effects),
            fullscreen = store.Load(FileName, FullscreenKey, defaults.fullscreen),
            showFrameRate = store.Load(FileName, FrameRateKey, defaults.showFrameRate),
        };
        var qualityName = store.Load(FileName, QualityKey, GraphicsQualityNames.Name(defaults.quality));
        var unknownQuality = !GraphicsQualityNames.TryParse(qualityName, out settings.quality);
        if (unknownQuality)
        {
            settings.quality = defaults.quality;
            log.Warning($"{Path}: $.{QualityKey} is '{Shortened(qualityName)}', expected \"auto\", \"high\", \"medium\" or \"low\"; using \"{GraphicsQualityNames.Name(defaults.quality)}\".");
        }
        // A damaged file left as it is would be kept aside again at every start; what was read (defaults where it
        // was damaged) is written back now that a copy is safe.
        if (store.WasRepaired(FileName) || unknownQuality) Save(settings);
        return settings;
    }

    // A damaged value is quoted in the log, never more than a line of it.
    private static string Shortened(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");

    /// <summary>Writes the settings; false (and a warning in the log) when the file could not be written.</summary>
    public bool Save(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return store.Update(FileName, () =>
        {
            store.Save(FileName, MusicKey, settings.music);
            store.Save(FileName, EffectsKey, settings.effects);
            store.Save(FileName, FullscreenKey, settings.fullscreen);
            store.Save(FileName, FrameRateKey, settings.showFrameRate);
            store.Save(FileName, QualityKey, GraphicsQualityNames.Name(settings.quality));
        });
    }
}
