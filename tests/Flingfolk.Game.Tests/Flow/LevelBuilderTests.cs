using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Flow;

/// <summary>
/// A crowd too big for one frame joins the level a batch per frame behind the fade; the flight that follows is the
/// one a crowd built in one go would fly, member for member and body for body.
/// </summary>
public sealed class LevelBuilderTests
{
    private const int Members = 12;

    private sealed record Flight(string[] Crowd, string[] Bodies, int LoadFrames);

    /// <summary>Level 1 with its crowd grown to <see cref="Members"/>, built <paramref name="batch"/> members a frame, thrown with the designed shot.</summary>
    private static Flight Fly(int batch)
    {
        using var game = new ShippedGame();
        game.BootMenu();
        var assets = game.Runtime.Assets;
        assets.Load<Template>("Scenes/Level").Root.Find("Flow")!.GetComponent<LevelBuilder>()!.crowdBatch = batch;
        var crowd = game.Game.Settings.levelsData.levels[0].levelTemplate!.Root.Find(LevelConfiguration.CrowdNodeName)!;
        var character = assets.Load<Template>("Characters/Boid");
        for (var i = crowd.Children.Count; i < Members; i++)
        {
            var member = character.CloneTree();
            member.Name = $"Boid{i + 1}";
            member.LocalPosition = new Vector3(-2.4f, 0f, 1.2f * (i - 8));
            member.SetParent(crowd, keepWorldTransform: false);
        }

        var built = -1L;
        LevelBuilder.LevelBuildedEvent += () => built = game.Runtime.Time.FrameCount;
        var asked = game.Runtime.Time.FrameCount;
        game.PlayLevel(0);
        game.Tap(perfect: true);
        game.Host.RunFrames(150);

        var level = LevelConfiguration.Instance!.Node;
        return new Flight(
            game.Crowd.initBoids!.Select(boid => boid.Node.Name).ToArray(),
            level.GetComponentsInChildren<Rigidbody>().Select(b => $"{b.Node.PathFrom(level)} {b.Node.WorldPosition:R} {b.Node.WorldRotation:R}").ToArray(),
            (int)(built - asked));
    }

    [Fact]
    public void A_crowd_built_in_batches_flies_exactly_as_one_built_in_one_go()
    {
        var once = Fly(batch: 1000);
        var batched = Fly(batch: 5);

        Assert.Equal(Enumerable.Range(1, Members).Select(i => $"Boid{i}"), once.Crowd);
        Assert.Equal(once.Crowd, batched.Crowd);
        Assert.Equal(once.Bodies, batched.Bodies);
        // Three batches and the frame the last one starts in: three frames more behind the fade.
        Assert.Equal(once.LoadFrames + 3, batched.LoadFrames);
    }
}
