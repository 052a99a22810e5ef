using System.Diagnostics;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>
/// The built program copied to a folder of its own, so a test can break its content (the program reads the content
/// beside itself) and run it as a child process.
/// </summary>
public sealed class ProgramCopy : IDisposable
{
    private readonly TempFolder folder = new();

    public ProgramCopy()
    {
        Folder = folder.File("program");
        TempFolder.CopyTree(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar), Folder);
        Data = folder.File("data");
    }

    public string Folder { get; }

    /// <summary>A data folder for the runs, not made yet.</summary>
    public string Data { get; }

    public string Content(string relative) => Path.Combine(Folder, "content", relative);

    public static ProcessStartInfo StartInfo(string programFolder, IEnumerable<string> args, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? programFolder,
        };
        start.ArgumentList.Add(Path.Combine(programFolder, "flingfolk.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>Runs the copy to its end.</summary>
    public (int Exit, string Output, string Error) Run(params string[] args) => RunToEnd(StartInfo(Folder, args));

    public static (int Exit, string Output, string Error) RunToEnd(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit within two minutes");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Sends a POSIX signal by name (TERM, HUP, INT) to a process.</summary>
    public static void Signal(Process process, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Dispose() => folder.Dispose();
}
