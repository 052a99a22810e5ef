namespace Flingfolk.Engine.Animation;

/// <summary>
/// A way from one state to another: taken when its trigger is set (if it names one), every condition holds, and,
/// with <see cref="afterTime"/>, once the state it leaves has played its length.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The <see cref="from"/> that matches whatever state is current.</summary>
    public const string AnyState = "*";

    /// <summary>The state it leaves, or <see cref="AnyState"/>.</summary>
    public string from = "";

    public string to = "";

    /// <summary>A trigger that must be set; taking the transition clears it. Empty for none.</summary>
    public string trigger = "";

    public List<AnimatorCondition> conditions = [];

    /// <summary>Only once the state it leaves has played its length (never for a state of length 0).</summary>
    public bool afterTime;
}
