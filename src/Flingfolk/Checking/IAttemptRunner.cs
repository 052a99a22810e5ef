namespace Flingfolk.Checking;

/// <summary>Plays batches of attempts and gives every outcome, in any order; several batches may be played at once.</summary>
public interface IAttemptRunner
{
    /// <summary>
    /// Whether starting a batch costs something of its own (a process): then a level's attempts are gathered into a
    /// few batches per job. When false every attempt is a batch, and a job takes the next as soon as it is free.
    /// </summary>
    bool GathersAttempts { get; }

    IReadOnlyList<AttemptOutcome> Run(AttemptBatch batch);
}
