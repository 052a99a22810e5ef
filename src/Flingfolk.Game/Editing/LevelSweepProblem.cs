namespace Flingfolk.Game.Editing;

/// <summary>One problem the checker found in a level being edited.</summary>
/// <param name="Kind">"limits", "framing", "fairness" or "content".</param>
/// <param name="Message">What is wrong and what to do, as the checker prints it.</param>
/// <param name="NodePath">The node it concerns by names from the level's root (e.g. "Stage1/Hole"), or null for the level as a whole.</param>
public sealed record LevelSweepProblem(string Kind, string Message, string? NodePath);
