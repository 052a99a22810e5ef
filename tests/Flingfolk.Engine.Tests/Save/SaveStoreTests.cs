/*
 * Covers the everyday contract of the save store: values round-trip by file and key, defaults
 * stand in for what cannot be read, and damaged content is kept beside the save. Most tests write
 * through one store, or put raw bytes in place with WriteRaw, and then read through a new store
 * that has nothing cached. Two kinds of damage are told apart. A file that is not one JSON object
 * is moved aside, while a single value of the wrong type leaves the file in place and only adds a
 * copy. All stores share one log sink, so the warning counts include each store a test creates.
 */
using System.Text;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Tests.Save;

public sealed class SaveStoreTests : IDisposable
{
    private const string Levels = "LevelsData";
    /// <summary>
    /// Follows from the clock's fixed time below. Since that time never moves, repeated copies of
    /// one file compete for the same name.
    /// </summary>
    private const string AsideSuffix = ".corrupt-20261223-150000";

    private readonly TempDirectory temp = new();
    private readonly MemoryLogSink sink = new();
    private readonly ManualSystemClock clock = new(new DateTime(2026, 12, 23, 15, 0, 0));

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// A subfolder that is not created in advance, so tests can tell whether the store made it.
    /// </summary>
    private string Folder => Path.Combine(temp.Path, "saves");

    private SaveStore NewStore(string? folder = null) => new(folder ?? Folder, new Log(sink), clock);

    /// <summary>
    /// Bypasses the store's encoder so that damaged content reaches the disk as given, without a
    /// byte order mark. An existing file is replaced. The store made here only works out the path.
    /// </summary>
    private string WriteRaw(string file, string contents)
    {
        var path = NewStore().PathOf(file);
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));
        return path;
    }

    [Fact]
    public void Values_written_by_one_store_are_read_by_another()
    {
        var lastPlayed = new DateTime(2026, 12, 23, 15, 30, 5, DateTimeKind.Utc);
        var writer = NewStore();
        writer.Save(Levels, "levels", new List<LevelPlayerData> { new() { levelID = 1, stars = 3 }, new() { levelID = 7, stars = 0 } });
        writer.Save(Levels, "best", new LevelPlayerData { levelID = 4, stars = 2 });
        writer.Save("Settings", "volume", 0.1f);
        writer.Save("Settings", "fullscreen", true);
        writer.Save("Settings", "count", -42);
        // Differs from the key before only in case; both must survive as separate entries.
        writer.Save("Settings", "Count", 5);
        writer.Save("Settings", "name", "Zoë \"the\" \\ flinger\n");
        writer.Save("Settings", "lastPlayed", lastPlayed);

        var reader = NewStore();
        var levels = reader.Load<List<LevelPlayerData>>(Levels, "levels");
        Assert.NotNull(levels);
        Assert.Equal([(1, 3), (7, 0)], levels.Select(l => (l.levelID, l.stars)));
        var best = reader.Load<LevelPlayerData>(Levels, "best");
        // With a null "best" both halves are null, so the comparison fails with a readable message
        // instead of a null reference.
        Assert.Equal((4, 2), (best?.levelID, best?.stars));
        Assert.Equal(0.1f, reader.Load("Settings", "volume", 0f));
        Assert.True(reader.Load("Settings", "fullscreen", false));
        Assert.Equal(-42, reader.Load("Settings", "count", 0));
        Assert.Equal(5, reader.Load("Settings", "Count", 0));
        Assert.Equal("Zoë \"the\" \\ flinger\n", reader.Load<string>("Settings", "name"));
        var loadedTime = reader.Load<DateTime>("Settings", "lastPlayed");
        Assert.Equal(lastPlayed, loadedTime);
        // DateTime equality compares ticks and ignores Kind, so a time that came back as local or
        // unspecified would pass the check above.
        Assert.Equal(DateTimeKind.Utc, loadedTime.Kind);

        // A store that saves into an existing file must keep what it did not touch.
        reader.Save("Settings", "count", 1);
        var third = NewStore();
        Assert.Equal(1, third.Load("Settings", "count", 0));
        Assert.Equal(0.1f, third.Load("Settings", "volume", 0f));

        var text = File.ReadAllText(writer.PathOf("Settings"));
        Assert.IsType<JsonObject>(JsonNode.Parse(text));
        // Shows that the file is indented by two spaces, one key to a line, and not only valid
        // JSON.
        Assert.Contains("\n  \"volume\"", text);
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Missing_file_or_key_gives_defaults_and_creates_nothing()
    {
        var store = NewStore();

        Assert.Equal(9, store.Load(Levels, "stars", 9));
        Assert.Equal(0, store.Load<int>(Levels, "stars"));
        Assert.Null(store.Load<List<LevelPlayerData>>(Levels, "levels"));
        Assert.False(store.HasKey(Levels, "stars"));
        // Neither loading nor HasKey may create the folder; only the save that follows does.
        Assert.False(Directory.Exists(Folder));

        store.Save(Levels, "stars", 3);
        Assert.Equal("fallback", store.Load(Levels, "name", "fallback"));
        Assert.False(store.HasKey(Levels, "Stars"));
        Assert.True(store.HasKey(Levels, "stars"));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Saving_null_removes_the_key()
    {
        var store = NewStore();
        store.Save<string?>(Levels, "name", "Ann");
        // Null is not stored as a JSON null: the key goes away, so a later load gives the caller's
        // default. Fresh stores check this, so the removal must have reached the disk.
        store.Save<string?>(Levels, "name", null);

        Assert.False(NewStore().HasKey(Levels, "name"));
        Assert.Equal("fallback", NewStore().Load(Levels, "name", "fallback"));
    }

    /// <summary>
    /// The cases are text cut short, an empty file, valid JSON that is not an object (an array, a
    /// number, null), an object with the same key twice, and control characters.
    /// </summary>
    [Theory]
    [InlineData("{ \"stars\": 3, \"levels\": [")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("{ \"stars\": 1, \"stars\": 2 }")]
    [InlineData("\0\u0001\u0002 not text")]
    public void Unparseable_file_is_set_aside_and_loads_as_defaults(string contents)
    {
        var path = WriteRaw(Levels, contents);
        var original = File.ReadAllBytes(path);
        var store = NewStore();

        // The file is asked for three times but may be set aside and reported only once, which the
        // single warning below confirms.
        Assert.Equal(5, store.Load(Levels, "stars", 5));
        Assert.False(store.HasKey(Levels, "stars"));
        Assert.Equal(5, store.Load(Levels, "stars", 5));

        var aside = path + AsideSuffix;
        // The damaged file is moved, not copied: the old path is free, and the bytes are unchanged
        // under the new name.
        Assert.False(File.Exists(path));
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        Assert.Contains(aside, warning.Message);

        store.Save(Levels, "stars", 2);
        // The next save starts from an empty object, so the file is whole again while the copy
        // stays as it was.
        Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(path)));
        Assert.Equal(2, NewStore().Load(Levels, "stars", 0));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Single(sink.Entries);
    }

    [Fact]
    public void Copies_set_aside_never_replace_earlier_ones()
    {
        var path = WriteRaw(Levels, "first damage");
        // Takes the name the store would pick first. With the clock standing still, the first
        // damage must fall back to -1 and the second to -2.
        File.WriteAllText(path + AsideSuffix, "older copy");

        NewStore().Load(Levels, "stars", 0);
        WriteRaw(Levels, "second damage");
        NewStore().Load(Levels, "stars", 0);

        Assert.Equal("older copy", File.ReadAllText(path + AsideSuffix));
        Assert.Equal("first damage", File.ReadAllText(path + AsideSuffix + "-1"));
        Assert.Equal("second damage", File.ReadAllText(path + AsideSuffix + "-2"));
        Assert.Equal(2, sink.Entries.Count);
    }

    [Fact]
    public void A_damaged_file_read_at_every_start_is_copied_once_for_each_content()
    {
        var path = WriteRaw(Levels, """{ "stars": "many" }""");
        // Each start has a new store that remembers nothing, so it has to recognise the existing
        // copy by its content. Three starts on one content give one copy; the changed content
        // gives a second.
        for (var start = 0; start < 3; start++) NewStore().Load(Levels, "stars", 0);
        WriteRaw(Levels, """{ "stars": "lots" }""");
        NewStore().Load(Levels, "stars", 0);

        var copies = Directory.GetFiles(Folder, $"{Levels}.json.corrupt-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["""{ "stars": "lots" }""", """{ "stars": "many" }"""], copies);
        // Entries two and three come from the repeated starts: they still warn, and they name the
        // copy made at the first start.
        Assert.All(sink.Entries.Skip(1).Take(2), warning => Assert.Contains(path + AsideSuffix, warning.Message));
    }

    /// <summary>
    /// Numbers are not bent to fit: 1.5 is not cut to 1, and 3000000000 is above the int maximum of
    /// 2147483647. Nor are texts parsed into numbers, or numbers turned into text. One bad field
    /// inside a list spoils the whole list.
    /// </summary>
    [Theory]
    [InlineData("\"three\"", "int")]
    [InlineData("1.5", "int")]
    [InlineData("3000000000", "int")]
    [InlineData("[1]", "float")]
    [InlineData("\"yes\"", "bool")]
    [InlineData("7", "string")]
    [InlineData("\"next tuesday\"", "date")]
    [InlineData("{ \"levelID\": 1 }", "list")]
    [InlineData("[{ \"levelID\": \"one\", \"stars\": 2 }]", "list")]
    [InlineData("true", "data")]
    public void Value_of_the_wrong_kind_loads_as_default_and_spares_the_other_keys(string badJson, string kind)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // bad value.
        var path = WriteRaw(Levels, $$"""{ "bad": {{badJson}}, "alsoBad": {{badJson}}, "stars": 3, "name": "Ann" }""");
        var original = File.ReadAllBytes(path);
        var store = NewStore();

        // Two bad keys, one of them read twice, must still lead to one warning and one copy for
        // the file.
        Assert.True(LoadsDefault(store, kind, "bad"));
        Assert.True(LoadsDefault(store, kind, "alsoBad"));
        Assert.True(LoadsDefault(store, kind, "bad"));
        Assert.Equal(3, store.Load(Levels, "stars", 0));
        Assert.Equal("Ann", store.Load<string>(Levels, "name"));

        var aside = path + AsideSuffix;
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        Assert.Contains(aside, warning.Message);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Unlike a file that cannot be parsed, this one stays where it is, because its other keys
        // are still good.
        Assert.Equal(original, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The default passed in differs from what a lenient conversion might give, such as 1 for 1.5
    /// or true for "yes", so a bent value does not count as the default. Lists and data objects
    /// have null as theirs.
    /// </summary>
    private static bool LoadsDefault(SaveStore store, string kind, string key) => kind switch
    {
        "int" => store.Load(Levels, key, -1) == -1,
        "float" => store.Load(Levels, key, -1f) == -1f,
        "bool" => store.Load(Levels, key, false) == false,
        "string" => store.Load(Levels, key, "default") == "default",
        "date" => store.Load(Levels, key, DateTime.MinValue) == DateTime.MinValue,
        "list" => store.Load<List<LevelPlayerData>>(Levels, key) is null,
        "data" => store.Load<LevelPlayerData>(Levels, key) is null,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Fact]
    public void Wrong_kind_copy_is_the_file_as_read_even_after_later_saves()
    {
        var path = WriteRaw(Levels, """{ "stars": "many" }""");
        var original = File.ReadAllBytes(path);
        WriteRaw("Settings", """{ "volume": "loud" }""");
        var store = NewStore();

        // This save rewrites the file before the bad "stars" is noticed. The copy must therefore
        // come from the bytes as first read, since the file on disk has changed by then.
        store.Save(Levels, "levelID", 4);
        Assert.Equal(0, store.Load(Levels, "stars", 0));
        Assert.Equal(0f, store.Load("Settings", "volume", 0f));

        Assert.Equal(original, File.ReadAllBytes(path + AsideSuffix));
        Assert.Equal(4, NewStore().Load(Levels, "levelID", 0));
        // One warning for each of the two files, as the limit of one counts per file and not per
        // store.
        Assert.Equal(2, sink.Entries.Count);
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_behind()
    {
        var store = NewStore();
        for (var stars = 0; stars < 4; stars++)
        {
            store.Save(Levels, "stars", stars);
        }

        store.Save("Settings", "volume", 0.5f);

        // The lock file stays between saves by design and is part of the list. Directory listings
        // have no fixed order, so the names are sorted by ordinal value.
        Assert.Equal([SaveStore.LockFileName, "LevelsData.json", "Settings.json"], Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(3, NewStore().Load(Levels, "stars", 0));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("disk is full")]
    public void Failed_write_is_logged_reported_and_the_value_kept_in_memory_until_a_later_save_succeeds(string obstacle)
    {
        var store = NewStore();
        if (obstacle == "folder is a file")
        {
            // A file where the folder should be, so the folder cannot be created and the write
            // fails before there is a temporary file.
            File.WriteAllText(Folder, "in the way");
        }
        else
        {
            // Here the folder and the temporary file are created and only the writing fails, so
            // the store also has to clean up after itself.
            store.OpenTemp = path => new FullDiskStream(path);
        }

        store.Save(Levels, "stars", 3);

        Assert.Equal(3, store.Load(Levels, "stars", 0));
        Assert.NotNull(store.UnsavedReason);
        Assert.Contains(store.PathOf(Levels), store.UnsavedReason);
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(store.PathOf(Levels), warning.Message);
        // True only for the full disk; in the other case the path is a file. Only the lock file
        // may remain, so the half-made temporary file must be gone.
        if (Directory.Exists(Folder))
        {
            Assert.Equal([SaveStore.LockFileName], Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName));
        }

        // The obstacle gone, the next save writes what was kept and clears the reason.
        if (obstacle == "folder is a file")
        {
            File.Delete(Folder);
        }

        // Opens files normally again. CreateNew fails if the name is already taken, so an existing
        // file is never overwritten.
        store.OpenTemp = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        // A different key is saved on purpose: "stars" must reach the disk because the store kept
        // it, not because it was saved again.
        store.Save(Levels, "name", "Ann");
        Assert.Null(store.UnsavedReason);
        Assert.Equal(3, NewStore().Load(Levels, "stars", 0));
    }

    /// <summary>Creates the file, then fails every write the way a full disk does.</summary>
    private sealed class FullDiskStream(string path) : FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None)
    {
        /// <summary>
        /// The base constructor has already created the file, so a failure here leaves one behind
        /// for the store to remove. The array and single-byte forms below fail too, so the test
        /// does not depend on which one the store calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void WriteByte(byte value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void DeleteFile_removes_the_file_and_what_was_cached()
    {
        var store = NewStore();
        store.Save(Levels, "stars", 3);
        store.Save("Settings", "volume", 0.5f);

        store.DeleteFile(Levels);

        Assert.False(File.Exists(store.PathOf(Levels)));
        Assert.Equal(0, store.Load(Levels, "stars", 0));
        Assert.False(store.HasKey(Levels, "stars"));
        // Only the deleted file's values are forgotten; those of other files stay.
        Assert.Equal(0.5f, store.Load("Settings", "volume", 0f));

        store.Save(Levels, "levelID", 2);
        // The save after the deletion must build a new file and not bring "stars" back from
        // memory.
        Assert.False(NewStore().HasKey(Levels, "stars"));

        // Deleting a file that was never saved, or one in a folder that does not exist, does
        // nothing: no exception and no warning.
        store.DeleteFile("NeverSaved");
        NewStore(Path.Combine(temp.Path, "missing")).DeleteFile(Levels);
        Assert.Empty(sink.Entries);
    }

    /// <summary>
    /// Covers blank names, both separators, double dots even inside a name, absolute and drive
    /// paths, control characters and a wildcard. Some of these are legal file names on Linux, but
    /// the test runs on all platforms and expects the same refusal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("../LevelsData")]
    [InlineData("Levels..Data")]
    [InlineData("/etc/passwd")]
    [InlineData("C:Levels")]
    [InlineData("Levels\0")]
    [InlineData("Levels\n")]
    [InlineData("what?")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        var store = NewStore();

        Assert.Throws<ArgumentException>(() => store.PathOf(name));
        Assert.Throws<ArgumentException>(() => store.Save(name, "stars", 1));
        Assert.Throws<ArgumentException>(() => store.Load(name, "stars", 0));
        Assert.Throws<ArgumentException>(() => store.HasKey(name, "stars"));
        Assert.Throws<ArgumentException>(() => store.DeleteFile(name));
        // The name has to be checked before anything touches the disk: even the refused save must
        // not create the folder.
        Assert.False(Directory.Exists(Folder));
    }

    /// <summary>
    /// Spaces, letters outside ASCII and a single dot are allowed; only two dots in a row are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("LevelsData")]
    [InlineData("Slot 2")]
    [InlineData("settings.v2")]
    [InlineData("über")]
    public void Plain_names_map_into_the_folder(string name)
    {
        var store = NewStore();

        // The extension is added to the name and does not replace what follows a dot, so
        // "settings.v2" becomes "settings.v2.json".
        Assert.Equal(Path.Combine(Folder, name + SaveStore.Extension), store.PathOf(name));
        store.Save(name, "stars", 1);
        Assert.True(File.Exists(store.PathOf(name)));
    }
}
