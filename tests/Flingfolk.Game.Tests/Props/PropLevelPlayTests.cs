/*
 * Plays catalogue levels from boot to game over in a headless session, with scripted taps standing
 * for the player. Play finds the level by its template name, starts it and notes the props and
 * characters once the script has started. After the flight it checks those noted objects against
 * the behaviour that the test case names. One theory uses the designed tap and demands a win in a
 * set number of throws; the other uses a deviating tap and asks only that the game ends and the
 * obstacle kills.
 */
using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Props;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Props;

/// <summary>
/// The prop levels played as the program plays them, each with its designed shot: won, and won through its props.
/// </summary>
public sealed class PropLevelPlayTests
{
    /// <summary>What the level's props must have done by the end of the winning flight.</summary>
    public enum PropsPlay
    {
        BarrelChain,
        ButtonOpensDoor,
        CoinsTaken,
        TurningObstacleKills,
    }

    [Theory]
    [InlineData("Levels/Level06", 1, PropsPlay.BarrelChain)]
    [InlineData("Levels/Level07", 1, PropsPlay.CoinsTaken)]
    [InlineData("Levels/Canyon/Canyon01", 2, PropsPlay.ButtonOpensDoor)]
    [InlineData("Levels/Canyon/Canyon06", 2, PropsPlay.ButtonOpensDoor)]
    [InlineData("Levels/Canyon/Canyon06", 2, PropsPlay.TurningObstacleKills)]
    public void A_prop_level_is_won_with_its_designed_shot_through_its_props(string template, int perfectTaps, PropsPlay play) =>
        Play(template, perfectTaps, 0.5f, play);

    // A blade kept clear of the designed arc, at every phase, still guards the level: a throw that flies high
    // meets it.
    [Theory]
    [InlineData("Levels/Frost/Frost06", 1, 0.7f, PropsPlay.TurningObstacleKills)]
    public void A_turning_obstacle_off_the_designed_path_kills_a_deviated_throw(string template, int taps, float tap, PropsPlay play) =>
        Play(template, taps, tap, play);

    private static void Play(string template, int perfectTaps, float tap, PropsPlay play)
    {
        using var folder = new TempFolder();
        // Saves go to a temporary folder, so no earlier progress affects the run. The session is
        // declared after the folder and is therefore disposed first, before its files are deleted.
        using var session = new Flingfolk.HeadlessSession(folder.Path, TextWriter.Null);
        var host = session.Host;
        var runtime = host.Runtime;
        var game = session.Game;
        game.Boot();
        host.RunFrame();
        var levelIndex = game.Settings.levelsData.levels.FindIndex(level => level.levelTemplate?.AssetName == template);
        // FindIndex gives -1 for an unknown template; stopping here names the template instead of
        // failing later inside StartLevel.
        Assert.True(levelIndex >= 0, $"{template} is not in the catalogue");
        game.StartLevel(levelIndex);
        var script = new Flingfolk.ScriptedTaps(game, host.Pointer, [.. Enumerable.Repeat(tap, perfectTaps)]);

        List<BarrelController> barrels = [];
        List<CoinObjectController> coins = [];
        List<DoorObjectController> doors = [];
        System.Numerics.Vector3[] doorsAtStart = [];
        List<CrowdBoid> characters = [];
        // At most 3600 frames are run, so a level that gets stuck fails at the GameOver assert
        // below.
        for (var frame = 0; frame < 60 * 60 && !game.IsGameOver; frame++)
        {
            script.BeforeFrame();
            host.RunFrame();
            script.AfterFrame();
            // The snapshot is taken once, in the first frame after the script starts that finds
            // characters. It has to be this early: coins taken and characters killed later stay in
            // these lists, and the doors' positions are those from before any press.
            if (script.Started && characters.Count == 0)
            {
                barrels = runtime.FindAll<BarrelController>();
                coins = runtime.FindAll<CoinObjectController>();
                doors = runtime.FindAll<DoorObjectController>();
                doorsAtStart = [.. doors.Select(door => door.Node.WorldPosition)];
                characters = runtime.FindAll<CrowdBoid>();
            }
        }

        var flow = FlowManager.Instance!;
        Assert.Equal(GameFlowStates.GameOver, flow.gameFlowState);
        // The tap value also marks the designed shot. A throw at 0.7 may win or lose, so nothing
        // is asked of its result or its number of throws.
        if (tap == 0.5f)
        {
            Assert.Equal(GameOverStates.Win, flow.gameOverState);
            Assert.Equal(perfectTaps, flow.matchData.spentThrows);
        }
        switch (play)
        {
            case PropsPlay.BarrelChain:
                Assert.True(barrels.Count >= 3, string.Create(CultureInfo.InvariantCulture, $"{barrels.Count} barrels"));
                Assert.All(barrels, barrel => Assert.True(barrel.planting));
                // Exactly one barrel must have onlyEffect off; none fails as surely as two.
                Assert.Single(barrels, barrel => !barrel.onlyEffect);
                Assert.Contains(characters, boid => boid.boidState == BoidStates.Dead);
                break;
            case PropsPlay.ButtonOpensDoor:
                Assert.All(runtime.FindAll<ButtonObjectController>(), button => Assert.True(button.IsUsed));
                // Without this the loop below would pass for a level that has no doors.
                Assert.NotEmpty(doors);
                // Doors and start positions are paired by index. Each door must have gone further
                // than its offset less 0.2, so an offset of 3 needs more than 2.8.
                for (var i = 0; i < doors.Count; i++)
                    Assert.True(System.Numerics.Vector3.Distance(doorsAtStart[i], doors[i].Node.WorldPosition) > doors[i].offset - 0.2f);
                break;
            case PropsPlay.CoinsTaken:
                Assert.True(coins.Count >= 3);
                // These come from the early snapshot; a search made now could miss the coins that
                // were taken.
                Assert.All(coins, coin => Assert.False(coin.IsAlive));
                break;
            case PropsPlay.TurningObstacleKills:
                Assert.NotEmpty(runtime.FindAll<RotationScript>());
                Assert.Contains(characters, boid => boid.boidState == BoidStates.Dead);
                break;
        }
    }
}
