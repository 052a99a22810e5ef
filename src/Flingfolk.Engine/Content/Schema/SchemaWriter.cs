/*
 * Turns content types into a draft-07 JSON Schema, one writer for each schema file. TemplateFile
 * or AssetFile builds the top of the file, and whatever is shared or can contain itself is written
 * as a reference through Ref or RefType. These reserve a name in the definitions and queue it;
 * Finish then drains the queue through Define, which may queue more, and attaches the result. So
 * Finish has to come last, and the definitions and queue belong to that single file. Field types
 * pass from FieldsObject through Field and Value to ValueOf, which picks the JSON shape.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Content.Schema;

/// <summary>
/// Builds one schema file, collecting the definitions it refers to. A template written inline in another kind of
/// file refers to the template schema's own definition rather than copying the whole tree of components.
/// </summary>
internal sealed class SchemaWriter(SchemaTypes types, bool inTemplateFile)
{
    /// <summary>Where other schema files find an inline template.</summary>
    private const string TemplateDefinition = "template";

    /// <summary>
    /// The draft decides the spelling of keywords used below: "definitions" and "dependencies" are
    /// draft-07 names, which later drafts replaced with others.
    /// </summary>
    private const string Draft = "http://json-schema.org/draft-07/schema#";
    /// <summary>
    /// Holds finished definitions and also empty ones that are only reserved, so a key here means
    /// "asked for", not "built". Ordinal order keeps the generated text the same whatever order the
    /// types were met in.
    /// </summary>
    private readonly SortedDictionary<string, JsonNode> definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// Names reserved in the definitions whose content is still to be built; Finish empties it.
    /// </summary>
    private readonly Queue<(string Name, Type Type)> pending = new();

    /// <summary>
    /// The schema for a whole template file. Unlike an inline template, it also accepts the
    /// "$schema" key, since a file names its schema at its top only.
    /// </summary>
    public JsonObject TemplateFile()
    {
        var file = Head("A template: a level, a prop, a character, a scene or a piece of interface, as a tree of node entries.");
        file["type"] = "object";
        file["properties"] = new JsonObject
        {
            [ContentSchema.Key] = SchemaKeyValue(),
            ["type"] = new JsonObject { ["const"] = nameof(Template) },
            ["root"] = RootNode(),
        };
        file["required"] = new JsonArray("type", "root");
        file["additionalProperties"] = false;
        // Defined here whether or not a component holds one, for the other schema files' inline templates.
        _ = Ref(TemplateDefinition);
        return Finish(file);
    }

    /// <summary>
    /// The schema for a file holding one asset. The asset's own fields stand at the top of the
    /// schema, while the same type met inside a field becomes an "asset." definition, where "type"
    /// may be left out.
    /// </summary>
    public JsonObject AssetFile(Type asset)
    {
        var file = Head($"A {asset.Name} file.");
        var body = FieldsObject(asset, required: true);
        // The list is a copy, because the loop removes keys from the body it walks.
        foreach (var (key, value) in body.ToList())
        {
            // A JsonNode can have only one parent, so the value must leave the body before the
            // file can take it; assigning it while still attached throws.
            body.Remove(key);
            file[key] = value;
        }
        ((JsonObject)file["properties"]!).Insert(0, ContentSchema.Key, SchemaKeyValue());
        return Finish(file);
    }

    /// <summary>
    /// Here "$schema" names the draft the schema itself is written in; the entry of the same name
    /// under "properties" describes the key a content file may write.
    /// </summary>
    private static JsonObject Head(string description) => new()
    {
        [ContentSchema.Key] = Draft,
        ["description"] = description + " Made from the game's content types; the game's reader has the last word.",
    };

    /// <summary>
    /// Building one definition can queue others, so the loop runs until nothing is waiting. It ends
    /// because a name is queued only when first reserved: a node whose children are nodes finds
    /// "node" already there.
    /// </summary>
    private JsonObject Finish(JsonObject file)
    {
        while (pending.TryDequeue(out var next)) Define(next.Name, next.Type);
        if (definitions.Count > 0)
        {
            var all = new JsonObject();
            // Every reserved name has been built by now, so no empty placeholder is written.
            foreach (var (name, definition) in definitions) all[name] = definition;
            file["definitions"] = all;
        }
        return file;
    }

    private static JsonObject SchemaKeyValue() => new()
    {
        ["type"] = "string",
        ["description"] = "The schema of this file, relative to it, for the editor; the game reads nothing from it.",
    };

    /// <summary>
    /// Refers to a definition with a fixed name, such as "node" or "grid", and queues it on first
    /// use. Each call returns a new object, as one JSON node cannot sit in two places.
    /// </summary>
    private JsonObject Ref(string name)
    {
        if (!definitions.ContainsKey(name))
        {
            // The empty object reserves the name before anything is built, which is what stops a
            // definition that refers to itself from being queued again.
            definitions[name] = new JsonObject();
            // Fixed names are built without a type, so void only fills the slot; Define does not
            // read it for them.
            pending.Enqueue((name, typeof(void)));
        }
        return new JsonObject { ["$ref"] = $"#/definitions/{name}" };
    }

    /// <summary>
    /// As Ref, for a definition made from a type. The prefix chooses the builder in Define and
    /// keeps the kinds apart: "asset.Sound" and "record.Sound" would be two definitions.
    /// </summary>
    private JsonObject RefType(string prefix, Type type)
    {
        var name = $"{prefix}.{type.Name}";
        if (!definitions.ContainsKey(name))
        {
            definitions[name] = new JsonObject();
            pending.Enqueue((name, type));
        }
        return new JsonObject { ["$ref"] = $"#/definitions/{name}" };
    }

    private void Define(string name, Type type)
    {
        // Replaces the placeholder. A new fixed name needs its own case here, or it falls to the
        // last one and is built as a record of void. What reaches that last case now is the
        // "record." prefix.
        definitions[name] = name switch
        {
            "node" => NodeEntry(isOverride: false),
            "nodeOverride" => NodeEntry(isOverride: true),
            "components" => Components(),
            TemplateDefinition => InlineTemplate(),
            "grid" => Grid(),
            "scatter" => Scatter(),
            _ when name.StartsWith("component.", StringComparison.Ordinal) => ComponentFields(type),
            _ when name.StartsWith("asset.", StringComparison.Ordinal) => FieldsObject(type, required: false),
            _ => FieldsObject(type, required: false, record: true),
        };
    }

    /// <summary>
    /// The same two keys as a template file but without "$schema", which is therefore flagged on a
    /// template written inside another file or entry.
    /// </summary>
    private JsonObject InlineTemplate() => new()
    {
        ["type"] = "object",
        ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = nameof(Template) }, ["root"] = RootNode() },
        ["required"] = new JsonArray("type", "root"),
        ["additionalProperties"] = false,
    };

    /// <summary>A template's root: a node entry that is one node, never a row.</summary>
    private JsonObject RootNode() => new()
    {
        ["allOf"] = new JsonArray(
            Ref("node"),
            new JsonObject { ["not"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["required"] = new JsonArray("grid") }, new JsonObject { ["required"] = new JsonArray("scatter") }) } }),
    };

    /// <summary>
    /// One entry of the node tree, or with isOverride a change to a node that already exists. Both
    /// take "nodes", so changes can nest; only a real entry can place a template or be repeated. A
    /// layer is given by name or by number, the number running from 0 to one less than the layer
    /// count.
    /// </summary>
    private JsonObject NodeEntry(bool isOverride)
    {
        var properties = new JsonObject
        {
            ["name"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^/]*$", ["description"] = "The node's name; paths join names with '/', so a name has none." },
            ["tag"] = new JsonObject { ["type"] = "string" },
            ["layer"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["enum"] = new JsonArray([.. Physics.Layers.Names.Where(n => n.Length > 0).Distinct().Select(n => (JsonNode)n)]) },
                    new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = Physics.Layers.Count - 1 }),
            },
            ["active"] = new JsonObject { ["type"] = "boolean" },
            ["position"] = Numbers(3, 3, ContentLimits.Of(LimitKind.Position)),
            ["rotation"] = Numbers(3, 3, ContentLimits.Of(LimitKind.Degrees), "Euler angles in degrees."),
            ["scale"] = new JsonObject { ["anyOf"] = new JsonArray(Number(ContentLimits.Of(LimitKind.Scale)), Numbers(3, 3, ContentLimits.Of(LimitKind.Scale))) },
            ["components"] = Ref("components"),
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("node"), ["maxItems"] = ContentLimits.MostItems },
        };
        // An override changes a node that is already there, so the keys that create nodes are left
        // out and flagged if written.
        if (!isOverride)
        {
            properties["template"] = new JsonObject { ["type"] = "string", ["description"] = "A template to place a copy of, by asset name (\"Props/Barrel\"); the entry's other keys change the copy." };
            properties["grid"] = Ref("grid");
            properties["scatter"] = Ref("scatter");
        }
        properties["nodes"] = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "Changes to nodes inside this one, by their path from it.",
            ["additionalProperties"] = Ref("nodeOverride"),
        };
        var entry = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (!isOverride)
        {
            // A row must have a name: "grid" or "scatter" without "name" is flagged, while an
            // entry with neither may go unnamed.
            entry["dependencies"] = new JsonObject { ["grid"] = new JsonArray("name"), ["scatter"] = new JsonArray("name") };
            // Required lists both keys, so the negation rejects only an entry with both; either
            // one alone passes.
            entry["not"] = new JsonObject { ["required"] = new JsonArray("grid", "scatter") };
        }
        return entry;
    }

    /// <summary>
    /// Count and spacing are pairs, x first and then z, and both are required; jitter and seed may
    /// be left out.
    /// </summary>
    private static JsonObject Grid()
    {
        // The bounds hold for each axis on its own, so [1, 1000] passes and [0, 5] does not.
        var count = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["maximum"] = 1000 };
        return new JsonObject
        {
            ["type"] = "object",
            ["description"] = "Copies of this entry in a grid along x, row after row along z, from its position.",
            ["properties"] = new JsonObject
            {
                ["count"] = new JsonObject { ["type"] = "array", ["items"] = count, ["minItems"] = 2, ["maxItems"] = 2, ["description"] = "Members along x and along z." },
                ["spacing"] = Numbers(2, 2, ContentLimits.Of(LimitKind.Size), "The distance between neighbours along x and along z."),
                ["jitter"] = new JsonObject { ["type"] = "number", ["minimum"] = 0, ["maximum"] = 0.5, ["description"] = "A share of the spacing either way." },
                ["seed"] = new JsonObject { ["type"] = "integer" },
            },
            ["required"] = new JsonArray("count", "spacing"),
            ["additionalProperties"] = false,
        };
    }

    /// <summary>
    /// Differs from a grid in that count is a single total and spacing a single distance rather
    /// than pairs. Only count and size are required.
    /// </summary>
    private static JsonObject Scatter() => new()
    {
        ["type"] = "object",
        ["description"] = "Copies of this entry at seeded places in a rectangle along x and z from its position.",
        ["properties"] = new JsonObject
        {
            ["count"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1, ["maximum"] = 1000 },
            ["size"] = Numbers(2, 2, ContentLimits.Of(LimitKind.Size), "The rectangle along x and along z."),
            ["spacing"] = new JsonObject { ["type"] = "number", ["minimum"] = 0, ["maximum"] = 1000, ["description"] = "The least distance between two members." },
            ["seed"] = new JsonObject { ["type"] = "integer" },
        },
        ["required"] = new JsonArray("count", "size"),
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// Maps each component name to its fields. A name missing from the types, including one left
    /// out because two types share it, is flagged as an unknown key.
    /// </summary>
    private JsonObject Components()
    {
        var properties = new JsonObject();
        foreach (var (name, type) in types.Components)
        {
            var fields = RefType("component", type);
            // A component is written as one object, or as an array of them when a node has several
            // of the same type. The reference is made a second time for the array because the
            // first already has a parent.
            properties[name] = new JsonObject
            {
                ["anyOf"] = new JsonArray(fields, new JsonObject { ["type"] = "array", ["items"] = RefType("component", type) }),
            };
        }
        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
    }

    /// <summary>
    /// A component's key already names its type, so it is built as a record, without a "type"
    /// property.
    /// </summary>
    private JsonObject ComponentFields(Type component)
    {
        var fields = FieldsObject(component, required: false, record: true);
        // A switchable component can be given "enabled" even when that is no designer field. Where
        // it is one, the schema made from the field stays, since this assignment would overwrite
        // it.
        if (typeof(SwitchableComponent).IsAssignableFrom(component) && SerializedFields.Find(component, "enabled") is null)
            ((JsonObject)fields["properties"]!)["enabled"] = new JsonObject { ["type"] = "boolean" };
        return fields;
    }

    /// <summary>An object of a type's designer fields; an asset also has its <c>"type"</c>, needed at the top of a file.</summary>
    private JsonObject FieldsObject(Type type, bool required, bool record = false)
    {
        var properties = new JsonObject();
        // The constant flags an object naming another type. Within a choice of several assets it
        // also tells them apart, though only when "type" is written.
        if (!record) properties["type"] = new JsonObject { ["const"] = type.Name };
        // The field a name given in place of a number goes to is written under the number's key, never its own.
        var nameFields = SerializedFields.Of(type).Select(f => f.GetCustomAttribute<OrNameAttribute>()?.NameField).OfType<string>().ToHashSet(StringComparer.Ordinal);
        foreach (var field in SerializedFields.Of(type))
        {
            // The first schema under a key wins. Base class fields come first, so a derived field
            // hiding one of the same name adds nothing, and an asset's "type" constant is not
            // replaced by a field called "type".
            if (properties.ContainsKey(field.Name) || nameFields.Contains(field.Name)) continue;
            properties[field.Name] = Field(field);
        }
        var result = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (required) result["required"] = new JsonArray("type");
        return result;
    }

    /// <summary>
    /// Combines what only the field knows, its declared limit and its nullable annotations, with
    /// the schema of its type. A field that also takes a name accepts either form: 1 or "Chest".
    /// </summary>
    private JsonNode Field(FieldInfo field)
    {
        var limit = SerializedFields.LimitOf(field);
        // Whether a reference may be null is recorded on the field and not in its Type: string and
        // string? are the same Type.
        var nullability = new NullabilityInfoContext().Create(field);
        var value = Value(field.FieldType, limit, nullability);
        if (field.GetCustomAttribute<OrNameAttribute>() is not null)
            value = new JsonObject { ["anyOf"] = new JsonArray(value, new JsonObject { ["type"] = "string", ["description"] = "The name of the entry meant." }) };
        return value;
    }

    /// <summary>
    /// Adds null to the accepted values where the type allows it: int? and string? accept null, int
    /// and string in annotated code do not. List elements come through here too, so a list of
    /// string? may hold nulls.
    /// </summary>
    private JsonObject Value(Type type, ContentLimit? limit, NullabilityInfo? nullability)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // For int? the wrapper is taken off and its annotations dropped, so ValueOf only sees
        // plain int.
        var inner = ValueOf(nullable ?? type, limit, nullable is null ? nullability : null);
        // A reference type without annotations reads as unknown rather than not null, and so
        // accepts null.
        var allowsNull = nullable is not null || (!type.IsValueType && nullability?.ReadState != NullabilityState.NotNull);
        return allowsNull ? new JsonObject { ["anyOf"] = new JsonArray(inner, new JsonObject { ["type"] = "null" }) } : inner;
    }

    /// <summary>
    /// Picks the JSON shape for a type with null already dealt with. The first match wins and the
    /// record test comes near the end, so a type with its own written form must be tested above it.
    /// </summary>
    private JsonObject ValueOf(Type type, ContentLimit? limit, NullabilityInfo? nullability)
    {
        if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (IntegerRange(type) is { } range) return Integer(range, limit);
        if (type == typeof(float) || type == typeof(double)) return Number(limit);
        if (type == typeof(string)) return new JsonObject { ["type"] = "string" };
        if (type.IsEnum) return Enum(type);
        if (type == typeof(System.Numerics.Vector2)) return Numbers(2, 2, limit);
        if (type == typeof(System.Numerics.Vector3)) return Numbers(3, 3, limit);
        if (type == typeof(System.Numerics.Vector4)) return Numbers(4, 4, limit);
        if (type == typeof(System.Numerics.Quaternion))
        {
            // Three numbers are angles and fall back to the degrees range; four are the raw parts
            // and fall back to the general number range. A limit on the field applies to both
            // forms.
            return new JsonObject
            {
                ["anyOf"] = new JsonArray(Numbers(3, 3, limit ?? ContentLimits.Of(LimitKind.Degrees), "Euler angles in degrees."), Numbers(4, 4, limit, "x, y, z, w.")),
            };
        }
        if (type == typeof(Color))
        {
            // Text needs exactly six or eight hex digits, so "#FFF" is flagged. As numbers, the
            // fourth channel may be left out.
            return new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$", ["description"] = "\"#RRGGBB\" or \"#RRGGBBAA\"." },
                    Numbers(3, 4, limit ?? ContentLimits.Of(LimitKind.ColourChannel))),
            };
        }
        // Written as a path in text. The schema only checks that it is a string, not that the path
        // leads anywhere.
        if (type == typeof(Node) || typeof(Component).IsAssignableFrom(type))
            return new JsonObject { ["type"] = "string", ["description"] = type == typeof(Node) ? "A node of this template, by its path from the root." : $"A {type.Name} of this template, by its node's path (\"Stage1/Hole\", or with \"#Type\")." };
        if (typeof(Asset).IsAssignableFrom(type)) return AssetValue(type);
        // Only one-dimensional arrays count as lists; an int[,] runs on to the refusal at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
            return List(type.GetElementType()!, limit, nullability?.ElementType);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return List(type.GetGenericArguments()[0], limit, nullability?.GenericTypeArguments[0]);
        // A reference rather than a copy, so a record that holds a list of its own type does not
        // recurse without end.
        if (ContentReader.IsRecordType(type)) return RefType("record", type);
        // An empty schema matches everything, so its negation matches nothing and any value is
        // flagged with the description. A nullable field still accepts null, which Value adds
        // around this.
        return new JsonObject { ["not"] = new JsonObject(), ["description"] = $"content cannot set a {type.Name}" };
    }

    /// <summary>
    /// The limit bears on each element, not on the length: a float[] limited to 0 to 1 flags [0.5,
    /// 2] for the 2. The length has its own cap.
    /// </summary>
    private JsonObject List(Type element, ContentLimit? limit, NullabilityInfo? nullability) => new()
    {
        ["type"] = "array",
        ["items"] = Value(element, limit, nullability),
        ["maxItems"] = ContentLimits.MostItems,
    };

    /// <summary>
    /// An asset is given by name or written in place as an object. The inline form depends on
    /// whether the type is a template, a known concrete asset or a base of several.
    /// </summary>
    private JsonObject AssetValue(Type type)
    {
        var name = new JsonObject { ["type"] = "string", ["description"] = $"A {type.Name} by its asset name, as \"Folder/Name\" for content/Folder/Name.json." };
        JsonNode inline;
        if (type == typeof(Template))
        {
            // Another file's schema points into the template schema, which works because
            // TemplateFile defines "template" even when no component needs it.
            inline = inTemplateFile ? Ref(TemplateDefinition) : new JsonObject { ["$ref"] = $"{ContentSchema.FileName(nameof(Template))}#/definitions/{TemplateDefinition}" };
        }
        else if (!type.IsAbstract && types.Assets.ContainsKey(type.Name)) inline = RefType("asset", type);
        else
        {
            // For an abstract type, or one missing from the known assets, each known asset that
            // fits the field is offered. Template is left out, as it has no "asset." definition.
            var concrete = types.Assets.Values.Where(t => t != typeof(Template) && type.IsAssignableFrom(t)).Select(t => (JsonNode)RefType("asset", t)).ToArray();
            // Nothing fits, so only a name is accepted; anyOf may not be an empty array.
            if (concrete.Length == 0) return name;
            inline = new JsonObject { ["anyOf"] = new JsonArray(concrete) };
        }
        return new JsonObject { ["anyOf"] = new JsonArray(name, inline) };
    }

    /// <summary>
    /// Accepts a member's name or its number. Two names can share a number, so numbers are made
    /// distinct: A = 0, B = 1, C = 1 gives three names but only 0 and 1. A number no member has is
    /// flagged.
    /// </summary>
    private static JsonObject Enum(Type type)
    {
        var names = System.Enum.GetNames(type).Select(n => (JsonNode)n).ToArray();
        var values = System.Enum.GetValues(type).Cast<object>()
            .Select(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)).Distinct().Order().Select(v => (JsonNode)v).ToArray();
        return new JsonObject
        {
            ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = new JsonArray(names) }, new JsonObject { ["type"] = "integer", ["enum"] = new JsonArray(values) }),
        };
    }

    /// <summary>
    /// Keeps the narrower bound on each side. A byte limited to -5 to 300 gives 0 to 255, and one
    /// limited to 1 to 10 gives 1 to 10. Decimal holds the ends of both long and ulong exactly,
    /// which double cannot.
    /// </summary>
    private static JsonObject Integer((decimal Min, decimal Max) range, ContentLimit? limit)
    {
        var min = limit is null ? range.Min : Math.Max(range.Min, (decimal)limit.Min);
        var max = limit is null ? range.Max : Math.Min(range.Max, (decimal)limit.Max);
        var result = new JsonObject { ["type"] = "integer", ["minimum"] = JsonValue.Create(min), ["maximum"] = JsonValue.Create(max) };
        if (limit?.Meaning is { } meaning) result["description"] = Capital(meaning) + ".";
        return result;
    }

    /// <summary>
    /// A field without a limit gets the general number range, and a limit reaching beyond that
    /// range is cut back to it.
    /// </summary>
    private static JsonObject Number(ContentLimit? limit)
    {
        var any = ContentLimits.AnyNumber;
        var min = Math.Max(limit?.Min ?? any.Min, any.Min);
        var max = Math.Min(limit?.Max ?? any.Max, any.Max);
        var result = new JsonObject { ["type"] = "number", ["minimum"] = Plain(min), ["maximum"] = Plain(max) };
        if (limit?.Meaning is { } meaning) result["description"] = Capital(meaning) + ".";
        return result;
    }

    /// <summary>
    /// An array of numbers whose length runs from fewest to most; equal values fix the length. The
    /// limit and its meaning go on each number, the description on the array as a whole.
    /// </summary>
    private static JsonObject Numbers(int fewest, int most, ContentLimit? limit, string? description = null)
    {
        var result = new JsonObject { ["type"] = "array", ["items"] = Number(limit), ["minItems"] = fewest, ["maxItems"] = most };
        if (description is not null) result["description"] = description;
        return result;
    }

    /// <summary>A whole number as an integer, so the file reads 1000 rather than 1000.0.</summary>
    private static JsonNode Plain(double value) =>
        value == Math.Floor(value) && Math.Abs(value) < 1e15 ? JsonValue.Create((long)value) : JsonValue.Create(value);

    /// <summary>
    /// Empty text is returned as it is, since it has no first character to read.
    /// </summary>
    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>
    /// Null means "not an integer type" and sends ValueOf on to its next test. The match is on the
    /// exact type, so an enum stored as int gives null here and reaches the enum case.
    /// </summary>
    private static (decimal Min, decimal Max)? IntegerRange(Type type) => type switch
    {
        _ when type == typeof(sbyte) => (sbyte.MinValue, sbyte.MaxValue),
        _ when type == typeof(byte) => (byte.MinValue, byte.MaxValue),
        _ when type == typeof(short) => (short.MinValue, short.MaxValue),
        _ when type == typeof(ushort) => (ushort.MinValue, ushort.MaxValue),
        _ when type == typeof(int) => (int.MinValue, int.MaxValue),
        _ when type == typeof(uint) => (uint.MinValue, uint.MaxValue),
        _ when type == typeof(long) => (long.MinValue, long.MaxValue),
        _ when type == typeof(ulong) => (ulong.MinValue, ulong.MaxValue),
        _ => null,
    };
}
