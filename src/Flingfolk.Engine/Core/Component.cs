using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Replays;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Scenes;
using Flingfolk.Engine.Timing;
using Flingfolk.Engine.Tweens;
using Flingfolk.Engine.Input;

namespace Flingfolk.Engine.Core;

/// <summary>A piece of data or behaviour attached to one node.</summary>
/// <remarks>
/// A component sees the running game through the narrow views below (time, input, physics queries, audio, ...),
/// each of which throws while the component is part of a template rather than a running scene. The whole runtime
/// is the engine's own business.
/// </remarks>
public abstract class Component : EngineObject
{
    private Node? node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    internal bool IsAttached => node is not null;

    /// <summary>The runtime of the node, or null while the node is part of a template.</summary>
    internal Runtime? Runtime => node?.Runtime;

    public string Tag => Node.Tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    internal void AttachTo(Node owner) => node = owner;

    /// <summary>Destroys a node or component at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    protected void Destroy(EngineObject target, float delaySeconds = 0f) =>
        LiveRuntime.Destroy(target, delaySeconds);

    /// <summary>Frame time, time scale, fixed step and frame count.</summary>
    protected GameTime Time => LiveRuntime.Time;

    /// <summary>The pointer and keys as polled this frame.</summary>
    protected InputState Input => LiveRuntime.Input;

    /// <summary>The window's size as the game sees it.</summary>
    protected Screen Screen => LiveRuntime.Screen;

    /// <summary>Gravity and ray casts; bodies are driven through their own components.</summary>
    protected IPhysicsQueries Physics => LiveRuntime.Physics;

    protected IAudioDevice Audio => LiveRuntime.Audio;

    /// <summary>The game's seeded random numbers.</summary>
    protected Random Random => LiveRuntime.Random;

    protected AssetStore Assets => LiveRuntime.Assets;

    protected Log Log => LiveRuntime.Log;

    /// <summary>The local date and time.</summary>
    protected ISystemClock Clock => LiveRuntime.SystemClock;

    /// <summary>The player's saved values.</summary>
    protected SaveStore Saves => LiveRuntime.Saves;

    /// <summary>Saved values kept in a folder of their own inside the data folder.</summary>
    protected SaveStore SavesIn(string folderName) => LiveRuntime.SavesIn(folderName);

    /// <summary>The recorder and player of attempts: its tape holds every frame's time and random number.</summary>
    protected ReplayDeck Deck => LiveRuntime.Replay;

    /// <summary>Game time gathered towards the next physics step, seconds (where a recording starts from).</summary>
    protected double FixedStepBacklog => LiveRuntime.FixedStepBacklog;

    /// <summary>The scene list and scene loading.</summary>
    protected SceneManager Scenes => LiveRuntime.Scenes;

    /// <summary>Making, finding, keeping and destroying nodes of the running scene.</summary>
    protected ISceneTree SceneTree => LiveRuntime.SceneTree;

    protected TweenRunner Tweens => LiveRuntime.Tweens;

    /// <summary>The keyboard and gamepad focus over the interface's controls.</summary>
    protected Flingfolk.Engine.Ui.UiFocus Focus => LiveRuntime.Ui.Focus;

    /// <summary>Sky and fog of the running scene.</summary>
    protected RenderSettings RenderSettings => LiveRuntime.RenderSettings;

    /// <summary>The runtime of a live component; throws when the component is part of a template.</summary>
    private protected Runtime LiveRuntime =>
        Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{node?.Name}' is not in a running scene.");

    public override string ToString() => $"{GetType().Name} on '{node?.Name}'";
}
