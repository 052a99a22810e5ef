namespace Flingfolk.Game.Scenery;

/// <summary>
/// The scenery's own seeded numbers (SplitMix64), so the look of a level never takes a draw from the game's random
/// source that the physics and the flow depend on.
/// </summary>
public sealed class SceneryRandom(int seed)
{
    private ulong state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL);

    /// <summary>A number from 0 up to, not including, 1.</summary>
    public float NextFloat() => (Next() >> 40) * (1f / (1UL << 24));

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A whole number from 0 up to, not including, <paramref name="count"/> (at least 1).</summary>
    public int Below(int count) => (int)((Next() >> 33) % (ulong)Math.Max(count, 1));

    private ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
