namespace Flingfolk.Engine.Replays;

/// <summary>
/// The game's random source: a plain seeded <see cref="Random"/> underneath, so a seed gives the same numbers as
/// before; while the deck records every number is written down, and while it plays they come from the tape. A tape
/// that runs out or gives a number the call could not have given marks the playback as gone astray, and the
/// source underneath answers instead.
/// </summary>
public sealed class ReplayRandom : Random
{
    private readonly Random inner;
    private readonly ReplayDeck deck;

    internal ReplayRandom(Random inner, ReplayDeck deck)
    {
        this.inner = inner;
        this.deck = deck;
    }

    public override int Next() => (int)Draw(0, int.MaxValue, static r => r.Next());

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)Draw(0, Math.Max(0, maxValue - 1), r => r.Next(maxValue));
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return (int)Draw(minValue, Math.Max(minValue, maxValue - 1L), r => r.Next(minValue, maxValue));
    }

    public override long NextInt64() => Draw(0, long.MaxValue - 1, static r => r.NextInt64());

    public override long NextInt64(long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return Draw(0, Math.Max(0, maxValue - 1), r => r.NextInt64(maxValue));
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return Draw(minValue, Math.Max(minValue, maxValue - 1), r => r.NextInt64(minValue, maxValue));
    }

    public override double NextDouble() => DrawFraction(static r => r.NextDouble());

    public override float NextSingle() => (float)DrawFraction(static r => r.NextSingle());

    protected override double Sample() => DrawFraction(static r => r.NextDouble());

    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        NextBytes(buffer.AsSpan());
    }

    public override void NextBytes(Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)Draw(0, 255, static r => r.Next(256));
    }

    private long Draw(long least, long most, Func<Random, long> live)
    {
        if (deck.ReadsTape)
        {
            if (deck.TryTakeDraw(out var taped) && taped >= least && taped <= most) return taped;
            deck.GoneAstray();
            return live(inner);
        }
        var value = live(inner);
        if (deck.Mode == ReplayDeckMode.Recording) deck.PutDraw(value);
        return value;
    }

    private double DrawFraction(Func<Random, double> live)
    {
        if (deck.ReadsTape)
        {
            if (deck.TryTakeDraw(out var bits) && BitConverter.Int64BitsToDouble(bits) is var taped && taped is >= 0 and < 1) return taped;
            deck.GoneAstray();
            return live(inner);
        }
        var value = live(inner);
        if (deck.Mode == ReplayDeckMode.Recording) deck.PutDraw(BitConverter.DoubleToInt64Bits(value));
        return value;
    }
}
