namespace Flingfolk.Engine.Audio;

/// <summary>No sound card (headless runs, muted games): remembers what would have been played.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<AudioClip> played = [];

    public IReadOnlyList<AudioClip> Played => played;

    public void PlayOneShot(AudioClip clip, float volumeScale) => played.Add(clip);
}
