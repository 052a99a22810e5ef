/*
 * Runs the program as a child process whose FLINGFOLK_CONTENT names a temporary copy of the
 * content, and checks which files it played, refused or rewrote. Each test copies the build's
 * content, changes one piece of text in Level01.json and looks for the effect of that change. The
 * private Run sets the variable for the child alone and collects its exit code and both streams.
 */
using System.Diagnostics;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>FLINGFOLK_CONTENT points the program at the content a designer edits instead of the build's copy.</summary>
public sealed class ContentFolderTests
{
    [Fact]
    public void The_named_folder_is_the_content_played_and_a_name_that_is_no_folder_is_refused()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        TempFolder.CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), content);
        // An edit the build's copy does not have: level 1 refused for its goal, so the run shows which content it read.
        var level = Path.Combine(content, "Levels", "Level01.json");
        // The text must match exactly, spacing included. If the shipped level has another
        // goalMagnitude, nothing is replaced, the level plays normally and the exit code check
        // below fails.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"goalMagnitude\": 0.6", "\"goalMagnitude\": 7", StringComparison.Ordinal));

        var (edited, _, editedError) = Run(content, "--headless", "--level", "1", "--tap", "perfect", "--data-dir", folder.File("data1"));
        Assert.Equal(1, edited);
        Assert.Contains("Levels/Level01.json", editedError, StringComparison.Ordinal);
        Assert.Contains("goalMagnitude", editedError, StringComparison.Ordinal);

        var missing = folder.File("no-such-folder");
        var (refused, output, refusedError) = Run(missing, "--headless", "--level", "1", "--tap", "perfect", "--data-dir", folder.File("data2"));
        // A bad content folder exits 1, like bad content, and not 2 as a usage error does.
        Assert.Equal(1, refused);
        Assert.Equal("", output.Trim());
        Assert.Contains($"FLINGFOLK_CONTENT names '{missing}', which is not a folder", refusedError, StringComparison.Ordinal);
    }

    [Fact]
    public void Format_check_exits_1_naming_a_file_out_of_the_layout_and_format_rewrites_the_named_folder_only()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        TempFolder.CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var level = Path.Combine(content, "Levels", "Level01.json");
        // Dropping the space after the colon leaves valid JSON with the same value, so only the
        // layout differs.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"goalAngle\": 40,", "\"goalAngle\":40,", StringComparison.Ordinal));

        var (found, listed, foundError) = Run(content, "format", "--check");
        Assert.Equal(1, found);
        Assert.Contains("not in the content layout: Levels/Level01.json", listed, StringComparison.Ordinal);
        Assert.Contains("differ from the content layout", foundError, StringComparison.Ordinal);

        var (formatted, _, formatError) = Run(content, "format");
        Assert.True(formatted == 0, formatError);
        Assert.Contains("\"goalAngle\": 40,", File.ReadAllText(level), StringComparison.Ordinal);
        var (clean, cleanOutput, cleanError) = Run(content, "format", "--check");
        // After formatting, the check must be silent on both streams. Comparing one tuple puts any
        // unexpected text into the failure message.
        Assert.Equal((0, "", ""), (clean, cleanOutput, cleanError));
        // The level still plays from the rewritten files.
        var (played, result, _) = Run(content, "--headless", "--level", "1", "--tap", "perfect", "--data-dir", folder.File("data"));
        Assert.Equal(0, played);
        Assert.Contains("result: Win", result, StringComparison.Ordinal);
    }

    private static (int Exit, string Output, string Error) Run(string content, params string[] args)
    {
        var start = ProgramCopy.StartInfo(AppContext.BaseDirectory, args);
        start.Environment["FLINGFOLK_CONTENT"] = content;
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. Waiting for its exit first could hang, as a
        // child blocks once a pipe that nobody reads is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // The limit turns a program that hangs into a failed test.
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not end");
        process.WaitForExit();
        // Result waits until each stream has ended, so the text is complete.
        return (process.ExitCode, output.Result, error.Result);
    }
}
