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
        var copy = new TemplateCopy(source, []);
        copy.CopyAllFields();
        return copy.Root;
    }

    /// <summary>
    /// A copy under way: the whole structure (nodes and components) is made at once, so every reference inside the
    /// tree can be redirected; the components' fields are copied afterwards, all at once or subtree by subtree.
    /// </summary>
    internal sealed class TemplateCopy
    {
        private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Component From, Component To)> pairs = [];
        private readonly HashSet<Node> marked;
        private readonly Dictionary<Node, (int Start, int End)> ranges = new(ReferenceEqualityComparer.Instance);
        private readonly bool[] copied;

        /// <param name="source">The tree to copy.</param>
        /// <param name="marked">Source nodes whose subtree's fields may later be copied on their own.</param>
        public TemplateCopy(Node source, HashSet<Node> marked)
        {
            this.marked = marked;
            Root = CloneStructure(source);
            copied = new bool[pairs.Count];
        }

        public Node Root { get; }

        /// <summary>The copy of a node of the source tree.</summary>
        public Node CopyOf(Node source) => (Node)map[source];

        /// <summary>Copies the fields of every component of a marked subtree.</summary>
        public void CopyFieldsOf(Node markedSource)
        {
            var (start, end) = ranges[markedSource];
            CopyRange(start, end);
        }

        /// <summary>Copies the fields of every component not yet copied, outside the given marked subtrees.</summary>
        public void CopyFieldsExcept(IEnumerable<Node> markedSources)
        {
            var skip = new bool[pairs.Count];
            foreach (var node in markedSources)
            {
                var (start, end) = ranges[node];
                for (var i = start; i < end; i++) skip[i] = true;
            }
            for (var i = 0; i < pairs.Count; i++)
            {
                if (!skip[i]) CopyRange(i, i + 1);
            }
        }

        public void CopyAllFields() => CopyRange(0, pairs.Count);

        private void CopyRange(int start, int end)
        {
            for (var i = start; i < end; i++)
            {
                if (copied[i]) continue;
                copied[i] = true;
                CopyFields(pairs[i].From, pairs[i].To, map);
            }
        }

        private Node CloneStructure(Node source)
        {
            var first = pairs.Count;
            var copy = new Node(source.Name)
            {
                Tag = source.Tag,
                PlacedFrom = source.PlacedFrom,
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
                var childCopy = CloneStructure(child);
                childCopy.SetParent(copy, keepWorldTransform: false);
            }
            // Parents before children: a subtree's components are one run of the list.
            if (marked.Contains(source)) ranges[source] = (first, pairs.Count);
            return copy;
        }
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
