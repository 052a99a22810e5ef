/*
 * Checks how an animator drives the opacity and scale of a UI group, and what the renderer then
 * shows. Each test spawns a small display from a template built in code, sends it triggers, runs
 * game time, and reads the group and the last drawn interface. The waits are chosen against the
 * 0.25 s blend time of Show and Hide.
 */
using Flingfolk.Engine.Animation;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

public sealed class UiLookTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Hidden comes first and is the state the display starts in. Both transitions leave from any
    /// state, so a trigger works even in the middle of a blend. Hide sets no scale on purpose, as
    /// one test relies on that.
    /// </summary>
    private static AnimatorController TapResult() => new()
    {
        states =
        [
            new AnimatorState { name = "Hidden", alpha = 0f, scale = 0.5f, blendTime = 0f },
            new AnimatorState { name = "Show", alpha = 1f, scale = 1f, blendTime = 0.25f },
            new AnimatorState { name = "Hide", alpha = 0f, blendTime = 0.25f },
        ],
        transitions =
        [
            new AnimatorTransition { from = AnimatorTransition.AnyState, to = "Show", trigger = "Show" },
            new AnimatorTransition { from = AnimatorTransition.AnyState, to = "Hide", trigger = "Hide" },
        ],
    };

    private (Animator Animator, UiGroup Group) Spawn()
    {
        var template = Template.Build("Hud", root =>
        {
            root.AddComponent<Canvas>();
            var display = root.AddChild("Perfect");
            display.AddComponent<Animator>().controller = TapResult();
            display.AddComponent<UiGroup>();
            UiScene.Label(display, "Title", "PERFECT!");
        });
        // The nodes made in the callback belong to the template, so the live display has to be
        // looked up in the instance.
        var display = scene.Runtime.Instantiate(template).Find("Perfect")!;
        return (display.GetComponent<Animator>()!, display.GetComponent<UiGroup>()!);
    }

    [Fact]
    public void A_display_starts_in_its_hidden_look_and_eases_to_each_state_look_it_is_sent_to()
    {
        var (animator, group) = Spawn();
        scene.Host.RunFrame();
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.5f, group.scale);
        Assert.False(scene.Host.Renderer.ShowsText("PERFECT!"));

        animator.SetTrigger("Show");
        scene.Host.RunSeconds(0.1f);
        // 0.1 s is part of the way through the 0.25 s blend; the wide range leaves room for the
        // shape of the easing.
        Assert.InRange(group.alpha, 0.1f, 0.9f);
        Assert.True(scene.Host.Renderer.ShowsText("PERFECT!"));

        scene.Host.RunSeconds(0.3f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, group.scale);
        var title = Assert.Single(scene.Host.Renderer.LastInterface);
        Assert.Equal(1f, title.Alpha);

        // A state without a scale leaves the scale where it was.
        animator.SetTrigger("Hide");
        scene.Host.RunSeconds(0.3f);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(1f, group.scale);
        Assert.Empty(scene.Host.Renderer.LastInterface);
    }

    [Fact]
    public void Showing_again_before_the_hide_has_finished_blends_from_where_the_look_is()
    {
        var (animator, group) = Spawn();
        animator.SetTrigger("Show");
        scene.Host.RunSeconds(0.5f);
        animator.SetTrigger("Hide");
        scene.Host.RunSeconds(0.1f);
        var midway = group.alpha;

        animator.SetTrigger("Show");
        scene.Host.RunFrame();

        // A blend restarted from the Hidden look would drop the opacity to near 0 here, below the
        // midway value.
        Assert.InRange(group.alpha, midway, 1f);
        scene.Host.RunSeconds(0.3f);
        Assert.Equal(1f, group.alpha);
    }
}
