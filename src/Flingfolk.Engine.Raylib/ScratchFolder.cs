namespace Flingfolk.Engine.Raylib;

/// <summary>
/// The working folder of the process while the window is open: a private folder, so nothing the native library
/// writes to "the current folder" lands where the player started the game. The previous working folder comes back
/// on dispose, and the scratch folder goes if it is empty.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    private readonly string previous;
    private readonly bool isTemporary;

    private ScratchFolder(string path, string previous, bool isTemporary)
    {
        Path = path;
        this.previous = previous;
        this.isTemporary = isTemporary;
    }

    public string Path { get; }

    /// <summary>Enters <paramref name="wanted"/>, or a temporary folder when that cannot be made (an unusable data folder).</summary>
    public static ScratchFolder Enter(string wanted)
    {
        var previous = Environment.CurrentDirectory;
        string path;
        var isTemporary = false;
        try
        {
            path = Directory.CreateDirectory(wanted).FullName;
            Directory.SetCurrentDirectory(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            path = Directory.CreateTempSubdirectory("flingfolk-").FullName;
            isTemporary = true;
            Directory.SetCurrentDirectory(path);
        }
        return new ScratchFolder(path, previous, isTemporary);
    }

    public void Dispose()
    {
        try
        {
            Directory.SetCurrentDirectory(previous);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The folder the game was started in is gone; the process is ending anyway.
        }
        try
        {
            if (isTemporary) Directory.Delete(Path, recursive: true);
            else if (!Directory.EnumerateFileSystemEntries(Path).Any()) Directory.Delete(Path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be removed is harmless: it is inside the data folder.
        }
    }
}
