/*
 * Checks how NodeNames.Describe turns a JSON path into node names, and how a failed load carries
 * the same wording. The first tests call Describe on raw bytes; the later ones write a broken
 * file, load it through a store and read Message and Node from the ContentException.
 */
using System.Text;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Tests.Content;

/// <summary>A template's JSON path read back as the names of the nodes it runs through.</summary>
public sealed class NodeNamesTests
{
    /// <summary>
    /// The root's name, Level, appears in no expected result, since names start below the root. The
    /// entry under Course has only a template key and so is shown as &lt;Props/Block&gt;.
    /// </summary>
    private const string Template = """
        { "type": "Template", "root": { "name": "Level", "children": [
          { "name": "Course", "children": [ { "template": "Props/Block" } ] },
          { "name": "Stage1", "children": [ { "name": "CameraPoint" }, { "name": "Hole", "position": [1, 2, 3] } ] } ] } }
        """;

    /// <summary>
    /// In the first case children[1] is Stage1 and its children[1] is Hole; .position is no node
    /// step, so it drops out of the name. A path with no step into root.children gives null.
    /// </summary>
    [Theory]
    [InlineData("$.root.children[1].children[1].position", "Stage1/Hole (children[1].children[1])")]
    [InlineData("$.root.children[1]", "Stage1 (children[1])")]
    [InlineData("$.root.children[0].children[0].scale", "Course/<Props/Block> (children[0].children[0])")]
    // Runs past what the file has: named as far as it goes.
    [InlineData("$.root.children[1].children[7].name", "Stage1 (children[1])")]
    [InlineData("$.root.components.LevelConfiguration.goalMagnitude", null)]
    [InlineData("$.levels[2]", null)]
    public void A_path_is_named_by_the_nodes_it_passes(string path, string? expected) =>
        Assert.Equal(expected, NodeNames.Describe(Encoding.UTF8.GetBytes(Template), path));

    /// <summary>
    /// The text ends inside the root object, and Describe answers null instead of throwing.
    /// </summary>
    [Fact]
    public void A_file_that_does_not_read_names_nothing() =>
        Assert.Null(NodeNames.Describe("{ \"root\": "u8, "$.root.children[0]"));

    /// <summary>A refusal at load names the node it is in, by name, before the JSON path; one outside the nodes does not.</summary>
    [Theory]
    [InlineData("""{ "name": "Hole", "positon": [1, 2, 3] }""", "Levels/Named.json: at Stage1/Hole (children[0].children[0]), $.root.children[0].children[0].positon: unknown key 'positon'")]
    [InlineData("""{ "name": "Hole", "position": [1, 2] }""", "Levels/Named.json: at Stage1/Hole (children[0].children[0]), $.root.children[0].children[0].position: expected an array of 3 numbers")]
    public void A_refusal_names_the_node_it_is_in(string hole, string message)
    {
        // With $$ only double braces interpolate, so the JSON's closing braces are kept apart by
        // spaces.
        using var content = new ContentFolder().Write("Levels/Named", $$"""{ "type": "Template", "root": { "name": "Level", "children": [ { "name": "Stage1", "children": [ {{hole}} ] } ] } }""");

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Levels/Named"));

        Assert.StartsWith(message, refused.Message, StringComparison.Ordinal);
        Assert.Equal("Stage1/Hole (children[0].children[0])", refused.Node);
    }

    [Fact]
    public void A_refusal_outside_the_nodes_names_none()
    {
        // The bad value sits in a plain data asset, so the message goes straight from the file to
        // the path.
        using var content = new ContentFolder().Write("Data/Odd", """{ "type": "ReaderPalette", "main": "red" }""");

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Data/Odd"));

        Assert.Null(refused.Node);
        Assert.StartsWith("Data/Odd.json: at $.main: ", refused.Message, StringComparison.Ordinal);
    }
}
