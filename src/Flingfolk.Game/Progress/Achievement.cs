namespace Flingfolk.Game.Progress;

/// <summary>One thing to earn: its saved id, the title and line the list shows, and when it is earned.</summary>
/// <param name="Id">Saved in the player's file; never renamed once shipped.</param>
/// <param name="Title">Shown in capitals on the list and the toast.</param>
/// <param name="Description">What to do, one short line.</param>
/// <param name="IsMet">Earned when this holds of the progress; it only ever looks at best figures, so it never un-earns.</param>
public sealed record Achievement(string Id, string Title, string Description, Func<ProgressFacts, bool> IsMet);
