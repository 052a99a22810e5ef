using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Content;

/// <summary>
/// A node entry with <c>"grid"</c> or <c>"scatter"</c> stands for a row of copies of itself (bystanders, say), so a
/// crowd of a hundred is one entry. The members are named after the entry, numbered from 1 (<c>Row1.3</c>), and
/// stand at the entry's position plus their place in the row, in the x–z plane of the parent.
/// </summary>
internal static partial class ContentReader
{
    private const string GridKey = "grid";
    private const string ScatterKey = "scatter";

    /// <summary>Most members one entry may stand for.</summary>
    private const int MostRowMembers = 1000;

    /// <summary>Tries for a clear spot per scattered member before the scatter is refused as too tight.</summary>
    private const int ScatterTries = 200;

    private static ContentLimit RowCount => new(1, MostRowMembers, "members in a row");
    private static ContentLimit Jitter => new(0, 0.5, "a share of the spacing either way");

    /// <summary>The row's key ("grid" or "scatter") when the entry is a row, else null.</summary>
    private static string? RowKey(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        var grid = entry.TryGetProperty(GridKey, out _);
        var scatter = entry.TryGetProperty(ScatterKey, out _);
        return grid ? GridKey : scatter ? ScatterKey : null;
    }

    /// <summary>Builds every member of a row entry under <paramref name="parent"/>.</summary>
    private static void AddRow(Scope scope, Node parent, JsonElement entry, string path, string rowKey)
    {
        if (rowKey == GridKey && entry.TryGetProperty(ScatterKey, out _))
            throw scope.Fail(path, $"an entry is a \"{GridKey}\" or a \"{ScatterKey}\", not both");
        var rowPath = Key(path, rowKey);
        var places = rowKey == GridKey ? GridPlaces(scope, entry.GetProperty(GridKey), rowPath) : ScatterPlaces(scope, entry.GetProperty(ScatterKey), rowPath);
        if (!entry.TryGetProperty("name", out var nameJson))
            throw scope.Fail(path, $"a \"{rowKey}\" entry needs a \"name\": its members are named after it, as \"Row1.1\", \"Row1.2\"");
        var name = ReadNodeName(scope, nameJson, Key(path, "name"));
        var exact = rowKey == GridKey ? ExactGridPlaces(entry, places.Count) : null;
        for (var i = 0; i < places.Count; i++)
        {
            var member = BuildNode(scope, entry, path);
            member.Name = string.Create(CultureInfo.InvariantCulture, $"{name}.{i + 1}");
            member.LocalPosition = exact is null
                ? member.LocalPosition + new Vector3(places[i].X, 0, places[i].Y)
                : new Vector3(exact[i].X, member.LocalPosition.Y, exact[i].Y);
            member.SetParent(parent, keepWorldTransform: false);
        }
    }

    /// <summary>
    /// The places of a grid with no jitter, worked out in decimals from the numbers as written, so that a member stands
    /// exactly where its position typed by hand would put it (<c>-2.85</c> and three spacings of <c>0.95</c> make
    /// <c>0</c>, not a float's rounding off it) and a row can replace written nodes without moving anything. Null
    /// when the entry writes no position of its own or the numbers are not plain decimals: then the float sums stand.
    /// </summary>
    private static List<Vector2>? ExactGridPlaces(JsonElement entry, int count)
    {
        var grid = entry.GetProperty(GridKey);
        if (grid.TryGetProperty("jitter", out var jitter) && !(jitter.ValueKind == JsonValueKind.Number && jitter.GetDouble() == 0)) return null;
        if (!entry.TryGetProperty("position", out var position) || position.ValueKind != JsonValueKind.Array || position.GetArrayLength() != 3) return null;
        if (!grid.TryGetProperty("spacing", out var spacing) || spacing.ValueKind != JsonValueKind.Array || spacing.GetArrayLength() != 2) return null;
        if (!grid.TryGetProperty("count", out var counts) || counts.ValueKind != JsonValueKind.Array || counts.GetArrayLength() != 2) return null;
        if (Plain(position[0]) is not { } x || Plain(position[2]) is not { } z || Plain(spacing[0]) is not { } dx || Plain(spacing[1]) is not { } dz) return null;
        var along = counts[0].GetInt32();
        var places = new List<Vector2>(count);
        for (var i = 0; i < count; i++) places.Add(new Vector2(AsRead(x + (i % along) * dx), AsRead(z + (i / along) * dz)));
        return places;

        static decimal? Plain(JsonElement number) =>
            number.ValueKind == JsonValueKind.Number && decimal.TryParse(number.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;

        // As the reader makes a written number a float: through a double, as ReadFloat does.
        static float AsRead(decimal value) => (float)double.Parse(value.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// <c>{ "count": [along x, along z], "spacing": [x, z], "jitter": 0.2, "seed": 7 }</c>: the first member at the
    /// entry's position, then along x, row after row along z; jitter moves each by up to that share of the spacing.
    /// </summary>
    private static List<Vector2> GridPlaces(Scope scope, JsonElement json, string path)
    {
        int[]? count = null;
        Vector2? spacing = null;
        var jitter = 0f;
        var seed = 0L;
        foreach (var member in Members(scope, json, path))
        {
            var at = Key(path, member.Name);
            switch (member.Name)
            {
                case "count":
                    count = RowCounts(scope, member.Value, at);
                    break;
                case "spacing":
                    spacing = ReadVector2(scope, member.Value, at, ContentLimits.Of(LimitKind.Size));
                    break;
                case "jitter":
                    jitter = ReadFloat(scope, member.Value, at, Jitter);
                    break;
                case "seed":
                    seed = (long)ReadInteger(scope, member.Value, typeof(long), at);
                    break;
                default:
                    throw scope.Fail(at, $"unknown key '{member.Name}' in a grid (its keys are count, spacing, jitter, seed)");
            }
        }
        if (count is null) throw scope.Fail(path, "a grid needs a \"count\": members along x and along z, as [6, 2]");
        if (spacing is not { } gap) throw scope.Fail(path, "a grid needs a \"spacing\": the distance between members along x and along z, as [1.5, 1.5]");
        if (count[0] * count[1] > MostRowMembers)
            throw scope.Fail(Key(path, "count"), $"makes {count[0] * count[1]} members, and a row has at most {MostRowMembers}; split it into several entries");
        var random = new RowRandom(seed);
        var places = new List<Vector2>(count[0] * count[1]);
        for (var z = 0; z < count[1]; z++)
        {
            for (var x = 0; x < count[0]; x++)
            {
                var place = new Vector2(x * gap.X, z * gap.Y);
                if (jitter > 0) place += new Vector2(random.Range(-jitter, jitter) * gap.X, random.Range(-jitter, jitter) * gap.Y);
                places.Add(place);
            }
        }
        return places;
    }

    /// <summary>
    /// <c>{ "count": 12, "size": [x, z], "spacing": 1.2, "seed": 7 }</c>: members at seeded places in the rectangle
    /// from the entry's position to position + size, each at least <c>spacing</c> from the others.
    /// </summary>
    private static List<Vector2> ScatterPlaces(Scope scope, JsonElement json, string path)
    {
        int? count = null;
        Vector2? size = null;
        var spacing = 0f;
        var seed = 0L;
        foreach (var member in Members(scope, json, path))
        {
            var at = Key(path, member.Name);
            switch (member.Name)
            {
                case "count":
                    count = (int)ReadInteger(scope, member.Value, typeof(int), at, RowCount);
                    break;
                case "size":
                    size = ReadVector2(scope, member.Value, at, ContentLimits.Of(LimitKind.Size));
                    break;
                case "spacing":
                    spacing = ReadFloat(scope, member.Value, at, new ContentLimit(0, 1000, "least distance between members"));
                    break;
                case "seed":
                    seed = (long)ReadInteger(scope, member.Value, typeof(long), at);
                    break;
                default:
                    throw scope.Fail(at, $"unknown key '{member.Name}' in a scatter (its keys are count, size, spacing, seed)");
            }
        }
        if (count is not { } wanted) throw scope.Fail(path, "a scatter needs a \"count\": how many members, as 12");
        if (size is not { } area) throw scope.Fail(path, "a scatter needs a \"size\": the rectangle along x and along z, as [6, 8]");
        var random = new RowRandom(seed);
        var places = new List<Vector2>(wanted);
        var least = spacing * spacing;
        while (places.Count < wanted)
        {
            var placed = false;
            for (var tries = 0; tries < ScatterTries && !placed; tries++)
            {
                var place = new Vector2(random.Range(0, area.X), random.Range(0, area.Y));
                if (places.Exists(other => Vector2.DistanceSquared(other, place) < least)) continue;
                places.Add(place);
                placed = true;
            }
            if (!placed)
                throw scope.Fail(path, $"only {places.Count} of {wanted} members fit {ContentLimit.Format(spacing)} apart in [{ContentLimit.Format(area.X)}, {ContentLimit.Format(area.Y)}]; make the size larger, the spacing or the count smaller, or try another seed");
        }
        return places;
    }

    private static int[] RowCounts(Scope scope, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 2)
            throw scope.Fail(path, Expected("two whole numbers, members along x and along z, as [6, 2]", json));
        return [(int)ReadInteger(scope, json[0], typeof(int), Index(path, 0), RowCount), (int)ReadInteger(scope, json[1], typeof(int), Index(path, 1), RowCount)];
    }
}
