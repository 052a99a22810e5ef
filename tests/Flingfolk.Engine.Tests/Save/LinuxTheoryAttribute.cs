namespace Flingfolk.Engine.Tests.Save;

/// <summary>A table of cases that makes pipes with the Linux C library; skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (named pipes made through its C library)";
    }
}
