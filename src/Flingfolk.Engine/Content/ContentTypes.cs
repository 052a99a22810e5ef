using System.Reflection;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Content;

/// <summary>
/// The type names content may use: every concrete subclass of <see cref="Asset"/> and of <see cref="Component"/> in
/// the loaded assemblies, by simple class name.
/// </summary>
internal static class ContentTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    /// <summary>Every content type of that simple name: one, several (an ambiguity), or none.</summary>
    public static IReadOnlyList<Type> Named(string name)
    {
        lock (Gate)
        {
            // A miss looks again: assemblies loaded since the last look (a test assembly, the game) may hold the type.
            if (!ByName.ContainsKey(name)) ScanNewAssemblies();
            return ByName.TryGetValue(name, out var types) ? types.ToArray() : [];
        }
    }

    /// <summary>Known names that differ from <paramref name="name"/> only in letter case, for a hint.</summary>
    public static IReadOnlyList<string> NamesDifferingInCase(string name)
    {
        lock (Gate)
        {
            return ByName.Keys
                .Where(known => !string.Equals(known, name, StringComparison.Ordinal) && string.Equals(known, name, StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
    }

    private static void ScanNewAssemblies()
    {
        var engine = typeof(Asset).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(assembly)) continue;
            // Only the engine and assemblies built on it can declare assets or components.
            if (assembly.IsDynamic) continue;
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(reference => reference.Name == engineName)) continue;
            foreach (var type in TypesOf(assembly))
            {
                if (!IsContentType(type)) continue;
                if (!ByName.TryGetValue(type.Name, out var list)) ByName[type.Name] = list = [];
                if (!list.Contains(type)) list.Add(type);
            }
        }
    }

    /// <summary>The concrete asset and component types one assembly declares, in no particular order.</summary>
    public static IEnumerable<Type> ContentTypesOf(Assembly assembly) => TypesOf(assembly).Where(IsContentType);

    private static bool IsContentType(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters &&
        (typeof(Asset).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type));

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            // Types that did load are still usable; the rest cannot be content anyway.
            return partial.Types.OfType<Type>();
        }
    }
}
