using System.Collections.Concurrent;
using System.Reflection;

namespace Flingfolk.Engine.Content;

/// <summary>
/// The designer fields of a type: public instance fields and fields marked <see cref="SerializedAttribute"/>, minus
/// delegates, static and read-only fields, and fields marked <see cref="NonSerializedAttribute"/> or
/// <see cref="RuntimeStateAttribute"/>. Content sets exactly these, and template instances copy exactly these.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> Cache = new();
    private static readonly ConcurrentDictionary<FieldInfo, ContentLimit?> Limits = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in Of(type))
        {
            if (field.Name == name) return field;
        }
        return null;
    }

    /// <summary>The range a field declares with <see cref="LimitAttribute"/>, or null.</summary>
    public static ContentLimit? LimitOf(FieldInfo field) =>
        Limits.GetOrAdd(field, static f => f.GetCustomAttribute<LimitAttribute>()?.Limit);

    private static IReadOnlyList<FieldInfo> Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsDesignerField(field)) fields.Add(field);
            }
        }
        return fields;
    }

    private static bool IsDesignerField(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral) return false;
        if (typeof(Delegate).IsAssignableFrom(field.FieldType)) return false;
        if (field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(RuntimeStateAttribute))) return false;
        if (field.Name.Contains('<')) return false; // compiler-generated backing fields
        return field.IsPublic || field.IsDefined(typeof(SerializedAttribute));
    }
}
