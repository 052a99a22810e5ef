using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class BodyFormTrackerTests
{
    // Inside the gap between the two switch points, where only the past decides.
    private const float InTheGap = 140f;

    [Fact]
    public void Each_body_keeps_its_own_form_across_frames_inside_the_gap()
    {
        var tracker = new BodyFormTracker();
        var coming = new BodyRenderer();
        var going = new BodyRenderer();

        Frame(tracker, (coming, 40f), (going, 400f));
        var forms = Frame(tracker, (coming, InTheGap), (going, InTheGap));
        var later = Frame(tracker, (coming, InTheGap), (going, InTheGap));

        Assert.Equal([BodyForm.Merged, BodyForm.Parts], forms);
        Assert.Equal(forms, later);
    }

    [Fact]
    public void A_body_missing_from_a_frame_is_forgotten_and_judged_afresh_when_it_returns()
    {
        var tracker = new BodyFormTracker();
        var stays = new BodyRenderer();
        var leaves = new BodyRenderer();
        Frame(tracker, (stays, 400f), (leaves, 400f));

        Frame(tracker, (stays, 400f));
        Assert.Equal(1, tracker.Count);

        // Back inside the gap, below its middle: judged as if first seen, not from the parts it was drawn in.
        var back = Frame(tracker, (stays, 400f), (leaves, InTheGap));
        Assert.Equal([BodyForm.Parts, BodyForm.Merged], back);
        Assert.Equal(2, tracker.Count);
    }

    private static BodyForm[] Frame(BodyFormTracker tracker, params (BodyRenderer Body, float Pixels)[] bodies)
    {
        tracker.BeginFrame();
        var forms = bodies.Select(b => tracker.Choose(b.Body, b.Pixels)).ToArray();
        tracker.EndFrame();
        return forms;
    }
}
