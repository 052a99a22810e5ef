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

    /// <summary>Stops the routine where it is; it never resumes.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        (Steps as IDisposable)?.Dispose();
    }

    internal void Finish() => IsFinished = true;
}
