namespace Flingfolk.Engine.Tests.Save;

/// <summary>A test that makes pipes with the Linux C library; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (named pipes made through its C library)";
    }
}
