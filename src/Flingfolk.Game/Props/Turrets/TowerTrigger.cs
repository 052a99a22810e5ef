using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>A tower's sensing volume: locks the first creep that enters and holds it until it leaves, dies or goes.</summary>
public sealed class TowerTrigger : Behaviour
{
    public Tower? twr;

    [RuntimeState] public bool lockE;

    [RuntimeState] public Node? curTarget;

    protected override void OnTriggerEntered(Collider other) => OnEntered(other.Node);

    protected override void OnTriggerLeft(Collider other) => OnLeft(other.Node);

    /// <summary>What a node entering the volume does; apart from the hook so tests can drive it without physics.</summary>
    internal void OnEntered(Node other)
    {
        if (!other.CompareTag(TurretTags.EnemyBug) || lockE) return;
        if (twr is not null) twr.target = other;
        curTarget = other;
        lockE = true;
    }

    internal void OnLeft(Node other)
    {
        if (!other.CompareTag(TurretTags.EnemyBug) || other != curTarget) return;
        lockE = false;
        if (twr is not null) twr.target = null;
    }

    protected override void OnFrame()
    {
        if (EngineObject.Exists(curTarget) && curTarget!.CompareTag(TurretTags.Dead))
        {
            lockE = false;
            if (twr is not null) twr.target = null;
        }
        if (!EngineObject.Exists(curTarget)) lockE = false;
    }
}
