using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Flow;

/// <summary>
/// Sways a marker part about where the content placed it, so the current target catches the eye. Looks only:
/// it moves a node without colliders and draws no random numbers.
/// </summary>
public sealed class MarkerBob : Behaviour
{
    /// <summary>The largest shift from the rest position, local units.</summary>
    [Limit(LimitKind.LocalOffset)]
    public Vector3 amplitude = new(0, 0.4f, 0);

    /// <summary>Sways per second.</summary>
    [Limit(0, 10)]
    public float rate = 1f;

    private Vector3 rest;

    protected override void OnWake() => rest = Node.LocalPosition;

    protected override void OnFrame()
    {
        var wave = (float)Math.Sin(Time.Time * rate * 2.0 * Math.PI);
        Node.LocalPosition = rest + amplitude * wave;
    }
}
