using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Flow;

/// <summary>The target marker of the shipped holes: on the current stage's hole only.</summary>
public sealed class HoleMarkerTests
{
    private static bool[] MarkersShown(ShippedGame game) =>
        [.. game.Flow.levelStages.Select(s => s.hole!.markParticle!.ActiveInHierarchy)];

    [Fact]
    public void Through_a_two_stage_level_only_the_current_stages_hole_carries_the_marker()
    {
        using var game = new ShippedGame();
        game.PlayLevel(1);
        var stages = game.Flow.levelStages;
        Assert.Equal(2, stages.Count);
        var part = new Node("Hand") { Tag = Hole.PlayerTag };
        game.Host.RunFrame();
        Assert.Equal([true, false], MarkersShown(game));
        // The marker is something drawn: meshes, and no collider of its own in the crowd's way.
        var marker = stages[0].hole!.markParticle!;
        Assert.NotEmpty(marker.GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(marker.GetComponentsInChildren<Flingfolk.Engine.Physics.Collider>(includeInactive: true));

        game.Tap(perfect: true);
        // A part reaching the next stage's hole early counts for nothing and leaves the markers as they are.
        stages[1].hole!.OnPartEntered(part);
        game.Host.RunFrame();
        Assert.Equal([true, false], MarkersShown(game));

        stages[0].hole!.OnPartEntered(part);
        game.Host.RunFrame();
        Assert.Equal(1, game.Flow.currentLevelStageIndex);
        Assert.Equal([false, true], MarkersShown(game));

        stages[1].hole!.OnPartEntered(part);
        game.Host.RunFrame();
        Assert.Equal([false, false], MarkersShown(game));
    }
}
