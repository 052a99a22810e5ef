/*
 * Checks how scene loads replace root nodes, both at once through LoadScene and over frames
 * through LoadSceneAsync. The constructor registers two scenes whose roots carry probes writing to
 * one shared log, so a test can compare the order of hooks as well as the surviving roots.
 * Asynchronous loads move on only as the host runs frames, so those tests step frames by hand and
 * read the operation's state in between.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no engine state or log entry
    /// carries over.
    /// </summary>
    private readonly EngineHost engine = new();
    private readonly HookLog log = new();

    public SceneLoadingTests()
    {
        // The order here sets the build indices: Menu is 0 and Level is 1.
        Runtime.Scenes.SetScenes(Scene("Menu", "Title", "Buttons"), Scene("Level", "Stage"));
    }

    public void Dispose() => engine.Dispose();

    private Runtime Runtime => engine.Runtime;

    /// <summary>A scene whose roots each carry a probe named after them.</summary>
    private Template Scene(string name, params string[] roots) => Template.Build(name, scene =>
    {
        foreach (var root in roots) Probe.Attach(scene.AddChild(root), log);
    });

    private string[] RootNames => Runtime.Roots.Select(r => r.Name).ToArray();

    [Fact]
    public void Loading_replaces_every_root_except_the_kept_ones_across_several_loads()
    {
        var activated = new List<int>();
        Runtime.Scenes.SceneActivated += activated.Add;
        var keeper = Runtime.CreateNode("Keeper");
        Probe.Attach(Runtime.CreateNode("Kept child", keeper), log);
        // The child is what gets kept, yet the assertions expect its root Keeper to survive with
        // it.
        Runtime.KeepAcrossSceneLoads(keeper.Children[0]);
        var loose = Runtime.CreateNode("Loose");

        Runtime.Scenes.LoadScene(0);
        Assert.Equal(["Keeper", "Title", "Buttons"], RootNames);
        Assert.False(loose.IsAlive);
        // Keeper holds index 0, so the first root of the loaded scene is at 1.
        var firstTitle = Runtime.Roots[1];

        Runtime.Scenes.LoadScene(1);
        Runtime.Scenes.LoadScene(0);

        Assert.Equal(["Keeper", "Title", "Buttons"], RootNames);
        Assert.False(firstTitle.IsAlive);
        Assert.NotSame(firstTitle, Runtime.Roots[1]);
        Assert.Equal([0, 1, 0], activated);
        Assert.Equal(0, Runtime.Scenes.ActiveSceneIndex);
        Assert.Equal(1, log.Entries.Count(e => e == "Kept child:wake"));
        Assert.DoesNotContain("Kept child:destroyed", log.Entries);
        // Title was loaded twice but destroyed once, by the load of Level; the second Title is
        // still alive here.
        Assert.Equal(1, log.Entries.Count(e => e == "Title:destroyed"));
        Assert.Equal(1, log.Entries.Count(e => e == "Stage:destroyed"));
    }

    [Fact]
    public void A_held_back_load_keeps_the_old_scene_until_allowed_then_wakes_the_new_one_as_it_is_done()
    {
        Runtime.Scenes.LoadScene(0);
        engine.Host.RunFrame();
        var operation = Runtime.Scenes.LoadSceneAsync(1);
        operation.AllowActivation = false;
        Assert.Equal((0f, false), (operation.Progress, operation.IsDone));

        engine.Host.RunFrames(5);
        // While activation is held back, progress stops at 0.9 and the old roots stay, with no
        // Stage hook run.
        Assert.Equal((0.9f, false, false), (operation.Progress, operation.IsDone, operation.Failed));
        Assert.Equal(["Title", "Buttons"], RootNames);
        Assert.DoesNotContain(log.Entries, e => e.StartsWith("Stage:", StringComparison.Ordinal));

        operation.AllowActivation = true;
        var watcher = Probe.Attach(Runtime.CreateNode("Watcher"), null);
        // Without this the load would destroy the watcher along with the other roots, before it
        // could see the operation done.
        Runtime.KeepAcrossSceneLoads(watcher.Node);
        var stageRunningWhenDone = new List<bool>();
        watcher.onHook = (_, hook) =>
        {
            // Adds an entry for each watcher frame that finds the operation done, so the single
            // true expected below means Stage was already active the first time.
            if (hook == "frame" && operation.IsDone) stageRunningWhenDone.Add(Runtime.FindAll<Probe>().Any(p => p.Label == "Stage" && p.IsActiveAndEnabled));
        };
        // Empties the log, so the list compared below holds only the hooks of the activating
        // frame.
        log.Take();
        engine.Host.RunFrame();

        Assert.Equal((1f, true), (operation.Progress, operation.IsDone));
        Assert.Equal([true], stageRunningWhenDone);
        Assert.Equal(["Watcher", "Stage"], RootNames);
        // The old roots are disabled and destroyed one after the other before Stage wakes, and
        // Stage gets its first frame in the same pass. The watcher was given no log, so it adds
        // nothing here.
        Assert.Equal(
            ["Title:disabled", "Title:destroyed", "Buttons:disabled", "Buttons:destroyed", "Stage:wake", "Stage:enabled", "Stage:start", "Stage:frame", "Stage:late"],
            log.Take());
        Assert.Equal(1, Runtime.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_load_that_is_not_held_back_is_done_on_the_second_frame()
    {
        var operation = Runtime.Scenes.LoadSceneAsync(0);
        engine.Host.RunFrame();
        Assert.False(operation.IsDone);
        engine.Host.RunFrame();
        Assert.True(operation.IsDone);
        Assert.Equal(["Title", "Buttons"], RootNames);
    }

    /// <summary>
    /// With two scenes the valid indices are 0 and 1, so these rows sit just outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_load_of_a_scene_that_does_not_exist_fails_and_the_game_goes_on(int buildIndex)
    {
        Runtime.Scenes.LoadScene(0);

        var operation = Runtime.Scenes.LoadSceneAsync(buildIndex);
        engine.Host.RunFrames(3);

        Assert.True(operation.Failed);
        Assert.False(operation.IsDone);
        Assert.Equal(["Title", "Buttons"], RootNames);
        Assert.Contains(engine.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"build index {buildIndex}", StringComparison.Ordinal));
        // The same bad index throws from the immediate load, while the asynchronous one reports it
        // through Failed and an error log entry.
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Scenes.LoadScene(buildIndex));
        Assert.Equal(0, Runtime.Scenes.ActiveSceneIndex);
    }
}
