namespace Flingfolk.Integration.Tests.Program;

/// <summary>A test of file permissions: skipped on Windows and when running as root, for whom a read-only folder is still writable.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes only.";
        else if (Environment.UserName == "root") Skip = "Runs as root, and root can write to a read-only folder.";
    }
}
