/*
 * Runs two layouts of the shipped turret props in a headless scene and judges them by what
 * happens. One follows a gun's balls to its target markers, the other checks that spawners send
 * out their whole waves and that some creeps die. Each test lays the ground, places props and
 * overrides their child nodes and fields before the first frame. It then samples the scene after
 * each frame and asserts when the loop is over.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Props.Turrets;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Turrets;

/// <summary>
/// The shipped turret props laid out as a course uses them, left to run without the crowd: they must do what they
/// were laid out to do.
/// </summary>
public sealed class TurretLevelTests
{
    [Fact]
    public void The_artillery_level_lobs_its_balls_onto_its_target_points()
    {
        using var scene = new TurretScene();
        Ground(scene);
        var placed = scene.Place("Props/Turrets/Gun", Vector3.Zero);
        var mount = placed.Find("Gun")!;
        mount.LocalPosition = new Vector3(8, 0, 11);
        mount.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 180, 0));
        placed.Find("Targets/A")!.LocalPosition = new Vector3(5, 0, -7);
        placed.Find("Targets/B")!.LocalPosition = new Vector3(11, 0, -7);
        var gun = Assert.Single(scene.Runtime.FindAll<Gun>());
        // Positions are read once, before any frame runs, so the distances below are measured to
        // where the markers stood at the start.
        var targets = gun.TargetPoints.Select(t => t.WorldPosition).ToList();
        // Holds each ball's smallest distance so far to any target. The entry outlives the ball's
        // time in the scene, so balls that are gone by the end still count.
        var nearest = new Dictionary<Node, float>();

        for (var frame = 0; frame < 60 * 12; frame++)
        {
            scene.Host.RunFrame();
            foreach (var ball in scene.Runtime.FindAll<BallLifetime>().Select(b => b.Node))
            {
                // Only balls with time left to come down before the run ends.
                if (!nearest.ContainsKey(ball) && frame > 60 * 9) continue;
                // The closest of the markers counts, so the test does not care which target a ball
                // was meant for.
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
        Ground(scene);
        var castle = scene.Place("Props/Turrets/Castle", new Vector3(15, 0, 16));
        var spawner = scene.Place("Props/Turrets/Spawner", new Vector3(-3, 0, 16));
        spawner.Find("Path/W1")!.LocalPosition = new Vector3(8, 0, 0);
        spawner.Find("Path/W2")!.LocalPosition = new Vector3(18, 0, 0);
        // The second spawner sends a single brute from z = 18, and its waypoints step the path
        // across by -1 and then -2, towards the first spawner's line at z = 16.
        var gate = scene.Place("Props/Turrets/Spawner", new Vector3(-3, 0, 18));
        var brutes = gate.GetComponent<WaveSpawn>()!;
        brutes.WaveSize = 1;
        brutes.EnemyTemplate = scene.Template("Props/Turrets/Brute");
        brutes.startTime = 6;
        gate.Find("Path/W1")!.LocalPosition = new Vector3(8, 0, -1);
        gate.Find("Path/W2")!.LocalPosition = new Vector3(18, 0, -2);
        scene.Place("Props/Turrets/Tower", new Vector3(3, 0, 12.5f)).GetComponent<Tower>()!.Towerbug = castle;
        var east = scene.Place("Props/Turrets/Tower", new Vector3(9, 0, 19.5f));
        east.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 180, 0));
        var catcher = east.GetComponent<Tower>()!;
        catcher.Towerbug = castle;
        catcher.Catcher = true;
        var waves = scene.Runtime.FindAll<WaveSpawn>();
        // Assert.All passes on an empty list, so this keeps the wave check at the end from passing
        // with no spawners found.
        Assert.NotEmpty(waves);
        var fallen = new HashSet<Enemy>();

        for (var frame = 0; frame < 60 * 20; frame++)
        {
            scene.Host.RunFrame();
            foreach (var creep in scene.Runtime.FindAll<Enemy>())
            {
                // Sampled every frame, because a creep that died early need not be in the scene at
                // the end. The set counts it once however many frames it carries the tag.
                if (creep.Node.CompareTag(TurretTags.Dead)) fallen.Add(creep);
            }
        }

        Assert.All(waves, wave => Assert.Equal(wave.WaveSize, wave.enemyCount));
        Assert.NotEmpty(fallen);
    }

    private static void Ground(TurretScene scene)
    {
        // With a block one unit high, a centre at y = -0.5 puts the top face at y = 0, the height
        // at which the props are placed.
        var ground = scene.Place("Props/Block", new Vector3(17, -0.5f, 0));
        ground.LocalScale = new Vector3(48, 1, 60);
    }
}
