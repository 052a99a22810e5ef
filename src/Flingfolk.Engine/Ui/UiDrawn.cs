using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// One interface element as a frame showed it: for a text its string, for an image its shape and fill; the rectangle
/// in window pixels, the opacity of its groups and its final colour (a text's shape and fill mean nothing). Recorded by
/// the headless renderer.
/// </summary>
public readonly record struct UiDrawn(
    UiDrawnKind Kind,
    string NodeName,
    string Text,
    UiRect Rect,
    float Alpha,
    Color Color,
    SpriteShape Shape,
    float FillAmount,
    int SortOrder);
