namespace Flingfolk.Integration.Tests.Window;

/// <summary>A test of the program's X11 display handling; elsewhere a window opens by other means.</summary>
public sealed class X11FactAttribute : FactAttribute
{
    public X11FactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux desktops reach their display through X11.";
    }
}
