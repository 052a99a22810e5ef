namespace Flingfolk.Checking;

/// <summary>One level checked: its content, the designed shot, and the sweep of tap values (empty when it was not played).</summary>
public sealed record LevelCheck(LevelContent Content, AttemptOutcome? Designed, IReadOnlyList<AttemptOutcome> Sweep)
{
    public bool DesignedShotWins => Designed is { Won: true };

    public IEnumerable<AttemptOutcome> FailedAttempts => Sweep.Where(o => o.Failure is not null);

    public bool Passes => Content.WithinLimits && DesignedShotWins && !FailedAttempts.Any();

    public int Wins => Sweep.Count(o => o.Won);

    /// <summary>Attempts whose tap fell outside the meter's goal zone, so they got the deviated shot.</summary>
    public IEnumerable<AttemptOutcome> Deviated => Sweep.Where(o => o.Failure is null && !o.Perfect);
}
