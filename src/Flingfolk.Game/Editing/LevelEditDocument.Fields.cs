using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Editing;

/// <summary>The field panel's edits: numbers, vectors and colours held in their ranges, toggles, enum names and names.</summary>
public sealed partial class LevelEditDocument
{
    private static readonly ConcurrentDictionary<Type, string[]> EnumNames = new();

    /// <summary>
    /// The fields of the components the node carries (its own and its template's root's) that the panel can edit,
    /// one row each, a vector or colour one row per number, with the range each number may take. A field the node
    /// leaves out shows what its template gives, or the component's own default.
    /// </summary>
    public IReadOnlyList<EditField> Fields(string path)
    {
        var entry = Entry(current, path);
        if (entry is null) return [];
        var fromTemplate = TemplateComponents(entry);
        var found = new List<EditField>();
        foreach (var (name, type, written) in Components(entry))
        {
            var defaults = fromTemplate.TryGetValue(name, out var given) ? given : Activator.CreateInstance(type);
            foreach (var field in SerializedFields.Of(type)) AddRows(found, path, name, field, written?[field.Name], field.GetValue(defaults));
        }
        return found;
    }

    /// <summary>
    /// Sets a number field, or one number of a vector or colour field (<paramref name="part"/>), held inside the
    /// field's range (a whole number where the field takes one), as the panel does while a designer types.
    /// </summary>
    public ContentException? SetField(string path, string component, string field, double value, int part = -1)
    {
        if (Row(path, component, field, part) is not { } row) return NoField(component, field, part);
        if (row.Kind is not (EditFieldKind.Number or EditFieldKind.Whole)) return NoField(component, field, part);
        var held = Math.Clamp(value, row.Limit.Min, row.Limit.Max);
        if (row.IsWhole) held = Math.Round(held);
        if (part < 0)
            return SetWritten(path, component, field, row.IsWhole ? JsonValue.Create((long)held) : NumberNode(held));
        // A vector or colour is written whole: the numbers the node does not give come from what the panel showed.
        var rows = Fields(path).Where(r => r.Component == component && r.Field == field && r.Part >= 0).OrderBy(r => r.Part).ToList();
        var numbers = new JsonArray();
        // An opaque colour the node does not write with four numbers is written with three, as most files write it.
        var writtenFour = Written(path, component, field) is JsonArray { Count: 4 };
        foreach (var other in rows)
        {
            if (other.IsColour && other.Part == 3 && !writtenFour && (other.Part == part ? held : other.Value ?? 1) == 1) continue;
            numbers.Add(NumberNode(other.Part == part ? held : other.Value ?? 0));
        }
        return SetWritten(path, component, field, numbers);
    }

    /// <summary>Turns a true-or-false field over.</summary>
    public ContentException? ToggleField(string path, string component, string field)
    {
        if (Row(path, component, field, -1) is not { Kind: EditFieldKind.Toggle } row) return NoField(component, field, -1);
        return SetWritten(path, component, field, JsonValue.Create(row.Text != "true"));
    }

    /// <summary>Moves an enum field to its next name (after the last, the first); <paramref name="by"/> -1 goes back.</summary>
    public ContentException? CycleField(string path, string component, string field, int by = 1)
    {
        if (Row(path, component, field, -1) is not { Kind: EditFieldKind.Choice, Choices: { Count: > 0 } names } row)
            return NoField(component, field, -1);
        var at = row.Text is { } now ? Math.Max(0, IndexOf(names, now)) : 0;
        var next = names[((at + by) % names.Count + names.Count) % names.Count];
        return SetWritten(path, component, field, JsonValue.Create(next));
    }

    /// <summary>
    /// Sets a field that names a node of the level, an asset or plain text. A name that names nothing is refused
    /// with the reader's problem; an empty name takes the node's own value away, back to its template's.
    /// </summary>
    public ContentException? SetName(string path, string component, string field, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Row(path, component, field, -1) is not { Kind: EditFieldKind.Name }) return NoField(component, field, -1);
        return SetWritten(path, component, field, name.Length == 0 ? null : JsonValue.Create(name));
    }

    /// <summary>What the node itself writes for a field (a group's field by its dotted name), or null.</summary>
    private JsonNode? Written(string path, string component, string field)
    {
        JsonNode? at = Entry(current, path)?["components"]?[component];
        foreach (var part in field.Split('.')) at = at is JsonObject inner ? inner[part] : null;
        return at;
    }

    private EditField? Row(string path, string component, string field, int part) =>
        Fields(path).FirstOrDefault(r => r.Component == component && r.Field == field && r.Part == part);

    private ContentException NoField(string component, string field, int part) =>
        Refuse("$.root", part < 0 ? $"no component {component} with a field {field} the panel can set that way" : $"no component {component} with a vector or colour field {field} of {part + 1} numbers");

    /// <summary>Writes a value into the node's own components (null takes the node's value away).</summary>
    private ContentException? SetWritten(string path, string component, string field, JsonNode? value)
    {
        // A group the node does not write yet starts as the panel shows it, so the template's other values stay.
        var dot = field.IndexOf('.', StringComparison.Ordinal);
        var group = dot < 0 ? null : field[..dot];
        var shown = group is null ? null : GroupAsShown(path, component, group);
        return Change(path, entry =>
        {
            if (entry["components"] is not JsonObject components) entry["components"] = components = [];
            if (components[component] is not JsonObject fields) components[component] = fields = [];
            var member = field;
            if (group is not null)
            {
                if (fields[group] is not JsonObject inner) fields[group] = inner = shown!;
                fields = inner;
                member = field[(dot + 1)..];
            }
            if (value is null)
            {
                fields.Remove(member);
                if (fields.Count == 0 && group is null) components.Remove(component);
                if (components.Count == 0) entry.Remove("components");
            }
            else fields[member] = value;
        });
    }

    /// <summary>A group's fields as the panel shows them, written as the file would.</summary>
    private JsonObject GroupAsShown(string path, string component, string group)
    {
        var written = new JsonObject();
        var prefix = group + ".";
        foreach (var row in Fields(path))
        {
            if (row.Component != component || !row.Field.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var name = row.Field[prefix.Length..];
            switch (row.Kind)
            {
                case EditFieldKind.Toggle: written[name] = row.Text == "true"; break;
                case EditFieldKind.Choice or EditFieldKind.Name when row.Text is { } text: written[name] = text; break;
                case EditFieldKind.Whole when row.Value is { } whole: written[name] = (long)whole; break;
                case EditFieldKind.Number when row.Value is { } number && row.Part < 0: written[name] = NumberNode(number); break;
                case EditFieldKind.Number when row.Value is { } number:
                    if (written[name] is not JsonArray parts) written[name] = parts = [];
                    parts.Add(NumberNode(number));
                    break;
            }
        }
        return written;
    }

    private static void AddRows(List<EditField> rows, string nodePath, string component, FieldInfo info, JsonNode? written, object? fallback, string within = "")
    {
        var field = new NamedField(within + info.Name, info);
        var kind = Nullable.GetUnderlyingType(info.FieldType) ?? info.FieldType;
        var declared = SerializedFields.LimitOf(info);
        var limit = declared ?? ContentLimits.AnyNumber;
        if (kind == typeof(int) || kind == typeof(long) || kind == typeof(short) || kind == typeof(byte))
        {
            rows.Add(new EditField(component, field.Name, NumberOf(written) ?? ToNumber(fallback), limit, true, EditFieldKind.Whole));
        }
        else if (kind == typeof(float) || kind == typeof(double))
        {
            rows.Add(new EditField(component, field.Name, NumberOf(written) ?? ToNumber(fallback), limit, false));
        }
        else if (kind == typeof(bool))
        {
            var on = written is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : fallback is true;
            rows.Add(new EditField(component, field.Name, null, limit, false, EditFieldKind.Toggle, Text: on ? "true" : "false"));
        }
        else if (kind.IsEnum)
        {
            var names = EnumNames.GetOrAdd(kind, static type => Enum.GetNames(type));
            var now = written is JsonValue v && v.TryGetValue<string>(out var name) ? name
                : NumberOf(written) is { } number ? Enum.GetName(kind, Enum.ToObject(kind, (long)number))
                : fallback is null ? null : Enum.GetName(kind, fallback);
            rows.Add(new EditField(component, field.Name, null, limit, false, EditFieldKind.Choice, Text: now, Choices: names));
        }
        else if (kind == typeof(Vector2) || kind == typeof(Vector3) || kind == typeof(Vector4))
        {
            var given = fallback switch
            {
                Vector2 v2 => new double[] { v2.X, v2.Y },
                Vector3 v3 => [v3.X, v3.Y, v3.Z],
                Vector4 v4 => [v4.X, v4.Y, v4.Z, v4.W],
                _ => new double[kind == typeof(Vector2) ? 2 : kind == typeof(Vector3) ? 3 : 4],
            };
            AddParts(rows, component, field.Name, Numbers(written, given), limit, colour: false);
        }
        else if (kind == typeof(Color))
        {
            // A colour's channels keep to the colour range unless the field says otherwise, as when it is read.
            var channel = declared ?? ContentLimits.Of(LimitKind.ColourChannel);
            var colour = fallback is Color c ? c : Color.White;
            var given = ColourOf(written) ?? Numbers(written, [colour.R, colour.G, colour.B, colour.A]);
            AddParts(rows, component, field.Name, given, channel, colour: true);
        }
        else if (kind == typeof(string) || kind == typeof(Node) || typeof(Component).IsAssignableFrom(kind) || typeof(Asset).IsAssignableFrom(kind))
        {
            // A reference the node does not write shows what its template's value is, as the node would write it:
            // a node inside the template by its path from the level's root.
            var now = written is JsonValue v && v.TryGetValue<string>(out var name) ? name
                : fallback switch
                {
                    string text => text,
                    Asset asset => asset.AssetName,
                    Node node => PathInLevel(nodePath, node),
                    Component part => PathInLevel(nodePath, part.Node),
                    _ => null,
                };
            rows.Add(new EditField(component, field.Name, null, limit, false, EditFieldKind.Name, Text: now));
        }
        else if (within.Length == 0 && IsGroup(kind))
        {
            // A group of fields written as one object, as a level's fog: its fields are rows of their own. Where the
            // node writes the group the reader starts from the group's defaults, otherwise the template's group stands.
            var group = written as JsonObject;
            var defaults = group is not null || fallback is null ? Activator.CreateInstance(kind, nonPublic: true) : fallback;
            foreach (var inner in SerializedFields.Of(kind)) AddRows(rows, nodePath, component, inner, group?[inner.Name], inner.GetValue(defaults), field.Name + ".");
        }
    }

    /// <summary>A class of plain fields content writes as an object inside a component (not an asset, node, component or list).</summary>
    private static bool IsGroup(Type type) =>
        type.IsClass && !type.IsAbstract && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("Flingfolk", StringComparison.Ordinal) == true
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>A field by the name the panel gives it: "goalAngle", or "fogConfiguration.isFog" inside a group.</summary>
    private readonly record struct NamedField(string Name, FieldInfo Info);

    /// <summary>A node of a placed template, by its path from the level's root through the node that places it.</summary>
    private static string PathInLevel(string nodePath, Node node)
    {
        var names = new List<string>();
        for (var at = node; at.Parent is not null; at = at.Parent) names.Insert(0, at.Name);
        var inside = string.Join('/', names);
        return inside.Length == 0 ? nodePath : nodePath.Length == 0 ? inside : $"{nodePath}/{inside}";
    }

    private static void AddParts(List<EditField> rows, string component, string field, double[] numbers, ContentLimit limit, bool colour)
    {
        for (var i = 0; i < numbers.Length; i++)
            rows.Add(new EditField(component, field, numbers[i], limit, false, EditFieldKind.Number, i, IsColour: colour));
    }

    /// <summary>The numbers of a written vector or colour; what the panel shows otherwise (a colour of three takes alpha 1).</summary>
    private static double[] Numbers(JsonNode? written, double[] given)
    {
        if (written is not JsonArray array) return given;
        var numbers = (double[])given.Clone();
        for (var i = 0; i < numbers.Length; i++) numbers[i] = i < array.Count && NumberOf(array[i]) is { } n ? n : i == 3 ? 1 : 0;
        return numbers;
    }

    /// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA", as four channels; null for anything else.</summary>
    private static double[]? ColourOf(JsonNode? written)
    {
        if (written is not JsonValue v || !v.TryGetValue<string>(out var text) || text.Length is not (7 or 9) || text[0] != '#') return null;
        var channels = new double[] { 0, 0, 0, 1 };
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!int.TryParse(text.AsSpan(1 + i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var byteValue)) return null;
            channels[i] = Math.Round(byteValue / 255.0, 3);
        }
        return channels;
    }

    private static double? ToNumber(object? value) => value is null || value is Enum ? null : Convert.ToDouble(value, CultureInfo.InvariantCulture);

    private static JsonNode NumberNode(double value)
    {
        var rounded = Math.Round(value, 4);
        if (rounded == 0) rounded = 0; // no "-0" in a file
        return rounded == Math.Floor(rounded) && Math.Abs(rounded) < 1e9 ? JsonValue.Create((long)rounded) : JsonValue.Create(rounded);
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The template's root components by type name, whose values stand where the node writes none.</summary>
    private Dictionary<string, Component> TemplateComponents(JsonObject entry)
    {
        var found = new Dictionary<string, Component>(StringComparer.Ordinal);
        if (entry["template"] is not JsonValue template || !template.TryGetValue<string>(out var templateName)) return found;
        try
        {
            foreach (var component in store.Load<Template>(templateName).Root.Components) found.TryAdd(component.GetType().Name, component);
        }
        catch (ContentException)
        {
            // A template that does not read shows the components' own defaults; the reader says what is wrong on the next edit.
        }
        return found;
    }
}
