using Flingfolk.Engine.Audio;

namespace Flingfolk.Engine.Raylib;

/// <summary>Makes a clip's samples from its recipe: mono, peak at most 1, the same samples every time.</summary>
public static class AudioSynthesis
{
    public const int SampleRate = 22050;

    /// <summary>Headroom so overlapping one-shots rarely clip.</summary>
    private const float Peak = 0.8f;

    public static float[] Render(AudioClip clip, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var length = Math.Clamp(clip.length, 0.01f, 10f);
        var pitch = Math.Clamp(clip.pitch, 20f, 8000f);
        var samples = new float[Math.Max(1, (int)(length * sampleRate))];
        // A fixed seed per recipe: a clip sounds the same on every run.
        var noise = new Noise(0x9E3779B9u ^ (uint)clip.recipe);
        switch (clip.recipe)
        {
            case SoundRecipe.Click: Click(samples, sampleRate, pitch, ref noise); break;
            case SoundRecipe.Whoosh: Whoosh(samples, sampleRate, pitch, ref noise); break;
            case SoundRecipe.Thud: Thud(samples, sampleRate, pitch); break;
            case SoundRecipe.Blast: Blast(samples, sampleRate, pitch, ref noise); break;
            case SoundRecipe.Chime: Chime(samples, sampleRate, pitch); break;
            case SoundRecipe.Fanfare: Notes(samples, sampleRate, pitch, [1f, 1.25f, 1.5f, 2f], holdLast: true); break;
            case SoundRecipe.Sad: Notes(samples, sampleRate, pitch, [1f, 0.94f, 0.84f, 0.75f], holdLast: true); break;
            case SoundRecipe.Impact: Impact(samples, sampleRate, pitch, ref noise); break;
            case SoundRecipe.Plop: Plop(samples, sampleRate, pitch, ref noise); break;
            case SoundRecipe.Cheer: Cheer(samples, sampleRate, pitch, ref noise); break;
            case SoundRecipe.Tune: MusicLoop.Render(samples, sampleRate, pitch, ref noise); break;
            default: throw new ArgumentOutOfRangeException(nameof(clip), clip.recipe, "No recipe for this sound.");
        }
        // A loop's end runs into its own start; fading it would put a dip at the seam.
        if (clip.recipe != SoundRecipe.Tune) FadeEdges(samples, sampleRate);
        Normalise(samples);
        return samples;
    }

    private static void Click(float[] s, int rate, float pitch, ref Noise noise)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / rate;
            var env = MathF.Exp(-t * 60f);
            s[i] = env * (MathF.Sin(Tau * pitch * t) + 0.3f * noise.Next() * MathF.Exp(-t * 400f));
        }
    }

    /// <summary>Noise through a low-pass whose corner sweeps up and back down, swelling and fading.</summary>
    private static void Whoosh(float[] s, int rate, float pitch, ref Noise noise)
    {
        float low = 0, band = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var u = (float)i / s.Length;
            var arc = MathF.Sin(MathF.PI * u);
            var corner = pitch * (0.5f + 4f * arc);
            // A state-variable filter; the band output gives the airy, pitched character.
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(corner, rate * 0.2f) / rate);
            low += f * band;
            var high = noise.Next() - low - 0.6f * band;
            band += f * high;
            s[i] = arc * arc * (0.6f * band + 0.4f * low);
        }
    }

    private static void Thud(float[] s, int rate, float pitch)
    {
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / rate;
            // The pitch drops a little as the thud dies, as a struck body does.
            phase += Tau * pitch * (1f + 0.6f * MathF.Exp(-t * 30f)) / rate;
            s[i] = MathF.Exp(-t * 14f) * MathF.Sin(phase);
        }
    }

    private static void Blast(float[] s, int rate, float pitch, ref Noise noise)
    {
        var phase = 0f;
        var smooth = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / rate;
            phase += Tau * pitch * (0.5f + MathF.Exp(-t * 8f)) / rate;
            smooth += 0.35f * (noise.Next() - smooth);
            s[i] = 0.7f * MathF.Exp(-t * 9f) * smooth + 0.8f * MathF.Exp(-t * 4f) * MathF.Sin(phase);
        }
    }

    private static void Chime(float[] s, int rate, float pitch)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / rate;
            // A bell's inharmonic partials; the upper ones die first.
            s[i] = MathF.Exp(-t * 4f) * MathF.Sin(Tau * pitch * t)
                + 0.5f * MathF.Exp(-t * 7f) * MathF.Sin(Tau * pitch * 2.76f * t)
                + 0.25f * MathF.Exp(-t * 11f) * MathF.Sin(Tau * pitch * 5.4f * t);
        }
    }

    /// <summary>A short tune of equal notes, the last held twice as long.</summary>
    private static void Notes(float[] s, int rate, float pitch, float[] ratios, bool holdLast)
    {
        var slots = ratios.Length + (holdLast ? 1 : 0);
        var noteLength = s.Length / slots;
        for (var i = 0; i < s.Length; i++)
        {
            var note = Math.Min(i / Math.Max(1, noteLength), ratios.Length - 1);
            var start = note * noteLength;
            var t = (float)(i - start) / rate;
            var f = pitch * ratios[note];
            var attack = MathF.Min(1f, t * 200f);
            var decay = MathF.Exp(-t * (note == ratios.Length - 1 ? 3f : 6f));
            s[i] = attack * decay * (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(2f * Tau * f * t) + 0.15f * MathF.Sin(3f * Tau * f * t));
        }
    }

    /// <summary>A body landing: a low knock whose pitch sags, and a short scuff of darkened noise.</summary>
    private static void Impact(float[] s, int rate, float pitch, ref Noise noise)
    {
        var phase = 0f;
        var dark = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / rate;
            phase += Tau * pitch * (0.8f + 0.5f * MathF.Exp(-t * 40f)) / rate;
            dark += 0.2f * (noise.Next() - dark);
            s[i] = MathF.Exp(-t * 28f) * MathF.Sin(phase) + 0.9f * MathF.Exp(-t * 60f) * dark;
        }
    }

    /// <summary>Two bubbles whose pitch rises fast as they close, over a little splash of bright noise.</summary>
    private static void Plop(float[] s, int rate, float pitch, ref Noise noise)
    {
        var phaseA = 0f;
        var phaseB = 0f;
        var low = 0f;
        var second = s.Length / 3;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / rate;
            phaseA += Tau * pitch * (1f + 3f * t / (t + 0.05f)) / rate;
            var bubble = MathF.Exp(-t * 18f) * MathF.Sin(phaseA);
            if (i >= second)
            {
                var u = (float)(i - second) / rate;
                phaseB += Tau * pitch * 1.5f * (1f + 3f * u / (u + 0.04f)) / rate;
                bubble += 0.6f * MathF.Exp(-u * 24f) * MathF.Sin(phaseB);
            }
            var white = noise.Next();
            low += 0.5f * (white - low);
            s[i] = bubble + 0.35f * MathF.Exp(-t * 30f) * (white - low);
        }
    }

    /// <summary>
    /// A dozen voices singing an open vowel, each at its own pitch with a rise and fall, over scattered claps.
    /// The voices and claps come from the recipe's fixed noise, so every cheer is the same cheer.
    /// </summary>
    private static void Cheer(float[] s, int rate, float pitch, ref Noise noise)
    {
        const int voices = 12;
        const int harmonics = 14;
        var length = (float)s.Length / rate;
        for (var v = 0; v < voices; v++)
        {
            var f0 = pitch * (0.7f + 0.6f * (noise.Next() * 0.5f + 0.5f));
            var onset = 0.12f * (noise.Next() * 0.5f + 0.5f);
            var vibrato = 5f + 2f * noise.Next();
            var weights = new float[harmonics];
            for (var k = 1; k <= harmonics; k++)
            {
                var f = k * f0;
                // "Ah": formants near 750 and 1200 Hz.
                weights[k - 1] = (MathF.Exp(-Square((f - 750f) / 220f)) + 0.6f * MathF.Exp(-Square((f - 1200f) / 300f)) + 0.05f) / k;
            }
            var phase = 0f;
            for (var i = 0; i < s.Length; i++)
            {
                var t = (float)i / rate - onset;
                if (t < 0f) continue;
                var u = t / length;
                // Up on the shout, down as breath runs out.
                var glide = 1f + 0.25f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f)) - 0.15f * u;
                phase += Tau * f0 * glide * (1f + 0.015f * MathF.Sin(Tau * vibrato * t)) / rate;
                var env = MathF.Min(1f, t * 12f) * MathF.Exp(-u * 2.2f);
                // Harmonics by the angle-sum rule: two trigonometric calls a sample instead of one per harmonic.
                var (sin1, cos1) = MathF.SinCos(phase);
                float sinK = sin1, cosK = cos1, sample = 0f;
                for (var k = 0; k < harmonics; k++)
                {
                    sample += weights[k] * sinK;
                    (sinK, cosK) = (sinK * cos1 + cosK * sin1, cosK * cos1 - sinK * sin1);
                }
                s[i] += env * sample / voices * 3f;
            }
        }
        var claps = (int)(length * 28f);
        var clapLength = rate / 40;
        for (var c = 0; c < claps; c++)
        {
            var start = (int)((noise.Next() * 0.5f + 0.5f) * (s.Length - clapLength));
            var gain = 0.25f + 0.15f * noise.Next();
            var low = 0f;
            for (var i = 0; i < clapLength; i++)
            {
                var white = noise.Next();
                low += 0.3f * (white - low);
                s[start + i] += gain * MathF.Exp(-i * 90f / rate) * (white - low);
            }
        }
    }

    private static float Square(float x) => x * x;

    /// <summary>A few milliseconds of fade at both ends so a clip never starts or stops with a click.</summary>
    private static void FadeEdges(float[] s, int rate)
    {
        var fade = Math.Min(s.Length / 4, rate / 400);
        for (var i = 0; i < fade; i++)
        {
            var g = (float)i / fade;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }

    private static void Normalise(float[] s)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        var gain = Peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= gain;
    }

    private const float Tau = MathF.PI * 2f;

    /// <summary>Xorshift white noise in -1..1.</summary>
    internal struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
