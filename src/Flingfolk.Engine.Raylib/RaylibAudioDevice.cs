using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// One-shot sounds through the sound card. Each clip is synthesised once, on first use, with a few voices so the
/// same clip can overlap itself. Muted, or with no sound card, it behaves as the silent device.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How many copies of one clip may sound at once; a further play cuts the oldest.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly SilentAudioDevice silent = new();
    private readonly bool opened;

    public RaylibAudioDevice(bool mute, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (mute)
        {
            log.Info("audio: muted");
            return;
        }
        SoundLibraryQuiet.Install();
        RL.InitAudioDevice();
        opened = RL.IsAudioDeviceReady();
        if (!opened) log.Info("audio: no sound device; the game plays silently");
    }

    /// <summary>True when sounds go nowhere (muted, or no sound card).</summary>
    public bool IsSilent => !opened;

    /// <summary>What would have been played while silent.</summary>
    public IReadOnlyList<AudioClip> SilentlyPlayed => silent.Played;

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!opened)
        {
            silent.PlayOneShot(clip, volumeScale);
            return;
        }
        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = Voices.Make(clip);
            clips.Add(clip, voices);
        }
        var sound = voices.Next();
        RL.SetSoundVolume(sound, Math.Clamp(clip.volume * volumeScale, 0f, 1f));
        RL.PlaySound(sound);
    }

    public void Dispose()
    {
        if (!opened) return;
        foreach (var voices in clips.Values) voices.Unload();
        clips.Clear();
        RL.CloseAudioDevice();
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
