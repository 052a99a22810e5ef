using System.Diagnostics;

namespace Flingfolk.Integration.Tests.Support;

/// <summary>
/// A small tmpfs mounted for one test: read-only, or so small it is full from the start. Only root on Linux can mount;
/// elsewhere <see cref="Unavailable"/> says why and the tests that need one are skipped.
/// </summary>
public sealed class ScratchMount : IDisposable
{
    private ScratchMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why no mount can be had here, or null when it can.</summary>
    public static string? Unavailable { get; } = FindUnavailable();

    /// <summary>A read-only empty file system at <paramref name="path"/>.</summary>
    public static ScratchMount ReadOnly(string path) => Mount(path, "ro,size=64k");

    /// <summary>A file system at <paramref name="path"/> with no room left for anything.</summary>
    public static ScratchMount Full(string path)
    {
        var mount = Mount(path, "size=16k");
        // Fill it until the system says no: what is left is too little for any save or picture.
        try
        {
            using var filler = new FileStream(System.IO.Path.Combine(path, "filler"), FileMode.CreateNew);
            var block = new byte[4096];
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        return mount;
    }

    public void Dispose() => Run("umount", "-l", Path);

    private static ScratchMount Mount(string path, string options)
    {
        Directory.CreateDirectory(path);
        var (exit, error) = Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
        if (exit != 0) throw new InvalidOperationException($"mount {options} at {path} failed: {error}");
        return new ScratchMount(path);
    }

    private static string? FindUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "mounting a scratch file system needs Linux";
        if (Environment.UserName != "root") return "mounting a scratch file system needs root";
        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"flingfolk-mount-probe-{Environment.ProcessId}");
        try
        {
            using (ReadOnly(probe)) { }
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
        finally
        {
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    }

    private static (int Exit, string Error) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}
