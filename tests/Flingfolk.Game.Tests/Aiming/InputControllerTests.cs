/*
 * Checks the aiming input in a playing level: the event raised for a tap and the aiming data
 * computed from a drag. The tap test goes through the scripted pointer and whole frames, while the
 * drag test writes the touch position straight into the controller and reads the result with no
 * frame between.
 */
using System.Numerics;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Aiming;

public sealed class InputControllerTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void One_press_is_one_tap_on_its_own_frame()
    {
        game.PlayLevel(0);
        var taps = new List<long>();
        InputController.TapEvent += () => taps.Add(game.Runtime.Time.FrameCount);
        var pressFrame = game.Runtime.Time.FrameCount + 3;
        game.Host.Pointer.PressAt(pressFrame, new Vector2(100, 100));

        game.Host.RunFrames(10);

        Assert.Equal([pressFrame], taps);
    }

    [Fact]
    public void A_drag_is_measured_from_its_origin_and_normalised_by_the_full_drag()
    {
        game.PlayLevel(0);
        game.GameData.inputSettings.MaxMagnitude = 1000f;
        var input = game.Runtime.FindFirst<InputController>()!;

        var none = input.GetAimingData();
        Assert.Equal(0f, none.magnitude);
        Assert.Equal(Vector2.Zero, none.direction);

        // The drag is 500 long, so 500 / 1000 gives 0.5, and the aim points against it: -(300,
        // 400) / 500 = (-0.6, -0.8).
        input.currentTouchPos = new Vector3(300, 400, 0);
        var aim = input.GetAimingData();
        Assert.Equal(0.5f, aim.magnitude, 5);
        Assert.Equal(-0.6f, aim.direction.X, 5);
        Assert.Equal(-0.8f, aim.direction.Y, 5);

        // A full drag of zero must give 0, not the infinity of 500 / 0.
        game.GameData.inputSettings.MaxMagnitude = 0f;
        Assert.Equal(0f, input.GetAimingData().magnitude);
    }
}
