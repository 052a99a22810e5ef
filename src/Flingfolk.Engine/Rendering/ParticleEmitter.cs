using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// A simple designer effect: particles thrown from the node along its up axis within a cone, pulled down by gravity,
/// growing or shrinking and fading from one colour to another over their life. The simulation runs in the frame
/// (so headless runs and tests see the same particles); the backend only draws <see cref="Particles"/>.
/// </summary>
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

    // Bounds the work of one step when the duration is tiny next to it.
    private const int MaxLoopsPerStep = 64;

    private Particle[]? particles;
    private Random? random;
    private int liveCount;
    private float playTime;
    private float rateDebt;

    /// <summary>Whether the emitter is giving birth to particles (live ones keep moving after it stops).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int LiveCount => liveCount;

    /// <summary>The live particles; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles is null ? [] : particles.AsSpan(0, liveCount);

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
    public void Emit(int count)
    {
        if (count <= 0 || !(lifetime > 0)) return;
        particles ??= new Particle[Capacity];
        random ??= new Random(seed);
        var origin = Node.WorldPosition;
        var rotation = Node.WorldRotation;
        var cosSpread = MathF.Cos(Math.Clamp(spread, 0f, 180f) * (MathF.PI / 180f));
        for (var i = 0; i < count && liveCount < Capacity; i++)
        {
            // Uniform over the spherical cap: cos(theta) uniform between cos(spread) and 1.
            var cosTheta = 1f - (float)random.NextDouble() * (1f - cosSpread);
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            var phi = (float)random.NextDouble() * MathF.Tau;
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            particles[liveCount++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * speed,
                Lifetime = lifetime,
            };
        }
    }

    /// <summary>The size of a particle at its point in life.</summary>
    public float SizeOf(in Particle particle) => startSize + (endSize - startSize) * particle.Progress;

    /// <summary>The colour of a particle at its point in life.</summary>
    public Color ColorOf(in Particle particle)
    {
        var t = particle.Progress;
        return new Color(
            startColor.R + (endColor.R - startColor.R) * t,
            startColor.G + (endColor.G - startColor.G) * t,
            startColor.B + (endColor.B - startColor.B) * t,
            startColor.A + (endColor.A - startColor.A) * t);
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
        if (particles is null) return;
        var fall = new Vector3(0f, -gravity * seconds, 0f);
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
            p.Velocity += fall;
            p.Position += p.Velocity * seconds;
            i++;
        }
    }
}
