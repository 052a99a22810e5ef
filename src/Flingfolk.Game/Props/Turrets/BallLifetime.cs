using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>Removes a fired ball after a while, so a gun firing forever does not fill the course.</summary>
public sealed class BallLifetime : Behaviour
{
    /// <summary>Seconds of game time the ball lives.</summary>
    [Limit(LimitKind.Seconds)]
    public float seconds = 6f;

    protected override void OnStart() => Destroy(Node, seconds);
}
