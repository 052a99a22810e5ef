/*
 * Drops limp crowd bodies onto the placed button and slides the placed door, all inside a
 * PhysicsLevel. The first test wires the button to the door, sends in a bystander, a dead
 * character and then two members, and compares positions with those noted before the first drop. A
 * TriggerProbe on the button's node proves that a body really got in, so a button that stays up is
 * a refusal and not a miss. The second test leaves the button out, calls the door twice and
 * measures from where it stood at the second call.
 */
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Props;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Props;

/// <summary>The shipped button and door in real physics: who presses the button, and how far the door goes.</summary>
public sealed class ButtonDoorPhysicsTests
{
    [Fact]
    public void Only_a_crowd_member_presses_the_button_once_and_the_wired_door_slides_one_offset()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var buttonNode = level.Place("Props/PressureButton", Vector3.Zero);
        var button = buttonNode.GetComponent<ButtonObjectController>()!;
        var probe = buttonNode.AddComponent<TriggerProbe>();
        var door = level.Place("Props/Door", new Vector3(8, 0, 0)).GetComponent<DoorObjectController>()!;
        // The press reaches the door through this action alone, which names its method as a
        // string; nameof makes a rename carry over.
        button.triggeredEvent.Add(new WiredAction { target = door.Node, method = nameof(DoorObjectController.ActivateDoor) });
        var cap = button.buttonObject!;
        var capStart = cap.WorldPosition;
        var doorStart = door.Node.WorldPosition;
        // The goal is worked out from the placed door's own vector and offset, so the test follows
        // the prefab when those values change.
        var doorGoal = doorStart + door.vector * door.offset;

        void DropIn(CrowdBoid boid)
        {
            PhysicsLevel.Limp(boid);
            var parts = PhysicsLevel.Parts(boid);
            level.RunUntil(() => probe.Entered.Any(parts.Contains), $"{boid.Node.Name} to enter the button");
            // Entry only proves contact. The extra 60 frames give a wrongly accepted press time to
            // move the cap or the door before the asserts look.
            level.Host.RunFrames(60);
        }

        DropIn(level.Character(new Vector3(0, 1.5f, -1.5f)));
        var dead = level.Character(new Vector3(0, 1.5f, 1.5f));
        dead.Death();
        DropIn(dead);
        Assert.False(button.IsUsed);
        Assert.Equal(capStart, cap.WorldPosition);
        Assert.Equal(doorStart, door.Node.WorldPosition);

        DropIn(level.Member(new Vector3(0, 1.5f, 0)));
        level.Host.RunSeconds(3);

        Assert.True(button.IsUsed);
        Assert.InRange(Vector3.Distance(cap.WorldPosition, capStart + new Vector3(button.inputOffset, 0, 0)), 0f, ButtonObjectController.ArriveDistance);
        Assert.Same(button.pressedMaterial, cap.GetComponent<MeshRenderer>()!.material);
        Assert.InRange(Vector3.Distance(door.Node.WorldPosition, doorGoal), 0f, DoorObjectController.ArriveDistance);

        // A second member finds the button used: the door stays where the one press sent it.
        var doorAfterPress = door.Node.WorldPosition;
        DropIn(level.Member(new Vector3(0.6f, 2.5f, 0)));
        level.Host.RunSeconds(3);
        Assert.Equal(doorAfterPress, door.Node.WorldPosition);
    }

    [Theory]
    [InlineData(4f, 3)]
    [InlineData(4f, 300)]
    // A third of the way per frame: two slides left running side by side would hold the door between their goals.
    [InlineData(20f, 2)]
    public void A_door_activated_twice_adds_a_full_offset_from_where_it_stood_at_the_second_call(float speed, int framesBetween)
    {
        using var level = new PhysicsLevel();
        var door = level.Place("Props/Door", new Vector3(0, 0, 0)).GetComponent<DoorObjectController>()!;
        door.speed = speed;
        level.Host.RunFrame();
        var travel = door.vector * door.offset;

        door.ActivateDoor();
        level.Host.RunFrames(framesBetween);
        // Must be read before the second call, since the goal counts from here. With a travel of
        // 3, a door caught at 0.5 has to end at 3.5, not at 6.
        var second = door.Node.WorldPosition;
        door.ActivateDoor();
        level.Host.RunSeconds(4);

        Assert.InRange(Vector3.Distance(door.Node.WorldPosition, second + travel), 0f, DoorObjectController.ArriveDistance);
        // Still rests there: no slide is left pulling elsewhere.
        var rested = door.Node.WorldPosition;
        level.Host.RunFrames(30);
        Assert.Equal(rested, door.Node.WorldPosition);
        // A door at rest could still have a slide running that no longer moves it; the routine
        // count shows that both have ended.
        Assert.Equal(0, level.Runtime.RoutineCount);
    }
}
