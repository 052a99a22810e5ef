namespace Flingfolk.Engine.Animation;

/// <summary>A bool flag of the animator that must have the given value for a transition to be taken.</summary>
public sealed class AnimatorCondition
{
    public string flag = "";

    public bool value = true;
}
