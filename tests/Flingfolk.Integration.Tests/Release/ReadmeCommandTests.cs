using System.Diagnostics;
using Flingfolk.Integration.Tests.Program;

namespace Flingfolk.Integration.Tests.Release;

/// <summary>
/// The README's play and test commands paste into a shell as they stand, as CI takes the test command from there.
/// </summary>
public sealed class ReadmeCommandTests
{
    [Theory]
    [InlineData("play command", "bash")]
    [InlineData("test command", "dotnet")]
    public void A_readme_command_is_one_line_a_shell_parses_and_that_starts_with_the_program_it_runs(string marker, string program)
    {
        var (exit, output, error) = Bash(Path.Combine(".ci", "readme-command"), marker);
        Assert.True(exit == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var command = Assert.Single(lines);

        Assert.StartsWith(program + " ", command, StringComparison.Ordinal);
        // -n parses without running: a label such as "TEST:" in front would still parse, so the first word is checked too.
        var (parses, _, parseError) = Bash("-n", "-c", command);
        Assert.True(parses == 0, parseError);
        var readme = File.ReadAllText(Path.Combine(SourceTree.Root, "README.md"));
        Assert.Contains($"<!-- {marker} -->\n```sh\n{command}\n```\n", readme, StringComparison.Ordinal);
    }

    private static (int Exit, string Output, string Error) Bash(params string[] args)
    {
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = SourceTree.Root,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return ProgramCopy.RunToEnd(start);
    }
}
