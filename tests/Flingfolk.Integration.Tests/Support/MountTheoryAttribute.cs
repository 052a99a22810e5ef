using Flingfolk.Integration.Tests.Window;

namespace Flingfolk.Integration.Tests.Support;

/// <summary>A table of cases on a read-only or full scratch file system: skipped, with the reason, where none can be mounted.</summary>
public sealed class MountTheoryAttribute : TheoryAttribute
{
    /// <summary>The cases also need a real window.</summary>
    public bool NeedsWindow
    {
        get => false;
        set
        {
            if (value && Skip is null && VirtualDisplay.Unavailable is { } reason) Skip = $"Needs a window: {reason}.";
        }
    }

    public MountTheoryAttribute()
    {
        if (ScratchMount.Unavailable is { } reason) Skip = $"Needs a scratch file system: {reason}.";
    }
}
