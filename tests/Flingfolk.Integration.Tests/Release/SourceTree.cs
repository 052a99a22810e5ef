namespace Flingfolk.Integration.Tests.Release;

/// <summary>The repository the tests were built from, found by walking up from the test binaries.</summary>
public static class SourceTree
{
    /// <summary>The folder holding <c>Flingfolk.sln</c>; the tests always run from inside it.</summary>
    public static string Root
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Flingfolk.sln"))) return folder.FullName;
            }
            throw new InvalidOperationException("the tests are not inside the repository (no Flingfolk.sln above them)");
        }
    }
}
