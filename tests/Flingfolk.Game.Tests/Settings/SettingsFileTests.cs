/*
 * Checks SettingsFile against real files in a temporary folder. A test puts Settings.json there by
 * hand or through Save, calls Load on an instance from Open, then checks the values, the log
 * entries and what is left on disk. Opening the same folder a second time stands for the next
 * start of the game. Load can change the disk: for a damaged or out-of-range file it leaves a copy
 * named Settings.json.corrupt-* and writes back a file the next Load accepts in silence, so the
 * checks on the copy come after the first Load.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Settings;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Settings;

/// <summary>Settings.json: read back as written, and a broken, linked or huge file gives defaults with one warning.</summary>
public sealed class SettingsFileTests
{
    /// <summary>
    /// Each call makes a new SettingsFile with its own empty sink, so nothing is carried over in
    /// memory and the entries belong to that one instance. The folder is the only thing two calls
    /// can share.
    /// </summary>
    private static (SettingsFile File, MemoryLogSink Sink) Open(string folder)
    {
        var sink = new MemoryLogSink();
        return (new SettingsFile(folder, new Log(sink), new ManualSystemClock(new DateTime(2026, 12, 24, 10, 0, 0))), sink);
    }

    private static void AssertDefaults(GameSettings settings)
    {
        Assert.True(settings.music);
        Assert.True(settings.effects);
        Assert.False(settings.fullscreen);
        Assert.False(settings.showFrameRate);
        AssertNewDefaults(settings);
    }

    /// <summary>
    /// Split from AssertDefaults because a file holding just the four switches must give these
    /// defaults while its switches keep their own values.
    /// </summary>
    private static void AssertNewDefaults(GameSettings settings)
    {
        Assert.Equal(GraphicsQuality.Auto, settings.quality);
        Assert.Equal((1f, 1f, false, 100), (settings.musicVolume, settings.effectsVolume, settings.reducedMotion, settings.interfaceScale));
        // The keys come in the order of ControlBindings.Actions: tap, retry, pause, screenshot.
        Assert.Equal([Key.Space, Key.R, Key.Escape, Key.F12], ControlBindings.Actions.Select(a => settings.keys[a]));
    }

    [Fact]
    public void Volumes_motion_scale_and_keys_come_back_as_saved()
    {
        using var folder = new TempFolder();
        var saved = new GameSettings { musicVolume = 0.3f, effectsVolume = 0f, reducedMotion = true, interfaceScale = 150 };
        Assert.True(saved.keys.Bind(ControlAction.Tap, Key.T));
        Assert.True(saved.keys.Bind(ControlAction.Screenshot, Key.D9));
        // None of the three keys bound here is held by another action, so no swap takes place and
        // retry keeps R.
        Assert.True(saved.keys.Bind(ControlAction.Pause, Key.P));

        // Saved through one instance and loaded through another, so the values can only have come
        // from the file.
        Assert.True(Open(folder.Path).File.Save(saved));
        var (file, sink) = Open(folder.Path);
        var loaded = file.Load();

        Assert.Equal((0.3f, 0f, true, 150), (loaded.musicVolume, loaded.effectsVolume, loaded.reducedMotion, loaded.interfaceScale));
        Assert.Equal([Key.T, Key.R, Key.P, Key.D9], ControlBindings.Actions.Select(a => loaded.keys[a]));
        Assert.Empty(sink.Entries);
        // Key.D9 is stored under the name "9", not "D9". The match includes the space after the
        // colon, so it also depends on how the writer lays out its JSON.
        Assert.Contains("\"screenshot\": \"9\"", File.ReadAllText(file.Path));
    }

    [Fact]
    public void A_file_from_before_volumes_and_keys_loads_its_switches_and_defaults_the_rest_without_a_word()
    {
        using var folder = new TempFolder();
        const string old = "{ \"music\": false, \"effects\": true, \"fullscreen\": true, \"showFrameRate\": false }";
        File.WriteAllText(folder.File("Settings.json"), old);
        var (file, sink) = Open(folder.Path);

        var loaded = file.Load();

        Assert.Equal((false, true, true), (loaded.music, loaded.effects, loaded.fullscreen));
        AssertNewDefaults(loaded);
        Assert.Empty(sink.Entries);
        // Missing entries do not count as damage: no copy is set aside, and Load leaves the old
        // text as it was, without adding the new entries.
        Assert.Empty(Directory.GetFiles(folder.Path, "Settings.json.corrupt-*"));
        Assert.Equal(old, File.ReadAllText(file.Path));
    }

    /// <summary>
    /// Each row is a description for the failure message and one JSON member to splice into an
    /// otherwise good file. In the "one key for two actions" row only tap is given: R clashes with
    /// retry, which is absent and so still has its default R.
    /// </summary>
    public static TheoryData<string, string> OutOfRange() => new()
    {
        { "a volume above 1", "\"musicVolume\": 5" },
        { "a negative volume", "\"effectsVolume\": -0.5" },
        { "a scale too large", "\"interfaceScale\": 300" },
        { "a scale too small", "\"interfaceScale\": 50" },
        { "a key that is none", "\"keys\": { \"tap\": \"Banana\" }" },
        { "a key by number", "\"keys\": { \"tap\": \"20\" }" },
        { "a key the interface needs", "\"keys\": { \"retry\": \"Enter\" }" },
        { "escape off the pause", "\"keys\": { \"tap\": \"Escape\" }" },
        { "one key for two actions", "\"keys\": { \"tap\": \"R\" }" },
        { "keys of the wrong kind", "\"keys\": [\"T\"]" },
        { "a quality that is none", "\"quality\": \"ultra\"" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_goes_back_to_its_default_with_one_warning_and_the_rest_stands(string what, string entry)
    {
        using var folder = new TempFolder();
        // Both switches are the opposite of their defaults (music true, reducedMotion false), so a
        // Load that dropped the whole file would fail the checks below.
        var text = "{ \"music\": false, \"reducedMotion\": true, " + entry + " }";
        File.WriteAllText(folder.File("Settings.json"), text);
        var (file, sink) = Open(folder.Path);

        var loaded = file.Load();

        Assert.False(loaded.music, what);
        Assert.True(loaded.reducedMotion, what);
        Assert.InRange(loaded.musicVolume, 0f, 1f);
        Assert.InRange(loaded.effectsVolume, 0f, 1f);
        Assert.InRange(loaded.interfaceScale, GameSettings.MinInterfaceScale, GameSettings.MaxInterfaceScale);
        Assert.Equal([Key.Space, Key.R, Key.Escape, Key.F12], ControlBindings.Actions.Select(a => loaded.keys[a]));
        // Counted inside Assert.True, so that a failure can show the case and every log entry.
        Assert.True(sink.Entries.Count(e => e.Level == LogLevel.Warning) == 1, $"{what}: {string.Join(" | ", sink.Entries)}");
        // The copy must hold the text as it was before the repair, bad value included.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "Settings.json.corrupt-*"))));
        // Written back repaired: the next start has nothing to say.
        var (again, later) = Open(folder.Path);
        again.Load();
        Assert.Empty(later.Entries);
    }

    /// <summary>
    /// Across the three rows each switch is saved both on and off, and no row uses the default
    /// quality, Auto.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false, GraphicsQuality.Low)]
    [InlineData(true, false, false, true, GraphicsQuality.High)]
    [InlineData(true, true, false, false, GraphicsQuality.Medium)]
    public void What_is_saved_is_what_a_later_game_loads(bool music, bool effects, bool fullscreen, bool frameRate, GraphicsQuality quality)
    {
        using var folder = new TempFolder();
        var saved = new GameSettings { music = music, effects = effects, fullscreen = fullscreen, showFrameRate = frameRate, quality = quality };

        Assert.True(Open(folder.Path).File.Save(saved));
        var (file, sink) = Open(folder.Path);
        var loaded = file.Load();

        Assert.Equal((music, effects, fullscreen, frameRate, quality), (loaded.music, loaded.effects, loaded.fullscreen, loaded.showFrameRate, loaded.quality));
        Assert.Empty(sink.Entries);
        Assert.Equal(folder.File("Settings.json"), file.Path);
    }

    [Theory]
    // As a player might write it by hand: any case, spaces around.
    [InlineData("\"LOW\"", GraphicsQuality.Low, false)]
    [InlineData("\" medium \"", GraphicsQuality.Medium, false)]
    // A name this game does not have, or a number: Auto, one warning naming the file and the key, written back.
    [InlineData("\"ultra\"", GraphicsQuality.Auto, true)]
    [InlineData("\"\"", GraphicsQuality.Auto, true)]
    [InlineData("3", GraphicsQuality.Auto, true)]
    public void A_quality_is_read_by_its_name_and_anything_else_is_auto_with_the_rest_kept(string value, GraphicsQuality expected, bool warned)
    {
        using var folder = new TempFolder();
        // The value goes in as raw JSON, so the quotes in a row are part of the file and the row 3
        // becomes a number, not a string.
        File.WriteAllText(folder.File("Settings.json"), $$"""{ "music": false, "quality": {{value}} }""");
        var (file, sink) = Open(folder.Path);

        var loaded = file.Load();

        Assert.Equal(expected, loaded.quality);
        Assert.False(loaded.music);
        Assert.Equal(warned ? 1 : 0, sink.Entries.Count(e => e.Level == LogLevel.Warning));
        if (warned) Assert.Contains(sink.Entries, e => e.Message.Contains("Settings.json", StringComparison.Ordinal) && e.Message.Contains("quality", StringComparison.Ordinal));
        // The next start reads what was written back, quietly.
        var (again, later) = Open(folder.Path);
        Assert.Equal(expected, again.Load().quality);
        Assert.Empty(later.Entries);
    }

    /// <summary>
    /// Bytes rather than text, since 0xFF and 0xFE cannot occur in UTF-8. The last row is
    /// well-formed JSON with 1,048,586 letters of padding, just over 1 MiB, so only its size can be
    /// the reason to refuse it; if it were read, music would come back false.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("music = off") },
        { "cut short", Encoding.UTF8.GetBytes("{ \"music\": fal") },
        { "not an object", Encoding.UTF8.GetBytes("[true, false]") },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
        { "values of the wrong kind", Encoding.UTF8.GetBytes("{ \"music\": \"off\", \"effects\": 0, \"fullscreen\": [] }") },
        { "larger than a save file may be", Encoding.UTF8.GetBytes("{ \"music\": false, \"pad\": \"" + new string('x', (1 << 20) + 10) + "\" }") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_damaged_file_gives_defaults_with_one_warning_and_is_kept_aside(string what, byte[] bytes)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("Settings.json"), bytes);
        var (file, sink) = Open(folder.Path);

        AssertDefaults(file.Load());

        Assert.True(sink.Entries.Count(e => e.Level == LogLevel.Warning) == 1, $"{what}: {string.Join(" | ", sink.Entries)}");
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "Settings.json.corrupt-*"));
        // Compared byte for byte, because the row that is not UTF-8 would not survive being read
        // as text.
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // Written back repaired: later starts warn no more and keep no more copies.
        for (var start = 0; start < 2; start++)
        {
            var (again, later) = Open(folder.Path);
            AssertDefaults(again.Load());
            Assert.Empty(later.Entries);
        }
        Assert.Single(Directory.GetFiles(folder.Path, "Settings.json.corrupt-*"));
    }

    [Fact]
    public void A_link_in_place_of_the_file_is_not_followed_and_its_target_is_left_alone()
    {
        using var folder = new TempFolder();
        var target = folder.File("elsewhere.json");
        // Music is off in the target, so following the link would fail AssertDefaults, which
        // expects it on.
        File.WriteAllText(target, "{ \"music\": false }");
        // On Windows this throws unless the account may create symbolic links.
        File.CreateSymbolicLink(folder.File("Settings.json"), target);
        var (file, sink) = Open(folder.Path);

        AssertDefaults(file.Load());
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(file.Save(new GameSettings { effects = false }));

        Assert.Equal("{ \"music\": false }", File.ReadAllText(target));
        // LinkTarget is null for an ordinary file: the link itself has been replaced, and nothing
        // was written through it.
        Assert.Null(new FileInfo(folder.File("Settings.json")).LinkTarget);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_a_warning_and_the_choice_still_stands()
    {
        using var folder = new TempFolder();
        // A plain file where the data folder should be: nothing can be written inside it.
        File.WriteAllText(folder.File("data"), "");
        var (file, sink) = Open(folder.File("data"));

        var written = file.Save(new GameSettings { music = false });

        // A failed write is reported by the return value and the log; an exception out of Save
        // would fail the test.
        Assert.False(written);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Random bytes seldom form JSON, so the second generator always builds a well-formed object
    /// and varies only the four values, such as true, null, [] and 1e999, which is beyond the range
    /// of a double. An exception from the body fails the case.
    /// </summary>
    [Property(MaxTest = 150)]
    public Property Whatever_the_file_holds_loading_never_throws_and_warns_at_most_once() =>
        Prop.ForAll(Gen.OneOf(
                Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b)),
                Gen.Elements("true", "false", "null", "0", "1", "\"on\"", "[]", "{}", "1e999", "-0").ArrayOf(4)
                    .Select(v => Encoding.UTF8.GetBytes($$"""{ "music": {{v[0]}}, "effects": {{v[1]}}, "fullscreen": {{v[2]}}, "showFrameRate": {{v[3]}} }""")))
            .ToArbitrary(), bytes =>
        {
            // A folder for each generated case, so no file or copy from an earlier one is seen.
            using var folder = new TempFolder();
            File.WriteAllBytes(folder.File("Settings.json"), bytes);
            var (file, sink) = Open(folder.Path);

            file.Load();

            // Counts entries of every level, not warnings alone.
            Assert.True(sink.Entries.Count <= 1, string.Join(" | ", sink.Entries));
            // Whatever Load found, the file must still be replaceable by a good one.
            Assert.True(file.Save(new GameSettings()));
        });
}
