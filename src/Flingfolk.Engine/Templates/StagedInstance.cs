using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Templates;

/// <summary>
/// A live copy of a template brought in over several frames: the children of one node (a crowd, say) join a few at a
/// time, so no single frame pays for all of them.
/// </summary>
/// <remarks>
/// Everything enters in the order a one-go copy would use: the tree before the spread node's children first, then
/// the children in order, then whatever follows them in the tree. The runtime's game time and fixed steps are held
/// from the first stage until <see cref="Release"/> (frames still run, at a delta of 0, as at a time scale of 0), so
/// nothing driven by game time gets ahead and no body is stepped before the whole tree is in; after that, the
/// simulation is the one a one-go copy would have run. A copy whose root is destroyed releases the hold by itself.
/// </remarks>
public sealed class StagedInstance
{
    private readonly Runtime runtime;
    private readonly TemplateCloner.TemplateCopy copy;
    private readonly Node? parent;
    // Source nodes in the order they join: the spread node's children, then the nodes after them in tree order.
    private readonly List<Node> deferred = [];
    private readonly int spreadCount;
    private int next;
    private bool attached;

    internal StagedInstance(Runtime runtime, Template template, string spreadPath, Node? parent)
    {
        this.runtime = runtime;
        this.parent = parent;
        var source = template.Root;
        if (spreadPath.Length > 0 && spreadPath != "." && source.Find(spreadPath) is { } spread)
        {
            foreach (var child in spread.Children)
            {
                if (child.IsAlive) deferred.Add(child);
            }
            spreadCount = deferred.Count;
            // Later siblings of the spread node and of each of its ancestors come after its children in tree order.
            for (var node = spread; node != source && node.Parent is { } above; node = above)
            {
                var siblings = above.Children;
                for (var i = IndexOf(siblings, node) + 1; i < siblings.Count; i++)
                {
                    if (siblings[i].IsAlive) deferred.Add(siblings[i]);
                }
            }
        }
        copy = new TemplateCloner.TemplateCopy(source, new HashSet<Node>(deferred, ReferenceEqualityComparer.Instance));
        runtime.HoldFixedSteps(this);
    }

    /// <summary>The live copy; in the runtime from the first <see cref="Advance"/> on.</summary>
    public Node Root => copy.Root;

    /// <summary>Children of the spread node that have not joined yet.</summary>
    public int Waiting => Math.Max(0, spreadCount - next);

    /// <summary>Whether the whole tree is in.</summary>
    public bool IsComplete => attached && next == deferred.Count;

    /// <summary>Whether the game clock and the fixed steps are still held for this copy.</summary>
    public bool HoldsClock => runtime.IsHolding(this);

    /// <summary>
    /// Brings in the next <paramref name="children"/> children of the spread node (the rest of the tree on the first
    /// call, and what follows them with the last); true once the whole tree is in.
    /// </summary>
    public bool Advance(int children)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(children, 1);
        if (!attached) Attach();
        var end = children >= spreadCount - next ? spreadCount : next + children;
        // The last child brings in the rest of the tree with it.
        if (end == spreadCount) end = deferred.Count;
        for (; next < end; next++)
        {
            var source = deferred[next];
            copy.CopyFieldsOf(source);
            var live = copy.CopyOf(source);
            if (!live.IsAlive) continue;
            if (source.ActiveSelf) live.SetActive(true);
        }
        return IsComplete;
    }

    /// <summary>Lets game time and the fixed steps run again; the tree is brought in whole first if it is not yet.</summary>
    public void Release()
    {
        if (!IsComplete && Root.IsAlive) Advance(int.MaxValue);
        runtime.ReleaseFixedSteps(this);
    }

    /// <summary>Whether this copy still has a reason to hold the clock: a destroyed copy has none.</summary>
    internal bool IsLive => Root.IsAlive && (!attached || Root.Runtime is not null);

    private void Attach()
    {
        attached = true;
        copy.CopyFieldsExcept(deferred);
        // Waiting nodes are switched off until their turn; a node switched off in the template stays off.
        foreach (var source in deferred) copy.CopyOf(source).SetActive(false);
        if (parent is null) runtime.AddRoot(Root);
        else Root.SetParent(parent, keepWorldTransform: false);
    }

    private static int IndexOf(IReadOnlyList<Node> nodes, Node node)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i] == node) return i;
        }
        return -1;
    }
}
