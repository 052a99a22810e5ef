using System.Numerics;

namespace Flingfolk.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since the particle was born.</summary>
    public float Age;

    public float Lifetime;

    /// <summary>Which of the emitter's tints this particle wears (none when the emitter has no tints).</summary>
    public int TintIndex;

    /// <summary>This particle's size off the emitter's size over life, as a share: 0 is exactly that size.</summary>
    public float SizeOffset;

    /// <summary>Turn in the view plane, radians.</summary>
    public float Rotation;

    /// <summary>Radians per second added to <see cref="Rotation"/>.</summary>
    public float Spin;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
