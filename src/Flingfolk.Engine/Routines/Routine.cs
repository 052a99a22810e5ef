using System.Collections;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Routines;

/// <summary>A routine that continues over frames, owned by a behaviour and stopped with it.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, GameTime, UnscaledTime, EndOfFrame, Condition, OtherRoutine }

    internal readonly IEnumerator Steps;
    internal WaitKind Kind;
    internal long ResumeAfterFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Stops the routine where it is; it never resumes. Its finally blocks run now, or, when it stops itself, once its current step ends.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        // Disposing an iterator from inside its own step would run its finally blocks in the middle of that step.
        if (!Running) DisposeSteps();
    }

    /// <summary>Set while the routine's step is executing.</summary>
    internal bool Running;

    internal void Finish() => IsFinished = true;

    internal void DisposeSteps() => (Steps as IDisposable)?.Dispose();
}
