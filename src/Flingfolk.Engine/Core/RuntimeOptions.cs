using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Content;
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

    /// <summary>
    /// A frozen store of the content folder whose assets this runtime uses instead of reading its own (runtimes of
    /// one process playing the same content); null to read everything itself. Its content folder is the runtime's.
    /// </summary>
    public AssetStore? SharedAssets { get; init; }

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

    /// <summary>
    /// Whether a physics warm-up the game asks for runs (see <see cref="Physics.PhysicsWarmUp"/>). Off where nobody
    /// watches the frames (headless plays by the hundred in one process): its throwaway world would only cost time.
    /// </summary>
    public bool WarmsUpPhysics { get; init; } = true;

    /// <summary>Step physics on worker threads (with the repeatable solver); tests leave this off.</summary>
    public bool MultithreadedPhysics { get; init; }
}
