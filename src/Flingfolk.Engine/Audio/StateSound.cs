using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Audio;

/// <summary>Plays a sound when an animator enters a state (a display's "Show").</summary>
public sealed class StateSound : Behaviour
{
    /// <summary>The animator watched; the one on this node when left empty.</summary>
    public Animator? animator;
    public string state = "";
    public AudioClip? clip;
    [Limit(LimitKind.Volume)]
    public float volume = 1f;

    private Animator? watched;

    protected internal override void OnEnabled()
    {
        watched = animator ?? Node.GetComponent<Animator>();
        if (watched is not null) watched.StateEntered += OnStateEntered;
    }

    protected internal override void OnDisabled()
    {
        if (watched is not null) watched.StateEntered -= OnStateEntered;
        watched = null;
    }

    private void OnStateEntered(string entered)
    {
        if (clip is not null && entered == state) LiveRuntime.Audio.PlayOneShot(clip, volume);
    }
}
