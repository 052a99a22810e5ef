namespace Flingfolk.Engine.Audio;

/// <summary>
/// No sound card (headless runs, muted games): counts what would have been heard and remembers the latest plays,
/// so a run of any length holds the same memory. It honours the switches as a sound card does, which lets tests
/// see what a player would hear.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>How many of the latest plays are remembered.</summary>
    public const int Remembered = 256;

    private readonly AudioClip[] ring = new AudioClip[Remembered];
    private long playCount;
    private long droppedCount;

    /// <summary>Every play heard since the device was made.</summary>
    public long PlayCount => playCount;

    /// <summary>Plays dropped because effects were off.</summary>
    public long DroppedCount => droppedCount;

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

    /// <summary>The track asked for last, whether or not music is on; null when none or stopped.</summary>
    public AudioClip? Music { get; private set; }

    /// <summary>How many times a track was started from its beginning (a new track, or the same after a stop).</summary>
    public int MusicStarts { get; private set; }

    /// <summary>The volume the music was last asked for.</summary>
    public float MusicVolume { get; private set; }

    /// <summary>The music a player would hear now: a track, with music on.</summary>
    public bool MusicAudible => Music is not null && MusicEnabled;

    public bool MusicEnabled { get; set; } = true;

    public bool EffectsEnabled { get; set; } = true;

    public float MusicLevel { get => musicLevel; set => musicLevel = Level(value); }

    public float EffectsLevel { get => effectsLevel; set => effectsLevel = Level(value); }

    /// <summary>The volume the latest effect was played at, with the player's level: what a sound card would use.</summary>
    public float LastEffectVolume { get; private set; }

    /// <summary>A level as the devices keep it: 0 to 1, NaN as silence.</summary>
    public static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private float musicLevel = 1f;
    private float effectsLevel = 1f;

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!EffectsEnabled)
        {
            droppedCount++;
            return;
        }
        LastEffectVolume = Level(clip.volume * volumeScale) * effectsLevel;
        ring[playCount % Remembered] = clip;
        playCount++;
    }

    public void Prepare(AudioClip clip) => ArgumentNullException.ThrowIfNull(clip);

    public void PlayMusic(AudioClip track, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(track);
        MusicVolume = volumeScale;
        if (AudioClip.SameSound(Music, track)) return;
        Music = track;
        MusicStarts++;
    }

    public void StopMusic() => Music = null;
}
