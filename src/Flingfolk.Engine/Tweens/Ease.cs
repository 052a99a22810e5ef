namespace Flingfolk.Engine.Tweens;

/// <summary>Easing curves: how a tween's progress (0..1 of its duration) maps to the share of the way covered.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
}
