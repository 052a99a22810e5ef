using System.Collections;
using System.Reflection;
using System.Text.Json;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Content;

internal static partial class ContentReader
{
    /// <summary>
    /// A node or component of the template being built, as a path from its root ("" or "." for the root itself);
    /// a component may be picked more precisely with a "#TypeName" suffix. Set once the whole tree exists.
    /// </summary>
    private static object? ReadReference(Scope scope, JsonElement json, Type type, string path, Action<object?> store)
    {
        var what = type == typeof(Node) ? "node" : "component";
        if (scope.References is null)
            throw scope.Fail(path, $"only a template's nodes can refer to a {what}; an asset is shared by every instance and cannot point into one");
        // Instances copy a struct as it is, so a reference inside one would point into the template, not the instance.
        if (scope.EnclosingStruct is { } holder)
            throw scope.Fail(path, $"{holder.Name} is a struct, and a struct cannot hold a {what} reference (instances would share it); make {holder.Name} a class");
        var text = ReadString(scope, json, path);
        // The last '#' splits the text: "Arm/Hand#Motor" gives the path "Arm/Hand" and the type
        // name "Motor", while "#Motor" gives an empty path, the root.
        var hash = text.LastIndexOf('#');
        var nodePath = hash < 0 ? text : text[..hash];
        Type? componentType = null;
        if (type != typeof(Node))
        {
            // Without a suffix the lookup uses the field's own type. A suffix may only narrow it,
            // because a component of an unrelated type could not be stored in the field.
            componentType = type;
            if (hash >= 0)
            {
                var name = text[(hash + 1)..];
                componentType = ResolveType(scope, name, path, typeof(Component));
                if (!type.IsAssignableFrom(componentType)) throw scope.Fail(path, $"the field needs a {type.Name}, and '{name}' is not one");
            }
        }
        else if (hash >= 0)
        {
            throw scope.Fail(path, $"'{text}' names a component type, but the field refers to a node");
        }
        // The null returned below only holds the place. The caller stores it now, and the queued
        // callback later overwrites the same field, array slot or list entry.
        scope.References.Add(new PendingReference(path, nodePath, componentType, store));
        return null;
    }

    /// <summary>Another asset by its name, or one written inline as an object.</summary>
    private static Asset ReadAssetValue(Scope scope, JsonElement json, Type type, string path) => json.ValueKind switch
    {
        JsonValueKind.String => LoadNamed(scope, Text(scope, json, path), type, path),
        JsonValueKind.Object => ReadAsset(scope, json, path, type),
        _ => throw scope.Fail(path, Expected($"the name of a {type.Name} or an inline one", json)),
    };

    /// <summary>
    /// Rethrows a failed load at the path in this file that named the asset, keeping the inner
    /// message and exception.
    /// </summary>
    private static Asset LoadNamed(Scope scope, string name, Type type, string path)
    {
        try
        {
            return scope.Store.Load(name, type);
        }
        catch (ContentException inner)
        {
            throw scope.Fail(path, $"the asset '{name}' cannot be used: {inner.Message}", inner);
        }
        catch (ArgumentException invalid) when (invalid.ParamName == "name")
        {
            // The filter on ParamName translates only complaints about the name itself; any other
            // ArgumentException passes through unchanged.
            throw scope.Fail(path, $"'{name}' is not a valid asset name (write names like \"Data/GameData\", inside the content folder)", invalid);
        }
    }

    private static Array ReadArray(Scope scope, JsonElement json, Type type, string path, ContentLimit? limit, NullabilityInfo? elementNullability)
    {
        // An int[,] has rank 2 and is refused. An int[][] has rank 1, and its inner arrays come
        // back here through ReadValue.
        if (type.GetArrayRank() != 1) throw scope.Fail(path, $"content cannot set a field of type {NameOf(type)}");
        var elementType = type.GetElementType()!;
        // Has to run before GetArrayLength, which throws on anything but an array, and before
        // memory is set aside for the entries.
        CheckList(scope, json, path);
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The callback needs its own copy of the position. If it captured index, then after
            // three entries all callbacks would write to slot 3, past the end.
            var at = index;
            array.SetValue(ReadValue(scope, item, elementType, Index(path, at), value => array.SetValue(value, at), limit, elementNullability), at);
            index++;
        }
        return array;
    }

    private static IList ReadList(Scope scope, JsonElement json, Type type, string path, ContentLimit? limit, NullabilityInfo? elementNullability)
    {
        var elementType = type.GetGenericArguments()[0];
        CheckList(scope, json, path);
        // The length is only the starting capacity; the list begins empty and grows by Add.
        var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            var at = index;
            // Add puts in the value, or the null of a waiting reference, at position at. The
            // callback can later replace it there because entries are added in order and none is
            // skipped.
            list.Add(ReadValue(scope, item, elementType, Index(path, at), value => list[at] = value, limit, elementNullability));
            index++;
        }
        return list;
    }

    /// <summary>
    /// The limit counts the entries of one list; a nested list is counted by its own call.
    /// </summary>
    private static void CheckList(Scope scope, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array) throw scope.Fail(path, Expected("an array", json));
        var length = json.GetArrayLength();
        if (length > ContentLimits.MostItems)
            throw scope.Fail(path, $"the list has {length} entries; at most {ContentLimits.MostItems} are allowed");
    }

    /// <summary>
    /// A plain class or struct of the project (a stage of a level, say) made of its designer fields. Framework types
    /// and other collections are not records: reading them field by field would silently produce nonsense.
    /// </summary>
    /// <summary>Whether content writes a value of this type as an object of its designer fields.</summary>
    internal static bool IsRecordType(Type type) => IsRecord(type);

    /// <summary>
    /// A plain class or struct of the project (a stage of a level, say) made of its designer fields. Framework types
    /// and other collections are not records: reading them field by field would silently produce nonsense.
    /// </summary>
    private static bool IsRecord(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || type.IsPointer || type.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        // The dot in "System." matters: a project namespace such as "Systems" must not be taken
        // for a framework one.
        var ns = type.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal)) return false;
        // A struct can be made without a declared constructor. A class needs a parameterless one
        // of any visibility, the same condition Create tests.
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private static object ReadRecord(Scope scope, JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw scope.Fail(path, Expected($"an object of {type.Name} fields", json));
        var record = Create(scope, type, path);
        // A struct is boxed in record, so reflection fills that one box, which is then returned.
        // The narrowed scope also reaches classes nested in the struct, so references are refused
        // there too.
        SetFields(type.IsValueType ? scope.InsideStruct(type) : scope, record, json, path);
        return record;
    }
}
