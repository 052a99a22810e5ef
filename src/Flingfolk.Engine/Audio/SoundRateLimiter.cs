namespace Flingfolk.Engine.Audio;

/// <summary>
/// Lets at most <see cref="MaxPlays"/> sounds through in any <see cref="WindowSeconds"/>, so a pile-up of bodies
/// makes a few thuds rather than hundreds. Time is passed in (game seconds), which keeps it testable.
/// </summary>
public sealed class SoundRateLimiter
{
    private readonly double[] recent;
    private int next;
    private int count;

    public SoundRateLimiter(int maxPlays, float windowSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPlays, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowSeconds);
        MaxPlays = maxPlays;
        WindowSeconds = windowSeconds;
        recent = new double[maxPlays];
    }

    public int MaxPlays { get; }

    public float WindowSeconds { get; }

    /// <summary>True, and counted, when a sound may play at <paramref name="now"/>; false when the window is full.</summary>
    public bool TryPlay(double now)
    {
        if (count == MaxPlays)
        {
            // The oldest of the last MaxPlays plays: once it has left the window there is room again.
            var oldest = recent[next];
            if (now - oldest < WindowSeconds && now >= oldest) return false;
        }
        else
        {
            count++;
        }
        recent[next] = now;
        next = (next + 1) % MaxPlays;
        return true;
    }

    /// <summary>Forgets every play (a new level).</summary>
    public void Reset()
    {
        count = 0;
        next = 0;
    }
}
