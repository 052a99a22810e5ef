using System.Collections;
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;

namespace Flingfolk.Game.Props;

/// <summary>A door that slides by <see cref="vector"/> × <see cref="offset"/> each time it is told to.</summary>
public sealed class DoorObjectController : Behaviour, IContentCheck
{
    /// <summary>The door counts as arrived within this distance of its goal, world units.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>Direction of travel in world space.</summary>
    [Limit(-1, 1)]
    public Vector3 vector;

    /// <summary>Travel is <see cref="vector"/> × this.</summary>
    [Limit(LimitKind.Position)]
    public float offset;

    /// <summary>Speed factor of the slide, per second.</summary>
    [Limit(LimitKind.Speed)]
    public float speed;

    private Routine? slide;

    public IEnumerable<ContentProblem> CheckContent()
    {
        // Zero never reaches the goal and a negative speed runs away from it; either way the slide never ends.
        if (!(speed > 0f)) yield return new ContentProblem(nameof(speed), $"must be above 0, not {speed}");
    }

    /// <summary>Starts a slide from where the door stands now; wired by designers, for instance to a button.</summary>
    /// <remarks>
    /// A slide still under way is dropped: two slides pulling towards different goals would hold the door between them
    /// for good, where a second call means one more full offset from here.
    /// </remarks>
    public void ActivateDoor()
    {
        StopRoutine(slide);
        slide = StartRoutine(Slide());
    }

    private IEnumerator Slide()
    {
        var goal = Node.WorldPosition + vector * offset;
        while (Vector3.Distance(Node.WorldPosition, goal) > ArriveDistance)
        {
            // Unscaled on purpose (but stopped while paused), like the button's cap; not clamped, so a factor above 1 overshoots.
            Node.WorldPosition = Vector3.Lerp(Node.WorldPosition, goal, (Time.TimeScale > 0f ? Time.UnscaledDeltaTime : 0f) * speed);
            yield return Wait.EndOfFrame;
        }
    }
}
