using System.Globalization;
using System.Security;
using System.Text.RegularExpressions;
using System.Text.Unicode;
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
/// every save rewrites the whole file atomically. A file that cannot be decoded (not a regular file, a link, too
/// large, not UTF-8, not JSON, not an object), or a value of the wrong kind, gives defaults and a copy of the
/// player's file is kept aside, so it is never overwritten silently. IO failures are logged, never thrown.
/// </summary>
/// <remarks>
/// Other processes may share the folder: reads and writes hold an advisory lock on <c>.lock</c> in it, and
/// <see cref="Update"/> re-reads a file from disk under that lock so its caller can merge what others saved.
/// Not thread-safe: use it from the main thread only.
/// </remarks>
public sealed class SaveStore
{
    /// <summary>The largest save file read; anything bigger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The name of the lock file in the folder.</summary>
    public const string LockFileName = ".lock";

    // The temporary files of Write: "<name>.json.<8 letters>.<3 letters>.tmp".
    private static readonly Regex TempName = new(@"^.+\.json\.[a-z0-9]{8}\.[a-z0-9]{3}\.tmp$", RegexOptions.CultureInvariant);

    // Another instance holds the lock only for one read-merge-write; longer means it is stuck.
    private const int LockPatienceMilliseconds = 2000;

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

    private readonly Log log;
    private readonly ISystemClock clock;
    private readonly Dictionary<string, CachedFile> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> unsaved = new(StringComparer.Ordinal);
    private FileStream? folderLock;
    private int lockDepth;
    private bool sweptTemps;
    private string? updating;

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
        this.log = log;
        this.clock = clock;
    }

    /// <summary>The absolute folder holding the files.</summary>
    public string Folder { get; }

    /// <summary>
    /// Why the last write of some file failed, or null when every file's last write succeeded (or none was made).
    /// A later successful write of that file clears its reason.
    /// </summary>
    public string? UnsavedReason => unsaved.Count == 0 ? null : unsaved.Values.First();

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

        if (updating != name)
        {
            Write(name, cached);
        }
    }

    /// <summary>
    /// Re-reads <paramref name="file"/> from disk under the folder's lock, runs <paramref name="edit"/> (whose loads
    /// see the file as now on disk and whose saves to it are gathered), then writes the file once and releases the
    /// lock. This lets a caller merge what another process saved since this one read the file.
    /// </summary>
    /// <returns>Whether the file was written.</returns>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    /// <exception cref="InvalidOperationException">Called from inside another update.</exception>
    public bool Update(string file, Action edit)
    {
        var name = CheckName(file);
        ArgumentNullException.ThrowIfNull(edit);
        if (updating is not null)
        {
            throw new InvalidOperationException("Save files are updated one at a time.");
        }

        var lockProblem = EnterLock();
        try
        {
            if (lockProblem is null)
            {
                Reread(name);
            }

            updating = name;
            try
            {
                edit();
            }
            finally
            {
                updating = null;
            }

            var cached = GetFile(name);
            if (lockProblem is not null)
            {
                Fail(name, lockProblem);
                return false;
            }

            return Write(name, cached);
        }
        finally
        {
            ExitLock();
        }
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

        return TryDeserialize(node, out T? value) && value is not null ? value : WrongKind(name, cached, key, typeof(T), defaultValue);
    }

    /// <summary>
    /// The list under <paramref name="key"/> read element by element: an element of the wrong kind is null in the
    /// result (and reported as a wrong kind) while the others are read. Null when the key is missing or not a list.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public List<T?>? LoadEach<T>(string file, string key)
        where T : class
    {
        var name = CheckName(file);
        ArgumentNullException.ThrowIfNull(key);
        var cached = GetFile(name);
        if (!cached.Root.TryGetPropertyValue(key, out var node) || node is null)
        {
            return null;
        }

        if (node is not JsonArray array)
        {
            return WrongKind<List<T?>?>(name, cached, key, typeof(List<T>), null);
        }

        var result = new List<T?>(array.Count);
        foreach (var element in array)
        {
            result.Add(element is not null && TryDeserialize(element, out T? value) ? value : WrongKind<T?>(name, cached, key, typeof(T), null));
        }

        return result;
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
        EnterLock();
        try
        {
            // File.Delete removes a link itself, never what it points to.
            if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                File.Delete(path);
            }

            files.Remove(name);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            log.Warning($"Could not delete save file '{path}' ({e.Message}); treating it as empty.");
            files[name] = new CachedFile(new JsonObject(), null);
        }
        finally
        {
            ExitLock();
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
        if (!files.TryGetValue(name, out var cached))
        {
            SweepTempsAtStart();
            cached = Read(name, previous: null);
            files[name] = cached;
        }

        return cached;
    }

    private void Reread(string name)
    {
        files.TryGetValue(name, out var previous);
        files[name] = Read(name, previous);
    }

    private CachedFile Read(string name, CachedFile? previous)
    {
        var path = PathOf(name);
        byte[] bytes;
        try
        {
            bytes = ReadBounded(path);
        }
        catch (FileNotFoundException)
        {
            return new CachedFile(new JsonObject(), null);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return SetAsideDamaged(path, null, $"could not be read ({e.Message})");
        }

        // Unchanged since we last looked: a wrong kind in it has been reported already.
        if (previous?.DiskBytes is { } seen && seen.AsSpan().SequenceEqual(bytes))
        {
            return previous;
        }

        var problem = Decode(bytes, out var root);
        return problem is null ? new CachedFile(root!, bytes) : SetAsideDamaged(path, bytes, problem);
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = GuardedFile.OpenRead(path);
        var buffer = new byte[Math.Min(MaxFileBytes + 1, Math.Max(stream.Length + 1, 4096))];
        var length = 0;
        while (length <= MaxFileBytes)
        {
            if (length == buffer.Length)
            {
                Array.Resize(ref buffer, Math.Min(MaxFileBytes + 1, buffer.Length * 2));
            }

            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                return buffer[..length];
            }

            length += read;
        }

        throw new IOException($"it is larger than {MaxFileBytes / (1 << 20)} MiB");
    }

    /// <summary>Null when <paramref name="bytes"/> are a JSON object whose every string decodes; otherwise what is wrong.</summary>
    private static string? Decode(byte[] bytes, out JsonObject? root)
    {
        root = null;
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        // The reader would quietly turn bad bytes into replacement characters, and the next save would keep those.
        if (!Utf8.IsValid(text.Span))
        {
            return "is not valid UTF-8 text";
        }

        try
        {
            using (var document = JsonDocument.Parse(text, DocumentOptions))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    return $"holds {document.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of a JSON object";
                }

                // Strings are only unescaped when used: a lone surrogate escape would throw at the next load or save.
                CheckStrings(document.RootElement);
            }

            root = JsonNode.Parse(text.Span, documentOptions: DocumentOptions) as JsonObject;
            return root is null ? "holds null instead of a JSON object" : null;
        }
        catch (JsonException e)
        {
            return $"is not valid JSON ({e.Message})";
        }
        catch (InvalidOperationException e)
        {
            return $"holds a string that is not valid text ({e.Message})";
        }
    }

    private static void CheckStrings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    CheckStrings(property.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    CheckStrings(item);
                }

                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }

    private static bool TryDeserialize<T>(JsonNode node, out T? value)
    {
        try
        {
            value = node.Deserialize<T>(ValueOptions);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException or NotSupportedException)
        {
            value = default;
            return false;
        }
    }

    private T WrongKind<T>(string name, CachedFile cached, string key, Type wanted, T defaultValue)
    {
        ReportWrongKind(name, cached, key, wanted);
        return defaultValue;
    }

    private CachedFile SetAsideDamaged(string path, byte[]? bytes, string problem)
    {
        var aside = FreeAsidePath(path);
        string? failure = null;
        try
        {
            // A rename keeps whatever is there (a link, a pipe, a folder) exactly as it was.
            if (new FileInfo(path) is { LinkTarget: null, Attributes: var attributes } && (attributes & FileAttributes.Directory) != 0)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A copy still protects the player's file from being replaced by the next save.
            failure = bytes is not null && TryWriteNew(aside, bytes) ? null : e.Message;
        }

        if (failure is null)
        {
            log.Warning($"Save file '{path}' {problem}; kept it as '{aside}' and started afresh.");
            return new CachedFile(new JsonObject(), null);
        }

        log.Warning($"Save file '{path}' {problem} and could not be set aside ({failure}); started afresh, and it is not written over.");
        return new CachedFile(new JsonObject(), null) { Untouchable = $"the file there {problem} and could not be set aside, so it is not written over" };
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

        log.Warning(message);
    }

    private string FreeAsidePath(string path)
    {
        var stem = $"{path}.corrupt-{clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var candidate = stem;
        for (var n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = $"{stem}-{n}";
        }

        return candidate;
    }

    private bool Write(string name, CachedFile cached)
    {
        var path = PathOf(name);
        if (cached.Untouchable is { } untouchable)
        {
            Fail(name, untouchable);
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(cached.Root, ValueOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            Fail(name, $"it could not be encoded: {e.Message}");
            return false;
        }

        var lockProblem = EnterLock();
        // Same folder as the target, so the final move is a rename and the old file survives a crash.
        var temp = $"{path}.{Path.GetRandomFileName()}.tmp";
        try
        {
            if (lockProblem is not null)
            {
                Fail(name, lockProblem);
                return false;
            }

            // CreateNew refuses anything already at the name, a link included; the rename replaces a link at the
            // target itself, never what it points to.
            using (var stream = OpenTemp(temp))
            {
                stream.Write(bytes);
                stream.WriteByte((byte)'\n');
                stream.Flush();
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
            }

            File.Move(temp, path, overwrite: true);
            cached.Wrote(bytes);
            unsaved.Remove(name);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(temp);
            Fail(name, e.Message);
            return false;
        }
        finally
        {
            ExitLock();
        }
    }

    /// <summary>Creates a temporary file; tests replace it to see a full disk.</summary>
    internal Func<string, Stream> OpenTemp { get; set; } =
        path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    private void Fail(string name, string detail)
    {
        var reason = $"could not write '{PathOf(name)}' ({detail})";
        unsaved[name] = reason;
        log.Warning($"Save failed: {reason}; the change is kept in memory until a later save succeeds.");
    }

    /// <summary>Takes the folder's lock (re-entrant); null when held, else why it could not be had.</summary>
    private string? EnterLock()
    {
        lockDepth++;
        if (folderLock is not null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, LockFileName);
            var deadline = Environment.TickCount64 + LockPatienceMilliseconds;
            var spin = new SpinWait();
            while ((folderLock = GuardedFile.TryLock(path)) is null)
            {
                if (Environment.TickCount64 > deadline)
                {
                    return $"another instance of the game has held the lock '{path}' for over {LockPatienceMilliseconds / 1000} s";
                }

                spin.SpinOnce();
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return $"the data folder '{Folder}' is not usable ({e.Message})";
        }

        if (!sweptTemps)
        {
            sweptTemps = true;
            SweepTemps();
        }

        return null;
    }

    private void ExitLock()
    {
        if (--lockDepth > 0 || folderLock is null)
        {
            return;
        }

        folderLock.Dispose();
        folderLock = null;
    }

    private void SweepTempsAtStart()
    {
        if (sweptTemps)
        {
            return;
        }

        // Only take the lock (and so create its file) when there is something to remove.
        try
        {
            if (!Directory.Exists(Folder) || !LeftoverTemps().Any())
            {
                sweptTemps = true;
                return;
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            sweptTemps = true;
            return;
        }

        EnterLock();
        ExitLock();
    }

    private IEnumerable<string> LeftoverTemps() =>
        new DirectoryInfo(Folder).EnumerateFiles("*.tmp", SearchOption.TopDirectoryOnly)
            .Where(entry => TempName.IsMatch(entry.Name) && entry.LinkTarget is null)
            .Select(entry => entry.FullName);

    /// <summary>
    /// Removes temporary files left by saves that were interrupted. Done under the lock, so a save in progress in
    /// another process (which holds it) never loses its temporary file.
    /// </summary>
    private void SweepTemps()
    {
        try
        {
            foreach (var path in LeftoverTemps().ToList())
            {
                if (IsRegularFile(path))
                {
                    TryDelete(path);
                }
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Leftovers waste a little space; they never stand in the way of a save.
        }
    }

    private static bool IsRegularFile(string path)
    {
        try
        {
            using var _ = GuardedFile.OpenRead(path);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return false;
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

        /// <summary>The file exactly as first read from disk; null when it did not exist.</summary>
        public byte[]? ReadBytes { get; } = readBytes;

        /// <summary>Whether a value of the wrong kind has already been reported, so each file warns once.</summary>
        public bool WrongKindReported { get; set; }

        /// <summary>Why the file on disk must not be replaced: it could not be read nor kept aside. Null when it may.</summary>
        public string? Untouchable { get; init; }

        /// <summary>The file as last seen on disk, read or written by us; tells whether someone else changed it since.</summary>
        public byte[]? DiskBytes { get; private set; } = readBytes;

        // What is on disk now: the bytes plus the closing newline.
        public void Wrote(byte[] bytes) => DiskBytes = [.. bytes, (byte)'\n'];
    }
}
