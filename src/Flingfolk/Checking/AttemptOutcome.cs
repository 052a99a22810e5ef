namespace Flingfolk.Checking;

/// <summary>How one scripted attempt at a level went: every throw tapped at <see cref="Tap"/>, on the attempt's pass, seed and frame rate.</summary>
/// <param name="Result">"Win", "Loose", "Unfinished" (out of game time), or "Failed" when the play itself went wrong.</param>
/// <param name="Perfect">The throws got the designed shot (the tap fell in the meter's goal zone).</param>
/// <param name="Failure">What went wrong when <paramref name="Result"/> is "Failed".</param>
public sealed record AttemptOutcome(float Tap, string Result, int Throws, double FlightSeconds, bool Perfect, string? Failure = null)
{
    public const string Win = "Win";
    public const string Failed = "Failed";

    /// <summary>The pass of the meter each throw waited for.</summary>
    public int Pass { get; init; } = 1;

    /// <summary>The seed of the game's random source.</summary>
    public int Seed { get; init; } = Engine.Hosting.HeadlessHost.DefaultRandomSeed;

    /// <summary>The frames a second of the attempt's clock.</summary>
    public int Fps { get; init; } = Modes.HeadlessOptions.DefaultFramesPerSecond;

    /// <summary>
    /// The stage (from 0) the level was at when the play ended, where it lost the crowd; null when the play could not
    /// tell (it failed, or no level was running).
    /// </summary>
    public int? Stage { get; init; }

    public Attempt Attempt => new(Tap, Pass, Seed, Fps);

    public bool Won => Result == Win;

    public static AttemptOutcome Broken(Attempt attempt, string failure) =>
        new(attempt.Tap, Failed, 0, 0, false, failure) { Pass = attempt.Pass, Seed = attempt.Seed, Fps = attempt.Fps };
}
