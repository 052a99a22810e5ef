using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// Draws a character's body from the shapes of its parts, in material slots: each part names the slot it is drawn
/// with (skin, clothes, the tint that shows the character's state...).
/// </summary>
public sealed class BodyRenderer : SwitchableComponent
{
    /// <summary>The materials by slot; a character has at least three.</summary>
    public List<Material?> materials = [];

    /// <summary>The parts drawn, each with the slot of its material.</summary>
    public List<BodyRendererPart> parts = [];

    /// <summary>A copy of the slot list; hand a changed list back through <see cref="SetMaterials"/>.</summary>
    public List<Material?> GetMaterials() => [.. materials];

    public void SetMaterials(List<Material?> slots) => materials = [.. slots];
}
