/*
 * Plays a number of clips on a SilentAudioDevice and compares its total count and its bounded list
 * of recent clips, with numbers on both sides of the bound.
 */
using Flingfolk.Engine.Audio;

namespace Flingfolk.Engine.Tests.Audio;

public sealed class SilentAudioDeviceTests
{
    /// <summary>
    /// Each clip gets its own pitch, so a wrong or misplaced clip shows up in the comparison.
    /// </summary>
    private static AudioClip[] Clips(int count) => [.. Enumerable.Range(0, count).Select(i => new AudioClip { pitch = i })];

    // Regression: a long headless run kept every sound it was asked to play.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(SilentAudioDevice.Remembered)]
    [InlineData(SilentAudioDevice.Remembered + 1)]
    [InlineData(SilentAudioDevice.Remembered * 40 + 7)]
    public void It_counts_every_play_and_remembers_only_the_latest_in_order(int plays)
    {
        var device = new SilentAudioDevice();
        var clips = Clips(plays);

        foreach (var clip in clips) device.PlayOneShot(clip, 1f);

        Assert.Equal(plays, device.PlayCount);
        // TakeLast returns all clips when there are fewer than the bound.
        Assert.Equal(clips.TakeLast(SilentAudioDevice.Remembered), device.Played);
    }
}
