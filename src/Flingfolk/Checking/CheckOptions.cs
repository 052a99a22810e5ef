namespace Flingfolk.Checking;

/// <summary>What a check covers and how it runs.</summary>
/// <param name="Level">Only this level (numbered from 1), or null for the whole catalogue.</param>
/// <param name="Jobs">Batches played at once.</param>
/// <param name="SweepSteps">The sweep taps at 0, 1/steps, 2/steps ... 1.</param>
public sealed record CheckOptions(int? Level, string? Report, int Jobs, int SweepSteps = CheckOptions.DefaultSweepSteps)
{
    /// <summary>
    /// Steps of 0.05: every value is played on every seed, and finer steps would cost several times the time (the
    /// finale's long flights above all) for a share that moves by a point or two.
    /// </summary>
    public const int DefaultSweepSteps = 20;

    /// <summary>Random sources every level is played on, as different players would get them.</summary>
    public const int DefaultSeeds = 8;

    /// <summary>Seeds each level is played on (the headless default first).</summary>
    public int Seeds { get; init; } = DefaultSeeds;

    /// <summary>Play the attempts in child processes (<c>--isolate</c>), so content that crashes the process fails only its attempts rather than the check.</summary>
    public bool Isolate { get; init; }
}
