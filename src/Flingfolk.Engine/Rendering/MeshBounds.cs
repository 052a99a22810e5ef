using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>The world box around the meshes a node and its children draw, for picking and framing in tools.</summary>
public static class MeshBounds
{
    /// <summary>The box around every enabled mesh under <paramref name="node"/> (primitives span -0.5..0.5 before their scale); false when there is none.</summary>
    public static bool Of(Node node, out Vector3 min, out Vector3 max)
    {
        ArgumentNullException.ThrowIfNull(node);
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        node.VisitDepthFirst(part =>
        {
            if (part.GetComponent<MeshRenderer>() is not { Enabled: true } || !part.ActiveInHierarchy) return;
            var toWorld = part.LocalToWorld;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                var world = Vector3.Transform(local, toWorld);
                low = Vector3.Min(low, world);
                high = Vector3.Max(high, world);
            }
        });
        min = low;
        max = high;
        return low.X <= high.X;
    }
}
