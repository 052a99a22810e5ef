using System.Diagnostics;

namespace Flingfolk;

/// <summary>How this program starts a copy of itself for one of its hidden commands (a check worker, a window trial).</summary>
public static class SelfProcess
{
    /// <summary>
    /// A start of this very program with its output and error redirected, the arguments passed as a list and never
    /// through a shell.
    /// </summary>
    /// <exception cref="InvalidOperationException">The program's own path is unknown.</exception>
    public static ProcessStartInfo StartInfo(params IEnumerable<string> arguments)
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown, so it cannot start itself");
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        // Started as "dotnet flingfolk.dll", the process is the .NET host: hand it the program again.
        if (!string.Equals(Path.GetFileNameWithoutExtension(program), "flingfolk", StringComparison.Ordinal))
            start.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }
}
