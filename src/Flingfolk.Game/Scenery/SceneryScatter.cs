using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Scenery;

/// <summary>
/// Where the props of each layer stand around a course: sampled with the scenery's own seed in bands outside the
/// course's edge, never on the course, never between a camera and the course, never behind every camera.
/// </summary>
public static class SceneryScatter
{
    /// <summary>Samples tried for each prop before it is given up.</summary>
    public const int TriesPerProp = 40;

    /// <summary>A layer's values and the footprint radius and height of each of its templates at scale 1.</summary>
    public readonly record struct Layer(SceneryLayer Values, float[] TemplateRadii);

    public static List<SceneryPlacement> Place(
        CourseBounds course, IReadOnlyList<Viewpoint> views, IReadOnlyList<Layer> layers, int seed, float viewMargin,
        float groundHeight)
    {
        var placed = new List<SceneryPlacement>();
        if (course.IsEmpty) return placed;
        var keepOut = new ViewKeepOut(course, views);
        var skyBase = SkyBase(course, views);
        var random = new SceneryRandom(seed);
        for (var l = 0; l < layers.Count; l++)
        {
            var layer = layers[l].Values;
            var radii = layers[l].TemplateRadii;
            if (radii.Length == 0) continue;
            for (var n = 0; n < layer.count; n++)
            {
                for (var attempt = 0; attempt < TriesPerProp; attempt++)
                {
                    // Every try takes the same draws in the same order, so one seed always gives one scatter.
                    var angle = random.Range(0f, MathF.Tau);
                    var distance = random.Range(layer.innerDistance, layer.outerDistance);
                    var template = random.Below(radii.Length);
                    var scale = random.Range(layer.minScale, layer.maxScale);
                    var yaw = random.Range(-layer.maxTurn, layer.maxTurn);
                    var height = random.Range(layer.minHeight, layer.maxHeight);
                    var ground = PointOutside(course, angle, distance);
                    var radius = radii[template] * scale;
                    if (!Clear(ground, radius, layer, l, course, keepOut, views, placed, viewMargin)) continue;
                    var y = (layer.inSky ? skyBase : groundHeight) + height;
                    placed.Add(new SceneryPlacement(l, template, new Vector3(ground.X, y, ground.Y), yaw, scale, radius));
                    break;
                }
            }
        }
        return placed;
    }

    /// <summary>The height sky layers count from: the highest camera, or the course's top when it is higher.</summary>
    public static float SkyBase(CourseBounds course, IReadOnlyList<Viewpoint> views)
    {
        var top = course.Top;
        for (var i = 0; i < views.Count; i++) top = MathF.Max(top, views[i].Position.Y);
        return top;
    }

    /// <summary>The ground point <paramref name="distance"/> beyond the course's edge, in the direction of <paramref name="angle"/>.</summary>
    public static Vector2 PointOutside(CourseBounds course, float angle, float distance)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var half = course.HalfSize;
        var toEdgeX = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.MaxValue;
        var toEdgeZ = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue;
        return course.Centre + direction * (MathF.Min(toEdgeX, toEdgeZ) + distance);
    }

    private static bool Clear(Vector2 ground, float radius, SceneryLayer layer, int layerIndex, CourseBounds course,
        ViewKeepOut keepOut, IReadOnlyList<Viewpoint> views, List<SceneryPlacement> placed, float viewMargin)
    {
        if (course.DistanceOutside(ground) < radius + viewMargin) return false;
        // Above every camera a cloud hides nothing of the course, but over it it would still read as on it.
        if (!layer.inSky && keepOut.DistanceOutside(ground) < radius + viewMargin) return false;
        if (BehindEveryView(ground, radius, views)) return false;
        for (var i = 0; i < placed.Count; i++)
        {
            var other = placed[i];
            if (other.Layer != layerIndex) continue;
            var gap = Vector2.Distance(ground, new Vector2(other.Position.X, other.Position.Z)) - radius - other.Radius;
            if (gap < layer.spacing) return false;
        }
        return true;
    }

    // A prop behind every camera would only cost a draw.
    private static bool BehindEveryView(Vector2 ground, float radius, IReadOnlyList<Viewpoint> views)
    {
        var any = false;
        for (var i = 0; i < views.Count; i++)
        {
            var facing = views[i].Facing;
            if (facing == Vector2.Zero) return false;
            any = true;
            var eye = new Vector2(views[i].Position.X, views[i].Position.Z);
            if (Vector2.Dot(ground - eye, facing) > -radius) return false;
        }
        return any;
    }

    /// <summary>The footprint radius of a template's root at scale 1, from its drawn shapes.</summary>
    public static float FootprintOf(Node root)
    {
        var bounds = CourseBounds.Of(root);
        if (bounds.IsEmpty) return 0f;
        var centre = new Vector2(root.WorldPosition.X, root.WorldPosition.Z);
        // The farthest corner, so the footprint holds whatever turn the prop is given.
        var x = MathF.Max(MathF.Abs(bounds.MinX - centre.X), MathF.Abs(bounds.MaxX - centre.X));
        var z = MathF.Max(MathF.Abs(bounds.MinZ - centre.Y), MathF.Abs(bounds.MaxZ - centre.Y));
        return MathF.Sqrt(x * x + z * z);
    }
}
