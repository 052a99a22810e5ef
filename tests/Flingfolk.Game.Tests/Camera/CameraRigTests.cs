/*
 * Covers three camera pieces that react to the screen or the game's flow: the depth offset chosen
 * from the aspect ratio, the rig that follows stage positions, and the effects shown after a win.
 * The first two run on a bare headless host with hand-made nodes, the third in a full game fixture
 * because it needs a real throw and a hit on the hole.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game.Camera;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Tests.Camera;

public sealed class CameraRigTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private HeadlessHost Host(int width = 1280, int height = 720) => new(folder.Path, screenWidth: width, screenHeight: height);

    /// <summary>
    /// The offset is linear in the aspect ratio between 4:3 and 2436:1125 and held at the ends
    /// beyond them. For 1280 x 720 the ratio 1.778 lies 0.534 of the way from 1.333 to 2.165, so
    /// the depth is -22.3 + 0.534 * 18.3 = -12.52.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, -22.3f)]
    [InlineData(2436, 1125, -4f)]
    [InlineData(3000, 1000, -4f)]
    [InlineData(720, 1280, -22.3f)]
    [InlineData(1280, 720, -12.52f)]
    public void The_depth_offset_follows_the_aspect_ratio(int width, int height, float expectedZ)
    {
        var host = Host(width, height);
        var node = new Node("Camera") { LocalPosition = new Vector3(1, 2, 0) };
        var offset = node.AddComponent<CameraOffset>();
        offset.minOffsetZ = -4f;
        offset.maxOffsetZ = -22.3f;

        // The node is built outside the runtime and added last, so both limits are in place when
        // the component wakes; the position is read with no frame run.
        host.Runtime.AddRoot(node);

        Assert.Equal(1f, node.WorldPosition.X);
        Assert.Equal(2f, node.WorldPosition.Y);
        Assert.Equal(expectedZ, node.WorldPosition.Z, 1);
    }

    [Fact]
    public void The_rig_jumps_to_the_first_stage_and_glides_to_the_later_of_two_quick_moves()
    {
        var host = Host();
        var rig = host.Runtime.CreateNode("Rig");
        rig.AddComponent<FollowCamera>();
        host.Runtime.CreateNode("Flow").AddComponent<FlowManager>();
        var first = new Vector3(1, 2, 3);
        var stage = new LevelStage { cameraPoint = host.Runtime.CreateNode("Point") };
        stage.cameraPoint.WorldPosition = first;

        FlowManager.Instance!.SetLevelSages([stage]);
        // No frame has run since the stages were set, so this is a jump and not the start of a
        // glide.
        Assert.Equal(first, rig.WorldPosition);

        var next = new Vector3(10, 2, 3);
        var later = new Vector3(20, 2, 3);
        rig.GetComponent<FollowCamera>()!.FlowManager_NextPositionEvent(next);
        host.RunSeconds(1f);
        Assert.InRange(rig.WorldPosition.X, first.X + 0.1f, later.X - 0.1f);
        rig.GetComponent<FollowCamera>()!.FlowManager_FinalLevelPositionEvent(later);
        // By now 2.05 s have passed since the first move but only 1.05 s since the second. Not
        // having arrived shows that the later move gets a full glide of its own.
        host.RunSeconds(1.05f);
        Assert.NotEqual(later, rig.WorldPosition);
        host.RunSeconds(1f);
        Assert.Equal(later, rig.WorldPosition);
    }

    [Fact]
    public void Win_effects_come_on_one_after_another_from_the_final_hole()
    {
        using var game = new GameFixture();
        game.PlayLevel(0);
        var effectA = game.Runtime.CreateNode("A");
        var effectB = game.Runtime.CreateNode("B");
        effectA.SetActive(false);
        effectB.SetActive(false);
        var effects = game.Runtime.CreateNode("Effects").AddComponent<GameOverEffects>();
        // The checks below fall at 0.45, 0.55 and 1.55 s after the hit, so they hold whether the
        // second effect's 1 s counts from the hit or from the first effect.
        effects.effects = [new GameOverEffectConfig { time = 0.5f, effect = effectA }, new GameOverEffectConfig { time = 1f, effect = effectB }];
        game.Throw();

        game.HitHole(0);
        game.Host.RunSeconds(0.45f);
        Assert.False(effectA.ActiveSelf);
        game.Host.RunSeconds(0.1f);
        Assert.True(effectA.ActiveSelf);
        Assert.False(effectB.ActiveSelf);
        game.Host.RunSeconds(1f);
        Assert.True(effectB.ActiveSelf);
    }
}
