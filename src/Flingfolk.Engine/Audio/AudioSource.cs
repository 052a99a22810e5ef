using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Audio;

/// <summary>Plays sounds for its node; one-shot sounds overlap.</summary>
public sealed class AudioSource : Behaviour
{
    [Limit(LimitKind.Volume)]
    public float volume = 1f;

    public void PlayOneShot(AudioClip clip) => LiveRuntime.Audio.PlayOneShot(clip, volume);
}
