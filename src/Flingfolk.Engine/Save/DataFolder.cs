namespace Flingfolk.Engine.Save;

/// <summary>Finds the folder where the game keeps saves and other per-player data.</summary>
public static class DataFolder
{
    private const string GameFolderName = "flingfolk";

    /// <summary>
    /// The data folder: <paramref name="overrideDirectory"/> made absolute when given, else
    /// <c>$XDG_DATA_HOME/flingfolk</c> when that variable holds an absolute path, else
    /// <c>~/.local/share/flingfolk</c>.
    /// </summary>
    /// <param name="overrideDirectory">A folder chosen on the command line, or null.</param>
    /// <param name="getEnvironmentVariable">Looks up an environment variable; null when unset.</param>
    public static string Resolve(string? overrideDirectory, Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);

        if (!string.IsNullOrEmpty(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        var dataHome = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome))
        {
            return Path.Combine(dataHome, GameFolderName);
        }

        var home = getEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", GameFolderName);
    }

    /// <summary>As <see cref="Resolve(string?, Func{string, string?})"/>, reading the process environment.</summary>
    public static string Resolve(string? overrideDirectory) =>
        Resolve(overrideDirectory, Environment.GetEnvironmentVariable);
}
