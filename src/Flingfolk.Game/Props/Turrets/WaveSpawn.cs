using System.Collections;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>Releases a wave of creeps on a timer and hands each one the path.</summary>
public sealed class WaveSpawn : Behaviour, IContentCheck
{
    [Limit(0, 1000)]
    public int WaveSize = 3;

    public Template? EnemyTemplate;

    /// <summary>Seconds between spawns.</summary>
    [Limit(LimitKind.Seconds)]
    public float EnemyInterval = 2f;

    public Node? spawnPoint;

    /// <summary>Seconds before the first spawn.</summary>
    [Limit(LimitKind.Seconds)]
    public float startTime;

    public List<Node> WayPoints = [];

    [RuntimeState] public int enemyCount;

    private Routine? schedule;

    public IEnumerable<ContentProblem> CheckContent()
    {
        // The schedule stops when the count reaches the size; a size it never reaches would spawn forever.
        if (WaveSize < 1) yield return new ContentProblem(nameof(WaveSize), $"must be at least 1, not {WaveSize}");
        if (EnemyTemplate is not null && EnemyTemplate.Root.GetComponent<Enemy>() is null)
            yield return new ContentProblem(nameof(EnemyTemplate), $"'{EnemyTemplate.Root.Name}' has no Enemy on its root");
    }

    protected override void OnStart() => schedule = StartRoutine(Schedule());

    protected override void OnFrame()
    {
        if (enemyCount != WaveSize || schedule is null) return;
        StopRoutine(schedule);
        schedule = null;
    }

    private IEnumerator Schedule()
    {
        yield return Wait.Seconds(startTime);
        while (true)
        {
            SpawnEnemy();
            yield return Wait.Seconds(EnemyInterval);
        }
    }

    public void SpawnEnemy()
    {
        enemyCount++;
        if (EnemyTemplate is null) return;
        var creep = SceneTree.Instantiate(EnemyTemplate);
        if (spawnPoint is not null) creep.WorldPosition = spawnPoint.WorldPosition;
        if (creep.GetComponent<Enemy>() is { } enemy) enemy.waypoints = [.. WayPoints];
    }
}
