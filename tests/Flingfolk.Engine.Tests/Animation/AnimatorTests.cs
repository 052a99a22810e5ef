/*
 * Checks how an Animator moves through its controller's states: triggers, flags, after-time
 * transitions, events, and missing or mistaken content. Most tests build a controller with State,
 * Go and Controller, pass it to Spawn, set triggers or flags, run whole frames and then compare
 * CurrentState, StateTime or the entered list. Frames last 1/60 s unless a test makes its own
 * engine, so 0.5 s is 30 frames. The start state is already current when Spawn returns and gains
 * time from the first frame, whereas a state entered by a transition still shows time 0 after the
 * frame that entered it.
 */
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly EngineHost engine = new();
    /// <summary>
    /// Filled by the StateEntered handler in the order states are entered; a restart of the same
    /// state adds its name again.
    /// </summary>
    private readonly List<string> entered = [];

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    /// <summary>
    /// With the default length of 0 a state never ends, so after-time transitions do not leave it.
    /// </summary>
    private static AnimatorState State(string name, float length = 0, bool loop = false, params AnimatorEvent[] events) =>
        new() { name = name, length = length, loop = loop, events = [.. events] };

    /// <summary>
    /// A from of "*" matches any state, and an empty trigger means that none is needed. Every pair
    /// in when must hold, and no pairs means no conditions.
    /// </summary>
    private static AnimatorTransition Go(string from, string to, string trigger = "", bool afterTime = false, params (string Flag, bool Value)[] when) =>
        new() { from = from, to = to, trigger = trigger, afterTime = afterTime, conditions = [.. when.Select(c => new AnimatorCondition { flag = c.Flag, value = c.Value })] };

    private static AnimatorController Controller(AnimatorState[] states, params AnimatorTransition[] transitions) =>
        new() { states = [.. states], transitions = [.. transitions] };

    /// <summary>An instance of a one-node template with the animator (woken with its controller) and whatever else it needs.</summary>
    private Animator Spawn(AnimatorController controller, Action<Node>? fill = null)
    {
        // The controller is set while the template is built, so the instance wakes with it and has
        // a current state before any frame runs.
        var template = Template.Build("Hero", root =>
        {
            root.AddComponent<Animator>().controller = controller;
            fill?.Invoke(root);
        });
        var animator = Runtime.Instantiate(template).GetComponent<Animator>()!;
        // Subscribing comes after instantiation, so the start state is not in entered; the lists
        // that tests compare begin with the first transition.
        animator.StateEntered += entered.Add;
        return animator;
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires_and_an_any_state_trigger_restarts_the_state()
    {
        var animator = Spawn(Controller([State("Idle"), State("Fly")], Go("*", "Fly", trigger: "Fling")));
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Fling");
        engine.Host.RunFrame();
        Assert.Equal("Fly", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);

        // If the trigger were still set, the any-state transition would restart Fly in each of
        // these frames and keep its time at 0.
        engine.Host.RunFrames(3);
        Assert.Equal(["Fly"], entered);
        Assert.Equal(3 * Frame, animator.StateTime, 5);

        // A fresh trigger restarts the state that is already current: it is entered a second time
        // and its time goes back to 0.
        animator.SetTrigger("Fling");
        engine.Host.RunFrame();
        Assert.Equal(["Fly", "Fly"], entered);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it_unless_it_is_reset()
    {
        var animator = Spawn(Controller([State("Idle"), State("Fly")], Go("Idle", "Fly", trigger: "Fling"), Go("Fly", "Idle", trigger: "Land")));

        // No transition out of Idle uses Land, so the trigger stays set. It is used later, in the
        // frame after Fling has led to Fly.
        animator.SetTrigger("Land");
        engine.Host.RunFrames(2);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Fling");
        engine.Host.RunFrame();
        Assert.Equal("Fly", animator.CurrentState);
        engine.Host.RunFrame();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Land");
        // Without this reset Land would send the animator back to Idle one frame after Fly is
        // entered, as it did above.
        animator.ResetTrigger("Land");
        animator.SetTrigger("Fling");
        engine.Host.RunFrames(3);
        Assert.Equal("Fly", animator.CurrentState);
        Assert.Equal(["Fly", "Idle", "Fly"], entered);
    }

    [Fact]
    public void The_first_matching_transition_in_the_list_wins_and_only_one_is_taken_per_frame()
    {
        var animator = Spawn(Controller(
            [State("A"), State("B"), State("C")],
            Go("A", "B", trigger: "go"), Go("A", "C", trigger: "go"), Go("A", "C", trigger: "onward"), Go("B", "C", trigger: "onward")));
        // Both triggers are set at once. Frame 1 takes A to B, the first of the three transitions
        // that match, and uses up only "go"; "onward" is left for B to C in frame 2. Chaining
        // transitions within one frame would show C too early.
        animator.SetTrigger("go");
        animator.SetTrigger("onward");

        engine.Host.RunFrame();
        Assert.Equal("B", animator.CurrentState);
        engine.Host.RunFrame();
        Assert.Equal("C", animator.CurrentState);
        Assert.Equal(["B", "C"], entered);
    }

    [Fact]
    public void Bool_flags_drive_transitions_whose_conditions_all_hold()
    {
        var animator = Spawn(Controller(
            [State("Idle"), State("Run"), State("Sprint")],
            Go("Idle", "Run", when: ("moving", true)),
            Go("Run", "Sprint", when: [("moving", true), ("fast", true)]),
            Go("Run", "Idle", when: ("moving", false)),
            Go("Sprint", "Idle", when: ("moving", false))));

        animator.SetBool("moving", true);
        // Run is entered in the first frame and then kept, because "fast" has not been set and an
        // unset flag counts as false.
        engine.Host.RunFrames(3);
        Assert.Equal(["Run"], entered);

        animator.SetBool("fast", true);
        engine.Host.RunFrame();
        Assert.Equal("Sprint", animator.CurrentState);

        animator.SetBool("moving", false);
        engine.Host.RunFrame();
        Assert.Equal("Idle", animator.CurrentState);
        // Unlike triggers, flags are not used up: "fast" is still true after it has driven a
        // transition.
        Assert.True(animator.GetBool("fast"));
        Assert.False(animator.GetBool("moving"));
        Assert.False(animator.GetBool("never set"));
    }

    /// <summary>
    /// The state lasts 0.5 s, which is 30 frames at full speed and 60 at half speed. In the last
    /// row the time scale is 0, so the state can only end because the animator counts unscaled
    /// time.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(0.5f, false, 60)]
    [InlineData(0f, true, 30)]
    public void An_after_time_transition_waits_for_the_state_to_play_its_length(float timeScale, bool unscaled, int framesToLeave)
    {
        Runtime.Time.TimeScale = timeScale;
        var animator = Spawn(Controller(
            [State("Land", length: 0.5f), State("Hurt"), State("Idle")],
            Go("Land", "Hurt", afterTime: true, when: ("hurt", true)),
            Go("Land", "Idle", afterTime: true)));
        animator.unscaledTime = unscaled;

        // One frame short of the end nothing may have changed. The transition to Hurt is listed
        // first but its flag is unset, so the next frame passes on to Idle.
        engine.Host.RunFrames(framesToLeave - 1);
        Assert.Equal("Land", animator.CurrentState);
        engine.Host.RunFrame();
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void An_after_time_transition_with_conditions_needs_both()
    {
        var animator = Spawn(Controller(
            [State("Land", length: 0.5f), State("Hurt"), State("Idle")],
            Go("Land", "Hurt", afterTime: true, when: ("hurt", true)),
            Go("Land", "Idle", afterTime: true)));
        animator.SetBool("hurt", true);

        // The flag holds from the start, yet the state must still play 30 frames. Then both
        // transitions match and Hurt wins by being listed first.
        engine.Host.RunFrames(29);
        Assert.Equal("Land", animator.CurrentState);
        engine.Host.RunFrame();
        Assert.Equal("Hurt", animator.CurrentState);
    }

    [Fact]
    public void A_non_looping_state_holds_its_last_moment_and_one_of_length_zero_never_ends()
    {
        var animator = Spawn(Controller(
            [State("Idle"), State("Pose", length: 0.2f), State("Bored")],
            Go("Idle", "Bored", afterTime: true), Go("Idle", "Pose", trigger: "pose"), Go("Pose", "Idle", trigger: "free")));

        // Idle has length 0, so its after-time transition to Bored is not taken, while its time
        // still runs on to 120/60 = 2 s.
        engine.Host.RunFrames(120);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(2f, animator.StateTime, 4);

        animator.SetTrigger("pose");
        // One frame enters Pose and 60 more offer it 1 s, but its time stops at its length of 0.2
        // s.
        engine.Host.RunFrames(61);
        Assert.Equal("Pose", animator.CurrentState);
        Assert.Equal(0.2f, animator.StateTime);
    }

    [Fact]
    public void An_any_state_transition_without_a_trigger_does_not_restart_the_state_it_leads_to()
    {
        var animator = Spawn(Controller(
            [State("Idle"), State("Run"), State("Dead")],
            Go("*", "Dead", when: ("dead", true)),
            Go("Idle", "Run", trigger: "run")));

        animator.SetTrigger("run");
        engine.Host.RunFrame();
        // The flag stays true, so the any-state transition matches in every later frame. With no
        // trigger it is not taken while Dead is current; otherwise Dead would restart each frame
        // and its time would stay at 0.
        animator.SetBool("dead", true);
        engine.Host.RunFrame();
        Assert.Equal("Dead", animator.CurrentState);

        // Only Idle has a transition for this trigger, so Dead is kept. Its time shows five
        // undisturbed frames.
        animator.SetTrigger("run");
        engine.Host.RunFrames(5);
        Assert.Equal(["Run", "Dead"], entered);
        Assert.Equal(5 * Frame, animator.StateTime, 5);
    }

    [Fact]
    public void Events_call_the_named_method_with_its_argument_on_every_behaviour_of_the_node()
    {
        // At 60 frames a second an event at time t comes in frame 60t, except that the one at 0
        // comes in frame 1. The last event sits exactly on the end of the state. Wave has two
        // overloads, and the one without an argument is expected although a float is given.
        var walk = State("Walk", length: 1f, loop: false,
            new AnimatorEvent { time = 0f, function = "Footstep" },
            new AnimatorEvent { time = 0.25f, function = "Land", floatParameter = 2.5f },
            new AnimatorEvent { time = 0.5f, function = "Count", intParameter = 3 },
            new AnimatorEvent { time = 0.75f, function = "Say", stringParameter = "hup" },
            new AnimatorEvent { time = 1f, function = "Wave", floatParameter = 9f });
        var animator = Spawn(Controller([walk]), root =>
        {
            root.AddComponent<EventSink>();
            root.AddComponent<FootstepListener>();
            // The same listener on a child shows that events stay on the animator's own node.
            root.AddChild("Hand").AddComponent<FootstepListener>();
        });

        // Thirty frames beyond the end check that a state holding its last moment does not repeat
        // the event placed there.
        engine.Host.RunFrames(90);

        var node = animator.Node;
        Assert.Equal(["Footstep@1", "Land(2.5)@15", "Count(3)@30", "Say(hup)@45", "Wave@60"], node.GetComponent<EventSink>()!.heard);
        Assert.Equal(1, node.GetComponent<FootstepListener>()!.steps);
        Assert.Equal(0, node.Find("Hand")!.GetComponent<FootstepListener>()!.steps);
    }

    [Fact]
    public void A_looping_state_fires_its_events_again_on_every_loop()
    {
        var run = State("Run", length: 0.5f, loop: true,
            new AnimatorEvent { time = 0f, function = "Footstep" },
            new AnimatorEvent { time = 0.25f, function = "Land", floatParameter = 1f });
        var animator = Spawn(Controller([run]), root => root.AddComponent<EventSink>());
        var latest = new List<float>();

        // The time is sampled after each frame to show that it wraps and stays within the loop's
        // length.
        for (var i = 0; i < 90; i++)
        {
            engine.Host.RunFrame();
            latest.Add(animator.StateTime);
        }

        // The event at time 0 fires when the state first plays, in frame 1, and again at each
        // wrap, in frames 30, 60 and 90.
        Assert.Equal(
            ["Footstep@1", "Land(1)@15", "Footstep@30", "Land(1)@45", "Footstep@60", "Land(1)@75", "Footstep@90"],
            animator.GetComponent<EventSink>()!.heard);
        Assert.All(latest, time => Assert.InRange(time, 0f, 0.5f));
    }

    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 3f, 3)]
    public void A_frame_longer_than_a_loop_fires_each_event_once_per_loop_it_covers_in_time_order(float secondsPerFrame, int frames)
    {
        // This engine hides the field of the same name, because each row needs its own frame
        // length. Both rows cover 1 s, which is ten loops of 0.1 s; a frame of 1/3 s spans more
        // than three loops.
        using var engine = new EngineHost(secondsPerFrame);
        // Listed out of time order on purpose.
        var spin = State("Spin", 0.1f, true,
            new AnimatorEvent { time = 0.08f, function = "Count", intParameter = 1 },
            new AnimatorEvent { time = 0.02f, function = "Footstep" });
        var template = Template.Build("Spinner", root =>
        {
            root.AddComponent<Animator>().controller = Controller([spin]);
            root.AddComponent<EventSink>();
        });
        var sink = engine.Runtime.Instantiate(template).GetComponent<EventSink>()!;

        engine.Host.RunFrames(frames);

        // The frame numbers differ between the rows, so they are cut off and only the order and
        // number of calls are compared.
        var heard = sink.heard.Select(h => h[..h.IndexOf('@', StringComparison.Ordinal)]);
        Assert.Equal(Enumerable.Repeat(new[] { "Footstep", "Count(1)" }, 10).SelectMany(pair => pair), heard);
    }

    [Fact]
    public void Without_a_controller_every_call_is_harmless_and_flags_and_triggers_wait_for_one()
    {
        var animator = Runtime.CreateNode("Bare").AddComponent<Animator>();
        // The trigger and the flag are kept although there is no controller to use them yet.
        animator.SetTrigger("Fling");
        animator.ResetTrigger("Nothing");
        animator.SetBool("ready", true);
        engine.Host.RunFrames(3);

        Assert.Equal(("", 0f, false), (animator.CurrentState, animator.StateTime, animator.HasState("Idle")));
        Assert.True(animator.GetBool("ready"));

        animator.controller = Controller([State("Idle"), State("Fly")], Go("*", "Fly", trigger: "Fling", when: ("ready", true)));
        animator.StateEntered += entered.Add;
        // The first frame with a controller only enters its start state. The waiting trigger and
        // flag take effect in the next one. The handler was attached before this frame, so here
        // the start state is in entered too.
        engine.Host.RunFrame();
        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(animator.HasState("Fly"));
        engine.Host.RunFrame();
        Assert.Equal(["Idle", "Fly"], entered);
    }

    [Theory]
    [InlineData("", "First")]
    [InlineData("Second", "Second")]
    [InlineData("Missing", "First")]
    public void It_starts_in_the_default_state_or_else_the_first(string defaultState, string expected)
    {
        var controller = Controller([State("First"), State("Second")]);
        controller.defaultState = defaultState;

        Assert.Equal(expected, Spawn(controller).CurrentState);
        // A warning that quotes the name is expected only for a default state that does not exist;
        // an empty one falls back to the first state without it.
        Assert.Equal(defaultState == "Missing", engine.Logs.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("'Missing'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Content_mistakes_are_warned_about_once_and_skipped()
    {
        var spin = State("Spin", 0.1f, true, new AnimatorEvent { time = 0f, function = "NoSuchMethod" });
        // The transition to Nowhere has no trigger and no conditions, so it matches in every
        // frame. It must be skipped each time without blocking the one listed after it.
        var animator = Spawn(Controller([spin, State("Rest")], Go("Spin", "Nowhere"), Go("Spin", "Rest", trigger: "go")));

        // Thirty frames are about five loops of 0.1 s, so the unknown method comes up repeatedly
        // but may be warned about only once.
        engine.Host.RunFrames(30);
        Assert.Equal("Spin", animator.CurrentState);
        animator.SetTrigger("go");
        engine.Host.RunFrame();

        Assert.Equal("Rest", animator.CurrentState);
        var warnings = engine.Logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Single(warnings, w => w.Contains("'NoSuchMethod'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_in_an_event_receiver_reaches_the_caller_as_itself()
    {
        var boom = State("Boom", events: new AnimatorEvent { time = 0f, function = "Explode" });
        Spawn(Controller([boom]), root => root.AddComponent<Exploder>());

        // Assert.Throws wants this exact exception type, so a fault wrapped in another exception,
        // such as TargetInvocationException, would fail here. The state has length 0, and its
        // event at time 0 still fires in the first frame.
        var fault = Assert.Throws<InvalidOperationException>(engine.Host.RunFrame);
        Assert.Equal("bang", fault.Message);
    }

    /// <summary>
    /// The event finds the method by its name as text, so renaming it here means changing the event
    /// as well.
    /// </summary>
    private sealed class Exploder : Behaviour
    {
        public void Explode() => throw new InvalidOperationException("bang");
    }
}
