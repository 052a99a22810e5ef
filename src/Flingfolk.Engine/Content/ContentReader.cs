using System.Reflection;
using System.Text.Json;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Content;

/// <summary>
/// Turns the JSON of one content file into an asset. Anything it cannot use refuses the whole asset with a
/// <see cref="ContentException"/> naming the file and the JSON path; nothing is guessed or skipped.
/// </summary>
internal static partial class ContentReader
{
    private const string TypeKey = "type";
    private const string RootKey = "root";

    private const string SchemaKey = Schema.ContentSchema.Key;

    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = ContentLimits.DeepestNesting,
    };

    /// <summary>The file's bytes as UTF-8 JSON; bytes that are not UTF-8 are refused like any other malformed JSON.</summary>
    public static Asset Read(byte[] utf8, string file, AssetStore store)
    {
        ReadOnlyMemory<byte> json = utf8;
        if (json.Span.StartsWith(Utf8Mark)) json = json[Utf8Mark.Length..];
        // The parser checks string bytes only when a string is read, which would fail later with no content error.
        if (FirstInvalidUtf8(json.Span) is { } bad)
            throw new ContentException(file, "$", $"the file is not UTF-8 text (byte {bad + 1} cannot start or continue a character)");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException malformed)
        {
            throw new ContentException(file, MalformedAt(json.Span), DescribeMalformed(malformed), malformed);
        }
        using (document)
        {
            try
            {
                return ReadAsset(Scope.ForData(file, store), document.RootElement, "$", typeof(Asset));
            }
            catch (ContentException problem) when (problem.File == file && problem.Node is null)
            {
                // Named here, where the file's bytes are at hand, for every problem found in this file.
                var named = problem.WithNodeNames(json.Span);
                if (ReferenceEquals(named, problem)) throw;
                throw named;
            }
        }
    }

    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        var at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return null;
    }

    /// <summary>A whole asset object: a file, or an asset written inline as a field value.</summary>
    private static Asset ReadAsset(Scope scope, JsonElement json, string path, Type expected)
    {
        var members = Members(scope, json, path);
        var type = AssetType(scope, members, path, expected);
        if (type == typeof(Template)) return ReadTemplate(scope, members, path);

        var asset = (Asset)Create(scope, type, path);
        // An asset is shared by every instance of a template, so it can never point at nodes of one of them.
        var data = Scope.ForData(scope.File, scope.Store);
        foreach (var member in members)
        {
            if (member.Name == TypeKey) continue;
            if (member.Name == SchemaKey)
            {
                CheckSchemaName(scope, member.Value, path, type);
                continue;
            }
            SetField(data, asset, type, member, Key(path, member.Name));
        }
        if (asset is IContentCheck check) RunCheck(scope, check, path, "");
        return asset;
    }

    private static Type AssetType(Scope scope, List<JsonProperty> members, string path, Type expected)
    {
        var typeIndex = members.FindIndex(member => member.Name == TypeKey);
        if (typeIndex < 0)
        {
            // Inline assets may leave the type out when the field already names a concrete one.
            if (!expected.IsAbstract) return expected;
            throw scope.Fail(path, $"the object has no \"{TypeKey}\" naming its asset type");
        }
        var typePath = Key(path, TypeKey);
        var name = ReadString(scope, members[typeIndex].Value, typePath);
        var type = ResolveType(scope, name, typePath, typeof(Asset));
        if (!expected.IsAssignableFrom(type))
            throw scope.Fail(typePath, $"a {expected.Name} is needed here, and '{name}' is not one");
        return type;
    }

    private static Template ReadTemplate(Scope scope, List<JsonProperty> members, string path)
    {
        JsonElement? root = null;
        foreach (var member in members)
        {
            switch (member.Name)
            {
                case TypeKey:
                    break;
                case RootKey:
                    root = member.Value;
                    break;
                case SchemaKey:
                    CheckSchemaName(scope, member.Value, path, typeof(Template));
                    break;
                default:
                    throw scope.Fail(Key(path, member.Name), $"unknown key '{member.Name}' in a template (a template has \"{TypeKey}\" and \"{RootKey}\")");
            }
        }
        if (root is null) throw scope.Fail(path, $"a template needs a \"{RootKey}\" node entry");

        var template = Scope.ForTemplate(scope.File, scope.Store);
        if (RowKey(root.Value) is { } row) throw scope.Fail(Key(Key(path, RootKey), row), "a template's root is one node; put the row under its \"children\"");
        var rootNode = BuildNode(template, root.Value, Key(path, RootKey));
        template.ResolveReferences(rootNode);
        template.CheckTree(rootNode);
        var read = new Template(rootNode);
        read.RecordPlaces(template.Tree!.Entries, template.Tree.Components);
        return read;
    }

    /// <summary>
    /// A file's <c>"$schema"</c>: only at the top of the file, since it describes the whole file, and naming the schema
    /// of the file's own type, or the editor would complete and flag the keys of another kind of content.
    /// </summary>
    private static void CheckSchemaName(Scope scope, JsonElement json, string path, Type type)
    {
        var at = Key(path, SchemaKey);
        if (path != "$")
            throw scope.Fail(at, $"\"{SchemaKey}\" names the schema of a whole file and stands only at its top, not in an object inside it");
        var name = ReadString(scope, json, at);
        var expected = Schema.ContentSchema.FileName(type.Name);
        var last = name[(name.LastIndexOfAny(['/', '\\']) + 1)..];
        if (!string.Equals(last, expected, StringComparison.Ordinal))
            throw scope.Fail(at, $"a {type.Name} file names the schema {expected} (as \"{Schema.ContentSchema.RelativePath(scope.File, type.Name)}\"), not '{name}'");
    }

    /// <summary>Refuses at the first problem the object finds with its own values; <paramref name="prefix"/> says where it is.</summary>
    private static void RunCheck(Scope scope, IContentCheck check, string path, string prefix)
    {
        ContentProblem? problem;
        try
        {
            problem = check.CheckContent().Select(p => (ContentProblem?)p).FirstOrDefault();
        }
        catch (Exception failed) when (failed is not ContentException)
        {
            throw scope.Fail(path, $"{prefix}{check.GetType().Name} could not check its values: {failed.Message}", failed);
        }
        if (problem is not { } found) return;
        if (found.Placed is { } placed && scope.Tree is { } tree && !tree.Entries.ContainsKey(placed.Subject) && placed.Subject.PlacedFrom.Length > 0)
        {
            // Nothing this file wrote made the node as it is: the template it is a copy of did.
            throw new ContentException(AssetStore.RelativeFile(placed.Subject.PlacedFrom), Key("$.root", placed.Field),
                $"{placed.Reason} (a copy of it in {scope.File})");
        }
        // A field may name an entry of itself, as "scenes[2]".
        var bracket = found.Field.IndexOf('[', StringComparison.Ordinal);
        var at = bracket > 0 ? Key(path, found.Field[..bracket]) + found.Field[bracket..] : Key(path, found.Field);
        throw scope.Fail(at, prefix + found.Reason);
    }

    /// <summary>A type named in content: an asset type, or a component type, by simple class name.</summary>
    private static Type ResolveType(Scope scope, string name, string path, Type kind)
    {
        var kindWord = kind == typeof(Component) ? "component" : "asset";
        var candidates = ContentTypes.Named(name);
        var matches = candidates.Where(kind.IsAssignableFrom).ToList();
        if (matches.Count == 1) return matches[0];
        if (matches.Count > 1)
        {
            var fullNames = string.Join(" and ", matches.Select(type => type.FullName).Order(StringComparer.Ordinal));
            throw scope.Fail(path, $"the {kindWord} type name '{name}' is ambiguous: it could be {fullNames}; rename one of them");
        }
        if (candidates.Count > 0)
        {
            var other = typeof(Component).IsAssignableFrom(candidates[0]) ? "a component" : "an asset";
            throw scope.Fail(path, $"'{name}' is {other} type, but {(kind == typeof(Component) ? "a component" : "an asset")} type is needed here");
        }
        var similar = ContentTypes.NamesDifferingInCase(name);
        var hint = similar.Count > 0 ? $" (type names are case-sensitive: did you mean '{similar[0]}'?)" : "";
        throw scope.Fail(path, $"unknown {kindWord} type '{name}'{hint}");
    }

    /// <summary>Sets one field of an object from a JSON member; the field must be one content may set.</summary>
    private static void SetField(Scope scope, object target, Type type, JsonProperty member, string path)
    {
        var field = SerializedFields.Find(type, member.Name) ?? throw scope.Fail(path, UnknownField(type, member.Name));
        if (member.Value.ValueKind == JsonValueKind.String && field.GetCustomAttribute<OrNameAttribute>() is { } orName
            && SerializedFields.Find(type, orName.NameField) is { } nameField)
        {
            nameField.SetValue(target, ReadString(scope, member.Value, path));
            return;
        }
        var limit = SerializedFields.LimitOf(field);
        var nullability = new NullabilityInfoContext().Create(field);
        field.SetValue(target, ReadValue(scope, member.Value, field.FieldType, path, value => field.SetValue(target, value), limit, nullability));
    }

    private static void SetFields(Scope scope, object target, JsonElement json, string path)
    {
        var type = target.GetType();
        foreach (var member in Members(scope, json, path)) SetField(scope, target, type, member, Key(path, member.Name));
    }

    private static string UnknownField(Type type, string name)
    {
        var fields = SerializedFields.Of(type);
        if (fields.Count == 0) return $"{type.Name} has no field '{name}' (it has no fields content can set)";
        var caseMatch = fields.FirstOrDefault(field => string.Equals(field.Name, name, StringComparison.OrdinalIgnoreCase));
        if (caseMatch is not null) return $"{type.Name} has no field '{name}' (field names are case-sensitive: did you mean '{caseMatch.Name}'?)";
        const int shown = 8;
        var names = string.Join(", ", fields.Take(shown).Select(field => field.Name));
        var more = fields.Count > shown ? $", and {fields.Count - shown} more" : "";
        return $"{type.Name} has no field '{name}' (its fields: {names}{more})";
    }

    private static object Create(Scope scope, Type type, string path)
    {
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw scope.Fail(path, $"{type.Name} has no parameterless constructor, so content cannot make one");
        // Whatever content makes may later be copied with a template: its copy is compiled in the background now.
        Templates.FieldCopier.Prepare(type);
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException failed)
        {
            throw scope.Fail(path, $"making a {type.Name} failed: {failed.InnerException?.Message ?? failed.Message}", failed);
        }
    }

    /// <summary>The members of a JSON object, refusing anything else and keys given twice.</summary>
    private static List<JsonProperty> Members(Scope scope, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw scope.Fail(path, Expected("an object", json));
        var members = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in json.EnumerateObject())
        {
            try
            {
                _ = member.Name;
            }
            catch (InvalidOperationException broken)
            {
                throw scope.Fail(path, $"a key of this object is not a valid string: {broken.Message}", broken);
            }
            if (!seen.Add(member.Name)) throw scope.Fail(Key(path, member.Name), $"the key '{member.Name}' appears twice in the same object");
            members.Add(member);
        }
        return members;
    }

    /// <summary>
    /// The JSON path of the value being read where the file stops being valid JSON, found by reading it again token by
    /// token; very deep paths are cut short.
    /// </summary>
    private static string MalformedAt(ReadOnlySpan<byte> json)
    {
        const int shown = 12;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = ContentLimits.DeepestNesting,
        });
        // One entry per open object or array: the path segment that leads to it, its entry count, its current key.
        var open = new List<(string Segment, bool IsArray, int Count, string? Key)>();
        var current = "";
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        if (open.Count > 0) open[^1] = open[^1] with { Key = KeyText(ref reader) };
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        if (open.Count > 0) open.RemoveAt(open.Count - 1);
                        break;
                    default:
                        current = NextSegment(open);
                        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                            open.Add((current, reader.TokenType == JsonTokenType.StartArray, 0, null));
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Where it stopped is what we were looking for.
        }
        var segments = open.Select(o => o.Segment).Where(segment => segment.Length > 0).ToList();
        var path = "$" + string.Concat(segments.Take(shown));
        return segments.Count > shown ? path + "…" : path;
    }

    private static string KeyText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return "…";
        }
    }

    /// <summary>The segment of the next value in the innermost open object or array, counting it there.</summary>
    private static string NextSegment(List<(string Segment, bool IsArray, int Count, string? Key)> open)
    {
        if (open.Count == 0) return "";
        var top = open[^1];
        open[^1] = top with { Count = top.Count + 1 };
        return top.IsArray ? Index("", top.Count) : Key("", top.Key ?? "");
    }

    private static string DescribeMalformed(JsonException malformed)
    {
        // The parser's message ends with its own zero-based position; people count lines from one.
        var message = malformed.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        var line = malformed.LineNumber is { } l ? (l + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
        var position = malformed.BytePositionInLine is { } b ? (b + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
        return $"the file is not valid JSON (line {line}, byte {position}): {message}";
    }

    /// <summary>"expected a number, found a string".</summary>
    private static string Expected(string what, JsonElement found) => $"expected {what}, found {Describe(found)}";

    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>The JSON path of a member: <c>$.a.b</c>, or <c>$.a['Body/Pelvis']</c> for keys that are not plain names.</summary>
    private static string Key(string path, string key)
    {
        var plain = key.Length > 0 && (char.IsAsciiLetter(key[0]) || key[0] == '_') && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
        return plain ? $"{path}.{key}" : $"{path}['{key.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal)}']";
    }

    private static string Index(string path, int index) => $"{path}[{index}]";

    /// <summary>What one read needs: the file, the store for named assets, and the references waiting for a tree.</summary>
    private sealed class Scope
    {
        private Scope(string file, AssetStore store, List<PendingReference>? references, Type? enclosingStruct, TreeChecks? tree)
        {
            File = file;
            Store = store;
            References = references;
            EnclosingStruct = enclosingStruct;
            Tree = tree;
        }

        /// <summary>Where the nodes and components of this template were written, for the checks of the finished tree.</summary>
        public TreeChecks? Tree { get; }

        public string File { get; }

        public AssetStore Store { get; }

        /// <summary>The node and component references of the template being built; null where references are not allowed.</summary>
        public List<PendingReference>? References { get; }

        /// <summary>The struct whose fields are being read, if any: its contents are copied as they are into instances.</summary>
        public Type? EnclosingStruct { get; }

        public static Scope ForData(string file, AssetStore store) => new(file, store, null, null, null);

        public static Scope ForTemplate(string file, AssetStore store) => new(file, store, [], null, new TreeChecks());

        public Scope InsideStruct(Type type) => new(File, Store, References, EnclosingStruct ?? type, Tree);

        public ContentException Fail(string path, string reason, Exception? inner = null) => new(File, path, reason, inner);

        /// <summary>Points every waiting reference at its node or component, now that the whole tree exists.</summary>
        public void ResolveReferences(Node root)
        {
            foreach (var reference in References!)
            {
                var node = root.Find(reference.NodePath)
                    ?? throw Fail(reference.JsonPath, $"the path '{reference.NodePath}' leads to no node (paths start at the template root '{root.Name}' and follow child names)");
                if (reference.ComponentType is null)
                {
                    reference.Store(node);
                    continue;
                }
                var component = node.GetComponent(reference.ComponentType)
                    ?? throw Fail(reference.JsonPath, $"the node '{DisplayPath(reference.NodePath)}' has no {reference.ComponentType.Name} component");
                reference.Store(component);
            }
        }

        /// <summary>
        /// Refuses the template at the first node that ends up too far out once its parents' moves and scales apply,
        /// or at the first component whose values do not hold. Copies of placed templates are checked too, as they
        /// stand after this file's overrides.
        /// </summary>
        public void CheckTree(Node root) => CheckNode(root, root, "$");

        private void CheckNode(Node root, Node node, string parentPath)
        {
            var written = Tree!.Entries.TryGetValue(node, out var entryPath);
            var path = written ? entryPath! : parentPath;
            // A node no entry of this file wrote sits inside a placed template: say which one it is.
            var inside = written ? "" : $"the node '{node.PathFrom(root)}': ";
            var world = node.WorldPosition;
            if (!WithinWorld(world))
                throw Fail(Key(path, "position"), $"{inside}the node ends up at {Format(world)} in the world; every axis must stay within ±{ContentLimit.Format(ContentLimits.WorldExtent)}");
            foreach (var component in node.Components)
            {
                if (component is not IContentCheck check) continue;
                var componentPath = Tree.Components.TryGetValue(component, out var at) ? at : Key(Key(path, "components"), component.GetType().Name);
                var componentInside = Tree.Components.ContainsKey(component) ? "" : inside;
                RunCheck(this, check, componentPath, componentInside);
            }
            foreach (var child in node.Children) CheckNode(root, child, path);
        }

        private static bool WithinWorld(System.Numerics.Vector3 v) =>
            MathF.Abs(v.X) <= ContentLimits.WorldExtent && MathF.Abs(v.Y) <= ContentLimits.WorldExtent && MathF.Abs(v.Z) <= ContentLimits.WorldExtent;

        private static string Format(System.Numerics.Vector3 v) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X:0.###}, {v.Y:0.###}, {v.Z:0.###}]");

        private static string DisplayPath(string nodePath) => nodePath is "" or "." ? "." : nodePath;
    }

    /// <summary>The JSON paths of the nodes and components one template file wrote.</summary>
    private sealed class TreeChecks
    {
        public Dictionary<Node, string> Entries { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<Component, string> Components { get; } = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>A node or component reference read as a path, set once the template's tree is complete.</summary>
    private sealed record PendingReference(string JsonPath, string NodePath, Type? ComponentType, Action<object?> Store);
}
