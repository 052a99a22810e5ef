namespace Flingfolk.Integration.Tests.Window;

/// <summary>A test that needs a real window: skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = $"Needs a window: {reason}.";
    }
}
