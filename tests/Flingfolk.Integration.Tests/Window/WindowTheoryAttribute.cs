namespace Flingfolk.Integration.Tests.Window;

/// <summary>A table of cases that needs a real window: skipped, with the reason, when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = $"Needs a window: {reason}.";
    }
}
