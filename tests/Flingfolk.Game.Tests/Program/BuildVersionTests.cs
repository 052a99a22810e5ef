namespace Flingfolk.Game.Tests.Program;

/// <summary><c>flingfolk --version</c> names the version and the commit, and says so when the build did not know one.</summary>
public sealed class BuildVersionTests
{
    [Theory]
    [InlineData("0.9.0+0123456789abcdef0123456789abcdef01234567", "flingfolk 0.9.0 (commit 0123456789abcdef0123456789abcdef01234567)")]
    [InlineData("0.9.0+0123abc-modified", "flingfolk 0.9.0 (commit 0123abc-modified)")]
    // Built from a copy with no git history and no commit passed in.
    [InlineData("0.9.0", "flingfolk 0.9.0 (commit unknown)")]
    [InlineData("0.9.0+", "flingfolk 0.9.0 (commit unknown)")]
    [InlineData(null, "flingfolk (version unknown, commit unknown)")]
    public void The_version_line_reads_the_version_and_commit_the_build_stamped(string? informational, string line) =>
        Assert.Equal(line, BuildVersion.Describe(informational));

    [Fact]
    public void The_version_option_prints_this_build_and_exits_0()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var exit = CommandLine.Run(["--version"], output, error);

        Assert.True(exit == 0, error.ToString());
        Assert.Matches(@"^flingfolk \d+\.\d+\.\d+ \(commit [^)]+\)\r?\n$", output.ToString());
    }
}
