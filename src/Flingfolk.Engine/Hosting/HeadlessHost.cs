using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Hosting;

/// <summary>
/// Runs a runtime with no window: a fixed time per frame, a scripted pointer and a renderer that only records.
/// Frames run as fast as the machine allows, so runs are deterministic and quick.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    public HeadlessHost(
        string dataFolder,
        string? contentRoot = null,
        Log? log = null,
        ISystemClock? systemClock = null,
        float secondsPerFrame = 1f / 60f,
        bool logsBehaviourFaults = false,
        int screenWidth = 1280,
        int screenHeight = 720,
        int randomSeed = DefaultRandomSeed,
        AssetStore? sharedAssets = null,
        bool warmsUpPhysics = true)
    {
        Clock = new FixedFrameClock(secondsPerFrame);
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot ?? sharedAssets?.ContentRoot,
            SharedAssets = sharedAssets,
            WarmsUpPhysics = warmsUpPhysics,
            DataFolder = dataFolder,
            Log = log ?? Log.Silent(),
            SystemClock = systemClock ?? new SystemClock(),
            FrameClock = Clock,
            Input = Pointer,
            Renderer = Renderer,
            LogsBehaviourFaults = logsBehaviourFaults,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            RandomSeed = randomSeed,
        });
    }

    /// <summary>Headless runs repeat: the random source starts from the same seed unless told otherwise.</summary>
    public const int DefaultRandomSeed = 20261223;

    public Runtime Runtime { get; }

    public ScriptedPointer Pointer { get; } = new();

    public RecordingRenderer Renderer { get; } = new();

    public FixedFrameClock Clock { get; }

    public void RunFrame() => Runtime.RunFrame();

    /// <summary>Runs frames in the shape every host shares (see <see cref="FrameLoop"/>) until something ends the run.</summary>
    public RunStop Run(IRunScript? script = null, Func<bool>? stopRequested = null) => FrameLoop.Run(Runtime, this, script, stopRequested);

    // No window: nothing to close, resize or lose focus.
    bool IFrameHost.BeforeFrame(Runtime runtime) => true;

    void IFrameHost.AfterFrame(Runtime runtime) { }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame();
    }

    /// <summary>Runs frames until the game time has advanced by at least <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Runtime.Time.Time + seconds - 1e-6;
        var guard = 0;
        while (Runtime.Time.Time < end)
        {
            Runtime.RunFrame();
            if (++guard > 1_000_000) throw new InvalidOperationException("Game time does not advance (time scale 0?).");
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.RunFrame();
        }
        return condition();
    }
}
