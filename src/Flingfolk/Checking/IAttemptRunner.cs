namespace Flingfolk.Checking;

/// <summary>Plays batches of attempts and gives every outcome, in any order.</summary>
public interface IAttemptRunner
{
    IReadOnlyList<AttemptOutcome> Run(AttemptBatch batch);
}
