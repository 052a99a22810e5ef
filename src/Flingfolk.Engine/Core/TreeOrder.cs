namespace Flingfolk.Engine.Core;

/// <summary>
/// The order a walk of the tree meets components in: roots in order, parents before children, siblings in order,
/// a node's components in order. Lets a system sort its own list rather than walk the tree to rebuild it.
/// </summary>
internal static class TreeOrder
{
    public static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var nodeA = a.Node;
        var nodeB = b.Node;
        if (nodeA == nodeB) return nodeA.ComponentIndex(a).CompareTo(nodeA.ComponentIndex(b));
        return Compare(nodeA, nodeB);
    }

    public static int Compare(Node a, Node b)
    {
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        for (var d = depthA; d > depthB; d--) x = x.Parent!;
        for (var d = depthB; d > depthA; d--) y = y.Parent!;
        // One is the other's ancestor: the ancestor comes first.
        if (x == y) return depthA.CompareTo(depthB);
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex().CompareTo(y.SiblingIndex());
    }

    private static int Depth(Node node)
    {
        var depth = 0;
        for (var n = node.Parent; n is not null; n = n.Parent) depth++;
        return depth;
    }
}
