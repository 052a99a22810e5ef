/*
 * Checks particle effects by counting live particles by emitter name, first on single props and
 * then in whole levels. The single-prop tests set off a barrel, a coin or a hole in a PhysicsLevel
 * and look at the counts right after and some time later. The level test goes through Play, which
 * taps a perfect shot in a ShippedGame and samples the particles, the view shake and the camera
 * position after each frame. It plays every level twice, with and without shakes, to show that
 * looks do not alter the game.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Props;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Props;

/// <summary>The shipped props' effects: what plays when a barrel goes off, a coin is taken, a hole is hit.</summary>
public sealed class PropEffectsTests
{
    /// <summary>
    /// Single fails on a missing name and on a repeated one, so a renamed or doubled emitter in the
    /// prefab shows up here.
    /// </summary>
    private static ParticleEmitter Emitter(Node effect, string name) =>
        effect.GetComponentsInChildren<ParticleEmitter>().Single(e => e.Node.Name == name);

    [Fact]
    public void A_blast_flashes_throws_fire_and_leaves_smoke_rising_after_the_fire_is_gone_and_shakes_the_view_for_a_moment()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var barrel = level.Place("Props/Barrel", new Vector3(0, 0.6f, 0)).GetComponent<BarrelController>()!;
        var effect = barrel.explosionParticle!;
        level.Host.RunFrames(5);
        Assert.DoesNotContain(level.Runtime.Drawing.Set<ParticleEmitter>().Items, e => e.LiveCount > 0);
        var gameRandom = level.Runtime.Random.Next();
        // The twin has run no frames, so an equal first number shows that both levels start from
        // the same seed and that five idle frames with a barrel drew nothing.
        using (var twin = new PhysicsLevel()) Assert.Equal(twin.Runtime.Random.Next(), gameRandom);

        barrel.BlowUp();
        level.Host.RunFrame();
        var fire = Emitter(effect, "Fireball");
        var smoke = Emitter(effect, "Smoke");
        Assert.True(Emitter(effect, "Flash").LiveCount > 0);
        Assert.True(fire.LiveCount > 10, $"{fire.LiveCount} fire particles");
        Assert.True(smoke.LiveCount > 0);
        Assert.NotEqual(Vector2.Zero, level.Runtime.Drawing.ViewShake);
        // Noted while the smoke is young, as the height that the later average must beat by more
        // than 0.5.
        var smokeStart = smoke.Particles.ToArray().Average(p => p.Position.Y);

        level.Host.RunSeconds(0.9f);
        Assert.Equal(0, fire.LiveCount);
        Assert.True(smoke.LiveCount > 0, "the smoke went with the fire");
        Assert.True(smoke.Particles.ToArray().Average(p => p.Position.Y) > smokeStart + 0.5f, "the smoke did not rise");
        Assert.Equal(Vector2.Zero, level.Runtime.Drawing.ViewShake);

        // The blast draws its looks from the effects' own generators: the game's numbers go on as if nothing happened.
        using var quiet = new PhysicsLevel();
        // The level above has already given one number, so one is thrown away here and the second
        // numbers of both are compared.
        quiet.Runtime.Random.Next();
        Assert.Equal(quiet.Runtime.Random.Next(), level.Runtime.Random.Next());
    }

    [Fact]
    public void A_waiting_coin_twinkles_and_a_taken_one_bursts_into_sparkles()
    {
        using var level = new PhysicsLevel();
        level.Ground();
        var coinNode = level.Place("Props/Coin", new Vector3(0, 1.2f, 0));
        var coin = coinNode.GetComponent<CoinObjectController>()!;
        var twinkle = coinNode.GetComponentsInChildren<ParticleEmitter>().Single(e => e.Node.Name == "Twinkle");
        var sparkle = coin.collectPartice!;
        var twinkled = 0;
        for (var i = 0; i < 120; i++)
        {
            level.Host.RunFrame();
            // Keeps the peak, since twinkles come and go and the last frame may show none. The
            // range check then says that some frame had one and no frame had more than 8.
            twinkled = Math.Max(twinkled, twinkle.LiveCount);
        }
        Assert.InRange(twinkled, 1, 8);
        Assert.All(sparkle.GetComponentsInChildren<ParticleEmitter>(), e => Assert.Equal(0, e.LiveCount));

        var member = level.Member(new Vector3(0, 3.5f, 0));
        PhysicsLevel.Limp(member);
        level.RunUntil(() => coin.IsTaken, "the member to take the coin");
        level.Host.RunFrame();

        Assert.True(Emitter(sparkle, "Stars").LiveCount >= 20);
        Assert.True(Emitter(sparkle, "Glow").LiveCount > 0);
        level.Host.RunSeconds(2.5f);
        // By now the spent effect must have removed itself, as it no longer goes away with the
        // coin.
        Assert.False(sparkle.IsAlive);
    }

    [Fact]
    public void A_hit_hole_bursts_from_its_floor_and_only_once()
    {
        using var level = new PhysicsLevel();
        var hole = level.Place("Props/Hole", new Vector3(5, 0, 0)).GetComponent<Hole>()!;
        // Assert.Single both demands exactly one effect and hands it back.
        var burst = Assert.Single(hole.hitPartices);
        level.Host.RunFrames(3);
        Assert.All(burst.GetComponentsInChildren<ParticleEmitter>(), e => Assert.Equal(0, e.LiveCount));

        hole.Hit();
        level.Host.RunFrame();
        var chips = Emitter(burst, "Chips");
        var born = chips.LiveCount;
        Assert.True(born > 30, $"{born} chips");
        Assert.True(Emitter(burst, "Puff").LiveCount > 0);
        // Thrown up out of the hole, coloured.
        Assert.True(chips.Particles.ToArray().Average(p => p.Velocity.Y) > 3f);
        Assert.True(chips.Particles.ToArray().Select(p => p.TintIndex).Distinct().Count() > 3);

        hole.Hit();
        level.Host.RunFrame();
        // Without new births the count can only stay or fall, so a higher one would mean that the
        // second hit burst again.
        Assert.True(chips.LiveCount <= born);
    }

    [Theory]
    // level (from 1), effects its designed shot must set off on the way to the win, whether a blast shakes the view
    [InlineData(6, new[] { "Fireball", "Smoke", "Flash", "Chips", "Landing Dust", "Confetti.Middle" }, true)]
    [InlineData(7, new[] { "Stars", "Twinkle", "Chips", "Landing Dust", "Confetti.Left" }, false)]
    public void The_designed_shot_of_a_level_sets_off_its_effects_on_the_way_to_the_win(int level, string[] expected, bool shakes)
    {
        var shaken = Play(level, muteShakes: false);
        foreach (var name in expected) Assert.True(shaken.Seen.GetValueOrDefault(name) > 0, $"no {name} particles");
        Assert.Equal(shakes, shaken.Shook);

        // The shake is only drawn: without it the camera node goes exactly the same way.
        var still = Play(level, muteShakes: true);
        Assert.False(still.Shook);
        // The lists are compared position by position and exactly, so the two runs must also last
        // the same number of frames.
        Assert.Equal(still.Camera, shaken.Camera);
    }

    private static (Dictionary<string, int> Seen, bool Shook, List<Vector3> Camera) Play(int level, bool muteShakes)
    {
        using var game = new ShippedGame();
        // The test data counts levels from 1 and PlayLevel from 0, so level 6 is played as index
        // 5.
        game.PlayLevel(level - 1);
        if (muteShakes)
        {
            foreach (var root in game.Runtime.Roots)
            {
                // Has to happen before the tap, while the effects still wait: the flag is cleared
                // before they are enabled. Inactive nodes are included for the same reason.
                foreach (var shake in root.GetComponentsInChildren<ScreenShake>(includeInactive: true)) shake.playOnEnable = false;
            }
        }
        var seen = new Dictionary<string, int>();
        var track = new List<Vector3>();
        var shook = false;
        game.Tap(perfect: true);
        // The limit of 600 frames turns a level that never ends into a failed win assert instead
        // of an endless loop.
        for (var i = 0; i < 600 && game.Flow.gameFlowState != GameFlowStates.GameOver; i++) Sample();
        Assert.Equal(GameOverStates.Win, game.Flow.gameOverState);
        // Another 60 frames are sampled so that effects starting with the win are seen as well.
        for (var i = 0; i < 60; i++) Sample();
        return (seen, shook, track);

        void Sample()
        {
            game.Host.RunFrame();
            var drawing = game.Runtime.Drawing;
            for (var e = 0; e < drawing.Set<ParticleEmitter>().Items.Count; e++)
            {
                var name = drawing.Set<ParticleEmitter>().Items[e].Node.Name;
                // Emitters that share a name are merged into one peak: two named Chips with 12 and
                // 30 live particles give 30, not 42.
                seen[name] = Math.Max(seen.GetValueOrDefault(name), drawing.Set<ParticleEmitter>().Items[e].LiveCount);
            }
            // One shaking frame is enough, as later still frames cannot clear the flag.
            shook |= drawing.ViewShake != Vector2.Zero;
            track.Add(drawing.MainCamera!.Node.WorldPosition);
        }
    }
}
