/*
 * Drives content reloads in a running ShippedGame by calling LiveReload directly, and checks the
 * state of the game afterwards. One test repeats an accepted reload and compares scene and handler
 * counts with the first load. The other two break a level file in a private copy of the content,
 * so the shipped files stay as they are, and examine the problem text on screen. An accepted
 * reload brings a new FlowManager, so the tests hold on to the old one before calling Reload and
 * then run frames until a different one has started.
 */
using System.Reflection;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Soak;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>
/// The window's F5, driven through the same entry the key calls: reload after reload leaves nothing behind, and a
/// refused reload puts its problem on screen until one reads.
/// </summary>
public sealed class LiveReloadTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Handlers on every static event of the game: a reload that forgot to unsubscribe leaves one more.</summary>
    /// <summary>Handlers on the game's events: each type keeps them in its nested <c>Statics</c>, one set for each runtime.</summary>
    private static int Subscriptions(Runtime runtime)
    {
        // The runtime is entered first because the property below is read by reflection with no
        // runtime passed in, so the value found depends on the runtime that is current.
        using var entered = runtime.Enter();
        // Only delegate fields of nested types named Statics are counted. NonPublic is needed
        // because the field behind an event is private. A field with no handlers is null and adds
        // 0, one with three handlers adds 3.
        return typeof(FlingfolkGame).Assembly.GetTypes()
            .Where(type => type.Name == "Statics" && type.IsNested)
            .Select(type => typeof(RuntimeLocal<>).MakeGenericType(type).GetProperty("Value")!.GetValue(null)!)
            .SelectMany(statics => statics.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(field => typeof(Delegate).IsAssignableFrom(field.FieldType))
                .Select(field => field.GetValue(statics) as Delegate))
            .Sum(handlers => handlers?.GetInvocationList().Length ?? 0);
    }

    /// <summary>
    /// The comparison with the manager from before the reload matters: that one may itself be in
    /// the Start state, and a check of the state alone could then pass before anything restarted.
    /// </summary>
    private static void WaitForRestart(ShippedGame game, FlowManager before) =>
        game.RunUntil(() => EngineObject.Exists(FlowManager.Instance) && FlowManager.Instance != before
            && FlowManager.Instance!.gameFlowState == GameFlowStates.Start, "the level to start again");

    [Fact]
    public void Twenty_reloads_leave_the_level_its_bodies_and_the_subscriptions_as_the_first_load()
    {
        using var game = new ShippedGame();
        var reload = new LiveReload(game.Game);
        // Level 3: bystanders and props beside the crowd.
        game.PlayLevel(2);
        // Level indexes count from zero, so 2 is level 3, here and in the reload's result below.
        var first = (SceneCounts.Of(game.Runtime), Subscriptions(game.Runtime));
        // The count sees the level's own handlers (crowd, camera, interface), not just the do-nothing ones.
        Assert.True(first.Item2 > 30, $"only {first.Item2} handlers counted");

        for (var i = 0; i < 20; i++)
        {
            // Taken afresh in each round. Against the first round's manager, the wait in round two
            // would be satisfied at once by the manager round one had made.
            var before = game.Flow;
            Assert.Equal(2, reload.Reload().LevelIndex);
            WaitForRestart(game, before);
            // Each round is held against the first load, so a single leftover handler or object
            // fails in the round that leaves it.
            Assert.Equal(first, (SceneCounts.Of(game.Runtime), Subscriptions(game.Runtime)));
        }
        Assert.Null(reload.Shown);
        Assert.Equal(0, game.Runtime.BehaviourFaultCount);
    }

    [Fact]
    public void A_refused_reload_shows_its_file_and_place_on_screen_until_a_reload_reads()
    {
        var content = Path.Combine(folder.Path, "content");
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content);
        using var game = new ShippedGame(contentRoot: content);
        var reload = new LiveReload(game.Game);
        game.PlayLevel(0);
        var flow = game.Flow;
        var level = Path.Combine(content, "Levels", "Level01.json");
        var good = File.ReadAllText(level);

        // The text must match the shipped level exactly. If that value is ever changed there,
        // Replace alters nothing, the reload is accepted and the next assertion fails.
        File.WriteAllText(level, good.Replace("\"goalMagnitude\": 0.6", "\"goalMagnitude\": 7", StringComparison.Ordinal));
        Assert.False(reload.Reload().IsRestarted);
        game.Host.RunFrames(2);

        var shown = reload.Shown!;
        Assert.Contains("Levels/Level01.json at $.root.components.LevelConfiguration.goalMagnitude", shown, StringComparison.Ordinal);
        Assert.Contains("found 7", shown, StringComparison.Ordinal);
        // The canvas with the highest sort order, so a message placed on a lower canvas fails the
        // check.
        var canvas = game.Runtime.FindAll<Canvas>().MaxBy(c => c.sortOrder)!;
        Assert.True(game.Shows(shown, canvas), "The problem is not drawn on top of the game.");
        // The same manager is still in place, so the refused reload did not restart the level.
        Assert.Same(flow, game.Flow);

        File.WriteAllText(level, good);
        Assert.True(reload.Reload().IsRestarted);
        WaitForRestart(game, flow);
        Assert.Null(reload.Shown);
        // Looks for the text remembered from the refused reload, as Shown is null by now.
        Assert.False(game.Shows(shown, canvas));
    }

    [Fact]
    public void A_refused_reload_names_the_node_by_its_names_and_keeps_the_path_beside()
    {
        var content = Path.Combine(folder.Path, "content");
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, content);
        using var game = new ShippedGame(contentRoot: content);
        var reload = new LiveReload(game.Game);
        game.PlayLevel(0);
        var level = Path.Combine(content, "Levels", "Level01.json");
        var good = File.ReadAllText(level);

        // Only the third coordinate of the Hole changes, from 0 to 99999. The node is the second
        // child of the second child of the root, which the expected message gives both as
        // Stage1/Hole and as children[1].children[1], counted from zero.
        File.WriteAllText(level, good.Replace("\"name\": \"Hole\", \"position\": [16, 0, 0]", "\"name\": \"Hole\", \"position\": [16, 0, 99999]", StringComparison.Ordinal));
        Assert.False(reload.Reload().IsRestarted);
        game.Host.RunFrames(2);

        var shown = reload.Shown!;
        Assert.Contains("Levels/Level01.json at Stage1/Hole (children[1].children[1]), $.root.children[1].children[1].position", shown, StringComparison.Ordinal);
        // Single also requires that exactly one text element carries the message.
        var band = game.Runtime.FindAll<Text>().Single(t => t.text == shown);
        Assert.True(band.wrap, "a long problem should break into lines inside the band");
        Assert.True(new UiRect(0, 0, game.Runtime.Screen.Width, game.Runtime.Screen.Height).Encloses(band.ScreenRect));
    }
}
