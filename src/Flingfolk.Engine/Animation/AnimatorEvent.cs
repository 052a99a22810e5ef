using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Animation;

/// <summary>
/// A call made when a state's time passes <see cref="time"/>: the public method <see cref="function"/> of every
/// behaviour on the animator's node that has one, with no argument or with the parameter matching its argument type.
/// </summary>
public sealed class AnimatorEvent
{
    /// <summary>Seconds into the state.</summary>
    [Limit(LimitKind.Seconds)]
    public float time;

    public string function = "";

    public float floatParameter;

    public int intParameter;

    public string stringParameter = "";
}
