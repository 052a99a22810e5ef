using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Editing;

/// <summary>
/// One row of the field panel: a field of a component on the selected node, or one number of a vector or colour
/// field (<see cref="Part"/> 0 for x or red, 1 for y or green, and so on).
/// </summary>
/// <param name="Component">The component's type name as the file writes it, "Rotator".</param>
/// <param name="Field">The field's name.</param>
/// <param name="Value">The number the file gives, or the template's or the component's own when it gives none (null: not a number, or left out).</param>
/// <param name="Limit">The range content may give the number (for a vector or colour, each of its numbers).</param>
/// <param name="IsWhole">The field takes whole numbers only.</param>
/// <param name="Kind">How the panel edits it.</param>
/// <param name="Part">Which number of a vector or colour this row is; -1 for a field edited whole.</param>
/// <param name="Text">The name a toggle, choice or name field holds now ("true", "Left", "Stage1/Hole"); null when it holds none.</param>
/// <param name="Choices">An enum's names in order, for <see cref="EditFieldKind.Choice"/>.</param>
/// <param name="IsColour">The row is a channel of a colour, not a number of a vector.</param>
public sealed record EditField(
    string Component,
    string Field,
    double? Value,
    ContentLimit Limit,
    bool IsWhole,
    EditFieldKind Kind = EditFieldKind.Number,
    int Part = -1,
    string? Text = null,
    IReadOnlyList<string>? Choices = null,
    bool IsColour = false)
{
    /// <summary>The row's label: "Rotator.speed", "Wobble.amplitude.y", "Fog.color.r".</summary>
    public string Label => Part < 0 ? $"{Component}.{Field}" : $"{Component}.{Field}.{PartName}";

    /// <summary>"x", "y", "z", "w" for a vector's numbers, "r", "g", "b", "a" for a colour's.</summary>
    public string PartName => Part < 0 ? "" : (IsColour ? "rgba" : "xyzw")[Part].ToString();
}
