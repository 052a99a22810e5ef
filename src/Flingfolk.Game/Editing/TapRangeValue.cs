namespace Flingfolk.Game.Editing;

/// <summary>A range of tap values, from and to in 0..1.</summary>
public readonly record struct TapRangeValue(float From, float To);
