/*
 * Each theory row writes a small content folder with two prop templates and one scenery set, loads
 * the set through a real AssetStore, and expects a ContentException. The row's text becomes the
 * only layer of that set. The exception must carry the file, the JSON path of the field and a
 * telling part of the reason.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Game.Scenery;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Scenery;

/// <summary>Scenery values that cannot work refuse the world's scenery set when it loads, naming the file and the field.</summary>
public sealed class LandscapeContentTests
{
    /// <summary>
    /// Valid on its own, so a row that appends fields to it can only fail because of those fields.
    /// </summary>
    private const string Layer = "\"templates\": [\"Props/Tree\"], \"count\": 4";

    /// <summary>
    /// Tree has two mesh renderers, so 76 of them make 152 draws, and one more for the ground gives
    /// the 153 in the message.
    /// </summary>
    [Theory]
    [InlineData(Layer + ", \"innerDistance\": 20, \"outerDistance\": 10", "layers[0].outerDistance", "nearer than innerDistance")]
    [InlineData(Layer + ", \"minScale\": 2, \"maxScale\": 1", "layers[0].maxScale", "below minScale")]
    [InlineData(Layer + ", \"minHeight\": 5, \"maxHeight\": 1", "layers[0].maxHeight", "below minHeight")]
    [InlineData(Layer + ", \"drift\": 1", "layers[0].drift", "only a layer with inSky may drift")]
    [InlineData("\"templates\": [], \"count\": 4", "layers[0].templates", "name at least one prop template")]
    [InlineData("\"templates\": [\"Props/Tree\", \"Props/Solid\"], \"count\": 4", "layers[0].templates[1]", "has a BoxCollider on 'Solid'")]
    [InlineData("\"templates\": [\"Props/Tree\"], \"count\": 76", "layers", "up to 153 mesh draws")]
    [InlineData("\"templates\": [\"Props/Tree\"], \"count\": 151", "layers[0].count", "150")]
    public void Unworkable_values_refuse_the_scene_with_file_and_path(string layer, string field, string reason)
    {
        using var folder = new TempFolder();
        var props = Path.Combine(folder.Path, "Props");
        Directory.CreateDirectory(props);
        File.WriteAllText(Path.Combine(props, "Tree.json"), """
            { "type": "Template", "root": { "name": "Tree", "children": [
              { "name": "Trunk", "components": { "MeshRenderer": { "mesh": "Cylinder" } } },
              { "name": "Crown", "components": { "MeshRenderer": { "mesh": "Sphere" } } } ] } }
            """);
        File.WriteAllText(Path.Combine(props, "Solid.json"), """
            { "type": "Template", "root": { "name": "Solid", "components": { "MeshRenderer": {}, "BoxCollider": {} } } }
            """);
        // With the $$ prefix only doubled braces interpolate, so the single ones stay as JSON and
        // the row's text lands inside the layer object.
        File.WriteAllText(Path.Combine(props, "Bad.json"), $$"""
            { "type": "ScenerySet", "groundMaterial": { "type": "Material" }, "layers": [ { {{layer}} } ] }
            """);

        var error = Assert.Throws<ContentException>(() => new AssetStore(folder.Path).Load<ScenerySet>("Props/Bad"));

        // The reported file has the .json extension although the asset was asked for without it.
        Assert.Equal("Props/Bad.json", error.File);
        Assert.Equal($"$.{field}", error.JsonPath);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
    }
}
