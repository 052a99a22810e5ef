namespace Flingfolk.Integration.Tests.Release;

/// <summary>
/// The Linux archive release.sh builds (<c>release/flingfolk-VERSION-linux-x64.tar.gz</c>), or the one named by
/// <c>FLINGFOLK_RELEASE_ARCHIVE</c>.
/// </summary>
public static class ReleaseArchive
{
    public static string? Path
    {
        get
        {
            if (Environment.GetEnvironmentVariable("FLINGFOLK_RELEASE_ARCHIVE") is { Length: > 0 } named) return File.Exists(named) ? named : null;
            var folder = System.IO.Path.Combine(SourceTree.Root, "release");
            if (!Directory.Exists(folder)) return null;
            return Directory.GetFiles(folder, "flingfolk-*-linux-x64.tar.gz").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        }
    }
}
