using System.Reflection;
using System.Runtime.CompilerServices;

namespace Flingfolk.Game.Tests.Support;

/// <summary>Walks the static fields of our assemblies, event backing fields included.</summary>
public static class StaticFields
{
    private const BindingFlags Declared =
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every static field of the assembly but constants and the compiler's own caches of lambdas and data.</summary>
    public static IReadOnlyList<FieldInfo> Of(Assembly assembly) =>
        [.. assembly.GetTypes()
            .Where(t => !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(Declared))
            .Where(f => !f.IsLiteral)
            .OrderBy(Name, StringComparer.Ordinal)];

    /// <summary>Fields code can assign while it runs.</summary>
    public static IReadOnlyList<FieldInfo> Assignable(Assembly assembly) =>
        [.. Of(assembly).Where(f => !f.IsInitOnly)];

    /// <summary>Read-only fields whose value is an object that can still change inside (a list, a buffer, a cache).</summary>
    public static IReadOnlyList<FieldInfo> HoldingMutable(Assembly assembly) =>
        [.. Of(assembly).Where(f => f.IsInitOnly && !IsImmutable(f.FieldType))];

    public static string Name(FieldInfo field) => $"{field.DeclaringType!.FullName}.{field.Name}";

    private static bool IsImmutable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || typeof(Delegate).IsAssignableFrom(type)
        || (type.IsValueType && type.Namespace == "System.Numerics")
        || (type.IsValueType && type.IsDefined(typeof(IsReadOnlyAttribute), inherit: false));

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) || t.Name.StartsWith('<')) return true;
        return false;
    }
}
