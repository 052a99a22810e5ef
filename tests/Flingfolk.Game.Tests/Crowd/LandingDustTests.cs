/*
 * Tests the dust effect from two sides. Two tests drop limp characters and look at the puffs and
 * live particles that follow. The others call TryPuff directly, with no bodies, to isolate its two
 * limits: spacing between recent puffs and a budget that refills with time. Bounds are computed
 * from the effect's own fields, so tuning the shipped template does not break them.
 */
using System.Numerics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Crowd;

/// <summary>Dust where characters land: hard landings puff, standing does not, and a pile-up stays within the limits.</summary>
public sealed class LandingDustTests
{
    private static LandingDust Dust(PhysicsLevel level) => level.Place("Props/Effects/Dust", Vector3.Zero).GetComponent<LandingDust>()!;

    [Fact]
    public void A_body_dropped_onto_the_ground_raises_dust_where_it_lands_and_a_standing_one_none()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var dust = Dust(level);
        level.Member(new Vector3(-5, 0, 0));
        level.Host.RunSeconds(1f);
        Assert.Equal(0, dust.Puffs);

        var faller = level.Character(new Vector3(4, 3f, 2));
        PhysicsLevel.Limp(faller);
        level.RunUntil(() => dust.Puffs > 0, "the falling body to raise dust");

        var emitter = dust.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.LiveCount > 0);
        foreach (var p in emitter.Particles)
        {
            // Only X and Z are measured against the drop point at (4, 2); height has its own range
            // below, since dust rises.
            Assert.True(Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(4, 2)) < 2f, $"dust at {p.Position}");
            Assert.InRange(p.Position.Y, -0.2f, 1.5f);
        }
    }

    [Fact]
    public void A_pile_of_bodies_landing_together_raises_no_more_puffs_than_the_budget()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var dust = Dust(level);
        var emitter = dust.GetComponent<ParticleEmitter>()!;
        for (var i = 0; i < 9; i++)
        {
            // Integer division makes three layers of three: body 4 gets x 0.8, height 2.5 + 1.9 =
            // 4.4 and z 0.5. The layers land one after another, which keeps pressing on the
            // budget.
            var body = level.Character(new Vector3(i % 3 * 0.8f, 2.5f + i / 3 * 1.9f, i / 3 * 0.5f));
            PhysicsLevel.Limp(body);
        }
        level.Host.RunFrames(5);
        var start = level.Runtime.Time.Time;
        var most = 0;
        for (var i = 0; i < 120; i++)
        {
            level.Host.RunFrame();
            // The peak has to be sampled every frame, because particles expire and the count at
            // the end would miss it.
            most = Math.Max(most, emitter.LiveCount);
        }
        var seconds = level.Runtime.Time.Time - start;

        Assert.True(dust.Puffs >= 1, "no dust at all");
        // The ceiling is a full budget spent at once, plus what refills over the measured time,
        // plus one puff of slack.
        Assert.True(dust.Puffs <= dust.mostPuffsAtOnce + seconds * dust.puffsPerSecond + 1, $"{dust.Puffs} puffs in {seconds:0.00} s");
        // Live particles are bounded the same way, but refilled puffs count only over the particle
        // lifetime, stretched by 1.3, since older ones are gone.
        Assert.True(most <= dust.mostPuffsAtOnce * dust.particlesPerPuff + dust.puffsPerSecond * emitter.lifetime * 1.3f * dust.particlesPerPuff);
    }

    [Theory]
    // seconds to wait before the second puff, its distance from the first, whether it comes
    [InlineData(0f, 0.2f, false)]  // one body touching with several parts at once
    [InlineData(0f, 3f, true)]     // another body elsewhere
    [InlineData(0.6f, 0.2f, true)] // the same spot, later
    public void A_puff_keeps_its_distance_from_the_last_ones(float wait, float apart, bool expected)
    {
        using var level = new PhysicsLevel();
        var dust = Dust(level);
        level.Host.RunFrame();
        Assert.True(dust.TryPuff(Vector3.Zero));
        // A wait of zero leaves only distance to decide; after 0.6 s the same spot is allowed
        // again.
        level.Host.RunSeconds(wait);

        Assert.Equal(expected, dust.TryPuff(new Vector3(apart, 0, 0)));
    }

    [Fact]
    public void A_spent_budget_refills_with_time()
    {
        using var level = new PhysicsLevel();
        var dust = Dust(level);
        level.Host.RunFrame();
        var raised = 0;
        // Points 5 apart keep the spacing rule out of it, and no frame runs inside the loop, so
        // nothing refills. The count of successes is therefore the budget itself.
        for (var i = 0; i < 20; i++) raised += dust.TryPuff(new Vector3(i * 5, 0, 0)) ? 1 : 0;
        Assert.Equal(dust.mostPuffsAtOnce, raised);

        // Waits for the time one puff takes to refill, plus 0.02 s of margin: the first call below
        // spends it and the second finds too little left.
        level.Host.RunSeconds(1f / dust.puffsPerSecond + 0.02f);

        Assert.True(dust.TryPuff(new Vector3(500, 0, 0)));
        Assert.False(dust.TryPuff(new Vector3(600, 0, 0)));
    }
}
