/*
 * Unpacks the release archive into a temporary folder and runs the executable inside it in an
 * environment where no .NET can be found. One test wins a level and reads the host's trace to see
 * which runtime was used; the other checks the files packed and the version line. Both go through
 * Unpack for the program folder and Run for the child process, and are skipped where there is no
 * archive.
 */
using System.Diagnostics;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Program;

namespace Flingfolk.Integration.Tests.Release;

/// <summary>
/// The Linux archive a player downloads unpacks and plays on a machine with no .NET: the runtime it needs is inside.
/// </summary>
public sealed class ReleaseArchiveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [ReleaseArchiveFact]
    public void The_unpacked_linux_archive_plays_a_level_headless_with_no_dotnet_on_path_or_in_dotnet_root()
    {
        var program = Unpack();
        // An empty folder, used as both PATH and DOTNET_ROOT.
        var nowhere = Directory.CreateDirectory(folder.File("no-dotnet")).FullName;
        var trace = folder.File("host-trace.txt");

        var (exit, output, error) = Run(program, nowhere, trace, "--headless", "--level", "1", "--tap", "perfect", "--data-dir", folder.File("tmp"));

        Assert.True(exit == 0, error);
        Assert.StartsWith("result: Win stars: ", output, StringComparison.Ordinal);
        // The host's own account: it ran the runtime beside the program, never an installed one.
        var host = File.ReadAllText(trace);
        Assert.Contains("Executing as a self-contained app", host, StringComparison.Ordinal);
        // The folder of the installed host: /usr/share/dotnet/dotnet gives /usr/share/dotnet, so
        // the trace must not mention /usr/share/dotnet/shared, where installed runtimes live.
        var installed = Path.GetDirectoryName(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "/usr/share/dotnet/dotnet")!;
        Assert.DoesNotContain(installed + "/shared", host, StringComparison.Ordinal);
    }

    [ReleaseArchiveFact]
    public void The_linux_archive_holds_the_readme_notices_icon_desktop_entry_and_content_and_names_its_version()
    {
        var program = Unpack();

        foreach (var file in (string[])["README.md", "THIRD-PARTY-NOTICES.txt", "flingfolk.png", "flingfolk.desktop", "content/Data/GameData.json", "libraylib.so", "libcoreclr.so"])
        {
            Assert.True(File.Exists(Path.Combine(program, file)), $"the archive has no {file}");
        }
        var notices = File.ReadAllText(Path.Combine(program, "THIRD-PARTY-NOTICES.txt"));
        foreach (var package in (string[])["raylib-cs", "jitter2", "system.commandline", "microsoft.netcore.app.runtime.linux-x64"])
        {
            // The space after the name keeps a longer package name with the same beginning from
            // matching.
            Assert.Contains("Package: " + package + " ", notices, StringComparison.Ordinal);
        }
        Assert.Contains("Exec=flingfolk", File.ReadAllText(Path.Combine(program, "flingfolk.desktop")), StringComparison.Ordinal);
        var nowhere = Directory.CreateDirectory(folder.File("no-dotnet")).FullName;
        var (exit, output, error) = Run(program, nowhere, folder.File("trace.txt"), "--version");
        Assert.True(exit == 0, error);
        // Three numbers and a full commit hash of 40 hex digits, with -modified allowed after it.
        Assert.Matches(@"^flingfolk \d+\.\d+\.\d+ \(commit [0-9a-f]{40}(-modified)?\)\n$", output);
    }

    private string Unpack()
    {
        var into = Directory.CreateDirectory(folder.File("unpacked")).FullName;
        var tar = new ProcessStartInfo("tar") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Path can be null, but ReleaseArchiveFact skips the tests in that case, so they do not
        // get here without an archive.
        foreach (var arg in (string[])["-xzf", ReleaseArchive.Path!, "-C", into]) tar.ArgumentList.Add(arg);
        var (exit, _, error) = ProgramCopy.RunToEnd(tar);
        Assert.True(exit == 0, error);
        // The archive must unpack to exactly one top folder, which is the program folder the
        // callers use.
        return Assert.Single(Directory.GetDirectories(into));
    }

    private (int Exit, string Output, string Error) Run(string program, string noDotnet, string trace, params string[] args)
    {
        // Starts the native executable itself, not the dotnet host with a dll as ProgramCopy does,
        // since the archive has to run without that host.
        var start = new ProcessStartInfo(Path.Combine(program, "flingfolk"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder.Path,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // A player's environment with no .NET anywhere the host would look for one.
        start.Environment.Clear();
        // Set after the clearing, which removed everything inherited from the test run, including
        // any .NET variables. Whatever the program needs from its environment must therefore be
        // listed here.
        start.Environment["PATH"] = noDotnet;
        start.Environment["DOTNET_ROOT"] = noDotnet;
        start.Environment["HOME"] = folder.Path;
        // These two make the .NET host write its trace to the given file, which the headless test
        // reads afterwards.
        start.Environment["COREHOST_TRACE"] = "1";
        start.Environment["COREHOST_TRACEFILE"] = trace;
        return ProgramCopy.RunToEnd(start);
    }
}
