/*
 * Writes a small level file to a temporary folder and loads it through a real AssetStore, so
 * parsing, type lookup and the check of wired calls run together. The level has a button with two
 * wired actions, a door, and a sign without components. Each test supplies the second action and
 * expects either a ContentException that pinpoints it or a template with its targets resolved.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Props;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Props;

/// <summary>Levels that wire a button to a call that cannot be made are refused at load.</summary>
public sealed class PropContentTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own instance of this class, hence its own folder, so one case's
    /// level file cannot be seen by another.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private Template Load(string wiring)
    {
        // Make sure the prop types are loaded before the reader looks them up by name.
        _ = typeof(ButtonObjectController);
        var levels = Directory.CreateDirectory(Path.Combine(folder.Path, "Levels"));
        // The first action is valid in each case and the caller's wiring follows it, so an error
        // has to name entry 1, counted from zero. That shows the check walks the whole list and
        // reports the right entry.
        File.WriteAllText(Path.Combine(levels.FullName, "Wired.json"), $$"""
            { "type": "Template", "root": { "name": "Level", "children": [
                { "name": "Button", "components": { "ButtonObjectController": { "buttonObject": "Button/Cap", "buttonClickSpeed": 5,
                    "triggeredEvent": [ { "target": "Door", "method": "ActivateDoor" }, {{wiring}} ] } },
                  "children": [ { "name": "Cap" } ] },
                { "name": "Door", "components": { "DoorObjectController": { "speed": 3 } } },
                { "name": "Sign" } ] } }
            """);
        return new AssetStore(folder.Path).Load<Template>("Levels/Wired");
    }

    [Theory]
    [InlineData("""{ "target": "Door", "method": "OpenDoor" }""", "no behaviour on 'Door' has a public method 'OpenDoor'")]
    [InlineData("""{ "target": "Door", "method": "StopRoutine" }""", "no behaviour on 'Door' has a public method 'StopRoutine' taking no arguments")]
    [InlineData("""{ "target": "Sign", "method": "ActivateDoor" }""", "no behaviour on 'Sign'")]
    [InlineData("""{ "method": "ActivateDoor" }""", "has no target node")]
    public void A_wired_call_that_cannot_be_made_refuses_the_level_with_file_and_path(string wiring, string reason)
    {
        var error = Assert.Throws<ContentException>(() => Load(wiring));

        Assert.Equal("Levels/Wired.json", error.File);
        // The path ends at the list itself; the entry's index is given in the reason instead.
        Assert.Equal("$.root.children[0].components.ButtonObjectController.triggeredEvent", error.JsonPath);
        Assert.StartsWith("entry 1: ", error.Reason, StringComparison.Ordinal);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_wiring_calls_that_exist_loads_with_the_targets_resolved()
    {
        var template = Load("""{ "target": "Door", "method": "ActivateDoor" }""");

        var actions = template.Root.Find("Button")!.GetComponent<ButtonObjectController>()!.triggeredEvent;
        Assert.Equal(2, actions.Count);
        Assert.All(actions, action => Assert.Null(action.Problem()));
        // The target was written as a name, yet it must be the very node of this template, not a
        // copy or an equal one.
        Assert.Same(template.Root.Find("Door"), actions[0].target);
    }
}
