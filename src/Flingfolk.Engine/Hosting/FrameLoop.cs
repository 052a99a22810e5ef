using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Hosting;

/// <summary>
/// The one run shape of every host: before each frame the game's quit, an outside stop, the host and the script are
/// asked in that order whether to go on; then a frame; then the host and the script have their turn after it.
/// </summary>
/// <remarks>
/// The loop does not tell the game it is quitting: the caller does, on the one path that also saves and reports
/// (see <see cref="Runtime.Quit"/>), whatever ended the loop.
/// </remarks>
public static class FrameLoop
{
    public static RunStop Run(Runtime runtime, IFrameHost host, IRunScript? script = null, Func<bool>? stopRequested = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(host);
        while (true)
        {
            if (runtime.QuitRequested) return RunStop.GameQuit;
            if (stopRequested?.Invoke() == true) return RunStop.StopRequested;
            if (!host.BeforeFrame(runtime)) return RunStop.HostEnded;
            if (script is not null && !script.BeforeFrame()) return RunStop.ScriptEnded;
            runtime.RunFrame();
            host.AfterFrame(runtime);
            if (script is not null && !script.AfterFrame()) return RunStop.ScriptEnded;
        }
    }
}
