/*
 * Checks how a material's pattern is read from JSON. Each case writes a Surface asset into the
 * test's own content folder and loads it through a new store. Accepted input ends in an enum
 * value, with None when the key is absent; refused input must raise a ContentException that
 * carries the file, the JSON path and the reason.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Tests.Content;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class MaterialPatternTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("""{ "type": "Material" }""", MaterialPattern.None)]
    [InlineData("""{ "type": "Material", "pattern": "Grass" }""", MaterialPattern.Grass)]
    [InlineData("""{ "type": "Material", "pattern": "Stripes", "color": "#FF5A36" }""", MaterialPattern.Stripes)]
    public void A_material_reads_its_pattern_and_has_none_by_default(string json, MaterialPattern expected)
    {
        content.Write("Surface", json);

        Assert.Equal(expected, content.NewStore().Load<Material>("Surface").pattern);
    }

    [Theory]
    [InlineData("\"grass\"", "case-sensitive: None, Grass, Tiles, Stripes")]
    [InlineData("\"Checker\"", "'Checker' is not a MaterialPattern")]
    [InlineData("7", "not a defined MaterialPattern value")]
    [InlineData("true", "expected a MaterialPattern name")]
    public void A_pattern_that_is_not_one_of_the_names_is_refused_with_its_place(string value, string reason)
    {
        // The value is pasted in as raw JSON, so names bring their own escaped quotes while 7 and
        // true arrive as a number and a boolean.
        content.Write("Surface", $$"""{ "type": "Material", "pattern": {{value}} }""");

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Material>("Surface"));

        Assert.Equal("Surface.json", refused.File);
        Assert.Equal("$.pattern", refused.JsonPath);
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }
}
