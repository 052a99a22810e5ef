using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Game.Flow;

/// <summary>A stage's target: a trigger volume that tells the flow when a character's body part drops in.</summary>
public sealed class Hole : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>Effects switched on when the hole is hit.</summary>
    public List<Node> hitPartices = [];

    /// <summary>The marker shown while the hole is the current stage's target (hidden on the others and once hit).</summary>
    public Node? markParticle;

    /// <summary>Set once hit; a hit hole no longer reacts.</summary>
    public bool isHitted;

    /// <summary>Raised with this hole when a "Player" part enters it; the flow decides whether it counts.</summary>
    public event Action<Hole>? HitHoleEvent;

    protected override void OnTriggerEntered(Collider other) => OnPartEntered(other.Node);

    protected override void OnEnabled()
    {
        FlowManager.InitLevel += OnStageChanged;
        FlowManager.NextPositionEvent += OnStageChanged;
    }

    protected override void OnDisabled()
    {
        FlowManager.InitLevel -= OnStageChanged;
        FlowManager.NextPositionEvent -= OnStageChanged;
    }

    private void OnStageChanged(System.Numerics.Vector3 _) => RefreshMarker();

    /// <summary>
    /// Shows the marker only while this hole is the current stage's and not yet hit, so the player is never shown
    /// two targets at once; a hole outside the level's stages loses its marker as soon as the stages are known.
    /// </summary>
    internal void RefreshMarker()
    {
        if (!EngineObject.Exists(markParticle) || FlowManager.Instance is not { } flow) return;
        var stages = flow.levelStages;
        var index = flow.currentLevelStageIndex;
        var current = !isHitted && index >= 0 && index < stages.Count && stages[index].hole == this;
        if (markParticle!.ActiveSelf != current) markParticle.SetActive(current);
    }

    /// <summary>What a node entering the volume does; apart from the trigger hook so tests need no physics world.</summary>
    internal void OnPartEntered(Node part)
    {
        if (isHitted || !part.CompareTag(PlayerTag)) return;
        HitHoleEvent?.Invoke(this);
    }

    /// <summary>Marks the hole hit and plays its effects.</summary>
    public void Hit()
    {
        isHitted = true;
        foreach (var effect in hitPartices)
        {
            if (EngineObject.Exists(effect)) effect.SetActive(true);
        }
        if (EngineObject.Exists(markParticle)) markParticle!.SetActive(false);
    }
}
