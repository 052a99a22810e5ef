namespace Flingfolk.Game.Checking;

/// <summary>
/// Something a player cannot see at the start of a stage: the stage (from 1), the window, what is out of view (the
/// node's path in its level, where it is a prop), where on the window it reaches, and the part of the window it
/// should stay inside. <paramref name="X"/> and <paramref name="Y"/> are fractions of the window; both are NaN when the
/// point is behind the camera.
/// </summary>
public sealed record FramingProblem(int Stage, int Width, int Height, string What, float X, float Y, FramingBounds Expected)
{
    public bool BehindCamera => float.IsNaN(X);

    public override string ToString() => FormattableString.Invariant(
        $"stage {Stage} at {Width}x{Height}: {What} {(BehindCamera ? "is behind the camera" : $"reaches ({X:F2}, {Y:F2}) of the window")}, expected inside ({Expected})");
}
