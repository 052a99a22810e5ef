using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Aiming;

/// <summary>Switches one of two aim lines off when the level starts.</summary>
public sealed class ArrowController : Behaviour
{
    public LineRenderer? lineRenderer;
    public LineRenderer? lineRendererArrow;

    protected override void OnWake()
    {
        if (lineRenderer is not null) lineRenderer.Enabled = false;
    }
}
