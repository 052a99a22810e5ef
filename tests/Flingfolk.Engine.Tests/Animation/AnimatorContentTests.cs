/*
 * Runs the path from JSON files to a moving animator: a controller and a template are written to a
 * temporary content folder, loaded through the asset store, instantiated and stepped by a headless
 * host. The template names the controller by asset name, and the controller's event names a method
 * of EventSink on the same node. Frame counts are exact, at 1/60 s a frame.
 */
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Animation;

public sealed class AnimatorContentTests : IDisposable
{
    /// <summary>
    /// The first condition leaves out "value" and holds when the flag is true. Fly loops, yet its
    /// after-time transition can still leave it at the end of its length.
    /// </summary>
    private const string Controller = """
        {
          "type": "AnimatorController",
          "defaultState": "Idle",
          "states": [
            { "name": "Idle" },
            { "name": "Fly", "length": 0.5, "loop": true, "events": [ { "time": 0.25, "function": "Land", "floatParameter": 2 } ] }
          ],
          "transitions": [
            { "from": "*", "to": "Fly", "trigger": "Fling", "conditions": [ { "flag": "alive" } ] },
            { "from": "Fly", "to": "Idle", "afterTime": true, "conditions": [ { "flag": "alive", "value": false } ] }
          ]
        }
        """;

    private const string Character = """
        {
          "type": "Template",
          "root": { "name": "Hero", "components": { "Animator": { "controller": "Animators/Hero" }, "EventSink": {} } }
        }
        """;

    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_controller_written_as_content_drives_an_animator_placed_by_a_template()
    {
        var content = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "Animators"));
        Directory.CreateDirectory(Path.Combine(content, "Characters"));
        File.WriteAllText(Path.Combine(content, "Animators", "Hero.json"), Controller);
        File.WriteAllText(Path.Combine(content, "Characters", "Hero.json"), Character);
        var host = new HeadlessHost(Path.Combine(folder.Path, "data"), contentRoot: content);
        var runtime = host.Runtime;

        var hero = runtime.Instantiate(runtime.Assets.Load<Template>("Characters/Hero"));
        var animator = hero.GetComponent<Animator>()!;
        // The same instance is expected, so the template's reference and a direct load must share
        // one loaded controller.
        Assert.Same(runtime.Assets.Load<AnimatorController>("Animators/Hero"), animator.controller);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetBool("alive", true);
        animator.SetTrigger("Fling");
        // Frame 1 enters Fly at time 0 and the next 15 add 0.25 s, so the event at 0.25 comes in
        // frame 16.
        host.RunFrames(16);
        Assert.Equal("Fly", animator.CurrentState);
        Assert.Equal(["Land(2)@16"], hero.GetComponent<EventSink>()!.heard);

        animator.SetBool("alive", false);
        // These 14 frames bring Fly to 29/60 s, one short of its 0.5 s length.
        host.RunFrames(14);
        Assert.Equal("Fly", animator.CurrentState);
        host.RunFrame();
        Assert.Equal("Idle", animator.CurrentState);
    }
}
