using System.Globalization;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Xunit.Abstractions;

namespace Flingfolk.Game.Tests.Crowd;

/// <summary>
/// The levels built around recruiting, played with the designed shot as the program plays them: the crowd of five
/// gathers a crowd of bystanders on the way, and where the level needs them, the same shots without them do not win.
/// </summary>
public sealed class RecruitingLevelTests(ITestOutputHelper output)
{
    /// <summary>Where a level keeps the bystanders it wants recruited.</summary>
    private const string BystandersNode = "Bystanders";

    private sealed record Outcome(GameOverStates Result, int Throws, int Recruited, int Bystanders);

    [Theory]
    [InlineData("Levels/Canyon/Canyon05")]
    [InlineData("Levels/Canyon/Canyon07")]
    [InlineData("Levels/Canyon/Canyon08")]
    public void The_designed_shots_gather_twenty_to_forty_bystanders_and_win(string template)
    {
        var outcome = Play(template, withBystanders: true);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{template}: {outcome}"));

        Assert.Equal(GameOverStates.Win, outcome.Result);
        Assert.InRange(outcome.Recruited, 20, 40);
    }

    [Theory]
    [InlineData("Levels/Canyon/Canyon07")]
    [InlineData("Levels/Canyon/Canyon08")]
    public void Without_the_bystanders_the_designed_shots_lose(string template)
    {
        var outcome = Play(template, withBystanders: false);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{template} without bystanders: {outcome}"));

        Assert.Equal(0, outcome.Recruited);
        Assert.Equal(GameOverStates.Loose, outcome.Result);
    }

    /// <summary>Plays the level with a perfect tap for every throw it allows.</summary>
    private static Outcome Play(string template, bool withBystanders)
    {
        using var folder = new TempFolder();
        using var session = new Flingfolk.HeadlessSession(folder.Path, TextWriter.Null);
        var host = session.Host;
        var game = session.Game;
        game.Boot();
        host.RunFrame();
        var levelIndex = game.Settings.levelsData.levels.FindIndex(level => level.levelTemplate?.AssetName == template);
        Assert.True(levelIndex >= 0, $"{template} is not in the catalogue");
        game.StartLevel(levelIndex);
        var throws = game.Settings.levelsData.levels[levelIndex].ThrowLimit;
        var script = new Flingfolk.ScriptedTaps(game, host.Pointer, [.. Enumerable.Repeat(0.5f, throws)]);

        List<CrowdBoid> bystanders = [];
        var placed = false;
        for (var frame = 0; frame < 60 * 60 && !game.IsGameOver; frame++)
        {
            script.BeforeFrame();
            host.RunFrame();
            script.AfterFrame();
            if (script.Started && !placed)
            {
                placed = true;
                var group = LevelConfiguration.Instance!.Node.Find(BystandersNode);
                Assert.NotNull(group);
                bystanders = [.. group.GetComponentsInChildren<CrowdBoid>()];
                Assert.NotEmpty(bystanders);
                Assert.All(bystanders, boid => Assert.Equal(BoidStates.Free, boid.boidState));
                if (!withBystanders)
                {
                    group.SetActive(false);
                    bystanders = [];
                }
            }
        }

        var flow = FlowManager.Instance!;
        Assert.Equal(GameFlowStates.GameOver, flow.gameFlowState);
        // A recruit that died on the way still joined first: only the free ones were never reached.
        var recruited = bystanders.Count(boid => boid.boidState != BoidStates.Free);
        return new Outcome(flow.gameOverState, flow.matchData.spentThrows, recruited, bystanders.Count);
    }
}
