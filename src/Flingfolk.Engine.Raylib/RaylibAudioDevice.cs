using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// One-shot sounds and the looping music through the sound card. Each clip is synthesised once, on first use, with
/// a few voices so the same clip can overlap itself; the music is fed to a stream from its samples, wrapping at the
/// end, so it loops without a gap (call <see cref="Update"/> once a frame). Muted, or with no sound card, it behaves
/// as the silent device.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How many copies of one clip may sound at once; a further play cuts the oldest.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly SilentAudioDevice silent = new();
    private readonly bool opened;
    private MusicStream? music;
    private AudioClip? musicClip;
    private float musicVolume;
    private float musicFade;
    private bool musicEnabled = true;
    private bool effectsEnabled = true;
    private float musicLevel = 1f;
    private float effectsLevel = 1f;

    public RaylibAudioDevice(bool mute, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (mute)
        {
            log.Info("audio: muted");
            return;
        }
        SoundLibraryQuiet.Install();
        // raylib explains a failed open in several lines of its own; the player needs one, so they go to the log
        // file and our own line is the warning.
        using (RaylibLog.Demoted())
        {
            RL.InitAudioDevice();
        }
        opened = RL.IsAudioDeviceReady();
        if (!opened) log.Warning("audio: no sound device; the game plays silently");
    }

    /// <summary>True when sounds go nowhere (muted, or no sound card).</summary>
    public bool IsSilent => !opened;

    /// <summary>What would have been played while silent.</summary>
    public IReadOnlyList<AudioClip> SilentlyPlayed => silent.Played;

    public bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            musicEnabled = value;
            silent.MusicEnabled = value;
            if (music is null) return;
            if (value) music.Resume();
            else music.Pause();
        }
    }

    public bool EffectsEnabled
    {
        get => effectsEnabled;
        set
        {
            effectsEnabled = value;
            silent.EffectsEnabled = value;
        }
    }

    public float MusicLevel
    {
        get => musicLevel;
        set
        {
            musicLevel = SilentAudioDevice.Level(value);
            silent.MusicLevel = musicLevel;
            music?.SetVolume(musicVolume * musicFade * musicLevel);
        }
    }

    public float EffectsLevel
    {
        get => effectsLevel;
        set
        {
            effectsLevel = SilentAudioDevice.Level(value);
            silent.EffectsLevel = effectsLevel;
        }
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!effectsEnabled) return;
        if (!opened)
        {
            silent.PlayOneShot(clip, volumeScale);
            return;
        }
        var sound = VoicesOf(clip).Next();
        RL.SetSoundVolume(sound, Math.Clamp(clip.volume * volumeScale, 0f, 1f) * effectsLevel);
        RL.PlaySound(sound);
    }

    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (opened) VoicesOf(clip);
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = Voices.Make(clip);
            clips.Add(clip, voices);
        }
        return voices;
    }

    public void PlayMusic(AudioClip track, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(track);
        musicVolume = Math.Clamp(track.volume * volumeScale, 0f, 1f);
        if (!opened)
        {
            silent.PlayMusic(track, volumeScale);
            return;
        }
        if (AudioClip.SameSound(musicClip, track) && music is not null)
        {
            music.SetVolume(musicVolume * musicFade * musicLevel);
            return;
        }
        music?.Dispose();
        musicClip = track;
        music = new MusicStream(AudioSynthesis.Render(track));
        // A new track comes in over a second rather than all at once.
        musicFade = 0f;
        music.SetVolume(0f);
        music.Start(musicEnabled);
    }

    public void StopMusic()
    {
        silent.StopMusic();
        music?.Dispose();
        music = null;
        musicClip = null;
    }

    /// <summary>Keeps the music stream fed and fades a new track in; call once a frame with the real time passed.</summary>
    public void Update(float seconds)
    {
        if (music is null) return;
        if (musicFade < 1f)
        {
            musicFade = Math.Min(1f, musicFade + Math.Max(0f, seconds) / MusicFadeSeconds);
            music.SetVolume(musicVolume * musicFade * musicLevel);
        }
        if (musicEnabled) music.Feed();
    }

    private const float MusicFadeSeconds = 1f;

    public void Dispose()
    {
        if (!opened) return;
        music?.Dispose();
        music = null;
        foreach (var voices in clips.Values) voices.Unload();
        clips.Clear();
        RL.CloseAudioDevice();
    }

    /// <summary>A raw stream fed whole chunks of the track in turn, wrapping from its end to its start.</summary>
    private sealed class MusicStream : IDisposable
    {
        // Stream frames per chunk: a third of a second at the synthesis rate, so a slow frame does not starve it.
        private const int ChunkFrames = 8192;

        private readonly short[] track;
        private readonly short[] chunk = new short[ChunkFrames];
        private readonly AudioStream stream;
        private int cursor;

        public MusicStream(float[] samples)
        {
            track = new short[samples.Length];
            for (var i = 0; i < samples.Length; i++) track[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            // raylib pads a chunk shorter than its buffer with silence, so every chunk is exactly this size.
            RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
            stream = RL.LoadAudioStream((uint)AudioSynthesis.SampleRate, 16, 1);
        }

        public void Start(bool playing)
        {
            Feed();
            RL.PlayAudioStream(stream);
            if (!playing) RL.PauseAudioStream(stream);
        }

        public void SetVolume(float volume) => RL.SetAudioStreamVolume(stream, volume);

        public void Pause() => RL.PauseAudioStream(stream);

        public void Resume() => RL.ResumeAudioStream(stream);

        public unsafe void Feed()
        {
            // The stream has two halves; each may be waiting for its next chunk.
            for (var half = 0; half < 2 && RL.IsAudioStreamProcessed(stream); half++)
            {
                for (var i = 0; i < chunk.Length; i++)
                {
                    chunk[i] = track[cursor];
                    cursor = cursor + 1 == track.Length ? 0 : cursor + 1;
                }
                fixed (short* data = chunk) RL.UpdateAudioStream(stream, data, chunk.Length);
            }
        }

        public void Dispose() => RL.UnloadAudioStream(stream);
    }

    private sealed class Voices
    {
        private readonly Sound[] sounds;
        private int next;

        private Voices(Sound[] sounds) => this.sounds = sounds;

        public static Voices Make(AudioClip clip)
        {
            var wav = AudioWaveFile.Encode(AudioSynthesis.Render(clip), AudioSynthesis.SampleRate);
            var wave = RL.LoadWaveFromMemory(".wav", wav);
            var source = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            var sounds = new Sound[VoicesPerClip];
            sounds[0] = source;
            // Aliases share the source's samples; only the playback state is per voice.
            for (var i = 1; i < sounds.Length; i++) sounds[i] = RL.LoadSoundAlias(source);
            return new Voices(sounds);
        }

        public Sound Next()
        {
            for (var i = 0; i < sounds.Length; i++)
            {
                var index = (next + i) % sounds.Length;
                if (RL.IsSoundPlaying(sounds[index])) continue;
                next = (index + 1) % sounds.Length;
                return sounds[index];
            }
            var oldest = sounds[next];
            next = (next + 1) % sounds.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = sounds.Length - 1; i >= 1; i--) RL.UnloadSoundAlias(sounds[i]);
            RL.UnloadSound(sounds[0]);
        }
    }
}
