namespace Flingfolk.Engine.Audio;

/// <summary>Where one-shot sounds go: a sound card, or nowhere.</summary>
public interface IAudioDevice
{
    void PlayOneShot(AudioClip clip, float volumeScale);
}
