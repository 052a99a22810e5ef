using System.Buffers;
using System.Reflection;
using System.Runtime.CompilerServices;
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
public sealed partial class SaveStore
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

    // The platform's own refusals, asked once: the question makes a new array each time, and every save asks.
    private static readonly System.Buffers.SearchValues<char> InvalidNameChars = System.Buffers.SearchValues.Create(Path.GetInvalidFileNameChars());

    private readonly Log log;
    private readonly ISystemClock clock;
    private readonly Dictionary<string, CachedFile> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> unsaved = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);
    private string? lockPath;
    private readonly HashSet<string> reservedFiles = new(StringComparer.Ordinal);
    private const int MostSpareWrites = 4;
    private FileStream? folderLock;
    private int lockDepth;
    private bool sweptTemps;
    private bool foreignFolderReported;
    private string? updating;
    private bool updateFoundUnchanged;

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
    /// The folder is the game's own (a sub-folder of the data folder), so it is never gone through as a link: a link,
    /// a file or a pipe in its place is renamed <c>NAME.corrupt-STAMP</c> with one warning and a real folder made.
    /// False for a folder the player chose, which may well be a link.
    /// </summary>
    public bool OwnsFolder { get; init; }

    /// <summary>
    /// Why the last write of some file failed, or null when every file's last write succeeded (or none was made).
    /// A later successful write of that file clears its reason.
    /// </summary>
    public string? UnsavedReason
    {
        get
        {
            Settle();
            return unsaved.Count == 0 ? null : unsaved.Values.First();
        }
    }

    /// <summary>Whether the last write of <paramref name="file"/> failed (and no later one succeeded).</summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public bool IsUnsaved(string file)
    {
        var name = CheckName(file);
        Settle();
        return unsaved.ContainsKey(name);
    }

    /// <summary>
    /// Encodes <paramref name="value"/> as a save would, and throws the result away: the first encoding of a kind of
    /// value prepares the serializer's code for it, which is better done away from the frame that saves it (any
    /// thread may call this; nothing is stored or written).
    /// </summary>
    public static void Prepare<T>(T value)
    {
        var node = JsonSerializer.SerializeToNode(value, ValueOptions);
        _ = JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["value"] = node }, ValueOptions);
        // The path a save takes: the value encoded straight into a writer.
        var buffer = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(buffer, WriterOptions);
        writer.WriteStartObject();
        writer.WritePropertyName("value");
        new PendingValue<T>(value).Encode(writer);
        writer.WriteEndObject();
        // The save itself for this kind of value, and the native calls of locking and writing (their stubs are
        // made at the first call otherwise).
        RuntimeHelpers.PrepareMethod(SaveMethod.MakeGenericMethod(typeof(T)).MethodHandle);
        if (Interlocked.Exchange(ref nativePrepared, 1) == 0) GuardedFile.Prelink();
    }

    private static readonly MethodInfo SaveMethod = typeof(SaveStore).GetMethod(nameof(Save))!;
    private static int nativePrepared;

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> and rewrites the file. Storing null removes the key.
    /// The value is encoded as it stands when the file is written, which is at once unless inside <see cref="Update"/>
    /// (then when the update ends): it must not change before.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public void Save<T>(string file, string key, T value)
    {
        var name = CheckName(file);
        ArgumentNullException.ThrowIfNull(key);
        // Earlier pending values stay pending: the write encodes them all at once.
        var cached = GetFile(name, materialize: false);

        if (value is null)
        {
            Materialize(cached);
            cached.Root.Remove(key);
        }
        else
        {
            // The key keeps its place in the file, or takes the last place if new; its value is encoded at the write.
            if (!cached.Root.ContainsKey(key)) cached.Root[key] = null;
            cached.Pend(key, new PendingValue<T>(value));
        }

        if (updating != name)
        {
            Write(name, cached);
        }
    }

    /// <summary>
    /// Makes room now for writes of <paramref name="file"/> of about <paramref name="bytes"/>, so that its first write
    /// (often in a busy frame) does not grow the store's buffers. Reads the file if not read yet.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="file"/> is not a plain file name.</exception>
    public void Reserve(string file, int bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        var cached = GetFile(CheckName(file), materialize: false);
        bytes = Math.Min(bytes, MaxFileBytes);
        cached.Reserve(bytes + 1);
        if (encoded.Capacity < bytes) encoded.GetMemory(bytes);
        encoder ??= new Utf8JsonWriter(encoded, WriterOptions);
        // And a copy for the worker, one per file reserved up to a few (one batch writes few files), when files are
        // written behind the frame.
        if (WritesBehind && spareWrites.Count + batch.Count < MostSpareWrites && reservedFiles.Add(CheckName(file))) spareWrites.Add(new BehindWrite(bytes));
    }

    /// <summary>
    /// Inside <see cref="Update"/> of <paramref name="file"/>: whether the file on disk was found exactly as this store
    /// last read or wrote it, so no other instance of the game saved to it since and there is nothing of theirs to
    /// merge. False outside an update of that file.
    /// </summary>
    public bool UnchangedOnDisk(string file) => updating is not null && updating == CheckName(file) && updateFoundUnchanged;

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
            updateFoundUnchanged = false;
            if (lockProblem is null)
            {
                updateFoundUnchanged = Reread(name);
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

            var cached = GetFile(name, materialize: false);
            if (lockProblem is not null)
            {
                Materialize(cached);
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
    /// result (and reported as a wrong kind) while the others are read; a null element is null, unreported. Null when the key is missing or not a list.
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
            // A null is no wrong kind: the caller sees it (HoldsNullAt) and says how it repairs it.
            result.Add(element is null ? null : TryDeserialize(element, out T? value) ? value : WrongKind<T?>(name, cached, key, typeof(T), null));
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
    public string PathOf(string file)
    {
        var name = CheckName(file);
        // Asked at every read and write of a file: worked out once per name.
        if (!paths.TryGetValue(name, out var path)) paths[name] = path = Path.Combine(Folder, name + Extension);
        return path;
    }

    private static string CheckName(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (string.IsNullOrWhiteSpace(file))
        {
            throw new ArgumentException("A save file needs a name.", nameof(file));
        }

        if (file.Contains("..", StringComparison.Ordinal)
            || file.IndexOfAny(RefusedNameChars) >= 0
            || file.AsSpan().IndexOfAny(InvalidNameChars) >= 0
            || HasControl(file))
        {
            throw new ArgumentException($"'{file}' is not a plain save file name.", nameof(file));
        }

        return file;
    }

    private static bool HasControl(string file)
    {
        foreach (var c in file)
        {
            if (char.IsControl(c)) return true;
        }

        return false;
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

        /// <summary>Whether a repair of what was read has been reported, so each file content warns once.</summary>
        public bool RepairReported { get; set; }

        /// <summary>Whether what was read needed repair: the file was set aside, or a repair was reported.</summary>
        public bool Repaired { get; set; }

        /// <summary>Why the file on disk must not be replaced: it could not be read nor kept aside. Null when it may.</summary>
        public string? Untouchable { get; init; }

        // The file as last seen on disk, read or written by us: the first diskLength bytes; null when not seen there.
        private byte[]? disk = readBytes;
        private int diskLength = readBytes?.Length ?? 0;

        /// <summary>Whether the file has been seen on disk (read or written by us).</summary>
        public bool SeenOnDisk => disk is not null;

        /// <summary>The file as last seen on disk; tells whether someone else changed it since.</summary>
        public ReadOnlySpan<byte> DiskBytes => disk.AsSpan(0, diskLength);

        /// <summary>Values saved since the last write, by key, not yet encoded; null until the first.</summary>
        public Dictionary<string, PendingValue>? Pending { get; private set; }

        public PendingValue? PendingOf(string key) => Pending is { Count: > 0 } pending && pending.TryGetValue(key, out var value) ? value : null;

        public void Pend(string key, PendingValue value) => (Pending ??= new Dictionary<string, PendingValue>(StringComparer.Ordinal))[key] = value;

        /// <summary>Makes room to keep a file of about <paramref name="bytes"/> as written, ahead of its first write.</summary>
        public void Reserve(int bytes)
        {
            if (disk is null || ReferenceEquals(disk, ReadBytes) || disk.Length < bytes) Room = new byte[bytes];
            Pending ??= new Dictionary<string, PendingValue>(StringComparer.Ordinal);
        }

        // Room kept for the next write when the file has not been written yet.
        private byte[]? Room { get; set; }

        // What is on disk now: the bytes plus the closing newline. The array is reused while the file fits it, with a
        // quarter to spare when it grows, so most saves of a file allocate nothing here.
        public void Wrote(ReadOnlySpan<byte> bytes)
        {
            var needed = bytes.Length + 1;
            var buffer = disk is { } own && !ReferenceEquals(own, ReadBytes) ? own : Room;
            if (buffer is null || buffer.Length < needed) buffer = new byte[needed + needed / 4];
            Room = null;
            bytes.CopyTo(buffer);
            buffer[needed - 1] = (byte)'\n';
            disk = buffer;
            diskLength = needed;
        }
    }
}
