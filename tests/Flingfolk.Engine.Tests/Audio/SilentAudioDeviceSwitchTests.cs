/*
 * Drives a SilentAudioDevice through its effect and music switches and reads its counters to tell
 * what was played, dropped or started. Both tests depend on the order of calls, since each counter
 * adds up over the whole test.
 */
using Flingfolk.Engine.Audio;

namespace Flingfolk.Engine.Tests.Audio;

/// <summary>The silent device hears the switches as a sound card does, so tests see what a player would hear.</summary>
public sealed class SilentAudioDeviceSwitchTests
{
    [Fact]
    public void Effects_off_drops_plays_and_on_again_lets_them_through()
    {
        var device = new SilentAudioDevice { EffectsEnabled = false };
        var clip = new AudioClip();

        // With effects off the play is counted as dropped and is not made up for when they come on
        // again.
        device.PlayOneShot(clip, 1f);
        device.EffectsEnabled = true;
        device.PlayOneShot(clip, 1f);

        Assert.Equal(1, device.PlayCount);
        Assert.Equal(1, device.DroppedCount);
    }

    [Fact]
    public void The_same_track_asked_for_again_goes_on_and_a_new_or_stopped_one_starts_over()
    {
        var device = new SilentAudioDevice();
        // Two separate clip objects share one asset name, so they count as the same track: the
        // second call changes the volume without a new start.
        var menuCopy = new AudioClip { recipe = SoundRecipe.Tune, AssetName = "Audio/Music" };
        var levelCopy = new AudioClip { recipe = SoundRecipe.Tune, AssetName = "Audio/Music" };

        device.PlayMusic(menuCopy, 1f);
        device.PlayMusic(levelCopy, 0.5f);
        Assert.Equal(1, device.MusicStarts);
        Assert.Equal(0.5f, device.MusicVolume);

        // Switching music off only silences it; the track is still there afterwards, with no new
        // start.
        device.MusicEnabled = false;
        Assert.False(device.MusicAudible);
        device.MusicEnabled = true;
        Assert.True(device.MusicAudible);
        Assert.Equal(1, device.MusicStarts);

        device.PlayMusic(new AudioClip { recipe = SoundRecipe.Tune }, 1f);
        Assert.Equal(2, device.MusicStarts);
        device.StopMusic();
        device.PlayMusic(menuCopy, 1f);
        Assert.Equal(3, device.MusicStarts);
    }
}
