namespace Flingfolk.Integration.Tests.Release;

/// <summary>A test of the Linux release archive: skipped, with the reason, where it has not been built.</summary>
public sealed class ReleaseArchiveFactAttribute : FactAttribute
{
    public ReleaseArchiveFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The Linux release archive runs on Linux only.";
        else if (ReleaseArchive.Path is null) Skip = "No Linux release archive: build it with `RIDS=linux-x64 bash release.sh` (.ci/run does) to test it.";
    }
}
