using System.Reflection;
using System.Runtime.CompilerServices;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// Compiles the physics code ahead of its first use, on a background thread, so the first contacts of a flight do not
/// stop the frame while the runtime compiles Jitter's collision and contact code (17 ms of an 18 ms first landing
/// step). It only compiles: no world is made, no body or id is taken, so nothing of any simulation changes.
/// </summary>
public static class PhysicsPrecompile
{
    // Compiled code belongs to the process, not to a runtime, so the warm-up's one record does too; nothing a run
    // does can change what it holds but the warm-up itself.
    private static readonly Progress State = new();

    /// <summary>Methods compiled so far by the warm-up, for tests and the bench.</summary>
    public static int Compiled => Volatile.Read(ref State.Compiled);

    /// <summary>The warm-up's thread, once started; it ends by itself.</summary>
    public static Thread? Thread => Volatile.Read(ref State.Thread);

    /// <summary>Waits until the warm-up has compiled everything (at once if it never started), as a bench does.</summary>
    public static void Wait() => Thread?.Join();

    /// <summary>
    /// Starts the warm-up once per process; later calls do nothing. <paramref name="hooks"/> are assemblies whose code
    /// answers contacts and triggers inside a step (the game's), compiled after the physics.
    /// </summary>
    public static void Start(params Assembly[] hooks)
    {
        ArgumentNullException.ThrowIfNull(hooks);
        if (Interlocked.Exchange(ref State.Started, 1) != 0) return;
        var thread = new Thread(() => Run(hooks)) { IsBackground = true, Name = "physics warm-up", Priority = ThreadPriority.BelowNormal };
        Volatile.Write(ref State.Thread, thread);
        thread.Start();
    }

    private sealed class Progress
    {
        public int Started;
        public int Compiled;
        public Thread? Thread;
    }

    private static void Run(Assembly[] hooks)
    {
        // Jitter first: its narrow phase and solver are what the first landing waits for; then our own physics and
        // the rest of the engine a step reaches (nodes, behaviours), then the hooks.
        try
        {
            Prepare(typeof(Jitter2.World).Assembly, static _ => true);
            Prepare(typeof(PhysicsWorld).Assembly, static type => type.Namespace is "Flingfolk.Engine.Physics" or "Flingfolk.Engine.Ragdoll");
            Prepare(typeof(PhysicsWorld).Assembly, static type => type.Namespace is not ("Flingfolk.Engine.Physics" or "Flingfolk.Engine.Ragdoll"));
            foreach (var assembly in hooks) Prepare(assembly, static _ => true);
        }
        catch (Exception)
        {
            // Reflection that fails part-way leaves the rest to be compiled when first called, as without a warm-up.
        }
    }

    private static void Prepare(Assembly assembly, Func<Type, bool> wanted)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            types = exception.Types;
        }
        var closedGenerics = new HashSet<Type>();
        foreach (var type in types)
        {
            // Open generics cannot be compiled without their arguments: the ones in use are found through the fields
            // that hold them (a list of contact records, a buffer of contact data), and the rest when first met.
            if (type is null || type.ContainsGenericParameters || !wanted(type)) continue;
            PrepareType(type);
            foreach (var field in type.GetFields(All))
            {
                if (field.FieldType is { IsConstructedGenericType: true, ContainsGenericParameters: false } held) closedGenerics.Add(held);
            }
        }
        // What the collections do with the values they hold lives in helpers of their own, made per value type:
        // sorting contacts and overlaps, comparing them, slicing spans of them.
        var values = new HashSet<Type>();
        foreach (var type in closedGenerics)
        {
            foreach (var argument in type.GenericTypeArguments)
            {
                if (argument.IsValueType && !argument.ContainsGenericParameters) values.Add(argument);
            }
        }
        foreach (var value in values)
        {
            foreach (var helper in ValueHelpers)
            {
                if (helper is null) continue;
                try { closedGenerics.Add(helper.MakeGenericType(value)); }
                catch (ArgumentException) { }
            }
        }
        foreach (var type in closedGenerics)
        {
            PrepareType(type);
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                // An enumerator of List<T>, say: nested in a generic type, it takes the same arguments.
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == type.GenericTypeArguments.Length)
                {
                    try { PrepareType(nested.MakeGenericType(type.GenericTypeArguments)); }
                    catch (ArgumentException) { }
                }
            }
        }
    }

    private static readonly Type?[] ValueHelpers =
    [
        typeof(object).Assembly.GetType("System.Collections.Generic.ArraySortHelper`1"),
        typeof(object).Assembly.GetType("System.Collections.Generic.GenericEqualityComparer`1"),
        typeof(EqualityComparer<>),
        typeof(Span<>),
        typeof(ReadOnlySpan<>),
    ];

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void PrepareType(Type type)
    {
        var instantiation = type.IsConstructedGenericType ? Array.ConvertAll(type.GenericTypeArguments, static t => t.TypeHandle) : null;
        foreach (var method in type.GetMethods(All)) PrepareOne(method, instantiation);
        foreach (var constructor in type.GetConstructors(All)) PrepareOne(constructor, instantiation);
    }

    private static void PrepareOne(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            if (method.IsAbstract || method.IsGenericMethodDefinition || method.GetMethodBody() is null) return;
            if (instantiation is null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            Interlocked.Increment(ref State.Compiled);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (an odd signature, a type it cannot load here) is simply
            // compiled when first called: a warm-up must never take the game down.
        }
    }
}
