using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>The sounds made in code, and the WAV bytes raylib loads them from (no sound card needed).</summary>
public sealed class SynthesisedSoundTests
{
    public static TheoryData<SoundRecipe> Recipes() => [.. Enum.GetValues<SoundRecipe>()];

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_gives_an_audible_clip_of_its_length_that_never_clips_and_is_the_same_each_time(SoundRecipe recipe)
    {
        var clip = new AudioClip { recipe = recipe, length = 0.5f, pitch = 220f, volume = 0.6f };

        var samples = AudioSynthesis.Render(clip);

        Assert.Equal(AudioSynthesis.SampleRate / 2, samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(samples.Max(MathF.Abs) > 0.5f, "the clip is nearly silent");
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, "the clip starts or ends with a click");
        Assert.Equal(samples, AudioSynthesis.Render(clip));
    }

    [Fact]
    public void Raylib_reads_the_encoded_wav_as_mono_16_bit_with_every_sample()
    {
        var samples = AudioSynthesis.Render(new AudioClip { recipe = SoundRecipe.Chime, length = 0.25f });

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
