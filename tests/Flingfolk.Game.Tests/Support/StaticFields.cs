using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Flingfolk.Game.Tests.Support;

/// <summary>
/// Walks the static fields of our assemblies (event backing fields included) and describes their values in a form
/// that compares across load contexts, so a value here can be checked against what a fresh process starts with.
/// </summary>
public static class StaticFields
{
    private const BindingFlags Declared =
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every static field of the assembly but constants and the compiler's own caches of lambdas and data.</summary>
    public static IReadOnlyList<FieldInfo> Of(Assembly assembly) =>
        [.. assembly.GetTypes()
            .Where(t => !IsCompilerGenerated(t) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(Declared))
            .Where(f => !f.IsLiteral)
            .OrderBy(Name, StringComparer.Ordinal)];

    /// <summary>Fields a running game can assign: the ones a reset has to put back.</summary>
    public static IReadOnlyList<FieldInfo> Assignable(Assembly assembly) =>
        [.. Of(assembly).Where(f => !f.IsInitOnly)];

    /// <summary>Every assignable static of the assembly and its value, one a line.</summary>
    public static string Snapshot(Assembly assembly) =>
        string.Join("\n", Assignable(assembly).Select(f => $"{Name(f)}: {Describe(f.GetValue(null))}"));

    /// <summary>The lines of the second snapshot that the first does not have.</summary>
    public static string Difference(string before, string after) =>
        string.Join("\n", after.Split('\n').Except(before.Split('\n'), StringComparer.Ordinal));

    public static string Name(FieldInfo field) => $"{field.DeclaringType!.FullName}.{field.Name}";

    /// <summary>
    /// The value of every static of the assembly as a fresh process has it: read from a copy loaded into a new load
    /// context, with the type initialisers run there and nothing else.
    /// </summary>
    public static IReadOnlyDictionary<string, string> FreshValues(Assembly assembly)
    {
        var context = new FreshContext(Path.GetDirectoryName(assembly.Location)!);
        try
        {
            var fresh = context.LoadFromAssemblyPath(assembly.Location);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var field in Of(fresh))
            {
                RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
                values[Name(field)] = Describe(field.GetValue(null));
            }
            return values;
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>A description that is equal for equal values wherever their types were loaded.</summary>
    public static string Describe(object? value) => value switch
    {
        null => "null",
        Delegate handlers => "handlers: " + string.Join(", ",
            handlers.GetInvocationList().Select(h => (h.Method.DeclaringType?.ToString() ?? h.Method.Name) + (h.Target is null ? " (static)" : ""))),
        string text => $"\"{text}\"",
        IFormattable formattable when value.GetType().IsValueType =>
            $"{value.GetType()} {formattable.ToString(null, CultureInfo.InvariantCulture)}",
        ICollection collection => $"{value.GetType()} of {collection.Count}",
        _ when value.GetType().IsValueType => $"{value.GetType()} {value}",
        _ => $"a {value.GetType()}",
    };

    /// <summary>
    /// A value of the field's type that differs from its current one, so a reset that misses the field shows: nulls
    /// become objects and objects null, handlers gain one, flags flip and numbers move.
    /// </summary>
    public static object? Dirty(FieldInfo field)
    {
        var type = field.FieldType;
        var current = field.GetValue(null);
        if (typeof(Delegate).IsAssignableFrom(type))
            return Delegate.Combine(current as Delegate, DoNothing(type));
        if (!type.IsValueType)
        {
            if (current is not null) return null;
            if (type == typeof(string)) return "dirty";
            if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
            if (!type.IsAbstract && !type.IsInterface) return RuntimeHelpers.GetUninitializedObject(type);
            // An interface or abstract slot (an installed service, say) takes any implementation its assembly has.
            var implementation = type.Assembly.GetTypes().FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && type.IsAssignableFrom(t) && !t.ContainsGenericParameters);
            if (implementation is not null) return RuntimeHelpers.GetUninitializedObject(implementation);
        }
        else
        {
            if (type == typeof(bool)) return !(bool)current!;
            if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(current, CultureInfo.InvariantCulture) + 1);
            if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(current, CultureInfo.InvariantCulture) + 1, type, CultureInfo.InvariantCulture);
            if (Nullable.GetUnderlyingType(type) is not null && current is not null) return null;
        }
        throw new NotSupportedException(
            $"{Name(field)}: the statics test does not know how to change a {type.FullName}; teach StaticFields.Dirty.");
    }

    private static Delegate DoNothing(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(delegateType, body, parameters).Compile();
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>Loads our own assemblies afresh and shares everything else with the default context.</summary>
    private sealed class FreshContext(string folder) : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is null || !name.Name.StartsWith("Flingfolk.", StringComparison.Ordinal)) return null;
            var path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
