/*
 * Turns one shipped JSON file into a slightly damaged one, the same way each time for the same
 * record values. Apply parses the text, has Collect list every place in the tree, keeps those that
 * Fits accepts for the kind, and picks one by Target. Deletions and renames edit the tree itself.
 * The other kinds put a marker string in the tree, which is swapped for raw JSON after
 * serializing, so the result may be text that no parser accepts.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Flingfolk.Integration.Tests.Content;

/// <summary>What can go wrong in a content file a designer edits.</summary>
internal enum MutationKind
{
    DeletedField,
    WrongKind,
    NonFiniteNumber,
    HugeNumber,
    /// <summary>
    /// Ordinary finite numbers, which a given field may accept or refuse.
    /// </summary>
    EdgeNumber,
    BadReference,
    DeepNesting,
    /// <summary>
    /// Changes a component's key, or the value under "type" or "template".
    /// </summary>
    RenamedType,
    BrokenText,
}

/// <summary>
/// One change to one shipped content file. <see cref="Target"/> and <see cref="Variant"/> pick, modulo what the file
/// offers, the place changed and the value put there, so the same mutation always makes the same text.
/// </summary>
internal sealed record ContentMutation(string File, MutationKind Kind, int Target, int Variant)
{
    // Raw JSON text that no JSON value can hold (non-finite literals, very deep nesting) goes in through this marker.
    private const string RawMarker = "@@raw-mutation@@";

    /// <summary>
    /// These arrays hold raw JSON, so a string carries its own quotes. A pick may match the kind
    /// already there, and then the file can still load.
    /// </summary>
    private static readonly string[] WrongKinds = ["\"two\"", "2", "true", "null", "{}", "[]", "[1, 2]", "\"\""];
    /// <summary>
    /// 1e39 fits a double but overflows a float; 1e400 overflows a double too.
    /// </summary>
    private static readonly string[] NonFinite = ["NaN", "Infinity", "-Infinity", "1e39", "-1e39", "1e400", "-1e309", "\"NaN\""];
    /// <summary>
    /// Finite as doubles, but some pass an integer type: -2147483649 is one below the smallest int
    /// and 9223372036854775808 one above the largest long.
    /// </summary>
    private static readonly string[] Huge = ["123456789", "-3e38", "-1e30", "1e7", "3.4e38", "-2147483649", "9223372036854775808", "1e6"];
    private static readonly string[] Edge = ["0", "-1", "1e-30", "-0.0001", "100000", "0.5", "-100000", "1000"];
    private static readonly string[] BadReferences =
        ["\"Nowhere/Nothing\"", "\"../Data/GameData\"", "\"/etc/passwd\"", "\"Props/Block#Nope\"", "\"Rig/Nope\"", "\"\"", "\"Data/GameData\"", "\"Props\"", "\"Scenes/scenes\""];
    private static readonly string[] BrokenTexts = ["\"\\ud800\"", "\"a\\udc00b\"", "\"\\ud83d\"", "\"\\u0000\""];
    /// <summary>
    /// Depth and shape both come from Variant: remainders 0 to 3 by four give 65 arrays, 100
    /// objects, 1,000 arrays and 100,000 objects.
    /// </summary>
    private static readonly int[] Depths = [65, 100, 1_000, 100_000];

    public override string ToString() => $"{Kind} #{Target}/{Variant} in {File}";

    /// <summary>The mutated text, or null when the file offers no place for this kind of change.</summary>
    public string? Apply(string original, string assetName)
    {
        // Comments are skipped here, so they are missing from the mutated text, and the layout
        // changes as well.
        var root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var places = new List<Place>();
        Collect(root, null, null, null, places);
        var candidates = places.Where(Fits).ToList();
        if (candidates.Count == 0) return null;
        // Target must not be negative, since the remainder would then be a negative index. With 7
        // candidates, Target 16 picks index 2.
        var place = candidates[Target % candidates.Count];
        // Null marks the two kinds that edit the tree directly. A bad reference has one choice
        // more than its nine strings: Variant 9, 19 and so on name the file's own asset, making it
        // refer to itself.
        string? raw = Kind switch
        {
            MutationKind.DeletedField => null,
            MutationKind.WrongKind => WrongKinds[Variant % WrongKinds.Length],
            MutationKind.NonFiniteNumber => NonFinite[Variant % NonFinite.Length],
            MutationKind.HugeNumber => Huge[Variant % Huge.Length],
            MutationKind.EdgeNumber => Edge[Variant % Edge.Length],
            MutationKind.BadReference => Variant % (BadReferences.Length + 1) == BadReferences.Length ? $"\"{assetName}\"" : BadReferences[Variant % (BadReferences.Length + 1)],
            MutationKind.DeepNesting => Nested(Depths[Variant % Depths.Length], Variant % 2 == 0),
            MutationKind.RenamedType => null,
            MutationKind.BrokenText => BrokenTexts[Variant % BrokenTexts.Length],
            _ => throw new InvalidOperationException(Kind.ToString()),
        };
        if (Kind == MutationKind.DeletedField)
        {
            ((JsonObject)place.Parent!).Remove(place.Key!);
        }
        else if (Kind == MutationKind.RenamedType)
        {
            Rename(place);
        }
        else
        {
            Replace(place, JsonValue.Create(RawMarker));
        }
        var text = root.ToJsonString();
        // The quotes around the marker are replaced with it, so the raw text stands as a bare JSON
        // value.
        return raw is null ? text : text.Replace($"\"{RawMarker}\"", raw, StringComparison.Ordinal);
    }

    /// <summary>
    /// The root has no parent, so it cannot be deleted or swapped for a wrong kind. Bad references
    /// leave "type" and "name" alone, because those strings are not references.
    /// </summary>
    private bool Fits(Place place) => Kind switch
    {
        MutationKind.DeletedField => place.Parent is JsonObject,
        MutationKind.WrongKind or MutationKind.DeepNesting => place.Parent is not null,
        MutationKind.NonFiniteNumber or MutationKind.HugeNumber or MutationKind.EdgeNumber => place.Node is JsonValue { } v && v.GetValueKind() == JsonValueKind.Number,
        MutationKind.BadReference => place.Node is JsonValue { } v && v.GetValueKind() == JsonValueKind.String && place.Key is not "type" and not "name",
        MutationKind.RenamedType => place.Key == "type" || place.InComponents || place.Key == "template",
        MutationKind.BrokenText => place.Node is JsonValue { } v && v.GetValueKind() == JsonValueKind.String,
        _ => false,
    };

    private void Rename(Place place)
    {
        var variant = Variant % 3;
        if (place.InComponents)
        {
            var parent = (JsonObject)place.Parent!;
            var value = place.Node;
            // The value must leave its old key first, because a JsonNode that still has a parent
            // cannot be attached again. The renamed entry ends up last in the object.
            parent.Remove(place.Key!);
            parent[Renamed(place.Key!, variant)] = value;
            return;
        }
        // A value that is not a string is renamed as if it were "X".
        var name = place.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "X";
        Replace(place, JsonValue.Create(Renamed(name, variant)));
    }

    /// <summary>
    /// "Hole" becomes "hole", "Holes" or "OldHole".
    /// </summary>
    private static string Renamed(string name, int variant) => variant switch
    {
        0 => name.ToLowerInvariant(),
        1 => name + "s",
        _ => "Old" + name,
    };

    private static void Replace(Place place, JsonNode? value)
    {
        switch (place.Parent)
        {
            case JsonObject parent:
                parent[place.Key!] = value;
                break;
            case JsonArray array:
                array[place.Index] = value;
                break;
        }
    }

    /// <summary>
    /// Depth 2 gives [[]] for arrays and {"a":{"a":1}} for objects.
    /// </summary>
    private static string Nested(int depth, bool arrays) =>
        arrays ? new string('[', depth) + new string(']', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    /// <summary>
    /// Adds a node before its children, so the list follows document order and Target keeps its
    /// meaning. inComponents is true just for the direct children of an object stored under
    /// "components", whose keys are component type names; it falls back to false further down.
    /// </summary>
    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int? index, List<Place> places, bool inComponents = false)
    {
        places.Add(new Place(node, parent, key, index ?? -1, inComponents));
        switch (node)
        {
            case JsonObject obj:
                foreach (var (childKey, child) in obj.ToList()) Collect(child, obj, childKey, null, places, key == "components");
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++) Collect(array[i], array, null, i, places);
                break;
        }
    }

    /// <summary>
    /// Key is null for the root and for array elements; Index is -1 outside arrays.
    /// </summary>
    private sealed record Place(JsonNode? Node, JsonNode? Parent, string? Key, int Index, bool InComponents);
}
