namespace Flingfolk.Engine.Hosting;

/// <summary>Why <see cref="FrameLoop.Run"/> returned.</summary>
public enum RunStop
{
    /// <summary>The game asked to quit.</summary>
    GameQuit,

    /// <summary>A stop was asked for from outside (a signal).</summary>
    StopRequested,

    /// <summary>The host ended the run (the window was closed, Escape on the menu).</summary>
    HostEnded,

    /// <summary>The script between frames ended the run.</summary>
    ScriptEnded,
}
