using System.Reflection;

namespace Flingfolk;

/// <summary>
/// The version and the commit the program was built from. The build stamps them into the assembly's informational
/// version as <c>VERSION+COMMIT</c> (the SDK reads the commit from git; a release passes it in, so a build from a
/// copy without git history still knows it).
/// </summary>
public static class BuildVersion
{
    /// <summary>The line <c>flingfolk --version</c> prints, such as <c>flingfolk 1.0.0 (commit 0123abc…)</c>.</summary>
    public static string Line => Describe(typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The line for an informational version as the build writes it.</summary>
    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "flingfolk (version unknown, commit unknown)";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        var version = plus < 0 ? informational : informational[..plus];
        var commit = plus < 0 || plus == informational.Length - 1 ? "unknown" : informational[(plus + 1)..];
        return $"flingfolk {version} (commit {commit})";
    }
}
