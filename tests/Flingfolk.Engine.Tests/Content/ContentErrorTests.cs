/*
 * Feeds the asset store one faulty JSON document per row and checks that it is refused with a
 * ContentException naming the file, the place and the reason. Each row is written as the asset
 * "Bad" beside three small helper assets, then loaded through a new store. The rows run from the
 * JSON text itself through asset fields, nested assets and template nodes to node references and
 * placed templates. The path must match exactly, while the reason need only contain the given
 * words, so a message can grow but the quoted part has to stay.
 */
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Tests.Content;

/// <summary>
/// xUnit makes a new instance of the class for every row, so each has its own content folder and no
/// "Bad" asset is left over from another row.
/// </summary>
public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// Rows refer to these assets by name, so changing one can alter which fault a row meets. Folk
    /// is a valid template with one child, which makes "Body" a node that a placement can reach and
    /// "Body/Nope" one that it cannot. Palette is valid and serves where a template is needed, to
    /// give a wrong type. BrokenPalette is faulty itself, because "red" is not accepted as a
    /// colour, and shows how a fault in a nested asset is reported.
    /// </summary>
    private readonly ContentFolder content = new ContentFolder()
        .Write("Props/Folk", """{ "type": "Template", "root": { "name": "Folk", "children": [ { "name": "Body" } ] } }""")
        .Write("Data/Palette", """{ "type": "ReaderPalette" }""")
        .Write("Data/BrokenPalette", """{ "type": "ReaderPalette", "main": "red" }""");

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Each row holds the JSON, the expected path and a part of the reason. The path "$" stands for
    /// the whole document and is used when there is no usable key to point at, as with unreadable
    /// JSON, a missing "type" or a key that is not a valid string. List entries count from 0, and a
    /// key containing a slash is put in brackets and quotes, as in $.root.nodes['Body/Nope']. A row
    /// should hold a single fault, or the one reported may not be the one it is meant to show.
    /// </summary>
    [Theory]
    // The file itself
    [InlineData("{\n  \"type\": \"ReaderSettings\",\n  \"count\": ,\n}", "$", "not valid JSON (line 3")]
    [InlineData("""[1, 2]""", "$", "expected an object, found an array")]
    [InlineData("""{ "count": 1 }""", "$", "no \"type\"")]
    [InlineData("""{ "type": 3 }""", "$.type", "expected a string, found a number")]
    [InlineData("""{ "type": "ReaderNothing" }""", "$.type", "unknown asset type 'ReaderNothing'")]
    [InlineData("""{ "type": "ReaderBody" }""", "$.type", "'ReaderBody' is a component type")]
    [InlineData("""{ "type": "ReaderSettings", "count": 1, "count": 2 }""", "$.count", "appears twice")]
    [InlineData("""{ "type": "ReaderSettings", "title": "\ud800" }""", "$.title", "not a valid string")]
    [InlineData("""{ "type": "ReaderSettings", "\udc00": 1 }""", "$", "not a valid string")]
    [InlineData("""{ "type": "Re\ud800aderSettings" }""", "$.type", "not a valid string")]
    // Fields of a data asset
    [InlineData("""{ "type": "ReaderSettings", "cuont": 1 }""", "$.cuont", "no field 'cuont' (its fields: count, big,")]
    [InlineData("""{ "type": "ReaderSettings", "Count": 1 }""", "$.Count", "did you mean 'count'")]
    [InlineData("""{ "type": "ReaderSettings", "runtimeCounter": 1 }""", "$.runtimeCounter", "no field 'runtimeCounter'")]
    [InlineData("""{ "type": "ReaderSettings", "count": "3" }""", "$.count", "expected a whole number, found a string")]
    [InlineData("""{ "type": "ReaderSettings", "count": 1.5 }""", "$.count", "expected a whole number, found 1.5")]
    [InlineData("""{ "type": "ReaderSettings", "count": 3000000000 }""", "$.count", "out of range for an int")]
    [InlineData("""{ "type": "ReaderSettings", "count": null }""", "$.count", "expected an int, found null")]
    [InlineData("""{ "type": "ReaderSettings", "speed": 1e39 }""", "$.speed", "from -1,000,000 to 1,000,000 (any number in content), found 1e39")]
    [InlineData("""{ "type": "ReaderSettings", "ratio": 1e400 }""", "$.ratio", "not a finite number")]
    [InlineData("""{ "type": "ReaderSettings", "mode": "fast" }""", "$.mode", "case-sensitive: Calm, Fast, Wild")]
    [InlineData("""{ "type": "ReaderSettings", "mode": 3 }""", "$.mode", "not a defined ReaderMode value")]
    [InlineData("""{ "type": "ReaderSettings", "offset": [1, 2] }""", "$.offset", "expected an array of 3 numbers, found 2")]
    [InlineData("""{ "type": "ReaderSettings", "offset": [1, "2", 3] }""", "$.offset[1]", "expected a number, found a string")]
    [InlineData("""{ "type": "ReaderSettings", "exactTurn": [0, 0, 0, 0] }""", "$.exactTurn", "cannot be all zero")]
    [InlineData("""{ "type": "ReaderSettings", "tint": "#12345" }""", "$.tint", "#RRGGBB")]
    [InlineData("""{ "type": "ReaderSettings", "levels": [ {}, { "mode": "Slow" } ] }""", "$.levels[1].mode", "'Slow' is not a ReaderMode")]
    [InlineData("""{ "type": "ReaderSettings", "levels": null }""", "$.levels", "expected a list of ReaderLevel, found null")]
    [InlineData("""{ "type": "ReaderSettings", "levels": [ {}, null ] }""", "$.levels[1]", "found null")]
    [InlineData("""{ "type": "ReaderSettings", "lookup": {} }""", "$.lookup", "cannot set a field of type Dictionary")]
    [InlineData("""{ "type": "ReaderSettings", "spot": "Stages" }""", "$.spot", "only a template's nodes can refer to a node")]
    // Nested assets
    [InlineData("""{ "type": "ReaderSettings", "sharedPalette": "Data/Nope" }""", "$.sharedPalette", "'Data/Nope' does not exist")]
    [InlineData("""{ "type": "ReaderSettings", "sharedPalette": "Data/BrokenPalette" }""", "$.sharedPalette", "Data/BrokenPalette.json: at $.main: 'red' is not a colour")]
    [InlineData("""{ "type": "ReaderSettings", "sharedPalette": "../Outside" }""", "$.sharedPalette", "not a valid asset name")]
    [InlineData("""{ "type": "ReaderSettings", "sharedPalette": "Props/Folk" }""", "$.sharedPalette", "expected an asset of type ReaderPalette")]
    [InlineData("""{ "type": "ReaderSettings", "sharedPalette": "Bad" }""", "$.sharedPalette", "refers to itself")]
    [InlineData("""{ "type": "ReaderSettings", "palette": { "type": "ReaderSettings" } }""", "$.palette.type", "a ReaderPalette is needed here")]
    [InlineData("""{ "type": "ReaderSettings", "anything": { "main": [1, 1, 1] } }""", "$.anything", "no \"type\"")]
    // Templates and node entries
    [InlineData("""{ "type": "Template" }""", "$", "needs a \"root\"")]
    [InlineData("""{ "type": "Template", "root": {}, "name": "x" }""", "$.name", "unknown key 'name' in a template")]
    [InlineData("""{ "type": "Template", "root": { "nmae": "x" } }""", "$.root.nmae", "unknown key 'nmae' in a node entry")]
    [InlineData("""{ "type": "Template", "root": { "name": "A/B" } }""", "$.root.name", "contains '/'")]
    [InlineData("""{ "type": "Template", "root": { "layer": "Water" } }""", "$.root.layer", "the layers are Default, Interface, Ragdoll, Ground, Props, Triggers")]
    [InlineData("""{ "type": "Template", "root": { "layer": 32 } }""", "$.root.layer", "out of range (0 to 31)")]
    [InlineData("""{ "type": "Template", "root": { "scale": [1, 2] } }""", "$.root.scale", "3 numbers")]
    [InlineData("""{ "type": "Template", "root": { "children": {} } }""", "$.root.children", "expected an array of node entries, found an object")]
    [InlineData("""{ "type": "Template", "root": { "children": [ {}, { "components": { "ReaderNope": {} } } ] } }""", "$.root.children[1].components.ReaderNope", "unknown component type 'ReaderNope'")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderPalette": {} } } }""", "$.root.components.ReaderPalette", "is an asset type")]
    [InlineData("""{ "type": "Template", "root": { "children": [ {}, { "components": { "ReaderHole": { "par2": 1 } } } ] } }""", "$.root.children[1].components.ReaderHole.par2", "ReaderHole has no field 'par2'")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderBody": { "enabled": false } } } }""", "$.root.components.ReaderBody.enabled", "ReaderBody has no field 'enabled'")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderFlag": { "enabled": 0 } } } }""", "$.root.components.ReaderFlag.enabled", "expected true or false, found a number")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderFlag": true } } }""", "$.root.components.ReaderFlag", "expected an object of fields")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderFlag": [ {}, 3 ] } } }""", "$.root.components.ReaderFlag[1]", "expected an object of fields, found a number")]
    // References
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderHole": { "markPoint": "Stages/Nowhere" } }, "children": [ { "name": "Stages" } ] } }""", "$.root.components.ReaderHole.markPoint", "'Stages/Nowhere' leads to no node")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderHole": { "body": "Stages" } }, "children": [ { "name": "Stages" } ] } }""", "$.root.components.ReaderHole.body", "'Stages' has no ReaderBody component")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderHole": { "marker": ".#ReaderSettings" } } } }""", "$.root.components.ReaderHole.marker", "'ReaderSettings' is an asset type")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderHole": { "markPoint": ".#ReaderBody" } } } }""", "$.root.components.ReaderHole.markPoint", "the field refers to a node")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderHole": { "stages": [ { "cameraPoint": 4 } ] } } } }""", "$.root.components.ReaderHole.stages[0].cameraPoint", "expected a string, found a number")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderHole": { "mainAnchor": { "point": "." } } } } }""", "$.root.components.ReaderHole.mainAnchor.point", "ReaderAnchor is a struct")]
    [InlineData("""{ "type": "Template", "root": { "components": { "ReaderHole": { "settings": { "spot": "." } } } } }""", "$.root.components.ReaderHole.settings.spot", "only a template's nodes can refer to a node")]
    // Placed templates
    [InlineData("""{ "type": "Template", "root": { "template": "Bad" } }""", "$.root.template", "refers to itself")]
    [InlineData("""{ "type": "Template", "root": { "template": "Data/Palette" } }""", "$.root.template", "expected an asset of type Template")]
    [InlineData("""{ "type": "Template", "root": { "template": "Props/Folk", "nodes": { "Body/Nope": {} } } }""", "$.root.nodes['Body/Nope']", "no node at 'Body/Nope'")]
    [InlineData("""{ "type": "Template", "root": { "template": "Props/Folk", "nodes": { "Body": { "template": "Props/Folk" } } } }""", "$.root.nodes.Body.template", "cannot place a template")]
    [InlineData("""{ "type": "Template", "root": { "template": "Props/Folk", "nodes": { "Body": { "nmae": "x" } } } }""", "$.root.nodes.Body.nmae", "unknown key 'nmae'")]
    public void Bad_content_is_refused_with_its_place_and_reason(string json, string path, string reason)
    {
        // The name matters as well as the text: rows that use "Bad" as a palette or as a placed
        // template point back at this very file, which is how the "refers to itself" cases arise.
        content.Write("Bad", json);

        // Asking for the base type Asset lets one call serve both the data assets and the
        // templates in the rows. A more exact type here would add a type check of its own and
        // could hide the fault that a row is about.
        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Bad"));

        // The file is the one that was asked for, even when the fault lies in an asset it refers
        // to. For BrokenPalette the path is the referring field, $.sharedPalette, and the inner
        // file and its own path appear in the reason instead.
        Assert.Equal("Bad.json", refused.File);
        // For example, a "levels" list of an empty entry and one with the mode "Slow" gives
        // $.levels[1].mode: the first entry is accepted with its defaults, and the path leads
        // through the second to the field at fault.
        Assert.Equal(path, refused.JsonPath);
        // The comparison is ordinal, so letter case and punctuation in the expected words count.
        // Rows that list fields, layers or enum values also fix their order, so adding or moving
        // one of those can mean changing the row.
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }
}
