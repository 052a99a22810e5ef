namespace Flingfolk.Integration.Tests.Window;

/// <summary>A test that drives a real window by real pointer events: skipped, with the reason, when it cannot.</summary>
public sealed class PointerFactAttribute : FactAttribute
{
    public PointerFactAttribute()
    {
        if (PointerDriver.Unavailable is { } reason) Skip = $"Needs a window and real pointer events: {reason}.";
    }
}
