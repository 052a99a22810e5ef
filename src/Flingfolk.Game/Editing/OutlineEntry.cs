namespace Flingfolk.Game.Editing;

/// <summary>One line of the editor's outline tree: a node entry of the level by its names from the root.</summary>
/// <param name="Path">Names from the level's root, "Stage1/Hole"; "" for the root itself.</param>
/// <param name="Name">The entry's own name.</param>
/// <param name="Depth">0 for the root, 1 for its children, and so on.</param>
/// <param name="Template">The template the entry places, or null for a plain node.</param>
/// <param name="IsRow">The entry is a grid or scatter row standing for several members.</param>
public sealed record OutlineEntry(string Path, string Name, int Depth, string? Template, bool IsRow);
