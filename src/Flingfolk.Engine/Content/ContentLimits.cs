namespace Flingfolk.Engine.Content;

/// <summary>
/// The ranges designer content is held to. Numbers outside them are refused when the file is read, so nothing absurd
/// ever reaches the physics or the drawing. docs/content.md lists the same table for designers.
/// </summary>
public static class ContentLimits
{
    /// <summary>Any number read from content, whatever its field, has at most this size.</summary>
    public static readonly ContentLimit AnyNumber = new(-1_000_000, 1_000_000, "any number in content");

    /// <summary>Where any node of a template may end up, on each axis, once its parents' moves and scales apply.</summary>
    public const float WorldExtent = 100_000f;

    /// <summary>The largest extent of one collision shape in the world, on each axis, after scaling.</summary>
    public const float LargestShape = 10_000f;

    /// <summary>The most entries a list in content may have.</summary>
    public const int MostItems = 10_000;

    /// <summary>The largest content file read, in bytes.</summary>
    public const int LargestFile = 4 * 1024 * 1024;

    /// <summary>The deepest nesting of objects and arrays in one content file.</summary>
    public const int DeepestNesting = 64;

    private static readonly Dictionary<LimitKind, ContentLimit> Kinds = new()
    {
        [LimitKind.Position] = new(-10_000, 10_000, "a position in world units"),
        [LimitKind.LocalOffset] = new(-100, 100, "an offset inside one body, in world units"),
        [LimitKind.Size] = new(0.001, 1_000, "a size in world units"),
        [LimitKind.Scale] = new(0.001, 1_000, "a scale factor"),
        [LimitKind.DisplayScale] = new(0, 100, "a display scale"),
        [LimitKind.Mass] = new(0.001, 10_000, "a mass in kilograms"),
        [LimitKind.Speed] = new(-1_000, 1_000, "a speed in world units per second"),
        [LimitKind.AngularSpeed] = new(-3_600, 3_600, "a turning speed in degrees per second"),
        [LimitKind.Force] = new(0, 100_000, "a force or strength"),
        [LimitKind.Factor] = new(0, 1_000, "a rate or multiplier"),
        [LimitKind.Seconds] = new(0, 3_600, "a time in seconds"),
        [LimitKind.Degrees] = new(-3_600, 3_600, "an angle in degrees"),
        [LimitKind.Fraction] = new(0, 1, "a fraction"),
        [LimitKind.Volume] = new(0, 4, "a volume, 1 as made"),
        [LimitKind.Count] = new(0, 10_000, "a count"),
        [LimitKind.Health] = new(0, 1_000_000, "hit points or damage"),
        [LimitKind.Pixels] = new(-10_000, 10_000, "interface pixels"),
        [LimitKind.ColourChannel] = new(0, 10, "a colour channel"),
    };

    public static ContentLimit Of(LimitKind kind) => Kinds[kind];

    /// <summary>
    /// Refuses a collision shape whose extent in the world, after the node's scale, is larger than the physics can
    /// handle; <paramref name="worldExtent"/> is the shape's size on each axis.
    /// </summary>
    public static IEnumerable<ContentProblem> CheckShape(string field, System.Numerics.Vector3 worldExtent)
    {
        var largest = MathF.Max(worldExtent.X, MathF.Max(worldExtent.Y, worldExtent.Z));
        if (!(largest <= LargestShape))
        {
            yield return new ContentProblem(field,
                $"with the node's scale the shape is {ContentLimit.Format(largest)} units across; at most {ContentLimit.Format(LargestShape)} are allowed");
        }
    }
}
