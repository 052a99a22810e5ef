using System.Diagnostics;
using System.Globalization;
using Flingfolk.Game;

namespace Flingfolk;

/// <summary>
/// The frame in which a benched attempt was decided (the game over, a win or a loss), and the frame after it: the
/// two frames that save what the attempt did. Their time and bytes, apart from the longest frame, which may be any.
/// </summary>
internal sealed class DecidingFrame(FlingfolkGame game)
{
    private bool decided;
    private bool won;
    private int after = -1;
    private double decidingMs;
    private long decidingBytes;
    private double nextMs;
    private long nextBytes;

    public void AfterFrame(MeasuredFrame frame)
    {
        if (after == 0)
        {
            (nextMs, nextBytes) = (Milliseconds(frame.Ticks), frame.Allocated);
            after = 1;
        }
        if (decided || !game.IsGameOver) return;
        decided = true;
        won = game.IsWon;
        (decidingMs, decidingBytes) = (Milliseconds(frame.Ticks), frame.Allocated);
        after = 0;
    }

    /// <summary><c>game_over_frame win|loss ms X alloc_bytes Y next_ms Z next_alloc_bytes W</c>, or that none came.</summary>
    public string Line => !decided
        ? "game_over_frame none: the attempt was not decided in the measured frames"
        : string.Create(CultureInfo.InvariantCulture,
            $"game_over_frame {(won ? "win" : "loss")} ms {decidingMs:F3} alloc_bytes {decidingBytes} next_ms {nextMs:F3} next_alloc_bytes {nextBytes}");

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
