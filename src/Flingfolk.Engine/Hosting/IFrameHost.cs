using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Hosting;

/// <summary>
/// What a host adds around each frame of <see cref="FrameLoop"/>: the window's events, size and focus, or nothing
/// at all with no window.
/// </summary>
public interface IFrameHost
{
    /// <summary>Before each frame; false when the host has ended the run (the window was closed, say).</summary>
    bool BeforeFrame(Runtime runtime);

    /// <summary>After each frame, before the script's turn.</summary>
    void AfterFrame(Runtime runtime);
}
