/*
 * Checks that actions stored on a button in a template call methods on the matching node of each
 * instance. Spawn builds the template, instantiates it and returns the copy's button and call log;
 * the tests then tap the button and compare the recorded calls. Wiring errors are logged while the
 * instance wakes, so they can be read before any tap.
 */
using System.Numerics;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

public sealed class UiActionTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);

    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>An instance of a canvas template with a button wired to a receiver node of the same template.</summary>
    private (Button Button, UiCallLog Receiver) Spawn(params UiAction[] actions)
    {
        var template = Template.Build("Menu", root =>
        {
            root.AddComponent<Canvas>();
            root.AddComponent<Raycaster>();
            var receiver = root.AddChild("Flow");
            // Stands ahead of the call log on the same node, so the method has to be found beyond
            // the first component.
            receiver.AddComponent<UiBystander>();
            receiver.AddComponent<UiCallLog>();
            var button = UiScene.Button(root, "Start", Centre, new(200, 80));
            // Points at the template's own node. The calls are later read from the copy's
            // receiver, so instantiating must redirect this reference to the copy.
            foreach (var action in actions) action.target ??= receiver;
            button.onClick = [.. actions];
        });
        var copy = scene.Runtime.Instantiate(template);
        return (copy.Find("Start")!.GetComponent<Button>()!, copy.Find("Flow")!.GetComponent<UiCallLog>()!);
    }

    [Theory]
    [InlineData("Open", null, "Open()")]
    [InlineData("Go", "3", "Go(int 3)")]
    [InlineData("Wait", "0.5", "Wait(float 0.5)")]
    [InlineData("Say", "hello", "Say(string hello)")]
    [InlineData("Load", "2", "Load(int 2)")]
    [InlineData("Load", "Menu", "Load(string Menu)")]
    public void A_click_calls_the_wired_method_of_the_instance_with_its_argument(string method, string? argument, string expected)
    {
        // The argument is stored as text and the method's parameter decides how it is read. Load
        // accepts both kinds: "2" reaches the int version and "Menu" the string version.
        var (button, receiver) = Spawn(new UiAction { method = method, argument = argument });
        var order = new List<string>();
        button.Clicked += () => order.Add("Clicked");

        scene.Tap(Centre);

        Assert.Equal([expected], receiver.calls);
        Assert.Equal(["Clicked"], order);
        Assert.DoesNotContain(scene.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Close", null)] // no such method
    [InlineData("Open", "1")]   // exists, but takes nothing
    [InlineData("Go", "three")] // takes an int, and the argument is not one
    public void A_wired_method_that_does_not_exist_is_reported_on_wake_naming_the_node(string method, string? argument)
    {
        // The valid second action shows whether one broken entry stops those after it.
        var (button, receiver) = Spawn(new UiAction { method = method, argument = argument }, new UiAction { method = "Open" });

        // Single also proves that the valid action is not reported.
        var error = Assert.Single(scene.Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'Flow'", error.Message);
        Assert.Contains($"'{method}'", error.Message);
        Assert.Contains("'Start'", error.Message);

        scene.Tap(Centre);
        // The broken action is skipped; the rest still run.
        Assert.Equal(["Open()"], receiver.calls);
        // The broken action must not upset the button, which returns to hover as after any other
        // click.
        Assert.Equal(ButtonState.Hover, button.State);
    }
}
