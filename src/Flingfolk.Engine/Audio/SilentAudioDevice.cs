namespace Flingfolk.Engine.Audio;

/// <summary>
/// No sound card (headless runs, muted games): counts what would have been played and remembers the latest plays,
/// so a run of any length holds the same memory.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>How many of the latest plays are remembered.</summary>
    public const int Remembered = 256;

    private readonly AudioClip[] ring = new AudioClip[Remembered];
    private long playCount;

    /// <summary>Every play since the device was made.</summary>
    public long PlayCount => playCount;

    /// <summary>The latest plays, oldest first: at most <see cref="Remembered"/>. A copy, taken now.</summary>
    public IReadOnlyList<AudioClip> Played
    {
        get
        {
            var count = (int)Math.Min(playCount, Remembered);
            var copy = new AudioClip[count];
            var first = playCount - count;
            for (var i = 0; i < count; i++) copy[i] = ring[(first + i) % Remembered];
            return copy;
        }
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ring[playCount % Remembered] = clip;
        playCount++;
    }
}
