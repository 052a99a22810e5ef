/*
 * Sorts the content types of the given assemblies into components and other assets, each under its
 * simple class name in ordinal order, for the schema writer to look up.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Engine.Content.Schema;

/// <summary>The content types of some assemblies by their content names; names two types share are left out, as the reader refuses them.</summary>
internal sealed class SchemaTypes
{
    private SchemaTypes(SortedDictionary<string, Type> components, SortedDictionary<string, Type> assets)
    {
        Components = components;
        Assets = assets;
    }

    public SortedDictionary<string, Type> Components { get; }

    public SortedDictionary<string, Type> Assets { get; }

    public static SchemaTypes In(IEnumerable<Assembly> assemblies)
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        // Distinct matters: an assembly listed twice would add each of its types twice, and the
        // count test below would then drop them.
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in ContentTypes.ContentTypesOf(assembly))
            {
                if (!byName.TryGetValue(type.Name, out var list)) byName[type.Name] = list = [];
                list.Add(type);
            }
        }
        var components = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var assets = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var (name, list) in byName)
        {
            // The namespace plays no part: A.Door and B.Door both land under "Door", the list
            // holds two, and neither gets a schema.
            if (list.Count != 1) continue;
            if (typeof(Component).IsAssignableFrom(list[0])) components[name] = list[0];
            else assets[name] = list[0];
        }
        return new SchemaTypes(components, assets);
    }
}
