using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Content;

/// <summary>
/// A level that leaves out its <c>initBoids</c> starts with every member under its <c>Crowd</c> node, as the shipped levels
/// do through the crowd template; a written list still wins, and a default that cannot hold is refused at load.
/// </summary>
public sealed class StartingCrowdTests : IDisposable
{
    private const string Member = "{ \"components\": { \"CrowdBoid\": {} }";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    // Left out: the Crowd node's children in their order, here placed from a template of their own.
    [InlineData("", "{ \"template\": \"Props/Pair\", \"name\": \"Crowd\" }", "Zed,Amy")]
    [InlineData("", "{ \"name\": \"Crowd\", \"children\": [" + Member + ", \"name\": \"B\" }, " + Member + ", \"name\": \"A\", \"active\": false }] }", "B,A")]
    // Written: exactly what is listed, and an empty list means no crowd rather than the default.
    [InlineData(", \"initBoids\": [\"Crowd/Amy\"]", "{ \"template\": \"Props/Pair\", \"name\": \"Crowd\" }", "Amy")]
    [InlineData(", \"initBoids\": []", "{ \"template\": \"Props/Pair\", \"name\": \"Crowd\" }", "")]
    public void The_starting_crowd_is_the_written_list_or_else_the_crowd_nodes_children(string initBoids, string crowd, string expected)
    {
        var level = LoadLevel(initBoids, crowd);

        var members = level.Root.GetComponent<LevelConfiguration>()!.StartingBoids();

        Assert.Equal(expected, string.Join(",", members.Select(boid => boid.Node.Name)));
    }

    [Theory]
    [InlineData("{ \"name\": \"Others\", \"children\": [" + Member + ", \"name\": \"A\" }] }", "the level root has no child named 'Crowd'")]
    [InlineData("{ \"name\": \"Crowd\" }", "'Crowd' has no children")]
    [InlineData("{ \"name\": \"Crowd\", \"children\": [" + Member + ", \"name\": \"A\" }, { \"name\": \"Sign\" }] }", "'Crowd/Sign' has no CrowdBoid")]
    public void A_left_out_list_whose_default_cannot_hold_is_refused_naming_the_field(string crowd, string reason)
    {
        var refused = Assert.Throws<ContentException>(() => LoadLevel("", crowd));

        Assert.Equal(("Levels/Test.json", "$.root.components.LevelConfiguration.initBoids"), (refused.File, refused.JsonPath));
        Assert.Contains("is left out", refused.Reason, StringComparison.Ordinal);
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shipped_level_hands_its_five_crowd_members_to_the_crowd_in_order()
    {
        using var shipped = new ShippedGame();

        shipped.PlayLevel(0);

        Assert.Equal(["Boid1", "Boid2", "Boid3", "Boid4", "Boid5"], shipped.Crowd.initBoids!.Select(boid => boid.Node.Name));
        Assert.All(shipped.Crowd.initBoids!, boid => Assert.Equal(BoidStates.Controlled, boid.boidState));
    }

    private Template LoadLevel(string initBoids, string crowd)
    {
        var root = Path.Combine(folder.Path, "content");
        Write(root, "Props/Pair", "{ \"type\": \"Template\", \"root\": { \"name\": \"Pair\", \"children\": [" + Member + ", \"name\": \"Zed\" }, " + Member + ", \"name\": \"Amy\" }] } }");
        Write(root, "Levels/Test",
            "{ \"type\": \"Template\", \"root\": { \"name\": \"Test\", \"components\": { \"LevelConfiguration\": { \"goalAngle\": 40" + initBoids + " } }, " +
            "\"children\": [" + crowd + "] } }");
        return new AssetStore(root).Load<Template>("Levels/Test");
    }

    private static void Write(string root, string asset, string text)
    {
        var file = Path.Combine(root, AssetStore.RelativeFile(asset));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
