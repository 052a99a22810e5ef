/*
 * Drives ReportFile.TryWrite against real files in a temporary folder: a normal write, paths it
 * must refuse, and a link planted at a temporary name. A refusal must return false with a reason
 * and leave the path and the link's target unchanged. The pipe and device cases rely on Unix,
 * through mkfifo and /dev/full.
 */
using System.Diagnostics;
using Flingfolk.Checking;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>The report file is written like a save: never through a link, never from a device, bounded, atomically.</summary>
public sealed class ReportFileTests
{
    private static readonly CheckReport Empty = new(new ContentVerdict(0, [], null, []), []);

    private static (bool Written, string Error) Write(string file)
    {
        var error = new StringWriter();
        return (ReportFile.TryWrite(file, Empty, error), error.ToString());
    }

    /// <summary>
    /// Matches names that start with a dot and end in .tmp, such as .report.md.123.tmp, so that a
    /// leftover shows up.
    /// </summary>
    private static string[] Temporaries(string folder) => Directory.GetFiles(folder, ".*.tmp");

    [Fact]
    public void The_table_goes_into_the_file_beside_its_prose_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var report = folder.File("levels.md");
        File.WriteAllText(report, "# Levels\n");

        Assert.True(Write(report).Written);
        Assert.True(Write(folder.File("new.md")).Written);

        // The existing prose stays and a blank line parts it from the table; a file that did not
        // exist gets the table alone.
        Assert.Equal("# Levels\n\n" + Empty.Markdown(), File.ReadAllText(report));
        Assert.Equal(Empty.Markdown(), File.ReadAllText(folder.File("new.md")));
        Assert.Empty(Temporaries(folder.Path));
    }

    [Theory]
    [InlineData("link", "symbolic link")]
    [InlineData("dangling link", "symbolic link")]
    [InlineData("pipe", "not a regular file")]
    [InlineData("device", "not a regular file")]
    [InlineData("folder", "folder")]
    [InlineData("too large", "larger than 4 MiB")]
    public void A_report_path_that_is_no_plain_small_file_is_refused_and_left_as_it_was(string kind, string reason)
    {
        using var folder = new TempFolder();
        var target = folder.File("target.md");
        File.WriteAllText(target, "kept\n");
        var report = folder.File("report.md");
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(report, target); break;
            case "dangling link": File.CreateSymbolicLink(report, folder.File("nothing.md")); break;
            // Nothing writes to this pipe, so a plain open for reading would block the test
            // instead of failing it.
            case "pipe": Process.Start("mkfifo", report).WaitForExit(); break;
            case "device": report = "/dev/full"; break;
            case "folder": Directory.CreateDirectory(report); break;
            case "too large": File.WriteAllBytes(report, new byte[ReportFile.MaxBytes + 1]); break;
        }
        // LinkTarget is null for anything but a link, so comparing it afterwards shows that a link
        // was not replaced by a regular file.
        var before = new FileInfo(report).LinkTarget;

        var (written, error) = Write(report);

        Assert.False(written);
        Assert.Contains($"the report could not be written to {report}: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Equal("kept\n", File.ReadAllText(target));
        Assert.Equal(before, new FileInfo(report).LinkTarget);
        // Writing through the dangling link would have created this file.
        Assert.False(File.Exists(folder.File("nothing.md")));
        Assert.Empty(Temporaries(folder.Path));
    }

    [Fact]
    public void A_link_waiting_at_a_guessable_temporary_name_is_never_written_through()
    {
        using var folder = new TempFolder();
        var victim = folder.File("victim.md");
        File.WriteAllText(victim, "kept\n");
        var report = folder.File("report.md");
        // The name a temporary file once had: the report's name and the process id.
        File.CreateSymbolicLink(folder.File($".report.md.{Environment.ProcessId}.tmp"), victim);

        // The planted link must not stop the report either: the write succeeds and the link's
        // target keeps its text.
        Assert.True(Write(report).Written);

        Assert.Equal("kept\n", File.ReadAllText(victim));
        Assert.Equal(Empty.Markdown(), File.ReadAllText(report));
    }
}
