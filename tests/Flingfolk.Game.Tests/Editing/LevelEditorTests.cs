/*
 * Exercises the level editor as a user would, through clicks, commands and on-screen rows, in a
 * runtime with no window. The constructor opens a private copy of Level01 with a FakeSweep in
 * place of a real sweep, then runs two frames. Tests act on the editor or press through the host's
 * pointer, run frames so the runtime takes the input in, and read the outcome from the document,
 * the editor's Problem text or the interface nodes. The last test instead boots the game on the
 * same content to compare cameras.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>The editor in a headless runtime: picking, refusals shown by node, the sweep's figures and its problems.</summary>
public sealed class LevelEditorTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly TempFolder data = new();
    private readonly HeadlessHost host;
    private readonly LevelEditor editor;

    public LevelEditorTests()
    {
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content.Path);
        host = new HeadlessHost(data.Path, content.Path);
        var document = LevelEditDocument.Open(host.Runtime.Assets, "Levels/Level01");
        editor = LevelEditor.Open(host.Runtime, document, new LevelEditorOptions { Sweep = new FakeSweep(), Palette = ["Props/Barrel"] });
        host.RunFrames(2);
    }

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_click_on_the_hole_in_the_view_selects_its_entry_and_a_click_on_nothing_clears_it()
    {
        var camera = host.Runtime.FindFirst<Engine.Rendering.Camera>()!;
        Assert.True(ScreenProjection.WorldToScreen(camera, host.Runtime.Screen, new Vector3(16, 0.3f, 0), out var hole));

        Press(hole);
        Assert.Equal("Stage1/Hole", editor.Document.Selected);

        // Sky above the course, clear of every panel.
        Press(new Vector2(640, 140));
        Assert.Null(editor.Document.Selected);
    }

    [Fact]
    public void An_edit_the_reader_refuses_is_shown_with_the_node_it_concerns_and_the_level_stays()
    {
        editor.Select("Stage1/Hole");
        var before = editor.Document.Text;

        editor.DeleteSelected();

        Assert.StartsWith("Not applied: Levels/Level01.json at ", editor.Problem, StringComparison.Ordinal);
        Assert.Contains("Stage1/Hole", editor.Problem, StringComparison.Ordinal);
        // The whole text is compared, so a refused delete may not leave even a partial change
        // behind, and the selection has to survive it too.
        Assert.Equal(before, editor.Document.Text);
        Assert.Equal("Stage1/Hole", editor.Document.Selected);
    }

    [Fact]
    public void The_sweep_runs_while_frames_go_on_then_draws_its_ranges_and_figure_and_its_problems_select_their_nodes()
    {
        editor.StartSweep();
        // Three frames are too few for the fake job, whose outcome stays null for its first four
        // reads. This relies on the editor not reading the outcome five times within those frames.
        host.RunFrames(3);
        Assert.Null(editor.Swept);

        Assert.True(host.RunUntil(() => editor.Swept is not null, maxFrames: 30));

        var meter = host.Runtime.FindAll<Image>().Where(image => image.Node.Name.StartsWith("Wins", StringComparison.Ordinal) && image.Node.ActiveSelf).ToList();
        // The fake outcome holds two tap ranges, 0.3 to 0.45 and 0.5 to 0.7, so two active images
        // are expected. Inactive ones are left out of the count.
        Assert.Equal(2, meter.Count);
        Assert.Contains(host.Runtime.FindAll<Text>(), text => text.text == "fair 97 %");
        var rows = host.Runtime.FindAll<Button>().Where(button => button.Node.Parent?.Name == "Problems" && button.Node.ActiveSelf).ToList();
        Assert.Equal(2, rows.Count);
        rows[0].Click();
        // The first row is the framing problem, which carries the node Stage1/Hole; nothing was
        // selected before this click, so the selection can only come from it.
        Assert.Equal("Stage1/Hole", editor.Document.Selected);
        // A problem of the level as a whole selects nothing new.
        rows[1].Click();
        Assert.Equal("Stage1/Hole", editor.Document.Selected);
    }

    [Fact]
    public void A_throw_is_handed_to_the_program_once_with_the_sliders_tap_or_a_perfect_one()
    {
        editor.Throw(perfect: false);
        // Taking a throw hands it over and clears it, which is why the second take gives null.
        // PendingThrow, used below, looks at the request without being the taking call. The 0.5 is
        // the slider's tap before anything moves it.
        Assert.Equal(new ThrowRequest(0.5f, false), editor.TakeThrow());
        Assert.Null(editor.TakeThrow());

        editor.Throw(perfect: true);
        Assert.Equal(new ThrowRequest(0.5f, true), editor.PendingThrow);
    }

    [Fact]
    public void Closing_with_edits_not_saved_asks_first_and_a_second_close_goes()
    {
        editor.Select("Stage1/Hole");
        editor.DuplicateSelected();

        // The duplicate leaves the document with unsaved edits, so the first close only sets the
        // problem text. The second one requests the quit although nothing was saved in between.
        editor.Close();
        Assert.False(host.Runtime.QuitRequested);
        Assert.Contains("Edits not saved", editor.Problem, StringComparison.Ordinal);

        editor.Close();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_stage_frame_at_16_by_9_stands_where_the_level_scenes_camera_stands_at_the_stage_start()
    {
        using var game = new ShippedGame(contentRoot: content.Path);
        game.BootMenu();
        game.PlayLevel(0);
        game.WaitForLevelStart();
        var eye = ScreenProjection.MainCamera(game.Runtime)!.Node;
        var level = game.Runtime.Assets.Load<Engine.Templates.Template>("Scenes/Level").Root;
        var point = game.Flow.levelStages[0].cameraPoint!.WorldPosition;

        // The aspect is passed as 1280 / 720, about 1.78, the 16 by 9 of the test's name. The view
        // is computed from the Level scene's template and the first stage's camera point, without
        // a running camera.
        var (at, turn, _) = new StageFrames(level).View(point, 1280f / 720f);

        Assert.True(Vector3.Distance(eye.WorldPosition, at) < 0.01f, $"the game's camera is at {eye.WorldPosition}, the frame's eye at {at}");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(eye.WorldRotation, turn) > 0.9999f);
    }

    private void Press(Vector2 at)
    {
        // The press is booked for the coming frame, since the current one has already run. Three
        // frames then cover the press and the frames in which the editor answers it.
        host.Pointer.PressAt(host.Runtime.Time.FrameCount + 1, at);
        host.RunFrames(3);
    }

    /// <summary>Finishes on the fifth look at it, as a worker thread would some frames later.</summary>
    private sealed class FakeSweep : ILevelSweep
    {
        public LevelSweepJob Start(string levelAsset, string levelJson)
        {
            Assert.Equal("Levels/Level01", levelAsset);
            Assert.Contains("\"Stage1\"", levelJson, StringComparison.Ordinal);
            return new Job();
        }

        private sealed class Job : LevelSweepJob
        {
            private int looks;

            public override float Progress => Math.Min(1f, looks / 5f);

            /// <summary>
            /// Reading this property advances the job: reads one to four give null and the fifth
            /// gives the outcome. A debugger or an extra read therefore brings the finish forward.
            /// Progress only looks at the count, for example 0.6 after three reads, and is capped
            /// at 1.
            /// </summary>
            public override LevelSweepOutcome? Outcome => ++looks < 5 ? null : new LevelSweepOutcome(
                [new TapRangeValue(0.3f, 0.45f), new TapRangeValue(0.5f, 0.7f)],
                97f,
                [new LevelSweepProblem("framing", "the hole leaves the window at 4:3", "Stage1/Hole"), new LevelSweepProblem("fairness", "too easy", null)]);

            public override void Cancel() { }
        }
    }
}
