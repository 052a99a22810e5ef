/*
 * Compares each node's world pose with one computed recursively from local poses, to catch a
 * cached value that survived a change above it. One test makes a single named change to a small
 * chain; the other applies random edits to a larger tree. Both read poses before or between edits,
 * because a cache that was never filled cannot be stale. The nodes are detached, so no runtime is
 * needed.
 */
using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Core;

/// <summary>The cached world pose must always equal one worked out afresh from the chain of local poses.</summary>
public sealed class TransformCacheTests
{
    /// <summary>The world pose from the local ones, without any cache: the sums the node does, node by node from the root.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Fresh(Node node)
    {
        if (node.Parent is null) return (node.LocalPosition, node.LocalRotation, node.LocalScale);
        // The parent's pose comes first: its scale stretches the local offset, its rotation turns
        // it, its position shifts it. In the chain below, Middle is at (1,2,3) + (0,1,0) = (1,3,3)
        // and Leaf at (1,3,3) + (2,0,0) = (3,3,3).
        var (position, rotation, scale) = Fresh(node.Parent);
        return (
            position + Vector3.Transform(node.LocalPosition * scale, rotation),
            Quaternion.Normalize(rotation * node.LocalRotation),
            scale * node.LocalScale);
    }

    /// <summary>
    /// Exact equality holds only while Fresh does the same operations in the same order as the
    /// node, so a change to the node's arithmetic must be repeated there.
    /// </summary>
    private static void MatchesFresh(Node node)
    {
        var (position, rotation, scale) = Fresh(node);
        // Exactly: the cache must give the very floats an uncached read would, or physics results drift.
        Assert.Equal(position, node.WorldPosition);
        Assert.Equal(rotation, node.WorldRotation);
        Assert.Equal(scale, node.LossyScale);
    }

    [Theory]
    [InlineData("move parent")]
    [InlineData("turn grandparent")]
    [InlineData("scale parent")]
    [InlineData("reparent keeping world")]
    [InlineData("reparent keeping local")]
    [InlineData("set child world")]
    public void A_change_above_a_node_that_was_read_reaches_it(string change)
    {
        var top = new Node("Top") { LocalPosition = new Vector3(1, 2, 3) };
        var middle = top.AddChild("Middle");
        middle.LocalPosition = new Vector3(0, 1, 0);
        var leaf = middle.AddChild("Leaf");
        leaf.LocalPosition = new Vector3(2, 0, 0);
        var other = new Node("Other") { LocalPosition = new Vector3(-5, 0, 0), LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0) };
        // Fills the caches before the change. Without this read the test could pass even if
        // changes never reached nodes below.
        MatchesFresh(leaf);
        var before = leaf.WorldPosition;

        switch (change)
        {
            case "move parent": middle.LocalPosition += new Vector3(0, 0, 4); break;
            case "turn grandparent": top.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0.2f, 0); break;
            // Leaf's offset (2,0,0) becomes (4,0,0), moving it from (3,3,3) to (5,3,3).
            case "scale parent": middle.LocalScale = new Vector3(2, 3, 4); break;
            case "reparent keeping world": middle.SetParent(other, keepWorldTransform: true); break;
            case "reparent keeping local": middle.SetParent(other, keepWorldTransform: false); break;
            case "set child world": middle.WorldPosition = new Vector3(9, 9, 9); break;
        }

        MatchesFresh(middle);
        MatchesFresh(leaf);
        // Keeping the world pose means working out new local values, so rounding allows only a
        // near match. In the other cases Leaf must have moved, which proves the edit took effect.
        if (change == "reparent keeping world") Assert.True(Vector3.Distance(before, leaf.WorldPosition) < 1e-4f);
        else Assert.NotEqual(before, leaf.WorldPosition);
    }

    [Fact]
    public void Random_edits_and_reads_over_a_tree_never_leave_a_stale_pose()
    {
        // A fixed seed repeats the same edits on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var nodes = new List<Node> { new("Root") };
        // Hangs each new node under a random earlier one, giving a single connected tree of 12
        // nodes.
        for (var i = 1; i < 12; i++) nodes.Add(nodes[random.Next(nodes.Count)].AddChild($"N{i}"));
        // The upper bound is exclusive, so components run from -4 to 4.
        Vector3 Any() => new(random.Next(-4, 5), random.Next(-4, 5), random.Next(-4, 5));

        for (var step = 0; step < 500; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0: node.LocalPosition = Any(); break;
                case 1: node.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(7), random.Next(7), 0); break;
                // Scales stay at 1 or more: a zero would leave no way to turn a world position
                // back into a local one.
                case 2: node.LocalScale = new Vector3(random.Next(1, 4), 1, random.Next(1, 3)); break;
                case 3: node.WorldPosition = Any(); break;
                case 4:
                    var target = nodes[random.Next(nodes.Count)];
                    // A node cannot go under itself or its descendants, so such picks are skipped
                    // and the step makes no edit.
                    if (target != node && !IsBelow(target, node)) node.SetParent(target, keepWorldTransform: random.Next(2) == 0);
                    break;
                default: _ = nodes[random.Next(nodes.Count)].WorldRotation; break;
            }
            foreach (var read in nodes)
            {
                // Reads about a third of the nodes, leaving a changing mix of filled and outdated
                // caches. Reading them all would refresh the whole tree after each edit.
                if (random.Next(3) == 0) MatchesFresh(read);
            }
        }
        foreach (var node in nodes) MatchesFresh(node);
    }

    /// <summary>
    /// The walk starts at the parent, so a node does not count as below itself and the caller tests
    /// for that separately.
    /// </summary>
    private static bool IsBelow(Node node, Node ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }
}
