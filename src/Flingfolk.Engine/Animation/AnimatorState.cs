using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Animation;

/// <summary>One state of an animator controller: how long it plays, whether it loops, and the events it fires.</summary>
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Seconds of game time one play of the state lasts; 0 holds it for as long as it is current.</summary>
    [Limit(LimitKind.Seconds)]
    public float length;

    public bool loop;

    public List<AnimatorEvent> events = [];

    /// <summary>Opacity an interface group following this animator eases to in this state; null leaves it alone.</summary>
    [Limit(LimitKind.Fraction)]
    public float? alpha;

    /// <summary>Scale an interface group following this animator eases to in this state; null leaves it alone.</summary>
    [Limit(LimitKind.DisplayScale)]
    public float? scale;

    /// <summary>Seconds the group takes to reach this state's look; 0 snaps.</summary>
    [Limit(LimitKind.Seconds)]
    public float blendTime = 0.15f;
}
