using System.Globalization;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Save;

/// <summary>
/// Typed values under case-sensitive string keys, kept in named files in one folder, each file a
/// JSON object in <c>&lt;folder&gt;/&lt;name&gt;.json</c>. A file is read once and then served from memory;
/// every save rewrites the whole file atomically. A damaged file, or a value of the wrong kind, gives
/// defaults and a copy of the player's file is kept aside, so it is never overwritten silently.
/// IO failures are logged, never thrown. Not thread-safe: use it from the main thread only.
/// </summary>
public sealed class SaveStore
{
    /// <summary>The extension of every save file.</summary>
    public const string Extension = ".json";

    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        // Game data classes use public fields rather than properties.
        IncludeFields = true,
        WriteIndented = true,
        // A stray NaN in game state should not make the whole save fail.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // The file is read by people in an editor, never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        // With a repeated key there is no telling which value the player meant.
        AllowDuplicateProperties = false,
        // Be forgiving of hand edits.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // Refuse what any platform refuses, so a save folder copied between machines stays usable.
    private static readonly char[] RefusedNameChars = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    private readonly Log _log;
    private readonly ISystemClock _clock;
    private readonly Dictionary<string, CachedFile> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _unsaved = new(StringComparer.Ordinal);

    /// <summary>Creates a store over <paramref name="folder"/>, which need not exist yet.</summary>
    /// <param name="folder">Where the files live; created on the first save.</param>
    /// <param name="log">Receives warnings about damaged files and failed writes.</param>
    /// <param name="clock">Timestamps the names of files kept aside.</param>
    public SaveStore(string folder, Log log, ISystemClock clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        Folder = Path.GetFullPath(folder);
        _log = log;
        _clock = clock;
    }

    /// <summary>The absolute folder holding the files.</summary>
    public string Folder { get; }

    /// <summary>
    /// Why the last write of some file failed, or null when every file's last write succeeded (or none was made).
    /// A later successful write of that file clears its reason.
    /// </summary>
    public string? UnsavedReason => _unsaved.Count == 0 ? null : _unsaved.Values.First();

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and rewrites the file. Storing null removes the key.</summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public void Save<T>(string file, string key, T value)
    {
        var name = CheckName(file);
        ArgumentNullException.ThrowIfNull(key);
        var cached = GetFile(name);

        var node = JsonSerializer.SerializeToNode(value, ValueOptions);
        if (node is null)
        {
            cached.Root.Remove(key);
        }
        else
        {
            cached.Root[key] = node;
        }

        Write(name, cached);
    }

    /// <summary>
    /// The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the file or key is
    /// missing, the value is null, or it is of the wrong kind for <typeparamref name="T"/>.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public T Load<T>(string file, string key, T defaultValue)
    {
        var name = CheckName(file);
        ArgumentNullException.ThrowIfNull(key);
        var cached = GetFile(name);

        if (!cached.Root.TryGetPropertyValue(key, out var node) || node is null)
        {
            return defaultValue;
        }

        try
        {
            return node.Deserialize<T>(ValueOptions) ?? defaultValue;
        }
        catch (JsonException)
        {
            ReportWrongKind(name, cached, key, typeof(T));
            return defaultValue;
        }
    }

    /// <summary>As <see cref="Load{T}(string, string, T)"/> with <c>default(T)</c> as the default.</summary>
    public T? Load<T>(string file, string key) => Load(file, key, default(T)!);

    /// <summary>Whether <paramref name="key"/> is present in the file, whatever its value.</summary>
    public bool HasKey(string file, string key)
    {
        var name = CheckName(file);
        ArgumentNullException.ThrowIfNull(key);
        return GetFile(name).Root.ContainsKey(key);
    }

    /// <summary>Removes the file, if present, and forgets its contents; later loads give defaults.</summary>
    public void DeleteFile(string file)
    {
        var name = CheckName(file);
        var path = PathOf(name);
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            _files.Remove(name);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            _log.Warning($"Could not delete save file '{path}' ({e.Message}); treating it as empty.");
            _files[name] = new CachedFile(new JsonObject(), null);
        }
    }

    /// <summary>The full path of the file called <paramref name="file"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public string PathOf(string file) => Path.Combine(Folder, CheckName(file) + Extension);

    private static string CheckName(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (string.IsNullOrWhiteSpace(file))
        {
            throw new ArgumentException("A save file needs a name.", nameof(file));
        }

        if (file.Contains("..", StringComparison.Ordinal)
            || file.IndexOfAny(RefusedNameChars) >= 0
            || file.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || file.Any(char.IsControl))
        {
            throw new ArgumentException($"'{file}' is not a plain save file name.", nameof(file));
        }

        return file;
    }

    private CachedFile GetFile(string name)
    {
        if (!_files.TryGetValue(name, out var cached))
        {
            cached = Read(name);
            _files[name] = cached;
        }

        return cached;
    }

    private CachedFile Read(string name)
    {
        var path = PathOf(name);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return new CachedFile(new JsonObject(), null);
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new CachedFile(new JsonObject(), null);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            SetAsideDamaged(path, null, $"could not be read ({e.Message})");
            return new CachedFile(new JsonObject(), null);
        }

        string problem;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var node = JsonNode.Parse(stream, documentOptions: DocumentOptions);
            if (node is JsonObject root)
            {
                return new CachedFile(root, bytes);
            }

            problem = $"holds {(node is null ? "null" : node.GetValueKind().ToString().ToLowerInvariant())} instead of a JSON object";
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
        }

        SetAsideDamaged(path, bytes, problem);
        return new CachedFile(new JsonObject(), null);
    }

    private void SetAsideDamaged(string path, byte[]? bytes, string problem)
    {
        var aside = FreeAsidePath(path);
        string? failure = null;
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A copy still protects the player's file from being replaced by the next save.
            failure = bytes is not null && TryWriteNew(aside, bytes) ? null : e.Message;
        }

        _log.Warning(failure is null
            ? $"Save file '{path}' {problem}; kept it as '{aside}' and started afresh."
            : $"Save file '{path}' {problem} and could not be set aside ({failure}); started afresh, the next save will replace it.");
    }

    private void ReportWrongKind(string name, CachedFile cached, string key, Type wanted)
    {
        if (cached.WrongKindReported)
        {
            return;
        }

        cached.WrongKindReported = true;
        var path = PathOf(name);
        var message = $"Save file '{path}' has a value of the wrong kind under '{key}' (wanted {wanted.Name}); such keys load as defaults.";

        // The bytes as read, not the file now on disk: saves since then may have rewritten it.
        if (cached.ReadBytes is { } bytes)
        {
            var aside = FreeAsidePath(path);
            message += TryWriteNew(aside, bytes)
                ? $" Kept a copy of the file as read at '{aside}'."
                : " A copy of the file could not be kept.";
        }

        _log.Warning(message);
    }

    private string FreeAsidePath(string path)
    {
        var stem = $"{path}.corrupt-{_clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var candidate = stem;
        for (var n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = $"{stem}-{n}";
        }

        return candidate;
    }

    private void Write(string name, CachedFile cached)
    {
        var path = PathOf(name);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(cached.Root, ValueOptions);

        // Same folder as the target, so the final move is a rename and the old file survives a crash.
        var temp = $"{path}.{Path.GetRandomFileName()}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            _unsaved.Remove(name);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(temp);
            _unsaved[name] = $"could not write '{path}' ({e.Message})";
            _log.Warning($"Could not write save file '{path}' ({e.Message}); the change is kept in memory until a later save succeeds.");
        }
    }

    private static bool TryWriteNew(string path, byte[] bytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A stray temporary file is harmless; the warning about the write matters more.
        }
    }

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException;

    /// <summary>A file's contents as held in memory.</summary>
    private sealed class CachedFile(JsonObject root, byte[]? readBytes)
    {
        public JsonObject Root { get; } = root;

        /// <summary>The file exactly as read from disk; null when it did not exist.</summary>
        public byte[]? ReadBytes { get; } = readBytes;

        /// <summary>Whether a value of the wrong kind has already been reported, so each file warns once.</summary>
        public bool WrongKindReported { get; set; }
    }
}
