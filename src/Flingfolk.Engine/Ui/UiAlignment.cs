namespace Flingfolk.Engine.Ui;

/// <summary>Where content sits inside its rectangle: horizontally left, centre or right; vertically top, middle or bottom.</summary>
public enum UiAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
