using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Core;

/// <summary>What a runtime is made of; the hosts fill it (window or headless), tests fill what they need.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The folder of designer content; null when every asset is registered in code.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The player's data folder: save files and the log file.</summary>
    public required string DataFolder { get; init; }

    public Log Log { get; init; } = Log.Silent();

    public ISystemClock SystemClock { get; init; } = new SystemClock();

    public IFrameClock FrameClock { get; init; } = new FixedFrameClock();

    public IInputSource Input { get; init; } = NoInput.Instance;

    public IRenderer Renderer { get; init; } = new RecordingRenderer();

    /// <summary>Where sounds go; silent when not given.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>Window size in pixels as the game sees it.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>
    /// When true a fault in a behaviour hook or routine is logged and the game goes on (as a player wants);
    /// when false it is thrown to the caller (as a test wants).
    /// </summary>
    public bool LogsBehaviourFaults { get; init; } = true;

    /// <summary>Seed of <see cref="Runtime.Random"/>; null for a different sequence every run.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The most fixed steps one frame may run, so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>Step physics on worker threads (with the repeatable solver); tests leave this off.</summary>
    public bool MultithreadedPhysics { get; init; }
}
