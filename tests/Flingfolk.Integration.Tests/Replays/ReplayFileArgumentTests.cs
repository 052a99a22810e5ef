using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Program;

namespace Flingfolk.Integration.Tests.Replays;

/// <summary>A replay named on the command line is outside input: the real program refuses what is no replay file, and never waits on it.</summary>
public sealed class ReplayFileArgumentTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("invalid UTF-8", "not valid UTF-8")]
    public void A_replay_that_is_a_pipe_or_not_text_ends_with_exit_1_and_the_reason(string kind, string words)
    {
        if (OperatingSystem.IsWindows()) return;
        var file = folder.File("replay.json");
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", file);
            mkfifo.WaitForExit();
        }
        else
        {
            File.WriteAllBytes(file, [.. "{\"replay\": {\""u8, 0xff, .. "\": 1}}"u8]);
        }

        using var program = new RunningProgram(["--replay", file, "--headless", "--data-dir", folder.File("data")]);

        Assert.Equal(1, program.WaitForExit());
        Assert.Contains(words, program.Error);
        Assert.DoesNotContain("Unhandled exception", program.Error);
    }
}
