/*
 * Checks how presses are recorded, taken and forgotten, first on an InputState filled by hand,
 * then on one fed by a ScriptedPointer. In the second test each Poll writes the scripted pad's
 * state for one frame number into the input, which is then read back. Polls run in ascending frame
 * order, because a held stick carries over from one to the next.
 */
using System.Numerics;
using Flingfolk.Engine.Input;

namespace Flingfolk.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void Every_key_and_pad_button_is_told_apart_taken_alone_and_forgotten_at_the_next_poll()
    {
        var input = new InputState();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            input.ClearKeys();
            input.PressKey(key);
            Assert.Equal(key, input.FirstKeyDown);
            Assert.Equal([key], Enum.GetValues<Key>().Where(input.KeyWentDown));
            input.ConsumeKey(key);
            Assert.False(input.KeyWentDown(key));
            Assert.Equal(Key.None, input.FirstKeyDown);
        }
        foreach (var button in Enum.GetValues<PadButton>().Where(b => b != PadButton.None))
        {
            input.ClearPad();
            input.PressPad(button);
            Assert.Equal([button], Enum.GetValues<PadButton>().Where(input.PadWentDown));
            input.ConsumePad(button);
            Assert.False(input.PadWentDown(button));
        }
        // The loops consume each press before clearing, so only these two, still unconsumed, show
        // that ClearKeys itself forgets keys.
        input.PressKey(Key.PageDown);
        input.PressKey(Key.A);
        Assert.Equal(Key.PageDown, input.FirstKeyDown);
        input.ClearKeys();
        Assert.False(input.KeyWentDown(Key.PageDown) || input.KeyWentDown(Key.A));
    }

    [Fact]
    public void A_scripted_pad_presses_on_its_frames_and_holds_the_stick_until_told_otherwise()
    {
        var pad = new ScriptedPointer();
        var input = new InputState();
        // With nothing scripted, polling leaves the pad unconnected.
        pad.Poll(input, 1);
        Assert.False(input.PadConnected);

        pad.PressPadAt(3, PadButton.Start);
        pad.HoldStickAt(2, new Vector2(0, 1));
        pad.HoldStickAt(5, Vector2.Zero);
        var seen = new List<(bool Start, Vector2 Stick)>();
        for (var frame = 2; frame <= 6; frame++)
        {
            pad.Poll(input, frame);
            Assert.True(input.PadConnected);
            seen.Add((input.PadWentDown(PadButton.Start), input.Stick));
        }
        // Start shows on frame 3 only. The stick set on frame 2 lasts through frame 4, and the
        // zero takes over from frame 5.
        Assert.Equal([(false, new Vector2(0, 1)), (true, new Vector2(0, 1)), (false, new Vector2(0, 1)), (false, Vector2.Zero), (false, Vector2.Zero)], seen);
    }
}
