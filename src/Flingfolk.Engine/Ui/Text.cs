using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ui;

/// <summary>A line or block of text drawn inside the node's rectangle; the backend measures and draws it.</summary>
public sealed class Text : UiGraphic
{
    /// <summary>The string shown; empty draws nothing.</summary>
    public string text = "";

    /// <summary>In reference pixels; draw at this times <see cref="UiGraphic.PixelScale"/>.</summary>
    [Limit(1, 1000)]
    public float fontSize = 24f;

    public UiAlignment alignment = UiAlignment.MiddleCenter;

    public bool bold;

    /// <summary>Breaks the text into lines at spaces so it stays inside the rectangle's width.</summary>
    public bool wrap;

    public Color outlineColor = Color.Black;

    /// <summary>Outline width in reference pixels; 0 for none.</summary>
    [Limit(0, 100)]
    public float outline;

    internal override bool HasContent => text.Length > 0 && DrawColor.A > 0f;

    public override string ToString() => $"Text '{text}' on '{(IsAttached ? Node.Name : "")}'";
}
