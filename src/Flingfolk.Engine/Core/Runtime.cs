using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Replays;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Scenes;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Timing;
using Flingfolk.Engine.Tweens;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Core;

/// <summary>
/// One running game: the scene tree, the clocks, the frame loop and the platform services the game uses.
/// </summary>
/// <remarks>
/// Everything here runs on the thread that calls <see cref="RunFrame"/>. A frame runs: input poll, the input phase of
/// the systems (interface pointer routing), scene activations, start hooks, fixed steps for the time accumulated (each
/// the behaviours' fixed-step hooks, then the systems' step: physics), start hooks again (for what the steps' notifications woke), frame hooks, the frame phase (routines), late-frame hooks, the late-frame phase (tweens),
/// the end-of-frame phase (end-of-frame waits), deferred destruction, the pre-draw phase (interface draw list), the
/// draw phase, and last the renderer. See <see cref="IEngineSystem"/>.
/// </remarks>
public sealed partial class Runtime
{
    private readonly List<Node> roots = [];
    private readonly SystemList systems = new();
    private readonly IFrameClock frameClock;
    private readonly IInputSource inputSource;
    private readonly int maxFixedSteps;
    private readonly RendererSystem drawing;
    private readonly Dictionary<string, SaveStore> folderStores = new(StringComparer.Ordinal);
    private double fixedAccumulator;
    private readonly List<StagedInstance> fixedStepHolds = [];

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Log = options.Log;
        SystemClock = options.SystemClock;
        // The deck stands between the clock and the frame so a recording sees every frame and a playback can replace it.
        Replay = new ReplayDeck(options.FrameClock, Time, options.RandomSeed);
        frameClock = Replay;
        inputSource = options.Input;
        Renderer = options.Renderer;
        LogsBehaviourFaults = options.LogsBehaviourFaults;
        maxFixedSteps = options.MaxFixedStepsPerFrame;
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Lifecycle = new Lifecycle(this);
        Drawing = new DrawingRegistry(ComponentSystems, Lifecycle);
        // Before any component exists, so every set hears of every drawable: the engine's kinds, then the renderer's own.
        EngineDrawables.Register(Drawing);
        Renderer.Attach(Drawing);
        Routines = new RoutineScheduler(this);
        Destruction = new DestructionQueue(this);
        Assets = options.SharedAssets is { } shared ? SharingStore(shared, options.ContentRoot) : new AssetStore(options.ContentRoot);
        Scenes = new SceneManager(this);
        Saves = new SaveStore(options.DataFolder, Log, SystemClock);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Audio = options.Audio ?? new SilentAudioDevice();
        Physics = new PhysicsWorld(this) { Multithreaded = options.MultithreadedPhysics, WarmedUp = !options.WarmsUpPhysics };
        // Registration order is the order within a phase; drawing stays last, whatever is added later.
        AddSystem(Physics);
        AddSystem(Ui);
        AddSystem(Routines);
        AddSystem(Tweens);
        drawing = new RendererSystem(Renderer, this);
        SceneTree = new SceneTreeView(this);
        // The code that made a runtime works with it from now on; a scratch world made inside a frame stays aside.
        if (RuntimeScope.Running is null) RuntimeScope.Ambient = this;
    }

    private static AssetStore SharingStore(AssetStore shared, string? contentRoot)
    {
        if (contentRoot is not null && shared.ContentRoot != Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot)))
            throw new ArgumentException($"The shared assets come from {shared.ContentRoot ?? "no folder"}, not from the content folder {contentRoot}.", nameof(contentRoot));
        return new AssetStore(shared);
    }

    /// <summary>What the game keeps for this runtime alone (see <see cref="RuntimeLocal{T}"/>).</summary>
    internal RuntimeLocals Locals { get; } = new();

    /// <summary>
    /// Makes this the current runtime of the calling code until the result is disposed: for code outside its frames
    /// that reaches the game's registries while another runtime is current (a test running two, a tool).
    /// </summary>
    public EnteredRuntime Enter() => RuntimeScope.Current == this ? default : new EnteredRuntime(this);

    /// <summary>Whether this is the runtime the calling code runs for.</summary>
    public bool IsCurrent => RuntimeScope.Current == this;

    public RuntimeOptions Options { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public Log Log { get; }

    /// <summary>The local date and time; game code asks this instead of the system.</summary>
    public ISystemClock SystemClock { get; }

    public AssetStore Assets { get; }

    public SceneManager Scenes { get; }

    public SaveStore Saves { get; }

    public TweenRunner Tweens { get; }

    /// <summary>The interface: canvases, pointer routing to their controls, and what they draw.</summary>
    public UiSystem Ui { get; }

    public IRenderer Renderer { get; }

    /// <summary>Which systems hear about which kinds of switchable component being added, enabled, disabled and removed.</summary>
    public ComponentRegistry ComponentSystems { get; } = new();

    /// <summary>What there is to draw, by kind, in tree order; the renderers read it instead of walking the tree.</summary>
    public DrawingRegistry Drawing { get; }

    public RenderSettings RenderSettings { get; } = new();

    public Screen Screen { get; }

    public IAudioDevice Audio { get; }

    /// <summary>The game's random numbers; seeded from the options so scripted runs repeat, and taped by <see cref="Replay"/>.</summary>
    public Random Random => Replay.Random;

    /// <summary>Records the frames of an attempt (their real seconds, the random numbers, the game's marks) and plays them back.</summary>
    public ReplayDeck Replay { get; }

    /// <summary>Game time gathered towards the next physics step, seconds; what a replay starts from.</summary>
    public double FixedStepBacklog => fixedAccumulator;

    /// <summary>
    /// A store of saved values in a folder of its own inside the data folder (one per name, made on first use).
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="folderName"/> is not a plain folder name.</exception>
    public SaveStore SavesIn(string folderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        if (folderName.Contains("..", StringComparison.Ordinal) || folderName.IndexOfAny(['/', '\\', ':']) >= 0
            || folderName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || folderName.Any(char.IsControl))
            throw new ArgumentException($"'{folderName}' is not a plain folder name.", nameof(folderName));
        if (!folderStores.TryGetValue(folderName, out var store))
        {
            // A folder of the game's own inside the data folder: never gone through as a link.
            store = new SaveStore(Path.Combine(Options.DataFolder, folderName), Log, SystemClock) { OwnsFolder = true };
            folderStores[folderName] = store;
        }
        return store;
    }

    /// <summary>The physics world, stepped with the fixed steps.</summary>
    public PhysicsWorld Physics { get; }

    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Set once something asked the application to end.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The scene tree as components see it.</summary>
    internal ISceneTree SceneTree { get; }

    internal RoutineScheduler Routines { get; }

    internal DestructionQueue Destruction { get; }

    internal bool LogsBehaviourFaults { get; }

    /// <summary>Game time gathered since the last fixed step; interpolated bodies are drawn this far ahead.</summary>
    internal double FixedAccumulator => fixedAccumulator;

    /// <summary>Faults thrown by behaviours' hooks and routines and logged instead of stopping the run.</summary>
    public int BehaviourFaultCount { get; private set; }

    /// <summary>Behaviours currently enabled on active nodes; data-only switchable components are not among them.</summary>
    public int ActiveBehaviourCount => Lifecycle.ActiveCount;

    /// <summary>Routines not yet finished.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>The systems run by the frame loop, in the order registered.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systems.All;

    /// <summary>Registers a system for the frame phases it implements; it runs after those registered before it.</summary>
    public void AddSystem(IEngineSystem system) => systems.Add(system);

    /// <summary>Stops running a system; false when it was not registered.</summary>
    public bool RemoveSystem(IEngineSystem system) => systems.Remove(system);

    public void AddFixedStepSystem(IFixedStepSystem system) => AddSystem(system);

    public void RemoveFixedStepSystem(IFixedStepSystem system) => RemoveSystem(system);

    /// <summary>Makes a new, active root node in the running scene.</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        if (parent is null) node.AttachAsRoot(this);
        else node.SetParent(parent, keepWorldTransform: false);
        return node;
    }

    /// <summary>Adds a detached node (and its tree) to the running scene as a root; its behaviours wake.</summary>
    public Node AddRoot(Node node)
    {
        node.AttachAsRoot(this);
        return node;
    }

    /// <summary>Makes a live copy of a template, as a root or under <paramref name="parent"/>; its behaviours wake.</summary>
    public Node Instantiate(Template template, Node? parent = null)
    {
        var copy = template.CloneTree();
        if (parent is null) copy.AttachAsRoot(this);
        else copy.SetParent(parent, keepWorldTransform: false);
        return copy;
    }

    /// <summary>
    /// Starts a live copy of a template that brings in the children of the node at <paramref name="spreadPath"/> a
    /// few at a time (see <see cref="StagedInstance"/>); game time and the fixed steps wait until it is released.
    /// </summary>
    public StagedInstance InstantiateInStages(Template template, string spreadPath, Node? parent = null) => new(this, template, spreadPath, parent);

    /// <summary>Whether a staged copy holds the game clock and the fixed steps now.</summary>
    public bool ClockHeld
    {
        get
        {
            for (var i = fixedStepHolds.Count - 1; i >= 0; i--)
            {
                if (!fixedStepHolds[i].IsLive) fixedStepHolds.RemoveAt(i);
            }
            return fixedStepHolds.Count > 0;
        }
    }

    internal void HoldFixedSteps(StagedInstance holder)
    {
        if (!fixedStepHolds.Contains(holder)) fixedStepHolds.Add(holder);
    }

    internal void ReleaseFixedSteps(StagedInstance holder) => fixedStepHolds.Remove(holder);

    internal bool IsHolding(StagedInstance holder) => fixedStepHolds.Contains(holder);

    /// <summary>Keeps the root of <paramref name="node"/> when a scene is loaded in single mode.</summary>
    public void KeepAcrossSceneLoads(Node node) => node.Root.KeepsAcrossSceneLoads = true;

    /// <summary>Destroys a node or component at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(EngineObject target, float delaySeconds = 0f) => Destruction.Schedule(target, delaySeconds);

    /// <summary>Destroys at once; for scene unloading and tests. Game code uses <see cref="Destroy"/>.</summary>
    public void DestroyNow(EngineObject target) => Lifecycle.DestroyNow(target);

    /// <summary>The first live component of the type in the running scene, roots in order, parents before children.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in roots) found.AddRange(root.GetComponentsInChildren<T>());
        return found;
    }

    /// <summary>Tells every active behaviour that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast(paused ? static b => b.OnApplicationPaused(true) : static b => b.OnApplicationPaused(false));
    }

    /// <summary>Ends the application: every active behaviour hears it once, then the host stops the loop.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast(static b => b.OnApplicationQuitting());
    }

    /// <summary>Runs one frame; when a playback was asked to skip, the rest of its tape runs too, undrawn.</summary>
    public void RunFrame()
    {
        var outer = RuntimeScope.SwapRunning(this);
        try
        {
            RunFrame(inputSource, draw: true);
            if (!Replay.SkipRequested) return;
            Replay.SkipRequested = false;
            // The player's input belongs to the frames they see: the skipped ones hear nothing.
            for (var guard = 0; Replay.Mode == ReplayDeckMode.Playing && !Replay.TapeEnded && guard <= ReplayDeck.MaxFrames; guard++)
                RunFrame(NoInput.Instance, draw: false);
        }
        finally
        {
            RuntimeScope.SwapRunning(outer);
        }
    }

    private void RunFrame(IInputSource input, bool draw)
    {
        // While a staged copy comes in, game time stands still too: nothing driven by it gets ahead of the copy.
        Time.BeginFrame(frameClock.NextFrameSeconds(), held: fixedStepHolds.Count > 0 && ClockHeld);
        if (Replay.PendingBacklog is { } backlog)
        {
            fixedAccumulator = backlog;
            Replay.PendingBacklog = null;
        }
        input.Poll(Input, Time.FrameCount);
        var inputSystems = systems.Input;
        for (var i = 0; i < inputSystems.Count; i++) inputSystems[i].AfterInput();
        Scenes.ProcessActivations();
        Lifecycle.RunStarts();
        RunFixedSteps();
        Lifecycle.RunStarts();
        Lifecycle.CallFrame();
        var frame = systems.Frame;
        for (var i = 0; i < frame.Count; i++) frame[i].RunFrame();
        Lifecycle.CallLateFrame();
        var lateFrame = systems.LateFrame;
        for (var i = 0; i < lateFrame.Count; i++) lateFrame[i].RunLateFrame();
        var endOfFrame = systems.EndOfFrame;
        for (var i = 0; i < endOfFrame.Count; i++) endOfFrame[i].RunEndOfFrame();
        Destruction.Process();
        var preDraw = systems.PreDraw;
        for (var i = 0; i < preDraw.Count; i++) preDraw[i].PrepareDraw();
        var drawSystems = systems.Draw;
        for (var i = 0; i < drawSystems.Count; i++) drawSystems[i].Draw();
        if (draw) drawing.Draw();
    }

    private void RunFixedSteps()
    {
        // Held frames gather no time either, so the first step after a staged load falls where a one-go load puts it.
        if (fixedStepHolds.Count > 0 && ClockHeld) return;
        fixedAccumulator += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        // A tiny tolerance so 50 steps of 0.02 s fit in one second of frames despite float rounding.
        while (fixedAccumulator >= step - 1e-7 && steps < maxFixedSteps)
        {
            fixedAccumulator -= step;
            steps++;
            Lifecycle.CallFixedStep();
            var fixedStep = systems.FixedStep;
            for (var i = 0; i < fixedStep.Count; i++) fixedStep[i].FixedStep(step);
        }
        if (steps == maxFixedSteps && fixedAccumulator > step) fixedAccumulator = 0;
    }

    internal void AddRootNode(Node node) => roots.Add(node);

    internal void RemoveRoot(Node node) => roots.Remove(node);

    internal void NotifyDestroyed(EngineObject target) => Tweens.OnDestroyed(target);

    /// <summary>
    /// Calls a hook, logging or rethrowing a fault as the options say. Bad content is never a behaviour's fault:
    /// it always leaves the frame, so the run stops with the file and place named instead of limping on.
    /// </summary>
    internal void Guard(Behaviour behaviour, Action<Behaviour> hook)
    {
        // A hook called from outside a frame (a wake on instantiation, a test's call) still runs for its own runtime.
        if (RuntimeScope.Running != this)
        {
            var outer = RuntimeScope.SwapRunning(this);
            try
            {
                GuardHere(behaviour, hook);
            }
            finally
            {
                RuntimeScope.SwapRunning(outer);
            }
            return;
        }
        GuardHere(behaviour, hook);
    }

    private void GuardHere(Behaviour behaviour, Action<Behaviour> hook)
    {
        if (!LogsBehaviourFaults)
        {
            hook(behaviour);
            return;
        }
        try
        {
            hook(behaviour);
        }
        catch (Exception exception) when (exception is not ContentException)
        {
            ReportBehaviourFault(behaviour, "failed", exception);
        }
    }

    /// <summary>
    /// Counts a fault of a behaviour's code and logs it with the node's path, the first time only: a hook that fails
    /// every frame would otherwise bury the log.
    /// </summary>
    internal void ReportBehaviourFault(Behaviour behaviour, string what, Exception exception)
    {
        BehaviourFaultCount++;
        if (behaviour.faultLogged) return;
        behaviour.faultLogged = true;
        var path = behaviour.IsAttached ? PathOf(behaviour.Node) : "(detached)";
        Log.Error($"{behaviour.GetType().Name} on '{path}' {what} (logged once; later faults of it are counted only): {exception}");
    }

    private static string PathOf(Node node)
    {
        var path = node.Name;
        for (var parent = node.Parent; parent is not null; parent = parent.Parent) path = parent.Name + "/" + path;
        return path;
    }
}
