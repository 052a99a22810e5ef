namespace Flingfolk.Engine.Ui;

/// <summary>What a recorded interface element is.</summary>
public enum UiDrawnKind
{
    Image,
    Text,
}
