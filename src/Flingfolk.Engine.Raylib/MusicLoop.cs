namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Four bars of a light tune (I–V–vi–IV in the clip's key): bass, a plucked arpeggio, a melody, a soft kick and a
/// shaker. Every note is written around the end of the buffer, so a note still ringing at the end sounds at the
/// start instead: the loop has no seam because it is circular by construction.
/// </summary>
internal static class MusicLoop
{
    private const int Bars = 4;
    private const int BeatsPerBar = 4;
    private const float Tau = MathF.PI * 2f;

    // Semitones from the key note of each bar's chord: I, V, vi, IV, voiced close around the key.
    private static readonly int[][] Chords = [[0, 4, 7], [-5, -1, 2], [-3, 0, 4], [-7, -3, 0]];

    // The melody: start beat, semitones above the key, length in beats.
    private static readonly (float Beat, int Note, float Length)[] Melody =
    [
        (0f, 12, 1f), (1f, 16, 1f), (2f, 14, 0.5f), (2.5f, 12, 0.5f), (3f, 7, 1f),
        (4f, 14, 1.5f), (5.5f, 11, 0.5f), (6f, 7, 2f),
        (8f, 9, 1f), (9f, 12, 1f), (10f, 16, 1f), (11f, 14, 1f),
        (12f, 12, 1.5f), (13.5f, 9, 0.5f), (14f, 7, 1f), (15f, 4, 1f),
    ];

    // Which chord tone each eighth of a bar plays; 3 is the root an octave up.
    private static readonly int[] Arpeggio = [0, 1, 2, 3, 2, 1, 2, 1];

    public static void Render(float[] s, int rate, float key, ref AudioSynthesis.Noise noise)
    {
        var beat = (double)s.Length / (Bars * BeatsPerBar);
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            var barStart = bar * BeatsPerBar;
            // Bass on the first and third beat, an octave below the chord's root.
            for (var b = 0; b < BeatsPerBar; b += 2)
                Pluck(s, rate, At(barStart + b, beat), (int)(beat * 2), Note(key, chord[0] - 12), 0.55f, 4f, 0.15f);
            for (var e = 0; e < 8; e++)
            {
                var tone = Arpeggio[e];
                var semitones = tone == 3 ? chord[0] + 12 : chord[tone];
                Pluck(s, rate, At(barStart + e * 0.5, beat), (int)beat, Note(key, semitones), 0.16f, 9f, 0.35f);
            }
            for (var b = 0; b < BeatsPerBar; b += 2) Kick(s, rate, At(barStart + b, beat));
            for (var e = 0; e < 8; e++)
                if (e % 2 == 1) Shaker(s, rate, At(barStart + e * 0.5, beat), ref noise);
        }
        foreach (var (start, note, length) in Melody)
            Pluck(s, rate, At(start, beat), (int)(beat * length), Note(key, note), 0.32f, 2.5f, 0.08f);
    }

    private static int At(double beats, double beatSamples) => (int)Math.Round(beats * beatSamples);

    private static float Note(float key, int semitones) => key * MathF.Pow(2f, semitones / 12f);

    /// <summary>
    /// A soft plucked note: quick attack, exponential decay, a short release after <paramref name="held"/> samples.
    /// <paramref name="bright"/> mixes in the second harmonic.
    /// </summary>
    private static void Pluck(float[] s, int rate, int start, int held, float frequency, float gain, float decay, float bright)
    {
        var release = rate / 12;
        var total = held + release;
        for (var i = 0; i < total; i++)
        {
            var t = (float)i / rate;
            var attack = MathF.Min(1f, t * 150f);
            var tail = i < held ? 1f : 1f - (float)(i - held) / release;
            var env = gain * attack * tail * MathF.Exp(-t * decay);
            var phase = Tau * frequency * t;
            Add(s, start + i, env * (MathF.Sin(phase) + bright * MathF.Sin(2f * phase)));
        }
    }

    private static void Kick(float[] s, int rate, int start)
    {
        var length = rate / 5;
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / rate;
            phase += Tau * (50f + 70f * MathF.Exp(-t * 35f)) / rate;
            Add(s, start + i, 0.45f * MathF.Min(1f, t * 400f) * MathF.Exp(-t * 18f) * MathF.Sin(phase));
        }
    }

    private static void Shaker(float[] s, int rate, int start, ref AudioSynthesis.Noise noise)
    {
        var length = rate / 16;
        var low = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / rate;
            var white = noise.Next();
            low += 0.6f * (white - low);
            Add(s, start + i, 0.07f * MathF.Min(1f, t * 500f) * MathF.Exp(-t * 70f) * (white - low));
        }
    }

    private static void Add(float[] s, int index, float value) => s[index % s.Length] += value;
}
