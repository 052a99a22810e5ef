/*
 * Builds the node tree of a template from its JSON. ReadTemplate calls BuildNode for the root, and
 * BuildNode hands the entry's keys to ApplyEntry, which recurses through AddChildren for new nodes
 * and through ApplyNodeOverrides for nodes that exist. On the way, the scope's Tree records where
 * nodes and components were written, and references read from component fields queue up in the
 * scope. Both are used only once BuildNode has returned for the root: ResolveReferences first,
 * then CheckTree. A value that cannot be used throws, which abandons the whole tree.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Content;

internal static partial class ContentReader
{
    private const string TemplateKey = "template";
    private const string NodesKey = "nodes";
    private const string EnabledKey = "enabled";

    /// <summary>
    /// Only the message for an unknown key reads this list. The switch in ApplyEntry decides what
    /// is accepted, so a new key has to go into both.
    /// </summary>
    private static readonly string[] NodeKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", TemplateKey, NodesKey, GridKey, ScatterKey];

    /// <summary>What a node entry stands for, which decides how its components apply.</summary>
    private enum EntryKind
    {
        /// <summary>A new node: every component listed is added.</summary>
        New,

        /// <summary>A copy of a placed template: listed components change the copy's, or are added when it has none.</summary>
        Placed,

        /// <summary>An entry under "nodes", changing a node that exists already, as for a placed template.</summary>
        Override,
    }

    /// <summary>A node entry: a new node, or a copy of another template with the entry's keys as overrides.</summary>
    private static Node BuildNode(Scope scope, JsonElement json, string path)
    {
        // Members refuses anything but an object and refuses repeated keys, so there is at most
        // one "template" to find below.
        var members = Members(scope, json, path);
        var templateIndex = members.FindIndex(member => member.Name == TemplateKey);
        if (templateIndex < 0)
        {
            var node = new Node();
            ApplyEntry(scope, node, members, path, EntryKind.New);
            return node;
        }
        var templatePath = Key(path, TemplateKey);
        var name = ReadString(scope, members[templateIndex].Value, templatePath);
        // A failure inside the named template is thrown again at this entry's path, with the inner
        // message kept, so the reader sees which placement led to it.
        var template = (Template)LoadNamed(scope, name, typeof(Template), templatePath);
        // A copy, so that overrides never reach the cached template or its other placements.
        var copy = template.CloneTree();
        // RunCheck needs this mark: when a check blames a node that has no entry in this file, the
        // name here leads the message to the template's own file.
        copy.PlacedFrom = template.AssetName;
        ApplyEntry(scope, copy, members, path, EntryKind.Placed);
        return copy;
    }

    /// <summary>
    /// Applies the keys in the order written, except "nodes", which waits until the loop is over.
    /// Keys left out change nothing, so a placed copy keeps its template's values for them.
    /// </summary>
    private static void ApplyEntry(Scope scope, Node node, List<JsonProperty> members, string path, EntryKind kind)
    {
        // TryAdd keeps the first path. A child built under "children" and then changed under
        // "nodes" is still reported at its "children" entry.
        scope.Tree?.Entries.TryAdd(node, path);
        JsonElement? overrides = null;
        foreach (var member in members)
        {
            var memberPath = Key(path, member.Name);
            var value = member.Value;
            switch (member.Name)
            {
                case TemplateKey:
                    // BuildNode has already used this key for a placed copy, so only an override,
                    // which did not come through BuildNode, is refused.
                    if (kind == EntryKind.Override)
                        throw scope.Fail(memberPath, "an entry under \"nodes\" changes a node that exists and cannot place a template; place it under \"children\" instead");
                    break;
                case "name":
                    node.Name = ReadNodeName(scope, value, memberPath);
                    break;
                case "tag":
                    node.Tag = ReadString(scope, value, memberPath);
                    break;
                case "layer":
                    node.Layer = ReadLayer(scope, value, memberPath);
                    break;
                case "active":
                    node.SetActive(ReadBool(scope, value, memberPath));
                    break;
                case "position":
                    node.LocalPosition = ReadVector3(scope, value, memberPath, ContentLimits.Of(LimitKind.Position));
                    break;
                case "rotation":
                    node.LocalEulerAngles = ReadVector3(scope, value, memberPath, ContentLimits.Of(LimitKind.Degrees));
                    break;
                case "scale":
                    var scale = ContentLimits.Of(LimitKind.Scale);
                    // One number scales the three axes alike: 2 gives (2, 2, 2). The same limit
                    // applies to both forms.
                    node.LocalScale = value.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(scope, value, memberPath, scale)) : ReadVector3(scope, value, memberPath, scale);
                    break;
                case "components":
                    ApplyComponents(scope, node, value, memberPath, reuseExisting: kind != EntryKind.New);
                    break;
                case "children":
                    AddChildren(scope, node, value, memberPath);
                    break;
                case NodesKey:
                    overrides = value;
                    break;
                case GridKey or ScatterKey:
                    // Read by the row (ContentReader.Rows), which builds this entry once per member; a root is refused there.
                    if (kind == EntryKind.Override)
                        throw scope.Fail(memberPath, $"an entry under \"nodes\" changes one node that exists and cannot stand for a row; put the row under \"children\" instead");
                    break;
                default:
                    throw scope.Fail(memberPath, $"unknown key '{member.Name}' in a node entry (its keys are {string.Join(", ", NodeKeys)})");
            }
        }
        // Last, so that the paths also reach children this entry has just added.
        if (overrides is { } nodes) ApplyNodeOverrides(scope, node, nodes, Key(path, NodesKey));
    }

    /// <summary>
    /// Adds to the children the node already has, so a placed copy keeps those of its template.
    /// </summary>
    private static void AddChildren(Scope scope, Node node, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array) throw scope.Fail(path, Expected("an array of node entries", json));
        var index = 0;
        foreach (var entry in json.EnumerateArray())
        {
            // RowKey gives null for an entry that is not an object, which then reaches BuildNode
            // and is refused there. A row uses up one index however many members it makes: after a
            // row at [0], the next entry is [1].
            if (RowKey(entry) is { } row)
            {
                AddRow(scope, node, entry, Index(path, index++), row);
                continue;
            }
            var child = BuildNode(scope, entry, Index(path, index++));
            // The entry's position, rotation and scale were set as local values, so they must
            // stand unchanged under the parent.
            child.SetParent(node, keepWorldTransform: false);
        }
    }

    private static void ApplyNodeOverrides(Scope scope, Node node, JsonElement json, string path)
    {
        foreach (var member in Members(scope, json, path))
        {
            var memberPath = Key(path, member.Name);
            // The search happens as each entry's turn comes, after the earlier ones were applied,
            // so a child added or a name changed by an earlier entry counts here.
            var target = node.Find(member.Name)
                ?? throw scope.Fail(memberPath, $"there is no node at '{member.Name}' inside '{node.Name}'");
            ApplyEntry(scope, target, Members(scope, member.Value, memberPath), memberPath, EntryKind.Override);
        }
    }

    private static void ApplyComponents(Scope scope, Node node, JsonElement json, string path, bool reuseExisting)
    {
        foreach (var member in Members(scope, json, path))
        {
            var memberPath = Key(path, member.Name);
            var type = ResolveType(scope, member.Name, memberPath, typeof(Component));
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.Object:
                {
                    // The object form changes the component GetComponent finds, and adds one only
                    // when there is none or the node is new.
                    var component = (reuseExisting ? node.GetComponent(type) : null) ?? AddComponent(scope, node, type, memberPath);
                    SetComponentFields(scope, component, member.Value, memberPath);
                    break;
                }
                case JsonValueKind.Array:
                {
                    // Several of one type: the n-th entry changes the n-th existing one, further entries add more.
                    var existing = reuseExisting ? node.Components.Where(c => c.IsAlive && type.IsInstanceOfType(c)).ToList() : [];
                    var index = 0;
                    foreach (var item in member.Value.EnumerateArray())
                    {
                        var itemPath = Index(memberPath, index);
                        if (item.ValueKind != JsonValueKind.Object) throw scope.Fail(itemPath, Expected("an object of fields", item));
                        // The existing ones were listed before the loop, so components added here
                        // do not shift the count. With two in place and three entries, entries 0
                        // and 1 change those two and entry 2 adds a third. With one entry, the
                        // second component stays as it was.
                        var component = index < existing.Count ? existing[index] : AddComponent(scope, node, type, itemPath);
                        SetComponentFields(scope, component, item, itemPath);
                        index++;
                    }
                    break;
                }
                default:
                    throw scope.Fail(memberPath, Expected("an object of fields, or an array of such objects", member.Value));
            }
        }
    }

    private static void SetComponentFields(Scope scope, Component component, JsonElement json, string path)
    {
        // The component's own type, which may derive from the type named in the content, so fields
        // of the derived class can be set too.
        var type = component.GetType();
        // CheckTree reports a failed check at this path. A component missing from the table is
        // reported under its node's path instead.
        scope.Tree?.Components.TryAdd(component, path);
        // Fields not listed keep their value. A node or component reference is set to null here
        // and filled in by ResolveReferences. A serialized field called "enabled" takes precedence
        // over the switch.
        foreach (var member in Members(scope, json, path))
        {
            var memberPath = Key(path, member.Name);
            // A component's switch is a property rather than a field, and a template may hold one switched off.
            if (member.Name == EnabledKey && component is SwitchableComponent switchable && SerializedFields.Find(type, EnabledKey) is null)
                switchable.Enabled = ReadBool(scope, member.Value, memberPath);
            else
                SetField(scope, component, type, member, memberPath);
        }
    }

    private static Component AddComponent(Scope scope, Node node, Type type, string path)
    {
        // Only a public constructor counts here, while Create, which makes assets and records,
        // also accepts a non-public one.
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw scope.Fail(path, $"{type.Name} has no public parameterless constructor, so content cannot add one");
        try
        {
            return node.AddComponent(type);
        }
        catch (TargetInvocationException failed)
        {
            // Reflection wraps what a constructor throws, so the inner message is the one that
            // tells the cause.
            throw scope.Fail(path, $"making a {type.Name} failed: {failed.InnerException?.Message ?? failed.Message}", failed);
        }
    }

    /// <summary>
    /// AddRow reads a row's name through here as well, then adds a suffix such as ".3", which
    /// brings in no '/'.
    /// </summary>
    private static string ReadNodeName(Scope scope, JsonElement json, string path)
    {
        var name = ReadString(scope, json, path);
        // Paths are child names joined by '/', so such a name could never be reached.
        if (name.Contains('/')) throw scope.Fail(path, $"the node name '{name}' contains '/', which separates names in paths");
        return name;
    }

    private static int ReadLayer(Scope scope, JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = Text(scope, json, path);
            var index = Layers.IndexOf(name);
            if (index < 0) throw scope.Fail(path, $"unknown layer '{name}' (the layers are {string.Join(", ", Layers.Names)})");
            return index;
        }
        if (json.ValueKind != JsonValueKind.Number) throw scope.Fail(path, Expected("a layer name or number", json));
        // No limit is passed to ReadInteger, so the range is checked on the next line, before the
        // number can reach the node.
        var number = (int)ReadInteger(scope, json, typeof(int), path);
        if (number is < 0 or >= Layers.Count) throw scope.Fail(path, $"the layer number {number} is out of range (0 to {Layers.Count - 1})");
        return number;
    }
}
