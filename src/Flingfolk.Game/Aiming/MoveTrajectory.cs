using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Aiming;

/// <summary>Scrolls the dashes of its line, so the trajectory reads as moving.</summary>
public sealed class MoveTrajectory : Behaviour
{
    [Limit(LimitKind.Speed)]
    public float m_Speed = 1f;

    private LineRenderer? m_LineRend;
    private Vector2 m_TempOffset;

    protected override void OnStart() => m_LineRend = Node.GetComponent<LineRenderer>();

    protected override void OnFrame()
    {
        m_TempOffset += new Vector2(-1, 0) * m_Speed * Time.DeltaTime;
        // Each line carries its own offset, so scrolling one never moves another.
        if (m_LineRend is not null) m_LineRend.textureOffset = m_TempOffset;
    }
}
