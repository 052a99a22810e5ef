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
        private readonly Dictionary<object, object> map;
        private readonly List<(Component From, Component To)> pairs;
        private readonly HashSet<Node> marked;
        private readonly Dictionary<Node, (int Start, int End)> ranges = new(ReferenceEqualityComparer.Instance);
        private readonly bool[] copied;

        /// <param name="source">The tree to copy.</param>
        /// <param name="marked">Source nodes whose subtree's fields may later be copied on their own.</param>
        public TemplateCopy(Node source, HashSet<Node> marked)
        {
            this.marked = marked;
            // Sized for the whole tree up front: growing them node by node was a good part of copying a large crowd.
            var (nodes, components) = Count(source);
            map = new Dictionary<object, object>(nodes + components, ReferenceEqualityComparer.Instance);
            pairs = new List<(Component From, Component To)>(components);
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
                FieldCopier.CopyFields(pairs[i].From, pairs[i].To, map);
            }
        }

        private static (int Nodes, int Components) Count(Node source)
        {
            var (nodes, components) = (1, source.Components.Count);
            var children = source.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var (n, c) = Count(children[i]);
                nodes += n;
                components += c;
            }
            return (nodes, components);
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
            var components = source.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsAlive) continue;
                var clone = (Component)Activator.CreateInstance(component.GetType())!;
                if (component is SwitchableComponent switchable) ((SwitchableComponent)clone).Enabled = switchable.Enabled;
                copy.AddComponent(clone);
                map[component] = clone;
                pairs.Add((component, clone));
            }
            var children = source.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.IsAlive) continue;
                var childCopy = CloneStructure(child);
                childCopy.SetParent(copy, keepWorldTransform: false);
            }
            // Parents before children: a subtree's components are one run of the list.
            if (marked.Contains(source)) ranges[source] = (first, pairs.Count);
            return copy;
        }
    }
}
