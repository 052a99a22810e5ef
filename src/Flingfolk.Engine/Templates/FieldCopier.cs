using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Templates;

/// <summary>
/// Copies the designer fields of one object onto another of the same type, as a template copy needs them: plain
/// values, strings and assets as they are, references to nodes and components redirected through the copy's map,
/// lists, arrays and plain records copied deeply.
/// </summary>
/// <remarks>
/// Each type's copy is compiled once per process, on a background thread, and then used by every runtime (it holds
/// no state): reading and writing fields by reflection boxed every number and vector, and was most of the cost of
/// placing a large crowd. Compiling takes a few tenths of a millisecond a type, too much to pay inside a load, so a
/// type is asked for as soon as content makes one (<see cref="Prepare"/>) and copied by reflection until its copy
/// is ready. Both ways copy the same values.
/// </remarks>
public static class FieldCopier
{
    private delegate void Copy(object from, object to, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, Copy> Copiers = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();

    private static readonly MethodInfo RedirectMethod = typeof(FieldCopier).GetMethod(nameof(Redirect), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CloneMethod = typeof(FieldCopier).GetMethod(nameof(CloneValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>How a value of a declared type is carried into a copy.</summary>
    private enum ValueKind
    {
        /// <summary>Kept as it is: numbers, vectors and other values, strings, assets.</summary>
        Kept,
        /// <summary>A node or component: its copy when it lies inside the copied tree.</summary>
        Redirected,
        /// <summary>Anything else: looked at when copied (a list, an array, a plain record, or a value held as object).</summary>
        Cloned,
    }

    private static readonly ConcurrentDictionary<Type, bool> Asked = new();

    // A type that will not compile keeps being copied by reflection.
    private static readonly BackgroundQueue<Type> Compiling = new("template copy compile", type => Copiers.TryAdd(type, Compile(type)));

    /// <summary>Copies the designer fields (<see cref="SerializedFields"/>) of <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        var type = from.GetType();
        if (Copiers.TryGetValue(type, out var copy))
        {
            copy(from, to, map);
            return;
        }
        Prepare(type);
        CopyByReflection(from, to, map);
    }

    /// <summary>The copy before a type's compiled one is ready.</summary>
    internal static void CopyByReflection(object from, object to, Dictionary<object, object> map)
    {
        foreach (var field in SerializedFields.Of(from.GetType())) field.SetValue(to, CloneValue(field.GetValue(from), map));
    }

    /// <summary>The compiled copy, compiled here and now if it is not ready.</summary>
    internal static void CopyCompiled(object from, object to, Dictionary<object, object> map) =>
        Copiers.GetOrAdd(from.GetType(), Compile)(from, to, map);

    /// <summary>Asks for the compiled copy of a type content makes; it is compiled on a background thread, once.</summary>
    public static void Prepare(Type type)
    {
        if (type.IsValueType || type.IsAbstract || Copiers.ContainsKey(type) || !Asked.TryAdd(type, true)) return;
        Compiling.Enqueue(type);
    }

    /// <summary>Waits until every type asked for so far has its compiled copy, for tests and benches.</summary>
    public static void WaitForCompiled()
    {
        var spin = new SpinWait();
        while (!Compiling.IsIdle) spin.SpinOnce();
    }

    /// <summary>A value as a copy of the tree holds it.</summary>
    internal static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string or Asset:
                return value;
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                if (KindOf(element) == ValueKind.Kept) return array.Clone();
                var copy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var type = value.GetType();
                // A list of plain values copies in one go through the constructor that takes a collection.
                if (KindOf(type.GetGenericArguments()[0]) == ValueKind.Kept) return Activator.CreateInstance(type, value)!;
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                foreach (var item in list) copy.Add(CloneValue(item, map));
                return copy;
            }
        }

        var recordType = value.GetType();
        if (recordType.IsValueType || !HasDefaultConstructor(recordType)) return value;
        var record = Activator.CreateInstance(recordType, nonPublic: true)!;
        CopyFields(value, record, map);
        return record;
    }

    private static object? Redirect(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static readonly ConcurrentDictionary<Type, bool> DefaultConstructors = new();

    private static bool HasDefaultConstructor(Type type) =>
        DefaultConstructors.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    private static ValueKind KindOf(Type declared) => Kinds.GetOrAdd(declared, static type =>
        type.IsValueType || type == typeof(string) || typeof(Asset).IsAssignableFrom(type) ? ValueKind.Kept
        : typeof(EngineObject).IsAssignableFrom(type) ? ValueKind.Redirected
        : ValueKind.Cloned);

    private static Copy Compile(Type type)
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        foreach (var field in SerializedFields.Of(type))
        {
            Expression read = Expression.Field(source, field);
            Expression value = KindOf(field.FieldType) switch
            {
                ValueKind.Kept => read,
                ValueKind.Redirected => Expression.Convert(Expression.Call(RedirectMethod, read, map), field.FieldType),
                _ => Expression.Convert(Expression.Call(CloneMethod, Expression.Convert(read, typeof(object)), map), field.FieldType),
            };
            body.Add(Expression.Assign(Expression.Field(target, field), value));
        }
        return Expression.Lambda<Copy>(Expression.Block([source, target], body), from, to, map).Compile();
    }
}
