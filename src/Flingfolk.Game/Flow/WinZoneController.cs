using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Flow;

/// <summary>A visual marker that lights up when the first character reaches it; it does not affect the flow.</summary>
public sealed class WinZoneController : Behaviour
{
    public Node? hitPartice;
    public Node? markParticle;
    public bool isWin;

    protected override void OnTriggerEntered(Collider other)
    {
        // Characters sit inside the level's tree, so the character is found above the part, not at the tree's root.
        if (isWin || other.Node.GetComponentInParent<PlayerController>() is null) return;
        if (EngineObject.Exists(hitPartice)) hitPartice!.SetActive(true);
        if (EngineObject.Exists(markParticle)) markParticle!.SetActive(false);
        isWin = true;
    }
}
