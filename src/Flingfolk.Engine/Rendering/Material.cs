using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>How a surface looks: a colour and a few drawing switches.</summary>
public sealed class Material : Asset
{
    public Color color = Color.White;

    /// <summary>Second colour of a gradient (sky materials: the colour at the top).</summary>
    public Color secondaryColor = Color.White;

    /// <summary>Surface detail drawn over the colour (where the backend draws it).</summary>
    public MaterialPattern pattern = MaterialPattern.None;

    /// <summary>Drawn without lighting.</summary>
    public bool unlit;

    public bool cullBackFaces = true;

    public bool depthWrite = true;

    /// <summary>Drawn whatever lies in front of it.</summary>
    public bool depthTestAlways;

    public Material() { }

    public Material(Color color) => this.color = color;

    /// <summary>A copy with its own colour (materials from content are shared; a copy can be changed alone).</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
