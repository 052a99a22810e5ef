namespace Flingfolk.Engine.Routines;

/// <summary>A wait until a condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
