using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>
/// The whole game in a real window, played by real pointer events: menu → level select → level 1 → tap → game over
/// → menu, then closed from the menu; the program's trace tells which scene and state were reached.
/// </summary>
public sealed class ClickThroughTests : IDisposable
{
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new();
    /// <summary>
    /// Waiting uses lines up, matching or not, so the waits must follow the order of the trace and
    /// an old line cannot satisfy a later wait.
    /// </summary>
    private readonly BlockingCollection<string> lines = new();

    public void Dispose() => folder.Dispose();

    [PointerFact]
    public void A_player_clicks_from_the_menu_through_a_level_and_back_and_closing_saves_progress()
    {
        var data = folder.File("data");
        var (game, display) = StartOnMenu("--trace", "--mute", "--data-dir", data);
        using var _ = game;
        var pointer = new PointerDriver(display);
        try
        {
            var window = pointer.FindWindow("Flingfolk");

            pointer.Click(window, Button(WaitForButton("LevelsButton"), "LevelsButton"));
            pointer.Click(window, Button(WaitForButton("Level1"), "Level1"));
            WaitFor("scene: 1");
            WaitFor("flow: Start");

            // Anywhere on the course is a tap; whatever the meter shows, the attempt is decided.
            pointer.Click(window, (640, 300));
            WaitFor("flow: Fly");
            WaitFor("flow: GameOver");

            pointer.Click(window, Button(WaitForButton("MenuButton"), "MenuButton"));
            WaitFor("scene: 0");
            WaitForButton("PlayButton");

            pointer.Key(window, "Escape");
            Assert.True(game.WaitForExit(StepLimit), "the game did not end when closed from the menu");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        // Closing saved the attempt: one game played, and the progress file exists.
        var store = new SaveStore(data, Log.Silent(), new ManualSystemClock(DateTime.UnixEpoch));
        Assert.True(store.HasKey(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY));
        Assert.Equal(1, store.Load(ActivityPlayerData.SaveKeys.FILE_PATH, ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY, 0));
    }

    /// <summary>
    /// Starts the game and waits for its menu; a start that could not get a window on a display that should give one
    /// is the machine's doing, and is made again (on a display that answers) before anything is asserted.
    /// </summary>
    private (Process Game, string Display) StartOnMenu(params string[] args)
    {
        for (var attempt = 1; ; attempt++)
        {
            var display = VirtualDisplay.Display;
            var error = new ConcurrentQueue<string>();
            var game = Start(display, error, args);
            var deadline = DateTime.UtcNow + StepLimit;
            while (DateTime.UtcNow < deadline && !game.HasExited)
            {
                if (lines.TryTake(out var line, TimeSpan.FromSeconds(1)) && line == "scene: 0") return (game, display);
            }
            if (!game.HasExited) Assert.Fail("the menu never came");
            game.WaitForExit();
            var said = string.Join('\n', error);
            if (attempt >= 5 || !VirtualDisplay.IsDisplayFailure(game.ExitCode, said)) Assert.Fail($"the game ended (exit {game.ExitCode}) before its menu: {said}");
            game.Dispose();
        }
    }

    private Process Start(string display, ConcurrentQueue<string> error, params string[] args) =>
        WindowProgram.Start(WindowProgram.StartInfo(args), display, lines, error);

    private string WaitFor(string expected) => WaitFor(line => line == expected, expected);

    /// <summary>
    /// The leading space and the "@" make the name match whole: "Level1" is found in " Level1@" but
    /// not in " Level10@".
    /// </summary>
    private string WaitForButton(string name) =>
        WaitFor(line => line.StartsWith("buttons:", StringComparison.Ordinal) && line.Contains($" {name}@", StringComparison.Ordinal), $"a clickable {name}");

    private string WaitFor(Func<string, bool> match, string what) => WindowProgram.WaitFor(lines, match, what, StepLimit, "the game");

    private static (int X, int Y) Button(string buttonsLine, string name)
    {
        // For "buttons: Level1@320,200" and the name "Level1", the entry is "Level1@320,200";
        // cutting 7 characters leaves "320,200", which gives (320, 200). First throws if the name
        // is absent, so the line should come from WaitForButton with the same name.
        var entry = buttonsLine.Split(' ').First(part => part.StartsWith(name + "@", StringComparison.Ordinal));
        var xy = entry[(name.Length + 1)..].Split(',');
        return (int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
    }
}
