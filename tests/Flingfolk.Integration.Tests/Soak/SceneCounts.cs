using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;

namespace Flingfolk.Integration.Tests.Soak;

/// <summary>What a freshly loaded scene holds: every load of the same scene should hold the same.</summary>
internal readonly record struct SceneCounts(int Nodes, int Behaviours, PhysicsBookkeeping Physics)
{
    public static SceneCounts Of(Runtime runtime)
    {
        var nodes = 0;
        foreach (var root in runtime.Roots) nodes += Count(root);
        return new SceneCounts(nodes, runtime.ActiveBehaviourCount, runtime.Physics.Bookkeeping);
    }

    private static int Count(Node node)
    {
        var count = 1;
        foreach (var child in node.Children) count += Count(child);
        return count;
    }
}
