/*
 * Checks tower targeting, creep and castle damage, creep movement and wave spawning, each in a
 * TurretScene of its own. Tests of one rule use bare nodes and call the trigger or set the target
 * directly. Tests of a fight place shipped templates and let the simulation run until a creep dies
 * or a castle falls. Those record hit points while they wait, because the order of the values
 * matters as well as the end state.
 */
using System.Numerics;
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Props.Turrets;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Turrets;

/// <summary>Towers, creeps, castles and the spawner, with the shipped templates in real physics where it matters.</summary>
public sealed class TowerDefenceTests
{
    /// <summary>
    /// A bare node with the creep tag is enough for the trigger and the tower's aim; it has no
    /// health, movement or collider.
    /// </summary>
    private static Node Creep(TurretScene scene, string name)
    {
        var node = scene.Runtime.CreateNode(name);
        node.Tag = TurretTags.EnemyBug;
        return node;
    }

    /// <summary>
    /// The ways a locked creep can be lost: it walks out of range, it is tagged dead, or its node
    /// is destroyed.
    /// </summary>
    public enum Release { Leaves, Dies, IsDestroyed }

    [Theory]
    [InlineData(Release.Leaves)]
    [InlineData(Release.Dies)]
    [InlineData(Release.IsDestroyed)]
    public void A_tower_locks_only_the_first_creep_in_and_after_its_release_only_a_later_entry(Release release)
    {
        using var scene = new TurretScene();
        var tower = scene.Runtime.CreateNode("Tower").AddComponent<Tower>();
        var trigger = tower.Node.AddChild("Range").AddComponent<TowerTrigger>();
        trigger.twr = tower;
        var first = Creep(scene, "First");
        var second = Creep(scene, "Second");
        var bystander = scene.Runtime.CreateNode("Player");
        scene.Host.RunFrame();

        trigger.OnEntered(bystander);
        Assert.Null(tower.target);
        trigger.OnEntered(first);
        trigger.OnEntered(second);
        Assert.Same(first, tower.target);

        // Only leaving is reported to the trigger. The other two raise no call here, so the lock
        // has to be dropped during the frame that follows.
        switch (release)
        {
            case Release.Leaves: trigger.OnLeft(first); break;
            case Release.Dies: first.Tag = TurretTags.Dead; break;
            case Release.IsDestroyed: scene.Runtime.DestroyNow(first); break;
        }
        scene.Host.RunFrame();
        Assert.False(trigger.lockE);
        // For a destroyed creep the test doesn't settle what the target field holds, only that the
        // lock is open and the second creep isn't taken.
        if (release != Release.IsDestroyed) Assert.Null(tower.target);
        // The creep that came in during the lock is still inside, but its entry has passed.
        scene.Host.RunFrames(3);
        Assert.NotSame(second, tower.target);

        var third = Creep(scene, "Third");
        trigger.OnEntered(third);
        Assert.Same(third, tower.target);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_creep_of_30_dies_on_the_third_hit_of_10_by_bullet_or_by_melee_and_the_tower_lets_go(bool catcher)
    {
        using var scene = new TurretScene();
        var towerNode = scene.Place("Props/Turrets/Tower", Vector3.Zero);
        var tower = towerNode.GetComponent<Tower>()!;
        tower.Catcher = catcher;
        var creep = scene.Place("Props/Turrets/Creep", new Vector3(2.5f, 0, 1.5f));
        var hp = creep.GetComponent<EnemyHp>()!;
        var seen = new List<(int Hp, string Tag)>();
        // Starts at the full 30, so the list below holds only the values after a hit: 20, 10, 0.
        var last = hp.EnemyHP;

        // The condition doubles as a recorder: on each check it notes a changed value together
        // with the tag the creep has at that moment.
        scene.RunUntil(() =>
        {
            if (hp.EnemyHP != last)
            {
                last = hp.EnemyHP;
                seen.Add((last, creep.Tag));
            }
            return creep.CompareTag(TurretTags.Dead);
        }, "the creep to die");

        Assert.Equal([20, 10, 0], seen.Select(s => s.Hp));
        // The third entry is left out because the creep may already be tagged dead when 0 is seen.
        Assert.All(seen.Take(2), s => Assert.Equal(TurretTags.EnemyBug, s.Tag));
        scene.Host.RunFrames(2);
        Assert.Null(tower.target);
        Assert.Equal("Death", creep.GetComponent<Animator>()!.CurrentState);
        if (catcher)
        {
            var animator = towerNode.GetComponent<Animator>()!;
            Assert.False(animator.GetBool(TurretTags.Attack));
            Assert.True(animator.GetBool(TurretTags.TPose));
        }
        // A dead creep takes no more hits and is cleared away five seconds after it fell.
        scene.Host.RunSeconds(4.5f);
        Assert.Equal(0, hp.EnemyHP);
        Assert.True(creep.IsAlive);
        // The two frames and 4.5 seconds so far stay short of the five-second limit; one more
        // second passes it.
        scene.Host.RunSeconds(1f);
        Assert.False(creep.IsAlive);
    }

    [Fact]
    public void A_castle_of_20_falls_to_the_second_creep_bullet_of_10_and_takes_its_tower_with_it()
    {
        using var scene = new TurretScene();
        var castle = scene.Place("Props/Turrets/Castle", new Vector3(8, 0, 0));
        var castleHp = castle.GetComponent<TowerHP>()!;
        // A tower whose range does not reach the creep, so the creep lives to bring the castle down.
        var tower = scene.Place("Props/Turrets/Tower", new Vector3(8, 0, 20));
        // Ties the tower to the castle, which is why it goes when the castle does although nothing
        // shoots at it.
        tower.GetComponent<Tower>()!.Towerbug = castle;
        var creep = scene.Place("Props/Turrets/Creep", Vector3.Zero).GetComponent<Enemy>()!;
        var waypoint = scene.Runtime.CreateNode("Waypoint");
        // The only waypoint lies where the castle stands, so the creep's path leads it straight
        // there.
        waypoint.LocalPosition = new Vector3(8, 0, 0);
        creep.waypoints = [waypoint];
        var seen = new List<int>();

        scene.RunUntil(() =>
        {
            // The count is tested first because an empty list has no last item. This also records
            // the starting 20, unlike the creep test above.
            if (seen.Count == 0 || seen[^1] != castleHp.CastleHp) seen.Add(castleHp.CastleHp);
            return !castle.IsAlive;
        }, "the castle to fall");

        Assert.Equal([20, 10, 0], seen);
        Assert.Equal(TurretTags.CastleDestroyed, castle.Tag);
        // The tower goes after the castle, not at the same instant, so it gets two frames to
        // react.
        scene.Host.RunFrames(2);
        Assert.False(tower.IsAlive);
        // Bullets still in the air fly on to where the castle stood and end there.
        scene.Host.RunSeconds(2f);
        Assert.Empty(scene.Runtime.FindAll<EnemyBullet>());
    }

    [Fact]
    public void A_creep_stops_at_a_castle_attacks_it_and_walks_on_once_it_has_fallen()
    {
        using var scene = new TurretScene();
        var castle = scene.Place("Props/Turrets/Castle", new Vector3(6, 0, 0));
        var creep = scene.Place("Props/Turrets/Creep", Vector3.Zero).GetComponent<Enemy>()!;
        var onward = scene.Runtime.CreateNode("Beyond");
        onward.LocalPosition = new Vector3(6, 0, 10);
        var atCastle = scene.Runtime.CreateNode("AtCastle");
        atCastle.LocalPosition = new Vector3(6, 0, 0);
        // The order matters: the first point brings the creep to the castle, and the second gives
        // it somewhere to go afterwards.
        creep.waypoints = [atCastle, onward];
        var animator = creep.GetComponent<Animator>()!;

        scene.RunUntil(() => animator.CurrentState == "Attack", "the creep to attack");
        Assert.Equal(0f, creep.Speed);
        Assert.Same(castle, creep.EnemyTarget);

        scene.RunUntil(() => !castle.IsAlive, "the castle to fall");
        // A separate wait, because the creep may start moving some frames after the castle is
        // gone.
        scene.RunUntil(() => creep.Speed > 0f, "the creep to walk on");
        // The speed from before the stop is kept in previous_Speed and must come back unchanged.
        Assert.Equal(creep.previous_Speed, creep.Speed);
        Assert.Null(creep.EnemyTarget);
        Assert.Equal("RUN", animator.CurrentState);
    }

    [Fact]
    public void A_wave_of_three_spawns_exactly_three_creeps_each_with_the_path()
    {
        using var scene = new TurretScene();
        // Speed zero keeps the creeps where they appear, so their positions can be compared with
        // the spawn point at the end.
        var creepTemplate = Template.Build("Creep", node => node.AddComponent<Enemy>().Speed = 0f);
        var spawner = scene.Runtime.CreateNode("Spawner");
        var point = spawner.AddChild("SpawnPoint");
        point.LocalPosition = new Vector3(3, 0, 4);
        var path = spawner.AddChild("W1");
        var wave = spawner.AddComponent<WaveSpawn>();
        wave.WaveSize = 3;
        wave.EnemyTemplate = creepTemplate;
        wave.EnemyInterval = 0.1f;
        wave.startTime = 0.2f;
        wave.spawnPoint = point;
        wave.WayPoints = [path];

        // Three creeps at 0.1 second intervals after a 0.2 second start need about half a second;
        // the remaining time would show a fourth.
        scene.Host.RunSeconds(3f);

        var creeps = scene.Runtime.FindAll<Enemy>();
        Assert.Equal(3, creeps.Count);
        Assert.Equal(3, wave.enemyCount);
        Assert.All(creeps, c => Assert.Equal([path], c.waypoints));
        Assert.All(creeps, c => Assert.Equal(new Vector3(3, 0, 4), c.Node.WorldPosition));
    }

    [Fact]
    public void An_idle_tower_turns_back_to_the_heading_it_started_with()
    {
        using var scene = new TurretScene();
        var tower = scene.Runtime.CreateNode("Tower").AddComponent<Tower>();
        var head = tower.Node.AddChild("Head");
        // Turned before the first frame, so that 90 degrees is the heading the tower starts with.
        head.LocalEulerAngles = new Vector3(0, 90, 0);
        tower.LookAtObj = head;
        var creep = Creep(scene, "Creep");
        creep.LocalPosition = new Vector3(-5, 0, -5);
        scene.Host.RunFrame();

        // Set directly, since this tower has no trigger to lock or release a creep.
        tower.target = creep;
        scene.Host.RunSeconds(2f);
        // Compared in whole degrees, so the head must have turned visibly before the way back is
        // tested.
        Assert.NotEqual(90f, head.LocalEulerAngles.Y, 0);
        tower.target = null;
        scene.Host.RunSeconds(10f);

        Assert.Equal(90f, head.LocalEulerAngles.Y, 1);
    }
}
