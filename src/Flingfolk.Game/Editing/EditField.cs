using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Editing;

/// <summary>A number field of a component on the selected node, as the field panel shows it.</summary>
/// <param name="Component">The component's type name as the file writes it, "Rotator".</param>
/// <param name="Field">The field's name.</param>
/// <param name="Value">The value the file gives, or the component's default when it gives none (null: left out).</param>
/// <param name="Limit">The range content may give the field.</param>
/// <param name="IsWhole">The field takes whole numbers only.</param>
public sealed record EditField(string Component, string Field, double? Value, ContentLimit Limit, bool IsWhole);
