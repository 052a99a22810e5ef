using System.Collections;
using System.Reflection;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Templates;

/// <summary>
/// Copies a node tree with its components. A reference to a node or component inside the tree is redirected to its
/// copy; references outside it, assets and plain values are kept; lists and plain records are copied deeply.
/// </summary>
internal static class TemplateCloner
{
    public static Node Clone(Node source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CloneStructure(source, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return copy;
    }

    private static Node CloneStructure(Node source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new Node(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            if (!component.IsAlive) continue;
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            if (component is SwitchableComponent switchable) ((SwitchableComponent)clone).Enabled = switchable.Enabled;
            copy.AddComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var child in source.Children)
        {
            if (!child.IsAlive) continue;
            var childCopy = CloneStructure(child, map, pairs);
            childCopy.SetParent(copy, keepWorldTransform: false);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var field in SerializedFields.Of(from.GetType()))
        {
            field.SetValue(to, CloneValue(field.GetValue(from), map));
        }
    }

    private static object? CloneValue(object? value, Dictionary<object, object> map)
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
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CloneValue(item, map));
                return copy;
            }
        }

        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) return value;
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        CopyFields(value, record, map);
        return record;
    }
}
