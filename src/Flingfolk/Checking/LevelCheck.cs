namespace Flingfolk.Checking;

/// <summary>
/// One level checked: its content and every attempt played at it (none when it was not played): the designed shot on
/// several seeds and passes of the meter, and the sweep of tap values on the first pass over the same seeds.
/// </summary>
public sealed record LevelCheck(LevelContent Content, IReadOnlyList<AttemptOutcome> Outcomes)
{
    /// <summary>What the start of each stage shows at each window size; null when the level was not looked at.</summary>
    public LevelFramingVerdict? Framing { get; init; }

    /// <summary>The designed shot as <c>--headless --tap perfect</c> plays it: first pass, default seed.</summary>
    public AttemptOutcome? Designed => Outcomes.FirstOrDefault(o => o.Attempt == new Attempt(CheckRun.DesignedTap));

    public bool Played => Outcomes.Count > 0;

    /// <summary>
    /// Every sample of the designed shot: the perfect tap on each seed, pass of the meter (for the later throws, wait
    /// after rest) and frame rate, and every tap of the sweep that fell inside the goal zone, which a player is told
    /// is perfect too and which throws the designed shot a moment earlier or later.
    /// </summary>
    public IReadOnlyList<AttemptOutcome> DesignedSamples => Outcomes.Where(o => o.Tap == CheckRun.DesignedTap || (IsSweep(o) && o.Perfect)).ToList();

    /// <summary>The sweep of tap values, each on the first pass at the default frame rate, over every seed.</summary>
    public IReadOnlyList<AttemptOutcome> Sweep => Outcomes.Where(IsSweep).ToList();

    private static bool IsSweep(AttemptOutcome outcome) => outcome.Pass == 1 && outcome.Fps == Modes.HeadlessOptions.DefaultFramesPerSecond;

    public IEnumerable<AttemptOutcome> FailedAttempts => Outcomes.Where(o => o.Failure is not null);

    /// <summary>The share of the designed shot's samples that win, 0 to 1: what a player tapping in the goal zone gets.</summary>
    public double Fairness => Share(DesignedSamples.Count(o => o.Won), DesignedSamples.Count);

    /// <summary>The share of tap values that win, averaged over the seeds, 0 to 1: the higher, the easier the level.</summary>
    public double WinningShare
    {
        get
        {
            var seeds = Sweep.GroupBy(o => o.Seed).ToList();
            return seeds.Count == 0 ? 0 : seeds.Average(seed => Share(seed.Count(o => o.Won), seed.Count()));
        }
    }

    /// <summary>Whether a tap at this end of the meter won on some seed.</summary>
    public bool EverWinsAt(float tap) => Sweep.Any(o => o.Tap == tap && o.Won);

    /// <summary>One outcome per tap value: a win when it won on every seed.</summary>
    public IReadOnlyList<AttemptOutcome> SureWins =>
        Sweep.GroupBy(o => o.Tap).Select(g => new AttemptOutcome(g.Key, g.All(o => o.Won) ? AttemptOutcome.Win : "Loose", 0, 0, false)).ToList();

    /// <summary>Attempts whose tap fell outside the meter's goal zone, so they got the deviated shot.</summary>
    public IEnumerable<AttemptOutcome> Deviated => Sweep.Where(o => o.Failure is null && !o.Perfect);

    private static double Share(int part, int whole) => whole == 0 ? 0 : (double)part / whole;
}
