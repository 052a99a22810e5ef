using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// A simple designer effect: particles thrown from the node along its up axis within a cone, pulled down by gravity,
/// slowed by drag, growing or shrinking and fading from one colour to another over their life. The simulation runs in
/// the frame (so headless runs and tests see the same particles); the backend only draws <see cref="Particles"/>.
/// </summary>
/// <remarks>
/// The particles live in one array made with the emitter and reused ever after, and the emitter draws from
/// its own seeded generator, never the game's: an effect neither allocates in a steady frame nor changes what the
/// game's random numbers are.
/// </remarks>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>The most particles alive at once; more are not born until some die.</summary>
    public const int Capacity = 256;

    public bool playOnEnable = true;

    /// <summary>Particles born at once when playing starts (and at each loop).</summary>
    [Limit(0, 1000)]
    public int burst = 20;

    /// <summary>Particles born per second while playing.</summary>
    [Limit(0, 1000)]
    public float rate;

    /// <summary>Seconds a particle lives.</summary>
    [Limit(0.01, 3600)]
    public float lifetime = 1f;

    /// <summary>Speed at birth, units per second.</summary>
    [Limit(LimitKind.Speed)]
    public float speed = 4f;

    /// <summary>Half-angle of the cone of directions around the node's up axis, degrees (180: every way).</summary>
    [Limit(0, 180)]
    public float spread = 30f;

    /// <summary>Downward acceleration, units per second squared.</summary>
    [Limit(-1000, 1000)]
    public float gravity = 9.81f;

    [Limit(0, 1000)]
    public float startSize = 0.2f;

    [Limit(0, 1000)]
    public float endSize = 0.05f;

    public Color startColor = Color.White;

    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Whether emission starts over after <see cref="duration"/>.</summary>
    public bool looping;

    /// <summary>Seconds of emission per play; 0 or less emits until stopped.</summary>
    [Limit(LimitKind.Seconds)]
    public float duration = 1f;

    /// <summary>Seed of the emitter's random directions, so runs repeat.</summary>
    public int seed = 1;

    /// <summary>
    /// Mix where the node stands at its first emission into the seed, so copies of one effect placed apart (every
    /// coin's twinkle, every barrel's blast) do not throw the very same particles; runs still repeat.
    /// </summary>
    public bool seedByPlace;

    /// <summary>Particles are born anywhere within this distance of the node (0: at its origin).</summary>
    [Limit(0, 1000)]
    public float radius;

    /// <summary>Share of its speed a particle loses per second to the air (0: none); smoke and confetti drift.</summary>
    [Limit(0, 100)]
    public float drag;

    /// <summary>How far each particle's lifetime, size and speed stray from the set values, as a share either way.</summary>
    [Limit(LimitKind.Fraction)]
    public float lifetimeVariance;

    [Limit(LimitKind.Fraction)]
    public float sizeVariance;

    [Limit(LimitKind.Fraction)]
    public float speedVariance;

    /// <summary>Top spin of a particle in the view plane, degrees per second, either way.</summary>
    [Limit(0, 3600)]
    public float spin;

    /// <summary>Colours one of which each particle wears over its colour over life (none: plain).</summary>
    public List<Color> tints = [];

    public ParticleShape shape = ParticleShape.Soft;

    /// <summary>Light added to what is behind rather than laid over it: fire, flashes, glints.</summary>
    public bool additive;

    /// <summary>How much of an additive (flash) particle's colour is drawn while the player asked for reduced motion.</summary>
    public const float ReducedFlashOpacity = 0.3f;

    /// <summary>The share of each particle's opacity that is drawn: additive light is dimmed under reduced motion.</summary>
    public float DrawnOpacity => additive && Runtime is { Screen.ReducedMotion: true } ? ReducedFlashOpacity : 1f;

    /// <summary>Drawn over the finished 3D image (past its blur) and under the interface: win confetti.</summary>
    public bool overlay;

    // Bounds the work of one step when the duration is tiny next to it.
    private const int MaxLoopsPerStep = 64;

    // Made with the emitter, not at its first emission: that is often a landing or the win, frames that should not
    // allocate (12 KB each).
    private readonly Particle[] particles = new Particle[Capacity];
    private Random? random;
    private int liveCount;
    private float playTime;
    private float rateDebt;

    /// <summary>Whether the emitter is giving birth to particles (live ones keep moving after it stops).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int LiveCount => liveCount;

    /// <summary>The live particles; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, liveCount);

    /// <summary>Starts emitting from the beginning, with the burst.</summary>
    public void Play()
    {
        IsEmitting = true;
        playTime = 0f;
        rateDebt = 0f;
        Emit(burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => liveCount = 0;

    /// <summary>Gives birth to up to <paramref name="count"/> particles at the node now.</summary>
    public void Emit(int count) => EmitAt(Node.WorldPosition, count);

    /// <summary>Gives birth to up to <paramref name="count"/> particles at a world point now, thrown along the node's up axis.</summary>
    public void EmitAt(Vector3 origin, int count)
    {
        if (count <= 0 || !(lifetime > 0)) return;
        random ??= new Random(seedByPlace ? PlaceSeed(seed, Node.WorldPosition) : seed);
        var rotation = Node.WorldRotation;
        var cosSpread = MathF.Cos(Math.Clamp(spread, 0f, 180f) * (MathF.PI / 180f));
        var spinRadians = spin * (MathF.PI / 180f);
        for (var i = 0; i < count && liveCount < Capacity; i++)
        {
            // Uniform over the spherical cap: cos(theta) uniform between cos(spread) and 1.
            var cosTheta = 1f - (float)random.NextDouble() * (1f - cosSpread);
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            var phi = (float)random.NextDouble() * MathF.Tau;
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            var direction = Vector3.Transform(local, rotation);
            var position = origin;
            // Along the particle's own direction, out to a uniform depth of the ball.
            if (radius > 0) position += direction * (radius * MathF.Cbrt((float)random.NextDouble()));
            particles[liveCount++] = new Particle
            {
                Position = position,
                Velocity = direction * (speed * Stray(speedVariance)),
                Lifetime = lifetime * Stray(lifetimeVariance),
                SizeOffset = Stray(sizeVariance) - 1f,
                TintIndex = tints.Count > 0 ? random.Next(tints.Count) : 0,
                Rotation = spinRadians > 0 || shape != ParticleShape.Soft ? (float)random.NextDouble() * MathF.Tau : 0f,
                Spin = spinRadians > 0 ? ((float)random.NextDouble() * 2f - 1f) * spinRadians : 0f,
            };
        }
    }

    private static int PlaceSeed(int seed, Vector3 place)
    {
        unchecked
        {
            var mixed = (uint)seed * 2654435761u;
            mixed = (mixed ^ (uint)BitConverter.SingleToInt32Bits(place.X)) * 16777619u;
            mixed = (mixed ^ (uint)BitConverter.SingleToInt32Bits(place.Y)) * 16777619u;
            mixed = (mixed ^ (uint)BitConverter.SingleToInt32Bits(place.Z)) * 16777619u;
            return (int)(mixed & int.MaxValue);
        }
    }

    /// <summary>A factor 1 ± up to <paramref name="variance"/>; draws nothing when there is no variance, so old effects keep their sequence.</summary>
    private float Stray(float variance) => variance > 0 ? 1f + ((float)random!.NextDouble() * 2f - 1f) * variance : 1f;

    /// <summary>The size of a particle at its point in life.</summary>
    public float SizeOf(in Particle particle) =>
        (startSize + (endSize - startSize) * particle.Progress) * (1f + particle.SizeOffset);

    /// <summary>The colour of a particle at its point in life, in its tint.</summary>
    public Color ColorOf(in Particle particle)
    {
        var t = particle.Progress;
        var tint = (uint)particle.TintIndex < (uint)tints.Count ? tints[particle.TintIndex] : Color.White;
        return new Color(
            (startColor.R + (endColor.R - startColor.R) * t) * tint.R,
            (startColor.G + (endColor.G - startColor.G) * t) * tint.G,
            (startColor.B + (endColor.B - startColor.B) * t) * tint.B,
            (startColor.A + (endColor.A - startColor.A) * t) * tint.A);
    }

    /// <summary>Moves the simulation on by <paramref name="seconds"/>: ages and moves particles, then emits.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0)) return;
        AgeAndMove(seconds);

        // A long step may cross the end of the play, or several loops: each loop gets its burst.
        var remaining = seconds;
        for (var loops = 0; IsEmitting && remaining > 0 && loops < MaxLoopsPerStep; loops++)
        {
            var left = duration > 0 ? duration - playTime : float.PositiveInfinity;
            if (remaining < left)
            {
                playTime += remaining;
                EmitByRate(remaining);
                return;
            }
            EmitByRate(left);
            remaining -= left;
            playTime = 0f;
            if (!looping) IsEmitting = false;
            else Emit(burst);
        }
    }

    protected internal override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnFrame() => Advance(LiveRuntime.Time.DeltaTime);

    protected internal override void OnDisabled()
    {
        IsEmitting = false;
        liveCount = 0;
    }

    private void EmitByRate(float seconds)
    {
        if (!(rate > 0) || !(seconds > 0)) return;
        rateDebt += rate * seconds;
        var whole = (int)rateDebt;
        rateDebt -= whole;
        Emit(whole);
    }

    private void AgeAndMove(float seconds)
    {
        var fall = new Vector3(0f, -gravity * seconds, 0f);
        // Exact for any step, so a slow frame slows nothing more than a fast one.
        var keep = drag > 0 ? MathF.Exp(-drag * seconds) : 1f;
        var i = 0;
        while (i < liveCount)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing: the last one fills the gap.
                particles[i] = particles[--liveCount];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.Spin * seconds;
            i++;
        }
    }
}
