using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Props.Turrets;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Turrets;

/// <summary>The shipped turret levels, left to run without the crowd: their props must do what they were laid out to do.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TurretLevelTests
{
    [Fact]
    public void The_artillery_level_lobs_its_balls_onto_its_target_points()
    {
        using var scene = new TurretScene();
        scene.Place("Levels/Level08", Vector3.Zero);
        var gun = Assert.Single(scene.Runtime.FindAll<Gun>());
        var targets = gun.TargetPoints.Select(t => t.WorldPosition).ToList();
        var nearest = new Dictionary<Node, float>();

        for (var frame = 0; frame < 60 * 12; frame++)
        {
            scene.Host.RunFrame();
            foreach (var ball in scene.Runtime.FindAll<BallLifetime>().Select(b => b.Node))
            {
                // Only balls with time left to come down before the run ends.
                if (!nearest.ContainsKey(ball) && frame > 60 * 9) continue;
                var d = targets.Min(t => Vector3.Distance(t, ball.WorldPosition));
                nearest[ball] = nearest.TryGetValue(ball, out var seen) ? MathF.Min(seen, d) : d;
            }
        }

        Assert.True(nearest.Count >= 3, $"{nearest.Count} balls in 12 s");
        // A ball lands where its marker stood, within its own size.
        Assert.All(nearest.Values, d => Assert.True(d < 1f, $"a ball passed {d} from every target"));
    }

    [Fact]
    public void The_diorama_spawns_its_waves_and_its_towers_bring_creeps_down()
    {
        using var scene = new TurretScene();
        scene.Place("Levels/Level09", Vector3.Zero);
        var waves = scene.Runtime.FindAll<WaveSpawn>();
        Assert.NotEmpty(waves);
        var fallen = new HashSet<Enemy>();

        for (var frame = 0; frame < 60 * 20; frame++)
        {
            scene.Host.RunFrame();
            foreach (var creep in scene.Runtime.FindAll<Enemy>())
            {
                if (creep.Node.CompareTag(TurretTags.Dead)) fallen.Add(creep);
            }
        }

        Assert.All(waves, wave => Assert.Equal(wave.WaveSize, wave.enemyCount));
        Assert.NotEmpty(fallen);
    }
}
