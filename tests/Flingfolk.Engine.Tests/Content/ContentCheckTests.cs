/*
 * Checks that a component can refuse its own field values while a template loads. ReaderSpawner
 * reports problems through IContentCheck, and the asset store turns one into a ContentException
 * carrying the file, the JSON path and the reason. The tests write templates to a ContentFolder
 * and load them with a new store.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Tests.Content;

internal sealed class ReaderSpawner : Component, IContentCheck
{
    /// <summary>
    /// The default passes the check, so a template may leave the field out.
    /// </summary>
    public int count = 1;
    public List<Node> points = [];

    /// <summary>
    /// A problem names only the field; the expected path shows that name added to the component's
    /// place in the JSON.
    /// </summary>
    public IEnumerable<ContentProblem> CheckContent()
    {
        if (count < 1) yield return new ContentProblem(nameof(count), $"must be at least 1, not {count}");
        if (points.Count == 0) yield return new ContentProblem(nameof(points), "needs at least one point");
    }
}

public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("\"count\": 0, \"points\": [\"Spawner/A\"]", "$.root.children[0].components.ReaderSpawner.count", "at least 1")]
    [InlineData("\"count\": 2, \"points\": []", "$.root.children[0].components.ReaderSpawner.points", "at least one point")]
    public void A_component_that_refuses_its_values_refuses_the_template_with_the_path(string fields, string path, string reason)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as written.
        content.Write("Levels/Bad", $$"""
            { "type": "Template", "root": { "name": "Level", "children": [
                { "name": "Spawner", "components": { "ReaderSpawner": { {{fields}} } }, "children": [ { "name": "A" } ] } ] } }
            """);

        var error = Assert.Throws<ContentException>(() => new AssetStore(content.Root).Load<Template>("Levels/Bad"));

        Assert.Equal("Levels/Bad.json", error.File);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void Values_that_hold_load_and_references_are_resolved_before_the_check()
    {
        // The check refuses an empty list, so loading succeeds only if "A" is already resolved to
        // a node.
        content.Write("Levels/Good", """
            { "type": "Template", "root": { "name": "Level", "components": { "ReaderSpawner": { "points": ["A"] } }, "children": [ { "name": "A" } ] } }
            """);

        var template = new AssetStore(content.Root).Load<Template>("Levels/Good");

        Assert.Single(template.Root.GetComponent<ReaderSpawner>()!.points);
    }
}
