/*
 * Drives the level editor's gizmo with a scripted pointer against a copied Level01, and checks
 * where the node lands and that undo restores it. The constructor copies the content, opens the
 * editor, selects the hole and runs two frames, after which a test turns world points into pixels
 * with Screen and hands them to Drag. Drag sets the Hand's state and then runs a frame, because
 * the runtime reads the pointer through Hand.Poll. The hole starts at (16, 0, 0), the origin from
 * which the tests measure.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>Gizmo drags by a hand that holds the pointer down over frames: one step of undo each, on the grid unless Ctrl is held.</summary>
public sealed class LevelEditorGizmoTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly TempFolder data = new();
    private readonly Hand hand = new();
    private readonly Runtime runtime;
    private readonly LevelEditor editor;

    public LevelEditorGizmoTests()
    {
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content.Path);
        runtime = new Runtime(new RuntimeOptions { ContentRoot = content.Path, DataFolder = data.Path, FrameClock = new FixedFrameClock(), Input = hand });
        editor = LevelEditor.Open(runtime, LevelEditDocument.Open(runtime.Assets, "Levels/Level01"));
        editor.Select("Stage1/Hole");
        Frames(2);
    }

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    [Theory]
    // Along x on the grid; along x held off it; up the y axis.
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Dragging_an_axis_moves_the_node_along_it_alone_as_one_step(int axis, bool ctrl, bool onGrid)
    {
        var origin = new Vector3(16, 0, 0);
        var direction = axis == 0 ? Vector3.UnitX : Vector3.UnitY;
        // The handle's length follows the view distance: at a distance of 50 it is 6 units. The
        // pointer grabs at 0.8 of it and lets go at 1.6, so the expected travel is 0.8 of a
        // length, 4.8 units here. Half a length is demanded, which leaves room for snapping.
        var length = editor.View.Distance * 0.12f;
        var grab = Screen(origin + direction * length * 0.8f);
        var away = Screen(origin + direction * length * 1.6f);

        Drag(grab, away, ctrl);

        var moved = editor.Document.PositionOf("Stage1/Hole") - origin;
        var along = Vector3.Dot(moved, direction);
        Assert.True(along > length * 0.5f, $"moved {moved} along {direction}, expected about {length * 0.8f}");
        Assert.True((moved - direction * along).Length() < 1e-3f, $"moved {moved} off the axis {direction}");
        // The grid is half a unit, so doubling a snapped distance gives a whole number: 4.5
        // becomes 9 and passes, while 4.8 becomes 9.6, which is 0.4 from 10, and counts as off the
        // grid.
        Assert.Equal(onGrid, MathF.Abs(along * 2f - MathF.Round(along * 2f)) < 1e-3f);
        Assert.True(editor.Document.Undo());
        Assert.Equal(origin, editor.Document.PositionOf("Stage1/Hole"));
        Assert.False(editor.Document.CanUndo);
    }

    [Fact]
    public void Dragging_the_upright_square_moves_the_node_up_and_along_and_never_in_depth()
    {
        var origin = new Vector3(16, 0, 0);
        var length = editor.View.Distance * 0.12f;
        var corner = origin + (Vector3.UnitX + Vector3.UnitY) * (0.35f * length);

        Drag(Screen(corner), Screen(corner + new Vector3(0.5f, 0.8f, 0) * length), ctrl: true);

        var moved = editor.Document.PositionOf("Stage1/Hole") - origin;
        Assert.True(moved.X > 0.2f * length && moved.Y > 0.4f * length, $"moved {moved}");
        Assert.Equal(0f, moved.Z, 3);
    }

    private Vector2 Screen(Vector3 world)
    {
        Assert.True(ScreenProjection.WorldToScreen(runtime.Drawing.MainCamera!, runtime.Screen, world, out var pixel));
        return pixel;
    }

    private void Drag(Vector2 from, Vector2 to, bool ctrl)
    {
        hand.Ctrl = ctrl;
        hand.Move(from, down: false);
        // A frame with the pointer up at the start comes first, so the next one reports a fresh
        // press at that spot instead of a jump with the button held.
        Frames(1);
        hand.Move(from, down: true);
        Frames(1);
        for (var step = 1; step <= 5; step++)
        {
            hand.Move(Vector2.Lerp(from, to, step / 5f), down: true);
            Frames(1);
        }
        hand.Move(to, down: false);
        Frames(2);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) runtime.RunFrame();
    }

    /// <summary>A pointer held and moved frame by frame, as a hand does.</summary>
    private sealed class Hand : IInputSource
    {
        private Vector2 position;
        private bool down;
        private bool wasDown;

        public bool Ctrl { get; set; }

        public void Move(Vector2 to, bool down)
        {
            position = to;
            this.down = down;
        }

        public void Poll(InputState input, long frame)
        {
            // Press and release are edges, worked out against the previous poll: up then down
            // gives a press for one poll, and down again gives a plain hold.
            input.Pointer.Set(position, down, down && !wasDown, !down && wasDown);
            input.Buttons.Set(false, false, 0f, Ctrl, false);
            // Stored after the edges are computed; stored earlier, neither edge could ever be
            // reported.
            wasDown = down;
        }
    }
}
