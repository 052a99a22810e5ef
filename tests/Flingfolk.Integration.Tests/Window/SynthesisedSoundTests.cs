/*
 * Checks the samples AudioSynthesis renders from a clip, and the WAV bytes AudioWaveFile makes of
 * them. One-shot recipes go through a theory that wants quiet ends; the looping Tune has a test of
 * its own, which wants a smooth seam instead. The last test passes encoded bytes to raylib and
 * compares the format it reads back.
 */
using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>The sounds made in code, and the WAV bytes raylib loads them from (no sound card needed).</summary>
public sealed class SynthesisedSoundTests
{
    // A tune loops: its ends join each other instead of fading to silence (checked on its own below).
    public static TheoryData<SoundRecipe> Recipes() => [.. Enum.GetValues<SoundRecipe>().Where(r => r != SoundRecipe.Tune)];

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_gives_an_audible_clip_of_its_length_that_never_clips_and_is_the_same_each_time(SoundRecipe recipe)
    {
        // Half a second long, which is why the count expected below is SampleRate / 2: change the
        // two together.
        var clip = new AudioClip { recipe = recipe, length = 0.5f, pitch = 220f, volume = 0.6f };

        var samples = AudioSynthesis.Render(clip);

        Assert.Equal(AudioSynthesis.SampleRate / 2, samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(samples.Max(MathF.Abs) > 0.5f, "the clip is nearly silent");
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, "the clip starts or ends with a click");
        // A second render must match sample for sample, so unseeded noise or state kept between
        // calls fails here.
        Assert.Equal(samples, AudioSynthesis.Render(clip));
    }

    [Fact]
    public void The_music_loop_is_its_length_never_clips_and_runs_from_its_end_into_its_start_without_a_jump()
    {
        var clip = new AudioClip { recipe = SoundRecipe.Tune, length = 8f, pitch = 196f, volume = 0.3f };

        var samples = AudioSynthesis.Render(clip);

        Assert.Equal(8 * AudioSynthesis.SampleRate, samples.Length);
        Assert.InRange(samples.Max(MathF.Abs), 0.5f, 0.81f);
        var steps = new float[samples.Length];
        // The last slot has no right-hand neighbour and stays 0, which sorts to the front and
        // leaves the high percentiles alone.
        for (var i = 0; i + 1 < samples.Length; i++) steps[i] = MathF.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        // The seam is no bigger a step than the loop takes almost everywhere else.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= steps[(int)(steps.Length * 0.99)], "the loop clicks where it wraps");
        Assert.Equal(samples, AudioSynthesis.Render(clip));
    }

    [Fact]
    public void Raylib_reads_the_encoded_wav_as_mono_16_bit_with_every_sample()
    {
        var samples = AudioSynthesis.Render(new AudioClip { recipe = SoundRecipe.Chime, length = 0.25f });

        // LoadWaveFromMemory allocates native memory the garbage collector does not track, hence
        // the unload in the finally block even when an assertion throws.
        var wave = RL.LoadWaveFromMemory(".wav", AudioWaveFile.Encode(samples, AudioSynthesis.SampleRate));
        try
        {
            Assert.True(RL.IsWaveValid(wave));
            Assert.Equal((uint)samples.Length, wave.SampleCount);
            Assert.Equal((uint)AudioSynthesis.SampleRate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
        }
        finally
        {
            RL.UnloadWave(wave);
        }
    }
}
