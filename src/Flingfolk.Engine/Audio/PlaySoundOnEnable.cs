using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Audio;

/// <summary>Plays a sound each time its node comes on (an effect switched on, a panel shown by activation).</summary>
public sealed class PlaySoundOnEnable : Behaviour
{
    public AudioClip? clip;
    [Limit(LimitKind.Volume)]
    public float volume = 1f;

    protected internal override void OnEnabled()
    {
        if (clip is not null) LiveRuntime.Audio.PlayOneShot(clip, volume);
    }
}
