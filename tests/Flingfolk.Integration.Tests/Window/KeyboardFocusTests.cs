using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Program;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>The window's real keys reach the focus: the menu's settings opened and left with the keyboard alone.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [PointerFact]
    public void Arrows_and_return_open_the_settings_a_chosen_key_is_saved_and_escape_comes_back_to_the_menu()
    {
        var data = folder.File("data");
        var display = VirtualDisplay.Display;
        using var game = new RunningProgram(["--data-dir", data, "--mute", "--size", "1280x720", "--trace"], display);
        var buttons = "";
        game.WaitForLine(line => line.Contains("SettingsButton@", StringComparison.Ordinal) && (buttons = line) != null, "the menu");
        // Tab walks the buttons top to bottom, left to right: as many as lie before SETTINGS in that order.
        var order = buttons["buttons: ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(entry => entry.Split('@'))
            .Select(parts => (Name: parts[0], At: parts[1].Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()))
            .OrderBy(b => b.At[1]).ThenBy(b => b.At[0]).Select(b => b.Name).ToList();
        var tabs = order.IndexOf("SettingsButton");
        var pointer = new PointerDriver(display);
        var window = pointer.FindWindow("Flingfolk");
        // Keys well apart: on a busy software renderer a frame can outlast a key held 0.12 s, and two presses of one
        // key within a frame are one press to the game.
        void Keys(params string[] keys)
        {
            foreach (var key in keys)
            {
                pointer.Key(window, key);
                Thread.Sleep(300);
            }
        }
        // The menu fades in before its buttons take a press.
        Thread.Sleep(1500);

        // The first Tab shows the ring on the first button; as many more as lie before it reach SETTINGS.
        Keys([.. Enumerable.Repeat("Tab", tabs + 1), "Return"]);
        game.WaitForLine(line => line.Contains("MusicButton@", StringComparison.Ordinal), "the settings panel");

        // Down five times from the music switch (past the graphics quality) is the tap key's button; Return waits
        // for a key, T is it.
        Thread.Sleep(500);
        Keys("Down", "Down", "Down", "Down", "Down", "Return", "t");
        var settings = Path.Combine(data, "Settings.json");
        for (var i = 0; i < 100 && !(File.Exists(settings) && File.ReadAllText(settings).Contains("\"tap\": \"T\"", StringComparison.Ordinal)); i++) Thread.Sleep(100);

        Keys("Escape");
        game.WaitForLine(line => line.StartsWith("buttons: ", StringComparison.Ordinal) && line.Contains("PlayButton@", StringComparison.Ordinal)
            && !line.Contains("MusicButton@", StringComparison.Ordinal), "the menu again");
        game.Signal("TERM");

        Assert.True(game.WaitForExit() == 0, game.Error);
        Assert.Contains("\"tap\": \"T\"", File.ReadAllText(settings));
    }
}
