using System.Collections;
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Routines;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Props;

/// <summary>
/// A pressure button: the first crowd member to enter its volume presses it, once; the cap sinks along x and the
/// wired calls (a door opening, say) are made.
/// </summary>
public sealed class ButtonObjectController : Behaviour, IContentCheck
{
    /// <summary>The cap counts as arrived within this distance of its goal, world units.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>The moving cap; it carries a renderer.</summary>
    public Node? buttonObject;

    /// <summary>How far the cap travels along world x; the sign sets the way.</summary>
    [Limit(LimitKind.LocalOffset)]
    public float inputOffset;

    /// <summary>Speed factor of the cap's travel, per second.</summary>
    [Limit(LimitKind.Speed)]
    public float buttonClickSpeed;

    /// <summary>Given to the cap's renderer when pressed, if set.</summary>
    public Material? pressedMaterial;

    /// <summary>Calls made once, at the press.</summary>
    public List<WiredAction> triggeredEvent = [];

    private bool isUsed;

    /// <summary>Whether the button has been pressed.</summary>
    public bool IsUsed => isUsed;

    public IEnumerable<ContentProblem> CheckContent()
    {
        if (buttonObject is null) yield return new ContentProblem(nameof(buttonObject), "a button needs its cap");
        // Zero never reaches the goal and a negative speed runs away from it; either way the routine never ends.
        if (!(buttonClickSpeed > 0f)) yield return new ContentProblem(nameof(buttonClickSpeed), $"must be above 0, not {buttonClickSpeed}");
        for (var i = 0; i < triggeredEvent.Count; i++)
        {
            if (triggeredEvent[i].Problem() is { } problem) yield return new ContentProblem(nameof(triggeredEvent), $"entry {i}: {problem}");
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (isUsed || !other.Node.CompareTag(CollisionManager.PlayerTag)) return;
        var manager = other.Node.GetComponent<CheckCollision>()?.collisionManager;
        var crowd = CrowdController.Instance;
        if (manager is null || crowd is null || !crowd.IsContainsInCrowd(manager)) return;

        isUsed = true;
        if (buttonObject is not null) StartRoutine(Press(buttonObject));
        if (pressedMaterial is not null && buttonObject?.GetComponent<MeshRenderer>() is { } cap) cap.material = pressedMaterial;
        foreach (var action in triggeredEvent) action.Invoke();
    }

    private IEnumerator Press(Node cap)
    {
        var goal = cap.WorldPosition + new Vector3(inputOffset, 0, 0);
        while (Vector3.Distance(cap.WorldPosition, goal) > ArriveDistance)
        {
            // Unscaled on purpose: the press keeps its pace in slow motion (but stops while paused). Not clamped, so a factor above 1 overshoots.
            cap.WorldPosition = Vector3.Lerp(cap.WorldPosition, goal, (Time.TimeScale > 0f ? Time.UnscaledDeltaTime : 0f) * buttonClickSpeed);
            yield return Wait.EndOfFrame;
        }
    }
}
