/*
 * Checks where a content file may carry a "$schema" key and which names it accepts. Each test
 * writes one file and loads it as a plain Asset, so the "type" key alone decides the kind.
 * Accepted files just have to load; refused ones are judged by the file, path and reason in the
 * ContentException.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Tests.Content;

/// <summary>A file may name its JSON Schema at its top, and only there; the name must be its own kind's schema.</summary>
public sealed class SchemaKeyTests : IDisposable
{
    private readonly ContentFolder content = new();

    /// <summary>
    /// The second case puts the key after "type": its depth matters, not its place among the top
    /// keys.
    /// </summary>
    [Theory]
    [InlineData("Levels/One", """{ "$schema": "../schema/Template.schema.json", "type": "Template", "root": { "name": "A" } }""")]
    [InlineData("Data/Palette", """{ "type": "ReaderPalette", "$schema": "../schema/ReaderPalette.schema.json", "main": "#FF8000" }""")]
    // Only the file name counts, so a schema kept elsewhere (an editor's own copy, a web address) is named as well.
    [InlineData("Top", """{ "$schema": "https://example.invalid/flingfolk/Template.schema.json", "type": "Template", "root": { "name": "A" } }""")]
    public void A_file_names_its_own_schema_at_its_top(string name, string json)
    {
        content.Write(name, json);

        Assert.NotNull(content.NewStore().Load<Asset>(name));
    }

    /// <summary>
    /// The first three cases put the key below the top: in a node, in a component, and in a palette
    /// written inside another asset, where even the palette's own schema is refused. The last two
    /// have it at the top with a number or another kind's schema. Paths write the key in brackets
    /// and quotes.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "$schema": "../schema/Template.schema.json" } }""", "$.root['$schema']", "unknown key '$schema' in a node entry")]
    [InlineData("""{ "type": "Template", "root": { "name": "A", "components": { "ReaderHole": { "$schema": "x" } } } }""", "$.root.components.ReaderHole['$schema']", "has no field '$schema'")]
    [InlineData("""{ "type": "ReaderSettings", "palette": { "$schema": "../schema/ReaderPalette.schema.json", "main": [0, 1, 0] } }""", "$.palette['$schema']", "stands only at its top")]
    [InlineData("""{ "$schema": 3, "type": "Template", "root": { "name": "A" } }""", "$['$schema']", "expected a string, found a number")]
    [InlineData("""{ "$schema": "../schema/Material.schema.json", "type": "Template", "root": { "name": "A" } }""", "$['$schema']", "a Template file names the schema Template.schema.json (as \"../schema/Template.schema.json\"), not '../schema/Material.schema.json'")]
    public void The_key_is_refused_anywhere_else_and_when_it_names_another_schema(string json, string path, string reason)
    {
        content.Write("Levels/Bad", json);

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Levels/Bad"));

        // Comparing the pair at once shows both file and path when either is wrong.
        Assert.Equal(("Levels/Bad.json", path), (refused.File, refused.JsonPath));
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }

    public void Dispose() => content.Dispose();
}
