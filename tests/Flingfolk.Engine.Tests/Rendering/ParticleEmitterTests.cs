/*
 * Checks the particle emitter's births, motion, looks, repeatability and memory use. Tests build
 * emitters through one helper that configures them before they are enabled, then move time on
 * either by running host frames or by calling Advance with chosen steps. Results are read from the
 * live particles and their count. Where only births or only motion matter, long lifetimes, zero
 * spread or zero gravity keep the other effects out of the numbers.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly EngineHost engine = new();

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    /// <summary>An emitter that waits to be played, on a node at <paramref name="position"/>.</summary>
    private ParticleEmitter Emitter(Vector3 position = default, Action<ParticleEmitter>? setUp = null)
    {
        var node = Runtime.CreateNode("Effect");
        node.WorldPosition = position;
        // The node is inactive while the component is added and set up, because enabling starts
        // play. On an active node the burst would be born with default settings before setUp had
        // run.
        node.SetActive(false);
        var emitter = node.AddComponent<ParticleEmitter>();
        setUp?.Invoke(emitter);
        node.SetActive(true);
        return emitter;
    }

    [Fact]
    public void A_burst_is_born_at_the_node_on_enable_lives_its_lifetime_and_is_gone()
    {
        var origin = new Vector3(3, 1, -2);
        var emitter = Emitter(origin, e => { e.burst = 12; e.lifetime = 0.5f; e.duration = 0.25f; });

        Assert.Equal(12, emitter.LiveCount);
        foreach (var p in emitter.Particles) Assert.Equal(origin, p.Position);

        // The 0.5 second lifetime has to end between these two checks: at sixty frames a second,
        // 29 frames are 0.483 seconds and 31 are 0.517. Emission, limited to 0.25 seconds, is
        // already over at the first check.
        engine.Host.RunFrames(29);
        Assert.Equal(12, emitter.LiveCount);
        Assert.False(emitter.IsEmitting);
        foreach (var p in emitter.Particles) Assert.NotEqual(origin, p.Position);

        engine.Host.RunFrames(2);
        Assert.Equal(0, emitter.LiveCount);
    }

    /// <summary>
    /// Worked cases: a rate of 10 over 0.25 seconds is 2.5 births, so four steps reach 10 only if
    /// the halves are kept. The looping burst of 5 fires on enable, at 0.5 and at 1.0 seconds,
    /// which makes 15. One step of 1.25 seconds at a rate of 20 gives 25, although it crosses the
    /// loop's end twice.
    /// </summary>
    [Theory]
    // rate, duration, looping, burst, advance steps (seconds each), live particles expected after them
    [InlineData(30f, 1f, false, 0, new[] { 0.5f, 0.5f }, 30)]
    [InlineData(30f, 1f, false, 0, new[] { 0.5f, 0.5f, 1f }, 30)] // emission ends with the duration
    [InlineData(10f, 1f, false, 0, new[] { 0.25f, 0.25f, 0.25f, 0.25f }, 10)] // fractions carry over
    [InlineData(0f, 0.5f, true, 5, new[] { 0.5f, 0.5f }, 15)] // a loop starts with a new burst
    [InlineData(20f, 0.5f, true, 0, new[] { 1.25f }, 25)] // a long step counts through the loop's end
    [InlineData(0f, 1f, false, 1000, new float[0], ParticleEmitter.Capacity)] // never more than the capacity
    public void Emission_follows_the_rate_the_duration_and_the_loop(float rate, float duration, bool looping, int burst, float[] steps, int expected)
    {
        var emitter = Emitter(setUp: e =>
        {
            e.rate = rate;
            e.duration = duration;
            e.looping = looping;
            e.burst = burst;
            // Longer than the steps of any case, so no particle dies and the live count equals the
            // births.
            e.lifetime = 100f;
        });

        foreach (var step in steps) emitter.Advance(step);

        Assert.Equal(expected, emitter.LiveCount);
    }

    [Fact]
    public void Particles_leave_along_the_node_up_axis_and_gravity_bends_them_down()
    {
        // Play on enable is off so that the node can be turned before the single particle is born
        // by hand; zero spread makes its direction exactly the node's up axis.
        var emitter = Emitter(setUp: e => { e.playOnEnable = false; e.spread = 0f; e.speed = 4f; e.gravity = 10f; e.lifetime = 5f; });
        // Up turned to +x.
        emitter.Node.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        emitter.Emit(1);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), emitter.Particles[0].Velocity) < 1e-4f);

        // Ten steps make one second, so gravity of 10 brings the vertical speed to -10 while the
        // sideways speed stays 4.
        for (var i = 0; i < 10; i++) emitter.Advance(0.1f);

        var particle = emitter.Particles[0];
        Assert.Equal(4f, particle.Velocity.X, 4);
        Assert.Equal(-10f, particle.Velocity.Y, 4);
        Assert.Equal(4f, particle.Position.X, 3);
        // The exact fall is 5. Steps of 0.1 give 4.5 or 5.5, depending on whether position or
        // velocity is updated first, and the loose bound accepts both.
        Assert.True(particle.Position.Y < -4f, $"fell to {particle.Position.Y}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Directions_stay_within_the_spread_and_fill_it(float spread)
    {
        var emitter = Emitter(setUp: e => { e.burst = 200; e.spread = spread; e.speed = 1f; });

        var widest = 0f;
        foreach (var p in emitter.Particles)
        {
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN, hence the clamp. No time has passed since the burst, so gravity has not
            // yet bent the velocities.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle <= spread + 0.01f, $"{angle} degrees off up with a spread of {spread}");
            widest = MathF.Max(widest, angle);
        }
        // Guards against directions bunched near the axis: with a spread of 90, at least one of
        // the 200 particles must lean 72 degrees or more.
        Assert.True(widest >= spread * 0.8f, $"widest {widest} degrees of {spread}");
    }

    [Fact]
    public void Size_and_colour_run_from_start_to_end_over_a_life()
    {
        var emitter = Emitter(setUp: e =>
        {
            e.playOnEnable = false;
            e.startSize = 1f;
            e.endSize = 0f;
            e.startColor = new Color(1, 0, 0, 1);
            e.endColor = new Color(0, 0, 1, 0);
        });
        // Particles made by hand let the age be chosen freely. Age 1 of 2 is the midpoint, and age
        // 5 lies past the end of life, where the end values must hold instead of running on to a
        // negative size.
        var born = new Particle { Lifetime = 2f };
        var halfway = born with { Age = 1f };
        var old = born with { Age = 5f };

        Assert.Equal((1f, new Color(1, 0, 0, 1)), (emitter.SizeOf(born), emitter.ColorOf(born)));
        Assert.Equal((0.5f, new Color(0.5f, 0, 0.5f, 0.5f)), (emitter.SizeOf(halfway), emitter.ColorOf(halfway)));
        Assert.Equal((0f, new Color(0, 0, 1, 0)), (emitter.SizeOf(old), emitter.ColorOf(old)));
    }

    [Fact]
    public void Deactivating_the_node_clears_the_particles_and_reactivating_plays_again()
    {
        var emitter = Emitter(setUp: e => { e.burst = 8; e.looping = true; });
        engine.Host.RunFrames(3);

        emitter.Node.SetActive(false);
        Assert.Equal(0, emitter.LiveCount);
        Assert.False(emitter.IsEmitting);

        emitter.Node.SetActive(true);
        // Exactly 8 shows a fresh burst with none of the earlier particles left over.
        Assert.Equal(8, emitter.LiveCount);
        Assert.True(emitter.IsEmitting);
    }

    [Fact]
    public void Emitters_with_the_same_seed_throw_the_same_particles()
    {
        static Vector3[] Run(ParticleEmitter emitter)
        {
            // Half a second at a rate of 50 gives about 25 births, so the comparison covers birth
            // timing and later motion as well as the first throw. Arrays are compared element by
            // element, so order counts too.
            for (var i = 0; i < 30; i++) emitter.Advance(1f / 60f);
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        void SetUp(ParticleEmitter e) { e.rate = 50f; e.spread = 60f; e.seed = 7; }

        Assert.Equal(Run(Emitter(setUp: SetUp)), Run(Emitter(setUp: SetUp)));
    }

    [Fact]
    public void Copies_seeded_by_place_throw_alike_at_one_place_and_differently_apart()
    {
        static Vector3[] Directions(ParticleEmitter emitter) => emitter.Particles.ToArray().Select(p => p.Velocity).ToArray();
        void SetUp(ParticleEmitter e) { e.burst = 10; e.spread = 180f; e.seedByPlace = true; }
        var here = new Vector3(2, 0, 5);

        Assert.Equal(Directions(Emitter(here, SetUp)), Directions(Emitter(here, SetUp)));
        // One unit along x is enough to change the seed taken from the place.
        Assert.NotEqual(Directions(Emitter(here, SetUp)), Directions(Emitter(here + Vector3.UnitX, SetUp)));
    }

    [Fact]
    public void A_running_emitter_reuses_its_pool_without_allocating_and_never_outgrows_it()
    {
        // Far more births per second than the pool holds alive at once, with varied lives.
        var emitter = Emitter(setUp: e =>
        {
            e.rate = 600f;
            e.looping = true;
            e.lifetime = 0.8f;
            e.lifetimeVariance = 0.5f;
            e.sizeVariance = 0.3f;
            e.speedVariance = 0.3f;
            e.spin = 90f;
            e.drag = 2f;
            e.radius = 0.5f;
            e.tints = [Color.White, new Color(1, 0, 0)];
        });
        // A second of warm-up lets first-use allocations happen before measuring starts.
        for (var i = 0; i < 60; i++) emitter.Advance(1f / 60f);

        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result. Nothing in the measured loop may allocate, which is why the array and lambda for
        // the last check come after the second reading.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var most = 0;
        for (var i = 0; i < 300; i++)
        {
            emitter.Advance(1f / 60f);
            emitter.EmitAt(new Vector3(i, 0, 0), 5);
            most = Math.Max(most, emitter.LiveCount);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Equality, not just an upper limit: the pool must really have filled, or the run would
        // prove nothing about a full pool.
        Assert.Equal(ParticleEmitter.Capacity, most);
        // Still being born: the dead leave room for new ones.
        Assert.Contains(emitter.Particles.ToArray(), p => p.Age < 1f / 30f);
    }

    [Fact]
    public void Variance_radius_and_tints_keep_each_particle_within_its_bounds()
    {
        var origin = new Vector3(1, 2, 3);
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var emitter = Emitter(origin, e =>
        {
            e.burst = 200;
            e.lifetime = 2f;
            e.lifetimeVariance = 0.25f;
            e.speed = 4f;
            e.speedVariance = 0.5f;
            e.startSize = 1f;
            e.endSize = 1f;
            e.sizeVariance = 0.2f;
            e.radius = 0.75f;
            e.tints = [red, blue];
        });

        var colours = new HashSet<Color>();
        foreach (var p in emitter.Particles)
        {
            // Each variance is a share of its base value either way: 2 ± 25% is 1.5 to 2.5, speed
            // 4 ± 50% is 2 to 6. Start and end size are equal, so only the variance can move the
            // size from 1.
            Assert.InRange(p.Lifetime, 1.5f, 2.5f);
            Assert.InRange(p.Velocity.Length(), 2f - 1e-4f, 6f + 1e-4f);
            Assert.InRange(emitter.SizeOf(p), 0.8f - 1e-4f, 1.2f + 1e-4f);
            Assert.True(Vector3.Distance(origin, p.Position) <= 0.75f + 1e-4f);
            colours.Add(emitter.ColorOf(p));
        }
        // The set holds distinct colours, so this demands that both tints occur and no blend of
        // them. Sorting by blue puts red first.
        Assert.Equal([red, blue], colours.OrderBy(c => c.B));
    }

    [Fact]
    public void Drag_slows_a_particle_by_the_same_share_whatever_the_steps()
    {
        float SpeedAfterOneSecond(int steps)
        {
            var emitter = Emitter(setUp: e => { e.playOnEnable = false; e.spread = 0f; e.speed = 8f; e.gravity = 0f; e.drag = 1.5f; e.lifetime = 10f; });
            emitter.Emit(1);
            // Whatever the count, the steps add up to one second. With 4 steps each must keep a
            // share of e^-0.375, which multiplies up to e^-1.5 and leaves about 1.785 of the speed
            // of 8. A linear cut of 1 - 1.5 × step would leave about 1.22 and depend on the step.
            for (var i = 0; i < steps; i++) emitter.Advance(1f / steps);
            return emitter.Particles[0].Velocity.Length();
        }

        Assert.Equal(8f * MathF.Exp(-1.5f), SpeedAfterOneSecond(4), 3);
        Assert.Equal(SpeedAfterOneSecond(4), SpeedAfterOneSecond(60), 3);
    }
}
