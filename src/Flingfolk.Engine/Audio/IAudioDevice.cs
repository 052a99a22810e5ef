namespace Flingfolk.Engine.Audio;

/// <summary>
/// Where sounds go: a sound card, or nowhere. One-shot effects and one looping music track, each with its own
/// switch; a switched-off kind is dropped by the device, so callers never need to check.
/// </summary>
public interface IAudioDevice
{
    void PlayOneShot(AudioClip clip, float volumeScale);

    /// <summary>Makes a clip ready now (a scene's start) so its first play does not stall a frame.</summary>
    void Prepare(AudioClip clip);

    /// <summary>
    /// Loops <paramref name="track"/> as the music. Asking again for the track already playing changes only its
    /// volume, so a scene load that asks for the same music does not restart it.
    /// </summary>
    void PlayMusic(AudioClip track, float volumeScale);

    void StopMusic();

    /// <summary>The music is heard; off keeps the track and its place, so switching back on carries on.</summary>
    bool MusicEnabled { get; set; }

    /// <summary>One-shot effects are heard; while off they are dropped.</summary>
    bool EffectsEnabled { get; set; }

    /// <summary>The player's music volume, 0 to 1, applied over each track's own; it takes effect at once.</summary>
    float MusicLevel { get; set; }

    /// <summary>The player's effects volume, 0 to 1, applied over each clip's own.</summary>
    float EffectsLevel { get; set; }
}
