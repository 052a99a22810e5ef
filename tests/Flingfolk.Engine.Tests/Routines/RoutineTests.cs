/*
 * Checks when routines started on a behaviour begin, resume, nest, stop and clean up. A test
 * starts an iterator on a probe, steps the engine frame by frame, and compares the log with an
 * exact list of entries such as "second@1", so both the order and the frame number count. Taking
 * the log also empties it, which lets one test check several stretches of frames in turn. The
 * engine, its frame counter and the log are fresh for each test case, so numbering starts at frame
 * 0.
 */
using System.Collections;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHost engine = new();
    private readonly HookLog log = new();
    private readonly Probe owner;

    /// <summary>
    /// The owner is attached without a log, so its own hooks add nothing and the entries come from
    /// the routines under test.
    /// </summary>
    public RoutineTests() => owner = Probe.Attach(Runtime.CreateNode("Owner"), null);

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    private long Frame => Runtime.Time.FrameCount;

    /// <summary>
    /// The frame number is read at the moment of the call, so an entry shows when a step really
    /// ran, not when its routine was started.
    /// </summary>
    private void Mark(string what) => log.Add($"{what}@{Frame}");

    [Fact]
    public void The_first_segment_runs_when_started_and_each_yielded_null_waits_one_frame()
    {
        // Starting runs the iterator up to its first yield inside the call itself, so the mark
        // carries frame 0 before a frame has run.
        owner.StartRoutine(Steps());
        Assert.Equal(["begin@0"], log.Take());

        engine.Host.RunFrames(3);
        Assert.Equal(["second@1", "third@2"], log.Take());

        IEnumerator Steps()
        {
            Mark("begin");
            yield return null;
            Mark("second");
            yield return null;
            Mark("third");
        }
    }

    /// <summary>
    /// A frame lasts a sixtieth of a second: 0.5 s at scale 1 takes 30 frames. Scale 0.5 doubles
    /// that to 60, and 1 s at scale 2 is back to 30. Unscaled waits take 30 frames whatever the
    /// scale, even at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.5f, 30)]
    [InlineData(true, 0.5f, 0.5f, 60)]
    [InlineData(true, 2f, 1f, 30)]
    [InlineData(false, 0.5f, 0.5f, 30)]
    [InlineData(false, 0f, 0.5f, 30)]
    public void Waiting_seconds_resumes_on_the_first_frame_that_much_time_later(bool scaled, float timeScale, float seconds, int resumeFrame)
    {
        Runtime.Time.TimeScale = timeScale;
        owner.StartRoutine(WaitThenMark(scaled ? Wait.Seconds(seconds) : Wait.UnscaledSeconds(seconds)));

        // The five extra frames give a late or repeated resume the chance to show up as a wrong
        // entry.
        engine.Host.RunFrames(resumeFrame + 5);

        Assert.Equal([$"resumed@{resumeFrame}"], log.Take());
    }

    [Fact]
    public void Waiting_game_seconds_holds_while_time_is_stopped()
    {
        Runtime.Time.TimeScale = 0;
        owner.StartRoutine(WaitThenMark(Wait.Seconds(0.1f)));
        engine.Host.RunFrames(200);
        Assert.Empty(log.Entries);

        // None of the 200 stopped frames counted towards the wait, so the full 0.1 s, six frames,
        // is still to come: 200 + 6 = 206.
        Runtime.Time.TimeScale = 1;
        engine.Host.RunFrames(10);
        Assert.Equal(["resumed@206"], log.Take());
    }

    [Fact]
    public void Waiting_for_the_end_of_the_frame_resumes_after_the_late_frame_hooks_of_the_same_frame()
    {
        var probe = Probe.Attach(Runtime.CreateNode("Probe"), log);
        // Uses up frame 1 and drops its start-up entries before the callback is set, so the list
        // below holds frame 2 alone.
        engine.Host.RunFrame();
        log.Take();
        probe.onHook = (self, hook) =>
        {
            // Starting the wait from the frame hook, before the late hook has run, is what makes
            // the order visible: the resume must come after "Probe:late" yet still within frame 2.
            if (hook == "frame") self.StartRoutine(WaitThenMark(Wait.EndOfFrame));
        };

        engine.Host.RunFrame();

        Assert.Equal(["Probe:frame", "Probe:late", "resumed@2"], log.Take());
    }

    [Fact]
    public void Waiting_until_a_condition_tests_it_once_per_frame_and_resumes_in_the_frame_it_holds()
    {
        var open = false;
        var tests = 0;
        owner.StartRoutine(WaitThenMark(Wait.Until(() =>
        {
            tests++;
            return open;
        })));

        engine.Host.RunFrames(4);
        // Four tests in four frames shows that the condition is not tried at the start, which
        // would have made five.
        Assert.Equal(4, tests);
        Assert.Empty(log.Entries);

        open = true;
        engine.Host.RunFrames(3);
        Assert.Equal(["resumed@5"], log.Take());
        // The fifth test succeeds and ends the wait; the two frames after it must not call the
        // condition again.
        Assert.Equal(5, tests);
    }

    [Fact]
    public void A_routine_waiting_for_a_nested_one_carries_on_in_the_frame_the_nested_one_ends()
    {
        owner.StartRoutine(Outer());
        engine.Host.RunFrames(4);

        // Inner ends in frame 2 and Outer goes on in that same frame. Instant never waits, so it
        // costs no frame, and only the explicit null yield moves "outer end" to frame 3.
        Assert.Equal(["outer@0", "inner@0", "inner@1", "inner done@2", "outer done@2", "instant done@2", "outer end@3"], log.Take());

        IEnumerator Outer()
        {
            Mark("outer");
            yield return Inner();
            Mark("outer done");
            yield return Instant();
            yield return null;
            Mark("outer end");
        }

        IEnumerator Inner()
        {
            Mark("inner");
            yield return null;
            Mark("inner");
            yield return null;
            Mark("inner done");
        }

        IEnumerator Instant()
        {
            Mark("instant done");
            yield break;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_one_started_elsewhere()
    {
        var other = Probe.Attach(Runtime.CreateNode("Other"), null);
        // The wait is on the handle of a routine that another behaviour owns and has already
        // begun. Its 0.1 s is six frames, and the follower resumes in frame 6 too, not one later.
        var awaited = other.StartRoutine(WaitThenMark(Wait.Seconds(0.1f)));
        owner.StartRoutine(Follow());

        engine.Host.RunFrames(10);

        Assert.Equal(["resumed@6", "followed@6"], log.Take());

        IEnumerator Follow()
        {
            yield return awaited;
            Mark("followed");
        }
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_runs_its_finally_blocks()
    {
        var first = owner.StartRoutine(Ticker("first"));
        owner.StartRoutine(Ticker("second"));
        engine.Host.RunFrame();
        log.Take();

        // Stopping disposes the iterator within the call, so the cleanup mark is there before
        // another frame runs.
        owner.StopRoutine(first);
        Assert.True(first.IsFinished);
        Assert.Equal(["first cleaned up@1"], log.Take());

        engine.Host.RunFrame();
        Assert.Equal(["second@2"], log.Take());

        owner.StopAllRoutines();
        // The two further frames would show a tick if the second routine had survived.
        engine.Host.RunFrames(2);
        Assert.Equal(["second cleaned up@2"], log.Take());
        Assert.Equal(0, Runtime.RoutineCount);
    }

    [Fact]
    public void A_routine_that_switches_its_own_node_off_finishes_its_step_before_its_cleanup_runs()
    {
        owner.StartRoutine(SwitchOff());
        engine.Host.RunFrames(3);

        Assert.Equal(["switching off@1", "still in the step@1", "cleaned up@1"], log.Take());

        IEnumerator SwitchOff()
        {
            try
            {
                yield return null;
                Mark("switching off");
                // This stops the very routine that is executing. Its iterator cannot be disposed
                // in mid-step, so the step runs on to its next yield, and only then does the
                // finally block run, still in frame 1.
                owner.Node.SetActive(false);
                Mark("still in the step");
                yield return null;
                Mark("never");
            }
            finally
            {
                Mark("cleaned up");
            }
        }
    }

    [Fact]
    public void Stopping_all_routines_copes_with_a_cleanup_that_starts_another()
    {
        owner.StartRoutine(RestartOnStop());
        owner.StartRoutine(Ticker("other"));

        owner.StopAllRoutines();
        engine.Host.RunFrame();

        Assert.Equal(["other cleaned up@0", "replacement@1"], log.Take());

        IEnumerator RestartOnStop()
        {
            try
            {
                yield return null;
            }
            finally
            {
                // Runs while all of the owner's routines are being stopped. The replacement must
                // outlive that call, and its null wait brings it to frame 1.
                owner.StartRoutine(WaitThenMark(null, "replacement"));
            }
        }
    }

    [Fact]
    public void A_routine_of_another_behaviour_cannot_be_stopped_through_this_one()
    {
        var other = Probe.Attach(Runtime.CreateNode("Other"), null);
        var theirs = other.StartRoutine(Ticker("theirs"));

        Assert.Throws<InvalidOperationException>(() => owner.StopRoutine(theirs));
        Assert.False(theirs.IsFinished);
    }

    public static TheoryData<string> Stoppers => ["disable the behaviour", "deactivate the node", "deactivate the parent", "destroy the node"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routines_stop_for_good_when_their_owner_stops_running(string stopper)
    {
        // A local owner hides the field, because this case needs a node below a parent that can be
        // switched off separately.
        var parent = Runtime.CreateNode("Parent");
        var node = Runtime.CreateNode("Node", parent);
        var owner = Probe.Attach(node, null);
        var routine = owner.StartRoutine(Ticker("tick"));
        engine.Host.RunFrame();

        switch (stopper)
        {
            case "disable the behaviour": owner.Enabled = false; break;
            case "deactivate the node": node.SetActive(false); break;
            case "deactivate the parent": parent.SetActive(false); break;
            case "destroy the node": Runtime.DestroyNow(node); break;
        }
        // Counted after the stop, so later ticks would raise the number. The "tick@" prefix leaves
        // out the "tick cleaned up@" entries.
        var ticksBefore = log.Entries.Count(e => e.StartsWith("tick@", StringComparison.Ordinal));
        // Everything is switched back on to prove that a stopped routine does not revive with its
        // owner. A destroyed node has nothing to switch on again.
        if (node.IsAlive)
        {
            owner.Enabled = true;
            node.SetActive(true);
            parent.SetActive(true);
        }
        engine.Host.RunFrames(3);

        Assert.True(routine.IsFinished);
        Assert.Equal(ticksBefore, log.Entries.Count(e => e.StartsWith("tick@", StringComparison.Ordinal)));
        Assert.Contains(log.Entries, e => e.StartsWith("tick cleaned up@", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_keeps_running_through_the_frame_of_a_deferred_destruction_then_stops()
    {
        owner.StartRoutine(Ticker("tick"));
        // Destruction is deferred to the end of the frame, so the routine gets its tick in frame 1
        // before the cleanup of the same frame.
        Runtime.Destroy(owner.Node);
        engine.Host.RunFrames(3);

        Assert.Equal(["tick@1", "tick cleaned up@1"], log.Take());
    }

    [Fact]
    public void Starting_a_routine_on_a_behaviour_that_is_not_running_throws()
    {
        owner.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Ticker("never")));
        Assert.Empty(log.Entries);
    }

    private IEnumerator WaitThenMark(object? wait, string mark = "resumed")
    {
        // A null wait lasts one frame; any other object decides for itself when the mark is made.
        yield return wait;
        Mark(mark);
    }

    private IEnumerator Ticker(string name)
    {
        // The first yield lies inside the try, so a started ticker has already entered it and
        // disposing the iterator runs the finally block. The loop has no other way out.
        try
        {
            while (true)
            {
                yield return null;
                Mark(name);
            }
        }
        finally
        {
            Mark($"{name} cleaned up");
        }
    }
}
