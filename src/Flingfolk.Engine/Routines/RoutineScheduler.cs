using System.Collections;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Timing;

namespace Flingfolk.Engine.Routines;

/// <summary>Resumes routines once per frame, after the frame hooks and before the late-frame hooks.</summary>
internal sealed class RoutineScheduler : IFrameSystem, IEndOfFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = [];
    private int iterating;

    public RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        // By index: a stopped routine's finally block may start another, which is left running.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            if (routines[i].Owner == owner) routines[i].Stop();
        }
    }

    /// <summary>Resumes every routine whose wait is over (all but the end-of-frame waits).</summary>
    public void RunFrame() => Run(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        iterating++;
        try
        {
            var count = routines.Count;
            for (var i = 0; i < count; i++)
            {
                var routine = routines[i];
                if (routine.IsFinished) continue;
                if ((routine.Kind == Routine.WaitKind.EndOfFrame) != endOfFrame) continue;
                if (IsWaitOver(routine)) Step(routine);
            }
        }
        finally
        {
            iterating--;
        }
        if (iterating == 0) routines.RemoveAll(static r => r.IsFinished);
    }

    private bool IsWaitOver(Routine routine)
    {
        var time = runtime.Time;
        return routine.Kind switch
        {
            Routine.WaitKind.NextFrame => time.FrameCount > routine.ResumeAfterFrame,
            Routine.WaitKind.GameTime => time.FrameCount > routine.ResumeAfterFrame && time.Time >= routine.ResumeAt,
            Routine.WaitKind.UnscaledTime => time.FrameCount > routine.ResumeAfterFrame && time.UnscaledTime >= routine.ResumeAt,
            Routine.WaitKind.EndOfFrame => true,
            Routine.WaitKind.Condition => routine.Condition!(),
            Routine.WaitKind.OtherRoutine => routine.Awaited!.IsFinished,
            _ => true,
        };
    }

    private void Step(Routine routine)
    {
        // An owner counts as running once it is enabled on an active node, even before its enable hook has run
        // (a routine started on a neighbour during a tree's wake pass must survive its first step).
        var owner = routine.Owner;
        if (!owner.IsAlive || !owner.Enabled || !owner.Node.ActiveInHierarchy)
        {
            routine.Stop();
            return;
        }
        // Waiting for a routine that has already ended is no wait: carry on, as if its steps were written inline.
        do
        {
            bool more;
            routine.Running = true;
            try
            {
                more = routine.Steps.MoveNext();
            }
            catch (Exception exception) when (runtime.LogsBehaviourFaults && exception is not ContentException)
            {
                routine.Running = false;
                runtime.ReportBehaviourFault(routine.Owner, "failed in a routine", exception);
                routine.Stop();
                return;
            }
            finally
            {
                routine.Running = false;
            }
            if (!more || routine.IsFinished)
            {
                // Stopped during its own step (it switched its owner off, say): its clean-up runs now.
                if (more) routine.DisposeSteps();
                routine.Finish();
                ResumeWaitersOf(routine);
                return;
            }
            SetWait(routine, routine.Steps.Current);
        }
        while (routine.Kind == Routine.WaitKind.OtherRoutine && routine.Awaited!.IsFinished);
    }

    /// <summary>Routines waiting for <paramref name="finished"/> resume in the same pass, not a frame later.</summary>
    private void ResumeWaitersOf(Routine finished)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var waiter = routines[i];
            if (!waiter.IsFinished && waiter.Kind == Routine.WaitKind.OtherRoutine && waiter.Awaited == finished) Step(waiter);
        }
    }

    private void SetWait(Routine routine, object? yielded)
    {
        var time = runtime.Time;
        routine.ResumeAfterFrame = time.FrameCount;
        switch (yielded)
        {
            case null:
                routine.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitSeconds wait:
                routine.Kind = wait.Scaled ? Routine.WaitKind.GameTime : Routine.WaitKind.UnscaledTime;
                routine.ResumeAt = (wait.Scaled ? time.Time : time.UnscaledTime) + wait.Seconds;
                break;
            case WaitEndOfFrame:
                routine.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case WaitUntil until:
                routine.Kind = Routine.WaitKind.Condition;
                routine.Condition = until.Condition;
                break;
            case Routine other:
                routine.Kind = Routine.WaitKind.OtherRoutine;
                routine.Awaited = other;
                break;
            case IEnumerator nested:
                routine.Kind = Routine.WaitKind.OtherRoutine;
                routine.Awaited = Start(routine.Owner, nested);
                break;
            default:
                throw new InvalidOperationException(
                    $"Routine of {routine.Owner} yielded {yielded.GetType().Name}; yield null, a Wait, a Routine or an IEnumerator.");
        }
    }
}
