using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Flingfolk.Engine.Save;

/// <summary>
/// Opens player files without following a symbolic link and without waiting on a named pipe or a device, which the
/// plain file API cannot promise on Unix: on Linux the file is opened with <c>O_NOFOLLOW | O_NONBLOCK</c>. Elsewhere a
/// link is refused by looking before opening.
/// </summary>
internal static class GuardedFile
{
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;

    private static readonly UnixFlags? Flags = UnixFlags.ForThisPlatform();

    /// <summary>Opens an existing file for reading.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at <paramref name="path"/>, or its folder is missing or is a file.</exception>
    /// <exception cref="IOException">It is a link, a directory, a pipe, a device or cannot be opened.</exception>
    public static FileStream OpenRead(string path, bool followLink = false)
    {
        var stream = Open(path, FileAccess.Read, create: false, append: false, followLink);
        RequireRegular(stream, path);
        return stream;
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at <paramref name="path"/>.</exception>
    /// <exception cref="IOException">It is not a regular file (or a link, unless followed), is too large or cannot be read.</exception>
    public static byte[] ReadBounded(string path, int maxBytes, bool followLink = false)
    {
        byte[] buffer = [];
        var length = ReadBounded(path, maxBytes, ref buffer, followLink);
        return buffer[..length];
    }

    /// <summary>
    /// As <see cref="ReadBounded(string, int, bool)"/>, into <paramref name="buffer"/> (grown when too small, so a
    /// caller that keeps it reads again without allocating). The length read.
    /// </summary>
    public static int ReadBounded(string path, int maxBytes, ref byte[] buffer, bool followLink = false)
    {
        if (Flags is not null)
        {
            // Read through the descriptor alone where it can be told a regular file: no stream to allocate.
            var handle = OpenHandle(path, FileAccess.Read, create: false, append: false, followLink);
            try
            {
                if (IsRegular(handle) is { } regular)
                {
                    if (!regular)
                    {
                        throw new IOException((File.GetAttributes(handle) & FileAttributes.Directory) != 0 ? $"'{path}' is a directory." : $"'{path}' is not a regular file.");
                    }

                    return ReadAll(handle, maxBytes, ref buffer);
                }
            }
            finally
            {
                handle.Dispose();
            }
        }

        using var stream = OpenRead(path, followLink);
        var wanted = (int)Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096));
        if (buffer.Length < wanted) buffer = new byte[wanted];
        var length = 0;
        while (length <= maxBytes)
        {
            if (length == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                return length;
            }

            length += read;
        }

        throw new IOException($"it is larger than {maxBytes / (1 << 20)} MiB");
    }

    /// <summary>Whether <paramref name="path"/> is a folder itself, not a link to one; false when it cannot be told.</summary>
    private static bool IsRealFolder(string path)
    {
        if (Flags is null) return false;
        Span<byte> buffer = stackalloc byte[StatxSize];
        try
        {
            return Native.statx(AtCurrentFolder, path, AtNoFollow, StatxType, ref buffer[0]) == 0
                && (BitConverter.ToUInt16(buffer[StatxModeOffset..]) & FileTypeMask) == Folder;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static int ReadAll(SafeFileHandle handle, int maxBytes, ref byte[] buffer)
    {
        var wanted = (int)Math.Min(maxBytes + 1L, Math.Max(RandomAccess.GetLength(handle) + 1, 4096));
        if (buffer.Length < wanted) buffer = new byte[wanted];
        var length = 0;
        while (length <= maxBytes)
        {
            if (length == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var read = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (read == 0)
            {
                return length;
            }

            length += read;
        }

        throw new IOException($"it is larger than {maxBytes / (1 << 20)} MiB");
    }

    /// <summary>Whether the open file is a regular one, asked of the file itself; null when it cannot be told.</summary>
    private static bool? IsRegular(SafeFileHandle handle)
    {
        Span<byte> buffer = stackalloc byte[StatxSize];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var fd = (int)handle.DangerousGetHandle();
            if (Native.statx(fd, "", AtEmptyPath, StatxType, ref buffer[0]) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return (BitConverter.ToUInt16(buffer[StatxModeOffset..]) & FileTypeMask) == RegularFile;
    }

    /// <summary>
    /// Whether nothing at all stands at <paramref name="path"/>, not even a dangling link, asked without opening it
    /// (so a missing file costs no exception). False when it cannot be told: the caller then opens it as usual.
    /// </summary>
    public static bool NothingAt(string path)
    {
        if (Flags is null) return false;
        Span<byte> buffer = stackalloc byte[StatxSize];
        try
        {
            return Native.statx(AtCurrentFolder, path, AtNoFollow, StatxType, ref buffer[0]) != 0
                && Marshal.GetLastPInvokeError() == Errno.NoEntry;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Opens a file for appending, creating it when missing.</summary>
    /// <exception cref="IOException">It is a link, a directory, a pipe, a device or cannot be opened.</exception>
    public static FileStream OpenAppend(string path)
    {
        var stream = Open(path, FileAccess.Write, create: true, append: true);
        RequireRegular(stream, path);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// Takes an advisory lock on <paramref name="path"/> (created when missing) if no other process holds it; the lock
    /// lasts until the returned stream is disposed. Null when another process holds it.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be opened.</exception>
    public static FileStream? TryLock(string path)
    {
        if (Flags is null)
        {
            RefuseLink(path);
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(path))
            {
                return null;
            }
        }

        var stream = Open(path, FileAccess.ReadWrite, create: true, append: false);
        RequireRegular(stream, path);
        if (Native.flock(stream.SafeFileHandle, LockExclusive | LockNoWait) == 0)
        {
            return stream;
        }

        stream.Dispose();
        return null;
    }

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (a file, a folder, a pipe, a link, dangling or not) to
    /// <paramref name="aside"/>, never acting on what a link points to.
    /// </summary>
    /// <exception cref="IOException">It could not be renamed.</exception>
    public static void SetAside(string path, string aside)
    {
        if (Flags is null)
        {
            if (new FileInfo(path) is { LinkTarget: null, Attributes: var attributes } && (attributes & FileAttributes.Directory) != 0)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return;
        }

        // rename(2) acts on the name itself; the managed move looks through a link to a folder and refuses it.
        if (Native.rename(path, aside) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"'{path}' could not be renamed ({Marshal.GetPInvokeErrorMessage(errno)}).");
        }
    }

    /// <summary>What is wrong with <paramref name="path"/> as a folder ("is a symbolic link, ..."); null for a real folder or nothing.</summary>
    public static string? NotAFolder(string path)
    {
        // The usual answer, a real folder, asked without allocating: this is asked at every save of such a folder.
        if (IsRealFolder(path)) return null;

        var info = new DirectoryInfo(path);
        if (info.LinkTarget is not null)
        {
            return "is a symbolic link, which is never followed";
        }

        if (!info.Exists)
        {
            return File.Exists(path) ? "is not a folder (a file or a pipe stands there)" : null;
        }

        return null;
    }

    private static FileStream Open(string path, FileAccess access, bool create, bool append, bool followLink = false)
    {
        if (Flags is null)
        {
            if (!followLink) RefuseLink(path);
            var mode = create ? (append ? FileMode.Append : FileMode.OpenOrCreate) : FileMode.Open;
            try
            {
                return new FileStream(path, mode, access, FileShare.ReadWrite);
            }
            catch (DirectoryNotFoundException e)
            {
                throw new FileNotFoundException(e.Message, path, e);
            }
        }

        var handle = OpenHandle(path, access, create, append, followLink);
        try
        {
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The descriptor <see cref="Open"/> wraps, where the platform's flags are known.</summary>
    private static SafeFileHandle OpenHandle(string path, FileAccess access, bool create, bool append, bool followLink)
    {
        var flags = Flags!;
        var open = (followLink ? 0 : flags.NoFollow) | flags.NonBlock | flags.CloseOnExec | access switch
        {
            FileAccess.Read => 0,
            FileAccess.Write => 1,
            _ => 2,
        };
        if (create) open |= flags.Create;
        if (append) open |= flags.Append;

        var fd = Native.open(path, open, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is Errno.NoEntry or Errno.NotDirectory)
            {
                throw new FileNotFoundException($"'{path}' does not exist.", path);
            }

            // A refused link and a plain failure need different words for the player.
            if (!followLink && (errno == flags.LinkLoop || new FileInfo(path).LinkTarget is not null))
            {
                throw new IOException($"'{path}' is a symbolic link, which is never followed.");
            }

            throw new IOException($"'{path}' could not be opened ({Marshal.GetPInvokeErrorMessage(errno)}).");
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static void RequireRegular(FileStream stream, string path)
    {
        string? problem = null;
        if ((File.GetAttributes(stream.SafeFileHandle) & FileAttributes.Directory) != 0)
        {
            problem = "is a directory";
        }
        else if (!stream.CanSeek || IsDevice(stream))
        {
            // Pipes, sockets and terminals cannot seek; devices such as /dev/full can, so they are asked after.
            problem = "is not a regular file";
        }

        if (problem is not null)
        {
            stream.Dispose();
            throw new IOException($"'{path}' {problem}.");
        }
    }

    /// <summary>
    /// Whether the open file is anything but a regular file, asked of the file itself (statx on the descriptor, whose
    /// layout is the same on every Linux architecture); elsewhere a file that seeks is taken as regular.
    /// </summary>
    private static bool IsDevice(FileStream stream)
    {
        if (Flags is null) return false;
        Span<byte> buffer = stackalloc byte[StatxSize];
        var added = false;
        try
        {
            stream.SafeFileHandle.DangerousAddRef(ref added);
            var fd = (int)stream.SafeFileHandle.DangerousGetHandle();
            if (Native.statx(fd, "", AtEmptyPath, StatxType, ref buffer[0]) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            if (added) stream.SafeFileHandle.DangerousRelease();
        }
        return (BitConverter.ToUInt16(buffer[StatxModeOffset..]) & FileTypeMask) != RegularFile;
    }

    private const int AtEmptyPath = 0x1000;
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Folder = 0x4000;

    private static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
        {
            throw new IOException($"'{path}' is a symbolic link, which is never followed.");
        }
    }

    private static class Errno
    {
        public const int NoEntry = 2;
        public const int NotDirectory = 20;
    }

    /// <summary>
    /// Linux open flags, which differ between architectures. Other systems use the managed path: macOS on arm64 passes
    /// the variadic mode of open() on the stack, which a plain import cannot do.
    /// </summary>
    private sealed record UnixFlags(int Create, int Append, int NonBlock, int NoFollow, int CloseOnExec, int LinkLoop)
    {
        public static UnixFlags? ForThisPlatform()
        {
            if (OperatingSystem.IsLinux())
            {
                return RuntimeInformation.ProcessArchitecture switch
                {
                    Architecture.X64 or Architecture.X86 => new UnixFlags(0x40, 0x400, 0x800, 0x20000, 0x80000, 40),
                    Architecture.Arm64 or Architecture.Arm => new UnixFlags(0x40, 0x400, 0x800, 0x8000, 0x80000, 40),
                    _ => null,
                };
            }

            return null;
        }
    }

    /// <summary>Makes the stubs of the native calls now, rather than at the first lock or open.</summary>
    public static void Prelink()
    {
        if (Flags is null) return;
        try
        {
            Marshal.PrelinkAll(typeof(Native));
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // The calls then fail where they are used, with their own words.
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(SafeFileHandle fd, int operation);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
    }
}
