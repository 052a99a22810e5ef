namespace Flingfolk.Engine.Content;

/// <summary>The kinds of designer number that share one allowed range; <see cref="ContentLimits"/> gives each range.</summary>
public enum LimitKind
{
    /// <summary>A position or offset in world units.</summary>
    Position,

    /// <summary>A joint or attachment point inside one body, in world units.</summary>
    LocalOffset,

    /// <summary>A length, size or radius of a shape in world units; never zero, so shapes keep a volume.</summary>
    Size,

    /// <summary>A node's scale on one axis; positive, so shapes are never flat or turned inside out.</summary>
    Scale,

    /// <summary>A scale an animation or a display goes to; zero hides.</summary>
    DisplayScale,

    /// <summary>A mass in kilograms.</summary>
    Mass,

    /// <summary>A speed in world units per second (negative runs backwards).</summary>
    Speed,

    /// <summary>A turning speed in degrees per second.</summary>
    AngularSpeed,

    /// <summary>A force, impulse, torque or pull strength.</summary>
    Force,

    /// <summary>A rate or a multiplier of strength.</summary>
    Factor,

    /// <summary>A time or duration in seconds.</summary>
    Seconds,

    /// <summary>An angle or rotation in degrees.</summary>
    Degrees,

    /// <summary>A fraction from nothing to all (opacity, damping, bounce, a slider's fill).</summary>
    Fraction,

    /// <summary>A loudness, where 1 is the clip as made.</summary>
    Volume,

    /// <summary>A number of things (particles, points, segments, enemies).</summary>
    Count,

    /// <summary>Hit points or damage.</summary>
    Health,

    /// <summary>A distance or size on the interface, in reference pixels (negative shrinks a stretched rectangle).</summary>
    Pixels,

    /// <summary>A colour channel; above 1 brightens, as for a hover tint.</summary>
    ColourChannel,
}
