using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Editing;

/// <summary>
/// A level open in the editor: its file's JSON, the edits made to it, and an undo stack. Every edit is read back
/// through the content reader before it is kept, so the document always holds a level that saves and loads; an edit
/// that does not read is refused with the reader's problem and the last good state stays.
/// </summary>
public sealed partial class LevelEditDocument
{
    /// <summary>The fewest steps undo keeps; older ones are let go.</summary>
    public const int UndoDepth = 200;

    private readonly AssetStore store;
    private readonly ContentDocument document;
    private readonly List<JsonObject> undo = [];
    private readonly List<JsonObject> redo = [];
    private JsonObject current;
    private JsonObject saved;
    private List<OutlineEntry>? outline;

    private LevelEditDocument(AssetStore store, ContentDocument document, Template level)
    {
        this.store = store;
        this.document = document;
        current = (JsonObject)document.Root.DeepClone();
        saved = (JsonObject)current.DeepClone();
        Level = level;
    }

    /// <summary>The level's asset, "Levels/Level01".</summary>
    public string AssetName => document.AssetName;

    /// <summary>The level as the content reader made it from the document now: what the editor shows and plays.</summary>
    public Template Level { get; private set; }

    /// <summary>Whether there are edits not saved yet.</summary>
    public bool IsDirty => !JsonNode.DeepEquals(current, saved);

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>The selected node's path by names, or null.</summary>
    public string? Selected { get; private set; }

    /// <summary>Opens a level's file; throws <see cref="ContentException"/> when it does not read as a level.</summary>
    public static LevelEditDocument Open(AssetStore store, string assetName)
    {
        ArgumentNullException.ThrowIfNull(store);
        var document = ContentDocument.Open(store, assetName);
        return new LevelEditDocument(store, document, Read(store, assetName, document.Root));
    }

    /// <summary>The text a save would write now.</summary>
    public string Text => ContentFormat.Write(current);

    /// <summary>The level's node entries in file order, each by its names from the root.</summary>
    public IReadOnlyList<OutlineEntry> Outline => outline ??= BuildOutline();

    /// <summary>Selects a node by path (null for none); a path that names no node selects nothing.</summary>
    public void Select(string? path) => Selected = path is not null && Entry(current, path) is not null ? path : null;

    /// <summary>The position the file gives the node, in its parent's space.</summary>
    public Vector3 PositionOf(string path) => Vector(Entry(current, path)?["position"], Vector3.Zero);

    /// <summary>The rotation the file gives the node, in degrees about x, y and z.</summary>
    public Vector3 RotationOf(string path) => Vector(Entry(current, path)?["rotation"], Vector3.Zero);

    /// <summary>The scale the file gives the node.</summary>
    public Vector3 ScaleOf(string path) => Vector(Entry(current, path)?["scale"], Vector3.One);

    /// <summary>Moves a node by <paramref name="delta"/>, landing on the grid when <paramref name="snap"/>.</summary>
    public ContentException? Move(string path, Vector3 delta, bool snap) => Change(path, entry =>
    {
        var to = Vector(entry["position"], Vector3.Zero) + delta;
        entry["position"] = Write(snap ? EditSnap.ToGrid(to) : to);
    });

    /// <summary>Puts a node at <paramref name="position"/> (the end of a gizmo drag), on the grid when <paramref name="snap"/>.</summary>
    public ContentException? MoveTo(string path, Vector3 position, bool snap) => Change(path, entry =>
        entry["position"] = Write(snap ? EditSnap.ToGrid(position) : position));

    /// <summary>Turns a node by degrees about each axis, on whole angle steps when <paramref name="snap"/>.</summary>
    public ContentException? Rotate(string path, Vector3 degrees, bool snap) => Change(path, entry =>
    {
        var to = Vector(entry["rotation"], Vector3.Zero) + degrees;
        var turned = new Vector3(EditSnap.ToAngle(to.X, snap), EditSnap.ToAngle(to.Y, snap), EditSnap.ToAngle(to.Z, snap));
        if (turned == Vector3.Zero) entry.Remove("rotation");
        else entry["rotation"] = Write(turned);
    });

    /// <summary>Multiplies a node's scale on each axis, landing on tenths when <paramref name="snap"/>.</summary>
    public ContentException? Scale(string path, Vector3 factor, bool snap) => Change(path, entry =>
    {
        var to = Vector(entry["scale"], Vector3.One) * factor;
        if (snap) to = EditSnap.ToGrid(to, 0.1f);
        if (to == Vector3.One) entry.Remove("scale");
        else entry["scale"] = Write(to);
    });

    /// <summary>Places a template (a prop, a character, scenery) under <paramref name="parentPath"/>, named after it; selects it.</summary>
    public ContentException? Place(string template, string parentPath, Vector3 position)
    {
        string? placed = null;
        var problem = Change(parentPath, parent =>
        {
            var name = FreeName(parent, template[(template.LastIndexOf('/') + 1)..]);
            Children(parent).Add(new JsonObject { ["template"] = template, ["name"] = name, ["position"] = Write(EditSnap.ToGrid(position)) });
            placed = Join(parentPath, name);
        });
        if (problem is null) Selected = placed;
        return problem;
    }

    /// <summary>Copies a node beside itself, one grid step along x, under a free name; selects the copy.</summary>
    public ContentException? Duplicate(string path)
    {
        if (path.Length == 0) return Refuse("$.root", "the level's root cannot be duplicated");
        var parentPath = ParentOf(path);
        string? copied = null;
        var problem = Change(parentPath, parent =>
        {
            var source = Entry(current, path)!;
            var copy = (JsonObject)source.DeepClone();
            var name = FreeName(parent, (string?)source["name"] ?? "Node");
            copy["name"] = name;
            copy["position"] = Write(Vector(source["position"], Vector3.Zero) + new Vector3(EditSnap.Grid * 2, 0, 0));
            var children = Children(parent);
            children.Insert(IndexIn(children, (string?)source["name"]) + 1, copy);
            copied = Join(parentPath, name);
        });
        if (problem is null) Selected = copied;
        return problem;
    }

    /// <summary>Removes a node and everything under it.</summary>
    public ContentException? Delete(string path)
    {
        if (path.Length == 0) return Refuse("$.root", "the level's root cannot be deleted");
        var name = path[(path.LastIndexOf('/') + 1)..];
        var problem = Change(ParentOf(path), parent =>
        {
            var children = Children(parent);
            children.RemoveAt(IndexIn(children, name));
        });
        if (problem is null && Selected is { } selected && (selected == path || selected.StartsWith(path + "/", StringComparison.Ordinal))) Selected = null;
        return problem;
    }

    /// <summary>
    /// Adds a rectangle of bystanders under <paramref name="parentPath"/> as one grid or scatter row entry, making
    /// the group at the level's root when a one-name path names none; selects the entry.
    /// </summary>
    public ContentException? Fill(string parentPath, string template, CrowdFill fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        string? made = null;
        var holder = Entry(current, parentPath) is not null || parentPath.Contains('/') ? parentPath : "";
        var problem = Change(holder, found =>
        {
            var parent = found;
            if (holder != parentPath)
            {
                parent = new JsonObject { ["name"] = parentPath };
                Children(found).Add(parent);
            }
            var name = FreeName(parent, fill.IsGrid ? "Row" : "Loose");
            var entry = new JsonObject { ["template"] = template, ["name"] = name, ["position"] = Write(EditSnap.ToGrid(fill.Corner)) };
            if (fill.IsGrid)
            {
                // A spacing given is kept; else the members spread to the rectangle's far corner.
                var spacing = fill.Spacing > 0
                    ? new Vector2(fill.Spacing)
                    : new Vector2(fill.Count > 1 ? fill.Size.X / (fill.Count - 1) : 1f, fill.Rows > 1 ? fill.Size.Y / (fill.Rows - 1) : 1f);
                entry["grid"] = new JsonObject { ["count"] = new JsonArray(fill.Count, fill.Rows), ["spacing"] = new JsonArray(Round(spacing.X), Round(spacing.Y)) };
            }
            else
            {
                entry["scatter"] = new JsonObject
                {
                    ["count"] = fill.Count,
                    ["size"] = new JsonArray(Round(fill.Size.X), Round(fill.Size.Y)),
                    ["spacing"] = Round(fill.Spacing),
                    ["seed"] = fill.Seed,
                };
            }
            Children(parent).Add(entry);
            made = Join(parentPath, name);
        });
        if (problem is null) Selected = made;
        return problem;
    }

    /// <summary>Takes back the last edit; false when there is none.</summary>
    public bool Undo() => Step(undo, redo);

    /// <summary>Makes the last undone edit again; false when there is none.</summary>
    public bool Redo() => Step(redo, undo);

    /// <summary>
    /// Writes the file in the content layout through a temporary file and a rename. A file changed on disk since
    /// it was opened is refused with <see cref="ContentChangedException"/> unless <paramref name="overwriteChanged"/>.
    /// </summary>
    public void Save(bool overwriteChanged = false)
    {
        foreach (var key in document.Root.Select(member => member.Key).ToList()) document.Root.Remove(key);
        foreach (var (key, value) in current) document.Root[key] = value?.DeepClone();
        document.Save(store, overwriteChanged);
        saved = (JsonObject)current.DeepClone();
    }

    /// <summary>Runs an edit on a copy of the entry at <paramref name="path"/>; keeps it only when the level still reads.</summary>
    private ContentException? Change(string path, Action<JsonObject> edit)
    {
        var next = (JsonObject)current.DeepClone();
        var entry = Entry(next, path);
        if (entry is null) return Refuse("$.root", $"there is no node '{path}' in the level");
        edit(entry);
        Template level;
        try
        {
            level = Read(store, AssetName, next);
        }
        catch (ContentException problem)
        {
            return problem;
        }
        undo.Add(current);
        if (undo.Count > UndoDepth) undo.RemoveAt(0);
        redo.Clear();
        Use(next, level);
        return null;
    }

    private bool Step(List<JsonObject> from, List<JsonObject> to)
    {
        if (from.Count == 0) return false;
        var state = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(current);
        // Every kept state read once already; reading it again gives the live level its fresh copy.
        Use(state, Read(store, AssetName, state));
        if (Selected is { } selected && Entry(current, selected) is null) Selected = null;
        return true;
    }

    private void Use(JsonObject state, Template level)
    {
        current = state;
        Level = level;
        outline = null;
    }

    private static Template Read(AssetStore store, string assetName, JsonObject root) =>
        ContentDraft.Read<Template>(store, assetName, ContentFormat.ToBytes(root));

    private ContentException Refuse(string at, string reason) => new(document.File, at, reason);

    private IEnumerable<(string Name, Type Type, JsonObject? Written)> Components(JsonObject entry)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (entry["components"] is JsonObject components)
        {
            foreach (var (name, value) in components)
            {
                if (ContentDraft.ComponentNamed(name) is not { } type) continue;
                seen.Add(name);
                yield return (name, type, value as JsonObject);
            }
        }
        if (entry["template"] is not JsonValue template || !template.TryGetValue<string>(out var templateName)) yield break;
        Template placed;
        try
        {
            placed = store.Load<Template>(templateName);
        }
        catch (ContentException)
        {
            yield break;
        }
        foreach (var component in placed.Root.Components)
        {
            var name = component.GetType().Name;
            if (seen.Add(name)) yield return (name, component.GetType(), null);
        }
    }

    private List<OutlineEntry> BuildOutline()
    {
        var lines = new List<OutlineEntry>();
        if (current["root"] is JsonObject root) Visit(root, "", 0, lines);
        return lines;
    }

    private static void Visit(JsonObject entry, string path, int depth, List<OutlineEntry> lines)
    {
        var name = (string?)entry["name"] ?? "";
        var template = entry["template"] is JsonValue value && value.TryGetValue<string>(out var t) ? t : null;
        lines.Add(new OutlineEntry(path, name, depth, template, entry.ContainsKey("grid") || entry.ContainsKey("scatter")));
        if (entry["children"] is not JsonArray children) return;
        foreach (var child in children.OfType<JsonObject>())
        {
            var childName = (string?)child["name"] ?? "";
            Visit(child, Join(path, childName), depth + 1, lines);
        }
    }

    /// <summary>The node entry at a path of names ("" is the root), or null.</summary>
    private static JsonObject? Entry(JsonObject file, string path)
    {
        var entry = file["root"] as JsonObject;
        if (path.Length == 0) return entry;
        foreach (var name in path.Split('/'))
        {
            entry = (entry?["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(child => NameOf(child) == name);
            if (entry is null) return null;
        }
        return entry;
    }

    private static string? NameOf(JsonObject entry) =>
        entry["name"] is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    private static JsonArray Children(JsonObject entry)
    {
        if (entry["children"] is not JsonArray children) entry["children"] = children = [];
        return children;
    }

    private static int IndexIn(JsonArray children, string? name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is JsonObject child && NameOf(child) == name) return i;
        }
        return -1;
    }

    /// <summary>The name, or the name with the first free number after it, among the parent's children.</summary>
    private static string FreeName(JsonObject parent, string name)
    {
        var taken = Children(parent).OfType<JsonObject>().Select(NameOf).ToHashSet(StringComparer.Ordinal);
        var stem = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (stem.Length == 0) stem = name;
        if (!taken.Contains(name)) return name;
        for (var i = 2; ; i++)
        {
            var candidate = string.Create(CultureInfo.InvariantCulture, $"{stem}{i}");
            if (!taken.Contains(candidate)) return candidate;
        }
    }

    private static string ParentOf(string path) => path.LastIndexOf('/') is var slash and >= 0 ? path[..slash] : "";

    private static string Join(string parent, string name) => parent.Length == 0 ? name : $"{parent}/{name}";

    private static Vector3 Vector(JsonNode? value, Vector3 fallback)
    {
        if (value is not JsonArray { Count: 3 } array) return fallback;
        return new Vector3(Number(array[0]), Number(array[1]), Number(array[2]));
    }

    private static float Number(JsonNode? value) => NumberOf(value) is { } number ? (float)number : 0f;

    /// <summary>A number read from a file or made by an edit (which holds the CLR value it was made from).</summary>
    private static double? NumberOf(JsonNode? value)
    {
        if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<int>(out var i)) return i;
        return v.TryGetValue<JsonElement>(out var e) ? e.GetDouble() : null;
    }

    private static JsonArray Write(Vector3 value) => new(Round(value.X), Round(value.Y), Round(value.Z));

    // Three decimals keep a dragged value readable in the file and in a diff.
    private static JsonNode Round(float value)
    {
        var rounded = Math.Round((double)value, 3);
        if (rounded == 0) rounded = 0; // no "-0" in a file
        return rounded == Math.Floor(rounded) && Math.Abs(rounded) < 1e9 ? JsonValue.Create((long)rounded) : JsonValue.Create(rounded);
    }
}
