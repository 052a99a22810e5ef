/*
 * Covers the rules of one attempt at a level: loading, throwing, reaching holes, winning or
 * losing, and the way on to the next level or the menu. GameFixture supplies a game with a chosen
 * number of levels, stages and throws, and its helpers throw, hit holes, settle or kill the crowd.
 * The state runs from PreStart to Start, then between Fly and Recumbent, and ends in GameOver.
 * Tests listen to static events on FlowManager and LoadingController, subscribing before the
 * action that raises them, and measure delays on the runtime's clock with a frame or two of
 * tolerance.
 */
using System.Numerics;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Scenes;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Flow;

public sealed class FlowManagerTests
{
    /// <summary>
    /// The time of one frame, used as tolerance: a timer can only be noticed on a frame, so it may
    /// show up to a frame late.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>What the world looked like when <see cref="FlowManager.DisableInputEvent"/> went out.</summary>
    private sealed record DisableSnapshot(int GamesPlayed, (bool IsWin, bool IsLast)? GameOver, int LastUnlocked);

    /// <summary>
    /// Takes its snapshot inside the event, since the order of effects cannot be told afterwards.
    /// The returned list keeps filling as the event is raised, so its length also tells how often
    /// input was switched off.
    /// </summary>
    private static List<DisableSnapshot> RecordDisableInput(GameFixture game)
    {
        var snapshots = new List<DisableSnapshot>();
        FlowManager.DisableInputEvent += () => snapshots.Add(new DisableSnapshot(
            Activity.Instance!.playerData.numberOfGamesPlayed,
            Singleton.gameUI!.LastGameOver,
            game.Progress.lastUnlockedLevelIndex));
        return snapshots;
    }

    [Fact]
    public void A_loaded_level_starts_covered_fades_in_and_is_playable_0_02_s_after_it_is_built()
    {
        using var game = new GameFixture();
        var initPoints = new List<Vector3>();
        FlowManager.InitLevel += initPoints.Add;
        game.Boot();
        game.Host.RunSeconds(1.2f); // the menu has faded in

        Singleton.loadingController!.LoadLevel(0, 0);
        game.RunUntil(() => game.Runtime.Scenes.ActiveSceneIndex == GameFixture.LevelSceneIndex, "the level scene");
        Assert.Equal(1f, game.Overlay.A);
        // The scene becomes active before its level is built. The overlay must be opaque over that
        // gap, or the empty scene would be seen.
        Assert.Empty(game.Flow.levelStages);

        game.RunUntil(() => game.Flow.levelStages.Count > 0, "the level to be built");
        var builtAt = game.Runtime.Time.Time;
        Assert.Equal(GameFlowStates.PreStart, game.Flow.gameFlowState);
        Assert.Equal(1f, game.Overlay.A);
        Assert.Equal([GameFixture.CameraPoint(0)], initPoints);

        game.RunUntil(() => game.Flow.gameFlowState == GameFlowStates.Start, "Start");
        // Two frames last 0.0333 s, the first frame time at or past 0.02 s, and that lies under
        // the upper bound of about 0.0367 s. The 1e-6 absorbs rounding.
        Assert.InRange(game.Runtime.Time.Time - builtAt, 0.02 - 1e-6, 0.02 + Frame + 1e-6);
        // Play opens while the cover is still nearly opaque: the fade has begun, but the start
        // does not wait for its end.
        Assert.InRange(game.Fade.Alpha, 0.9f, 0.99f);
        Assert.Equal(0, game.Flow.matchData.spentThrows);
    }

    [Fact]
    public void Holes_advance_stage_by_stage_and_the_last_one_wins()
    {
        using var game = new GameFixture(stages: 3);
        var next = new List<Vector3>();
        var final = new List<Vector3>();
        FlowManager.NextPositionEvent += next.Add;
        FlowManager.FinalLevelPositionEvent += final.Add;
        var disabled = RecordDisableInput(game);
        game.PlayLevel(0);
        var flow = game.Flow;

        game.Throw();
        Assert.Equal(GameFlowStates.Fly, flow.gameFlowState);
        Assert.Equal(1, flow.matchData.spentThrows);

        game.HitHole(2); // a later stage's hole
        // Only the current stage's hole counts. A hit on a later one neither advances the stage
        // nor marks that hole, so it can still be hit when its turn comes.
        Assert.Equal(0, flow.currentLevelStageIndex);
        Assert.False(flow.levelStages[2].hole!.isHitted);

        game.HitHole(0);
        game.HitHole(0); // already hit
        // Two hits on the same hole advance one stage, not two; otherwise a crowd touching it
        // twice would skip a stage.
        Assert.Equal(1, flow.currentLevelStageIndex);
        Assert.True(flow.levelStages[0].hole!.isHitted);
        Assert.Equal([GameFixture.CameraPoint(1)], next);

        game.HitHole(1);
        // Three stages give two of these events, carrying the camera points of stages 1 and 2. The
        // last hole raises the final event instead, which is still silent here, and the flight
        // goes on between stages without a new throw.
        Assert.Equal([GameFixture.CameraPoint(1), GameFixture.CameraPoint(2)], next);
        Assert.Equal(GameFlowStates.Fly, flow.gameFlowState);
        Assert.Empty(final);
        Assert.Empty(disabled);

        game.HitHole(2);
        // The final event carries the last hole's position shifted by a fixed offset, not a
        // stage's camera point.
        Assert.Equal([GameFixture.HolePosition(2) + new Vector3(-40f, -25f, -60f)], final);
        Assert.Equal(GameFlowStates.GameOver, flow.gameFlowState);
        Assert.Equal(GameOverStates.Win, flow.gameOverState);
        Assert.Equal((true, false), Singleton.gameUI!.LastGameOver);
        Assert.Equal(1, game.Progress.lastUnlockedLevelIndex);
        // The result sequence had started and the match was counted before input was switched off.
        Assert.Equal([new DisableSnapshot(1, (true, false), 1)], disabled);
        // The unlock went to disk with the result, before any screen.
        Assert.Equal(1, game.Saved(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY, -1));
    }

    public enum Loss { FlightTime, AllDiedInFly, AllDiedAtRest, ThrowsSpent, StageReachedThenRest }

    /// <summary>
    /// The limits are chosen so that one cause alone can end the attempt. Dying at rest needs 3
    /// throws, because with 1 the rest itself would already lose. The last row has 1 throw and 2
    /// stages: reaching a stage does not give the throw back, so resting afterwards loses.
    /// </summary>
    [Theory]
    [InlineData(Loss.FlightTime, 1, 1)]
    [InlineData(Loss.AllDiedInFly, 1, 1)]
    [InlineData(Loss.AllDiedAtRest, 3, 1)]
    [InlineData(Loss.ThrowsSpent, 3, 1)]
    [InlineData(Loss.StageReachedThenRest, 1, 2)]
    public void Each_way_of_losing_ends_the_attempt_once(Loss loss, int throwLimit, int stages)
    {
        using var game = new GameFixture(throwLimit: throwLimit, stages: stages);
        var disabled = RecordDisableInput(game);
        game.PlayLevel(0);
        var flow = game.Flow;

        switch (loss)
        {
            case Loss.FlightTime:
                game.Throw();
                // Brackets the limit from both sides: 0.1 s before it the crowd still flies, and
                // the remaining 0.1 s plus one frame must end the attempt.
                game.Host.RunSeconds(flow.maxFlyTime - 0.1f);
                Assert.Equal(GameFlowStates.Fly, flow.gameFlowState);
                game.Host.RunSeconds(0.1f + Frame);
                break;
            case Loss.AllDiedInFly:
                game.Throw();
                game.KillCrowd();
                break;
            case Loss.AllDiedAtRest:
                game.Throw();
                game.Settle();
                Assert.Equal(GameFlowStates.Recumbent, flow.gameFlowState);
                game.KillCrowd();
                break;
            case Loss.ThrowsSpent:
                // With a limit of 3, the first two rests leave the game waiting for another throw.
                // Spending the third throw does not lose by itself; the rest after it does.
                for (var i = 0; i < 2; i++)
                {
                    game.Throw();
                    game.Settle();
                    Assert.Equal(GameFlowStates.Recumbent, flow.gameFlowState);
                }
                game.Throw();
                game.Settle();
                break;
            case Loss.StageReachedThenRest:
                game.Throw();
                game.HitHole(0);
                Assert.Equal(GameFlowStates.Fly, flow.gameFlowState);
                game.Settle();
                break;
        }

        Assert.Equal(GameFlowStates.GameOver, flow.gameFlowState);
        Assert.Equal(GameOverStates.Loose, flow.gameOverState);
        // One snapshot, with one game counted, a loss that is not on the last level, and no
        // unlock.
        Assert.Equal([new DisableSnapshot(1, (false, false), 0)], disabled);
        // Nothing that arrives afterwards ends the attempt a second time.
        game.KillCrowd();
        game.Settle();
        game.Host.RunSeconds(flow.maxFlyTime);
        Assert.Single(disabled);
    }

    [Fact]
    public void Deaths_and_rests_outside_flight_are_ignored()
    {
        // With a single throw allowed, a rest wrongly counted before the throw would have the best
        // chance of ending the attempt.
        using var game = new GameFixture(throwLimit: 1);
        game.PlayLevel(0);

        game.KillCrowd();
        game.Settle();
        game.Host.RunSeconds(7f);

        Assert.Equal(GameFlowStates.Start, game.Flow.gameFlowState);
        Assert.Equal(0, Activity.Instance!.playerData.numberOfGamesPlayed);
    }

    [Fact]
    public void Regression_each_flight_gets_the_whole_flight_time_even_after_a_long_rest()
    {
        using var game = new GameFixture(throwLimit: 3);
        game.PlayLevel(0);
        var flow = game.Flow;
        game.Throw();
        // Uses up all but 1 s of the first flight. If that time carried over into the second
        // throw, or the clock ran on through the 7 s of rest, the second flight would end well
        // before its own limit.
        game.Host.RunSeconds(flow.maxFlyTime - 1f);
        game.Settle();
        game.Host.RunSeconds(7f);
        Assert.Equal(GameFlowStates.Recumbent, flow.gameFlowState);

        game.Throw();
        game.Host.RunSeconds(flow.maxFlyTime - 0.1f);
        Assert.Equal(GameFlowStates.Fly, flow.gameFlowState);
        game.Host.RunSeconds(0.1f + Frame);

        Assert.Equal(GameFlowStates.GameOver, flow.gameFlowState);
        Assert.Equal(GameOverStates.Loose, flow.gameOverState);
    }

    [Fact]
    public void In_test_mode_rests_never_spend_the_throws_and_the_menu_button_does_nothing()
    {
        using var game = new GameFixture(stages: 2);
        game.PlayTestModeLevel();
        var flow = game.Flow;
        // In test mode there is no catalogue entry behind the level, so levelData is null, while
        // the stages are still built.
        Assert.Null(flow.levelData);
        Assert.Equal(2, flow.levelStages.Count);

        for (var i = 0; i < 5; i++)
        {
            game.Throw();
            game.Settle();
            Assert.Equal(GameFlowStates.Recumbent, flow.gameFlowState);
        }
        // The throws are still counted, but no limit is applied to them: five rests in a row left
        // the state at Recumbent.
        Assert.Equal(5, flow.matchData.spentThrows);

        game.Host.RunSeconds(1f);
        flow.LoadMenu(0);
        game.Host.RunSeconds(3f);
        Assert.Equal(GameFixture.TestModeSceneIndex, game.Runtime.Scenes.ActiveSceneIndex);
        // The alpha is checked along with the scene, so a request that had merely begun to fade
        // out would be caught as well.
        Assert.Equal(0f, game.Fade.Alpha);
    }

    /// <summary>
    /// With three levels the indices are 0 to 2. Winning 0 with 0 unlocked gives 1, and winning 1
    /// with 1 unlocked gives 2. Replaying 0 with 2 unlocked leaves 2, so progress does not fall
    /// back. Winning 2 stays at 2, there being no level 3, and is reported as the last.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false)]
    [InlineData(1, 1, 2, false)]
    [InlineData(0, 2, 2, false)]
    [InlineData(2, 2, 2, true)]
    public void A_win_unlocks_the_next_level_only_from_the_highest_unlocked_one(int level, int unlockedBefore, int unlockedAfter, bool isLast)
    {
        using var game = new GameFixture(levels: 3);
        game.Boot();
        // Set after the boot and before the level starts, so that the win is judged against this
        // value.
        game.Progress.lastUnlockedLevelIndex = unlockedBefore;
        game.PlayLevel(level);

        game.Throw();
        game.HitHole(0);

        Assert.Equal(GameOverStates.Win, game.Flow.gameOverState);
        Assert.Equal(unlockedAfter, game.Progress.lastUnlockedLevelIndex);
        Assert.Equal((true, isLast), Singleton.gameUI!.LastGameOver);
    }

    [Fact]
    public void Next_after_losing_the_highest_unlocked_level_waits_2_s_fades_1_s_then_loads_the_menu()
    {
        using var game = new GameFixture();
        game.PlayLevel(0);
        game.Throw();
        game.KillCrowd();
        var levelsLoaded = 0;
        LoadingController.LevelLoadedEvent += _ => levelsLoaded++;
        var pressedAt = game.Runtime.Time.Time;
        double Elapsed() => game.Runtime.Time.Time - pressedAt;

        game.Flow.TryLoadNextLevel();

        // The steps follow the clock from the press: at 1.95 s the 2 s wait is still on and
        // nothing fades, at 2.5 s the 1 s fade is about half done, and near 3.0 s it is complete.
        // The level scene is still active then; the menu follows 0.1 to 0.3 s later.
        game.Host.RunSeconds(1.95f);
        Assert.Equal(0f, game.Fade.Alpha);
        game.Host.RunSeconds(0.55f);
        Assert.InRange(game.Fade.Alpha, 0.4f, 0.6f);
        game.RunUntil(() => game.Fade.Alpha >= 1f, "the fade-out");
        Assert.InRange(Elapsed(), 3.0 - 2 * Frame, 3.0 + 2 * Frame);
        Assert.Equal(GameFixture.LevelSceneIndex, game.Runtime.Scenes.ActiveSceneIndex);

        game.RunUntil(() => game.Runtime.Scenes.ActiveSceneIndex == GameFixture.MenuSceneIndex, "the menu");
        Assert.InRange(Elapsed(), 3.1, 3.3);
        // Returning to the menu does not raise the loader's level event, which the next test uses
        // to tell the two outcomes apart.
        Assert.Equal(0, levelsLoaded);
    }

    public enum Button { Next, Replay }

    /// <summary>
    /// An expected level of -1 stands for the menu. Next from 0 with 1 unlocked loads 1, while Next
    /// from 2, the last of three, has nowhere to go. Replay loads the level just played, even when
    /// later ones are unlocked, as in the last row.
    /// </summary>
    [Theory]
    [InlineData(Button.Next, 0, 1, 1)]
    [InlineData(Button.Next, 2, 2, -1)]
    [InlineData(Button.Replay, 1, 1, 1)]
    [InlineData(Button.Replay, 0, 2, 0)]
    public void Next_and_replay_ask_the_loader_for_a_level_or_fall_back_to_the_menu(Button button, int level, int unlocked, int expectedLevel)
    {
        using var game = new GameFixture(levels: 3);
        game.Boot();
        game.Progress.lastUnlockedLevelIndex = unlocked;
        game.PlayLevel(level);
        game.Throw();
        game.KillCrowd();
        var loaded = new List<int>();
        LoadingController.LevelLoadedEvent += loaded.Add;
        var pressedAt = game.Runtime.Time.Time;

        if (button == Button.Next) game.Flow.TryLoadNextLevel();
        else game.Flow.ReloadLevel();
        // Waits for either outcome, so a wrong one fails in the checks below instead of running
        // until the wait gives up.
        game.RunUntil(() => loaded.Count > 0 || game.Runtime.Scenes.ActiveSceneIndex == GameFixture.MenuSceneIndex, "a scene change");

        if (expectedLevel < 0)
        {
            Assert.Empty(loaded);
        }
        else
        {
            Assert.Equal([expectedLevel], loaded);
            // Straight through the loader: no menu detour, no fade.
            Assert.True(game.Runtime.Time.Time - pressedAt < 0.5);
            game.WaitForLevelStart();
            Assert.Equal(expectedLevel, game.Flow.currentLevelIndex);
            // Losing had spent one throw, so a zero here shows that the loaded level begins with
            // fresh match data.
            Assert.Equal(0, game.Flow.matchData.spentThrows);
        }
    }
}
