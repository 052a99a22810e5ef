namespace Flingfolk;

/// <summary>
/// Finds the designer content: the folder named by FLINGFOLK_CONTENT when it is set (a designer points it at the
/// content/ they edit, so F5 and the check read their files), else the copy made beside the program by the build.
/// </summary>
public static class ContentFolder
{
    /// <summary>The environment variable that names a content folder to use instead of the copy.</summary>
    public const string Variable = "FLINGFOLK_CONTENT";

    /// <summary>What is wrong with the content folder named by the environment, or null (also when none is named).</summary>
    public static string? Problem()
    {
        var chosen = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(chosen) || Directory.Exists(Path.GetFullPath(chosen))) return null;
        return $"{Variable} names '{chosen}', which is not a folder; point it at a content folder (such as the repository's content/) or unset it.";
    }

    public static string Locate()
    {
        var chosen = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(chosen))
        {
            // The folder is only a root: the content reader still reads nothing outside it, links resolved.
            var full = Path.GetFullPath(chosen);
            if (Directory.Exists(full)) return full;
            throw new DirectoryNotFoundException(Problem());
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        throw new DirectoryNotFoundException($"The game's content folder is missing (looked for {beside}); rebuild the program.");
    }
}
