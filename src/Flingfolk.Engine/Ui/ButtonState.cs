namespace Flingfolk.Engine.Ui;

/// <summary>How a pointer target looks at the moment.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
