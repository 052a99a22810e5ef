using Flingfolk.Engine.Audio;

namespace Flingfolk.Engine.Tests.Audio;

public sealed class SoundRateLimiterTests
{
    private static int Passed(SoundRateLimiter limiter, IEnumerable<double> times) => times.Count(limiter.TryPlay);

    [Theory]
    // A pile-up: a hundred hits in one instant make only the allowed few.
    [InlineData(100, 0.0, 0.25f, 3)]
    // Three hits a window, spread wider than it: all sound.
    [InlineData(10, 0.1, 0.25f, 10)]
    // Ten hits 0.1 s apart against a 0.35 s window: each fourth waits for the oldest to leave it.
    [InlineData(10, 0.1, 0.35f, 8)]
    public void At_most_the_allowed_plays_sound_in_any_window(int hits, double spacing, float window, int expected)
    {
        var limiter = new SoundRateLimiter(3, window);

        Assert.Equal(expected, Passed(limiter, Enumerable.Range(0, hits).Select(i => i * spacing)));
    }

    [Fact]
    public void Room_comes_back_once_the_oldest_play_leaves_the_window_and_a_reset_forgets_all()
    {
        var limiter = new SoundRateLimiter(2, 1f);
        Assert.Equal(2, Passed(limiter, [0.0, 0.5, 0.9]));
        Assert.True(limiter.TryPlay(1.0));
        Assert.False(limiter.TryPlay(1.2));

        limiter.Reset();

        Assert.Equal(2, Passed(limiter, [1.2, 1.2, 1.2]));
    }

    [Fact]
    public void A_clock_that_starts_again_from_zero_is_not_held_back_by_the_old_times()
    {
        var limiter = new SoundRateLimiter(1, 1f);
        Assert.True(limiter.TryPlay(50.0));

        Assert.True(limiter.TryPlay(0.0));
    }
}
