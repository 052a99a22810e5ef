namespace Flingfolk;

/// <summary>Finds the designer content copied beside the program.</summary>
public static class ContentFolder
{
    public static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        throw new DirectoryNotFoundException($"The game's content folder is missing (looked for {beside}); rebuild the program.");
    }
}
