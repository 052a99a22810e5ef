using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ragdoll;

/// <summary>
/// An active ragdoll: rigid parts jointed to their parents with swing and twist limits. Alive, servos drive every
/// joint toward the pose named by the animator's current state, and a standing rig keeps its main body pinned to
/// this node's pose. Dead, there is no torque and no pin, and the rig falls limp.
/// </summary>
/// <remarks>
/// The joints are made when the rig starts (and made again if a part's body is replaced). This node is the animated
/// root the pin follows; moving it while the parts are its children moves them all at once, so move it only while
/// the rig stands pinned. A released pin stays released until <see cref="Pin"/> is called.
/// </remarks>
public sealed partial class RagdollRig : Behaviour, IContentCheck
{
    /// <summary>The parts; a part's parent is an index into this list.</summary>
    public List<Muscle> muscles = [];

    /// <summary>The character's animator; its current state's name picks the pose.</summary>
    public Animator? animator;

    /// <summary>Poses by animator state name.</summary>
    public List<RagdollPose> poses = [];

    /// <summary>Pin the main body to this node's pose while the rig stands alive and has not been released.</summary>
    public bool pinToRoot = true;

    /// <summary>Greatest force in newtons the pin pulls the main body with; it turns it with a quarter of that in newton-metres.</summary>
    [Limit(LimitKind.Force)]
    public float pinStrength = 6000f;

    /// <summary>Servo torque in newton-metres of a muscle of strength 1.</summary>
    [Limit(LimitKind.Force)]
    public float muscleStrength = 400f;

    private bool released;

    /// <summary>
    /// The index of a part's parent in <see cref="muscles"/>: the part named by its <c>parent</c> when content gave a
    /// name, else its <see cref="Muscle.parent"/>; -1 for the main body, or for a name no part has.
    /// </summary>
    public int ParentOf(Muscle muscle)
    {
        if (muscle.parentName is not { } name) return muscle.parent;
        for (var i = 0; i < muscles.Count; i++)
        {
            if (muscles[i] is { } other && other.name == name) return i;
        }
        return -1;
    }

    public IEnumerable<ContentProblem> CheckContent()
    {
        for (var i = 0; i < muscles.Count; i++)
        {
            if (muscles[i]?.parentName is not { } name) continue;
            var named = muscles.Where(m => m?.name == name).ToList();
            if (named.Count == 0)
                yield return new ContentProblem($"muscles[{i}].parent", $"names '{name}', which is no muscle of the rig (its muscles: {string.Join(", ", muscles.Select(m => m?.name))}); name one of them, or leave the parent out for the main body");
            else if (named.Count > 1)
                yield return new ContentProblem($"muscles[{i}].parent", $"names '{name}', which {named.Count} muscles of the rig are called; give each muscle a name of its own, or give the parent by its index");
            else if (ReferenceEquals(named[0], muscles[i]))
                yield return new ContentProblem($"muscles[{i}].parent", $"names '{name}', the muscle itself; a muscle is jointed to another one");
        }
    }

    /// <summary>Alive at creation.</summary>
    public RigState State { get; private set; } = RigState.Alive;

    /// <summary>Whether the main body is held to this node's pose now.</summary>
    public bool IsPinned => pinToRoot && !released && State == RigState.Alive;

    /// <summary>The name of the pose the muscles drive toward; empty when none matches the animator.</summary>
    public string CurrentPose => ChoosePose()?.name ?? "";

    /// <summary>The main body's muscle (the first without a parent), or null.</summary>
    public Muscle? MainMuscle
    {
        get
        {
            foreach (var muscle in muscles)
            {
                if (muscle.parent < 0 && muscle.parentName is null) return muscle;
            }
            return null;
        }
    }

    /// <summary>The muscle of that name, or null.</summary>
    public Muscle? FindMuscle(string name)
    {
        foreach (var muscle in muscles)
        {
            if (muscle.name == name) return muscle;
        }
        return null;
    }

    /// <summary>Switches the muscles (and the pin, unless released) on or off; takes effect at the next physics step.</summary>
    public void SetState(RigState state)
    {
        if (State == state) return;
        State = state;
        ApplyDrive(poseChanged: true);
        WakeAll();
    }

    /// <summary>Releases the pin for good: a flung character is not pinned again unless <see cref="Pin"/> is called.</summary>
    public void Unpin()
    {
        if (released) return;
        released = true;
        ApplyDrive(poseChanged: false);
        WakeAll();
    }

    /// <summary>Holds the main body to this node's pose again (for a character put back at the start).</summary>
    public void Pin()
    {
        if (!released) return;
        released = false;
        ApplyDrive(poseChanged: false);
        WakeAll();
    }

    protected internal override void OnStart()
    {
        AttachHitReceivers();
        IgnoreOwnPairs();
        EnsureJoints();
    }

    protected internal override void OnFrame()
    {
        if (!EnsureJoints()) return;
        var pose = ChoosePose();
        var changed = pose != drivenPose;
        drivenPose = pose;
        ApplyDrive(changed);
        if (changed) WakeAll();
    }

    protected internal override void OnEnabled()
    {
        if (started) EnsureJoints();
    }

    protected internal override void OnDisabled() => RemoveJoints();

    protected internal override void OnDestroyed() => RemoveJoints();

    private RagdollPose? ChoosePose()
    {
        var stateName = animator is { IsAlive: true } a ? a.CurrentState : "";
        foreach (var pose in poses)
        {
            if (pose.name == stateName) return pose;
        }
        return null;
    }

    private void AttachHitReceivers()
    {
        foreach (var muscle in muscles)
        {
            if (muscle.node is not { IsAlive: true } node) continue;
            var receiver = node.GetComponent<HitReceiver>() ?? node.AddComponent<HitReceiver>();
            receiver.Rig = this;
            receiver.Muscle = muscle;
        }
    }

    private void WakeAll()
    {
        foreach (var muscle in muscles) muscle.Rigidbody?.WakeUp();
    }
}
