using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Tests.Content;

/// <summary>
/// The shipped character's drawn parts hold together at every joint of its ragdoll, standing and bent: each joint
/// point lies well inside a drawn shape of both bodies it links. A joint turns both bodies about that point, so a
/// point deep inside both keeps a solid neck there at any bend, where shapes that merely touch at rest open a seam.
/// </summary>
public sealed class CharacterJointTests
{
    // A solid neck at least this thick around each joint: about 40 % of the forearm's radius, the thinnest limb.
    private const float MinDepth = 0.035f;

    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> Poses => ["Rest", "Fly", "Forward", "Backward", "Sideways"];

    [Theory]
    [MemberData(nameof(Poses))]
    public void Every_joint_lies_inside_a_drawn_part_of_both_bodies(string pose)
    {
        var boid = new AssetStore(ShippedRoot).Load<Template>("Characters/Boid").Root;
        var rig = boid.GetComponentInChildren<RagdollRig>()!;
        var body = boid.GetComponent<BodyRenderer>()!;
        var muscles = rig.muscles;
        var moves = PoseMoves(rig, BendsOf(rig, pose));

        var problems = new List<string>();
        for (var i = 0; i < muscles.Count; i++)
        {
            var muscle = muscles[i];
            // By index or by name, as the rig joins them.
            if (rig.ParentOf(muscle) is not (>= 0 and var parentIndex)) continue;
            var parent = muscles[parentIndex];
            var joint = moves[parentIndex].Apply(muscle.node!.TransformPoint(muscle.anchor));
            foreach (var side in new[] { parent, muscle })
            {
                var depth = DeepestInside(body, side.node!, moves[muscles.IndexOf(side)], joint);
                if (depth < MinDepth) problems.Add($"{muscle.name}'s joint is {depth:F3} inside {side.name}'s parts (need {MinDepth})");
            }
        }

        Assert.True(problems.Count == 0, $"pose {pose}:\n" + string.Join("\n", problems));
    }

    /// <summary>Each muscle's turn in its parent's frame: the rig's own pose, or every joint bent to its swing limit.</summary>
    private static Vector3[] BendsOf(RagdollRig rig, string pose)
    {
        var bends = new Vector3[rig.muscles.Count];
        for (var i = 0; i < bends.Length; i++)
        {
            var limit = rig.muscles[i].swingLimit;
            bends[i] = pose switch
            {
                "Fly" => rig.poses.Single(p => p.name == "Fly").rotations[i],
                "Forward" => new Vector3(-limit, 0, 0),
                "Backward" => new Vector3(limit, 0, 0),
                "Sideways" => new Vector3(0, 0, limit),
                _ => Vector3.Zero,
            };
        }
        return bends;
    }

    /// <summary>
    /// How each body moves from its rest pose: its parent's move, then its own turn about its joint. The muscles
    /// are listed parents first, as the rig requires.
    /// </summary>
    private static Move[] PoseMoves(RagdollRig rig, Vector3[] bends)
    {
        var muscles = rig.muscles;
        var moves = new Move[muscles.Count];
        for (var i = 0; i < muscles.Count; i++)
        {
            var muscle = muscles[i];
            if (rig.ParentOf(muscle) is not (>= 0 and var parentIndex))
            {
                moves[i] = Move.None;
                continue;
            }
            var parentNode = muscles[parentIndex].node!;
            var turn = parentNode.WorldRotation * MathUtil.FromEulerDegrees(bends[i]) * Quaternion.Inverse(parentNode.WorldRotation);
            var joint = muscle.node!.TransformPoint(muscle.anchor);
            moves[i] = moves[parentIndex].After(Move.About(joint, turn));
        }
        return moves;
    }

    private static float DeepestInside(BodyRenderer body, Node node, Move move, Vector3 point)
    {
        var deepest = float.NegativeInfinity;
        foreach (var part in body.parts.Where(p => p.node == node))
        {
            part.Place(move.Apply(node.WorldPosition), move.Turn * node.WorldRotation, node.LossyScale,
                out var position, out var rotation, out var size);
            var local = Vector3.Transform(point - position, Quaternion.Inverse(rotation));
            deepest = MathF.Max(deepest, DepthInside(part.mesh, size, local));
        }
        return deepest;
    }

    /// <summary>
    /// How far inside a drawn shape a point in its own space lies (negative outside); for the stretched round shapes a
    /// lower bound, which is what a "no gap" check needs. Capsules are drawn with round caps of half their widest
    /// diameter, as the renderer draws them.
    /// </summary>
    private static float DepthInside(PrimitiveMesh mesh, Vector3 size, Vector3 p)
    {
        var half = size / 2;
        switch (mesh)
        {
            case PrimitiveMesh.Cube:
                return MathF.Min(half.X - MathF.Abs(p.X), MathF.Min(half.Y - MathF.Abs(p.Y), half.Z - MathF.Abs(p.Z)));
            case PrimitiveMesh.Sphere:
            case PrimitiveMesh.Capsule:
            {
                var capRadius = mesh == PrimitiveMesh.Sphere ? half.Y : MathF.Max(half.X, half.Z);
                var reach = mesh == PrimitiveMesh.Sphere ? 0 : MathF.Max(half.Y - capRadius, 0);
                var unit = new Vector3(p.X / half.X, (p.Y - Math.Clamp(p.Y, -reach, reach)) / capRadius, p.Z / half.Z);
                return (1 - unit.Length()) * MathF.Min(capRadius, MathF.Min(half.X, half.Z));
            }
            default:
                return float.NegativeInfinity;
        }
    }

    /// <summary>A rigid move: turn, then shift.</summary>
    private readonly record struct Move(Quaternion Turn, Vector3 Shift)
    {
        public static Move None => new(Quaternion.Identity, Vector3.Zero);

        public static Move About(Vector3 centre, Quaternion turn) => new(turn, centre - Vector3.Transform(centre, turn));

        public Vector3 Apply(Vector3 point) => Vector3.Transform(point, Turn) + Shift;

        /// <summary>This move after <paramref name="first"/>.</summary>
        public Move After(Move first) => new(Turn * first.Turn, Apply(first.Shift));
    }
}
