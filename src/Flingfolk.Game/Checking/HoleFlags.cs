using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Checking;

/// <summary>
/// A hole's flag must show: a hole placed from <see cref="HoleTemplate"/> keeps its flag, and no corner of the flag
/// stands inside a course block (a backstop right behind the hole hides a flag left where the template puts it).
/// Every stage's flag is looked at, the later stages' hidden ones too. Geometry alone: nothing is played.
/// </summary>
public static class HoleFlags
{
    /// <summary>The template of a hole with a marker and a flag; a pad has neither.</summary>
    public const string HoleTemplate = "Props/Hole";

    /// <summary>The template of the course's blocks.</summary>
    public const string BlockTemplate = "Props/Block";

    /// <summary>Every flag of <paramref name="stages"/> that is missing or inside a block, in stage order.</summary>
    public static IReadOnlyList<HoleFlagProblem> Check(IReadOnlyList<LevelStage> stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        var problems = new List<HoleFlagProblem>();
        if (stages.FirstOrDefault(s => s?.hole is not null)?.hole!.Node.Root is not { } root) return problems;
        var blocks = new List<(Node Node, Matrix4x4 ToLocal)>();
        root.VisitDepthFirst(node =>
        {
            if (node.PlacedFrom != BlockTemplate || node.GetComponent<MeshRenderer>() is null) return;
            // Into the block's unit cube, where a point inside has every coordinate within half a unit.
            var toWorld = Matrix4x4.CreateScale(node.LossyScale) * Matrix4x4.CreateFromQuaternion(node.WorldRotation) * Matrix4x4.CreateTranslation(node.WorldPosition);
            if (Matrix4x4.Invert(toWorld, out var toLocal)) blocks.Add((node, toLocal));
        });
        for (var stage = 0; stage < stages.Count; stage++)
        {
            if (stages[stage]?.hole is not { } hole) continue;
            var holePath = hole.Node.PathFrom(root);
            var flag = LevelFraming.MeshPoints(hole.Node, shownOnly: false, "Flag");
            if (flag.Count == 0)
            {
                if (hole.Node.PlacedFrom == HoleTemplate) problems.Add(new HoleFlagProblem(stage + 1, holePath, null));
                continue;
            }
            foreach (var (block, toLocal) in blocks)
            {
                if (flag.Select(p => Vector3.Transform(p, toLocal)).Any(l => MathF.Abs(l.X) < 0.5f && MathF.Abs(l.Y) < 0.5f && MathF.Abs(l.Z) < 0.5f))
                    problems.Add(new HoleFlagProblem(stage + 1, holePath, block.PathFrom(root)));
            }
        }
        return problems;
    }
}
