namespace Flingfolk.Integration.Tests.Window;

/// <summary>A test that starts an Xvfb of its own (one made wrong on purpose): skipped, with the reason, without one.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux desktops reach their display through X11.";
        else if (VirtualDisplay.FindXvfb() is null) Skip = "Needs Xvfb on PATH to make a display without OpenGL (apt-get install xvfb).";
    }
}
