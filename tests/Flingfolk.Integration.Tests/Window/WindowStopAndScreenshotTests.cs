/*
 * Starts the real program in a window, ends it in different ways and checks what it left on disk.
 * Tests that steer a live game wait for a line of its --trace output before they send a signal or
 * a key, then wait for the exit before reading files, so that nothing is still being written. The
 * tests of unwritable screenshots instead let the program run its few frames to the end and check
 * its exit code and error text. Saved numbers are read back through the game's own SaveStore, and
 * all paths lie in a temporary folder made for each test.
 */
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Integration.Tests.Program;
using Flingfolk.Integration.Tests.Support;

namespace Flingfolk.Integration.Tests.Window;

/// <summary>
/// The window stopped by a signal, or killed, keeps the progress; screenshots land in the data folder or say why they
/// could not.
/// </summary>
public sealed class WindowStopAndScreenshotTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads one saved number back. The fallback of -1 differs from the 1 the tests expect, so a
    /// missing value cannot pass for a saved one.
    /// </summary>
    private static int Saved(string data, string file, string key) =>
        new SaveStore(data, Log.Silent(), new ManualSystemClock(DateTime.UnixEpoch)).Load(file, key, -1);

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_stop_signal_to_the_window_after_a_win_saves_the_win(string signal)
    {
        var data = folder.File("data");
        using var game = new RunningProgram(
            ["--data-dir", data, "--mute", "--size", "640x360", "--trace", "--level", "1", "--tap", "perfect"], VirtualDisplay.Display);
        // The signal must not go out before the level is over, or there would be no win to save.
        game.WaitForLine(line => line == "flow: GameOver", "the game over");

        game.Signal(signal);

        // Exit code 0 shows that the program handled the signal and closed by itself; a process
        // ended by the signal would report another code.
        Assert.True(game.WaitForExit() == 0, game.Error);
        Assert.Equal(1, Saved(data, LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY));
        Assert.Equal(1, Saved(data, ActivityPlayerData.SaveKeys.FILE_PATH, ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY));
    }

    [WindowFact]
    public void A_window_killed_1_s_after_flow_GameOver_of_a_win_leaves_the_unlock_and_the_stars_on_disk()
    {
        var data = folder.File("data");
        using var game = new RunningProgram(
            ["--data-dir", data, "--mute", "--size", "640x360", "--trace", "--level", "1", "--tap", "perfect", "--tap", "perfect"], VirtualDisplay.Display);
        game.WaitForLine(line => line == "flow: GameOver", "the game over");
        // Inside the delay before the game-over screen: no pause, no quit has saved anything yet.
        Thread.Sleep(TimeSpan.FromSeconds(1));

        // KILL cannot be caught, so no code runs on the way out: whatever is found below was
        // written while the game was still running. The exit code is not checked, since a killed
        // process does not end with 0.
        game.Signal("KILL");
        game.WaitForExit();

        Assert.Equal(1, Saved(data, LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY));
        // With nothing saved the list falls back to empty, and levels[0] then throws and fails the
        // test.
        var levels = new SaveStore(data, Log.Silent(), new ManualSystemClock(DateTime.UnixEpoch))
            .Load<List<LevelPlayerData>>(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY, []);
        Assert.InRange(levels[0].stars, 1, 3);
    }

    [PointerFact]
    public void F12_writes_one_screenshot_inside_the_data_folder_and_nothing_in_the_working_folder()
    {
        var data = folder.File("data");
        var working = folder.File("working");
        // Made before the start because it is the program's working folder, and listing its
        // entries at the end would throw if it did not exist.
        Directory.CreateDirectory(working);
        var display = VirtualDisplay.Display;
        using var game = new RunningProgram(["--data-dir", data, "--mute", "--size", "640x360", "--trace"], display, working);
        // A key sent before the menu is up could be lost, so the test first waits for the traced
        // line about its buttons.
        game.WaitForLine(line => line.StartsWith("buttons: ", StringComparison.Ordinal), "the menu");
        var pointer = new PointerDriver(display);

        pointer.Key(pointer.FindWindow("Flingfolk"), "F12");
        var screenshots = Path.Combine(data, "screenshots");
        // Polls for up to 100 times 100 ms, about 10 seconds. The folder is checked first because
        // listing a missing one throws. Running out of time does not fail here but at the file
        // checks below.
        for (var i = 0; i < 100 && !(Directory.Exists(screenshots) && Directory.EnumerateFiles(screenshots).Any()); i++) Thread.Sleep(100);
        game.Signal("TERM");

        Assert.True(game.WaitForExit() == 0, game.Error);
        // Fails on no picture as well as on two, so one key press must give exactly one file.
        var shot = Assert.Single(Directory.GetFiles(screenshots));
        Assert.EndsWith(".png", shot, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(working));
        // Checked only after the exit, by which time the program must have removed its scratch
        // folder.
        Assert.False(Directory.Exists(Path.Combine(data, Flingfolk.WindowPlay.ScratchFolderName)), "the window's scratch folder was left behind");
        // Looks at the top level only, so the picture in the screenshots folder does not count.
        Assert.Empty(Directory.GetFiles(data, "*.png", SearchOption.TopDirectoryOnly));
    }

    [PointerFact]
    public void A_screenshot_key_of_the_players_choice_takes_the_picture_and_F12_then_takes_none_anywhere()
    {
        var data = folder.File("data");
        var working = folder.File("working");
        Directory.CreateDirectory(working);
        Directory.CreateDirectory(data);
        // Written before the program starts, so the changed key is in place from its first read of
        // the settings.
        File.WriteAllText(Path.Combine(data, "Settings.json"), """{ "keys": { "screenshot": "F9" } }""");
        var display = VirtualDisplay.Display;
        using var game = new RunningProgram(["--data-dir", data, "--mute", "--size", "640x360", "--trace"], display, working);
        game.WaitForLine(line => line.StartsWith("buttons: ", StringComparison.Ordinal), "the menu");
        var pointer = new PointerDriver(display);
        var window = pointer.FindWindow("Flingfolk");
        var screenshots = Path.Combine(data, "screenshots");
        // A screenshots folder that does not exist yet counts as 0, where GetFiles would throw.
        int Shots() => Directory.Exists(screenshots) ? Directory.GetFiles(screenshots).Length : 0;

        pointer.Key(window, "F12");
        // Long enough for a picture to have been written, had F12 still been the key.
        Thread.Sleep(1500);
        // Kept apart from the final count, so that a picture taken by F12 cannot be mistaken for
        // the one F9 takes. It is asserted after the program has stopped.
        var afterF12 = Shots();
        pointer.Key(window, "F9");
        for (var i = 0; i < 100 && Shots() == 0; i++) Thread.Sleep(100);
        game.Signal("TERM");

        Assert.True(game.WaitForExit() == 0, game.Error);
        Assert.Equal(0, afterF12);
        // Also catches a picture from F12 that arrived after the wait above, as there would then
        // be two files.
        Assert.EndsWith(".png", Assert.Single(Directory.GetFiles(screenshots)), StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(working));
    }

    /// <summary>
    /// The two ways the screenshot path is made impossible to write: a folder already has that very
    /// name, or the parent in the path is a plain file.
    /// </summary>
    public enum Target
    {
        AFolder,
        UnderAFile,
    }

    [WindowTheory]
    [InlineData(Target.AFolder)]
    [InlineData(Target.UnderAFile)]
    public void A_screenshot_that_cannot_be_written_exits_1_with_the_reason_and_keeps_the_progress(Target target)
    {
        var data = folder.File("data");
        var png = folder.File("shot.png");
        if (target == Target.AFolder)
        {
            Directory.CreateDirectory(png);
        }
        else
        {
            // An ordinary file stands where the path needs a folder, so nothing can be created
            // beneath it.
            File.WriteAllText(folder.File("file"), "");
            png = Path.Combine(folder.File("file"), "shot.png");
        }

        var (exit, output, error) = VirtualDisplay.RunToEnd(ProgramCopy.StartInfo(AppContext.BaseDirectory,
            ["--data-dir", data, "--mute", "--size", "640x360", "--screenshot", png, "--frames", "5"]));

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{error}");
        Assert.Contains("flingfolk: the screenshot could not be written to ", error, StringComparison.Ordinal);
        // Three spaces and "at" begin each line of a .NET stack trace, so the user must get a
        // message and not an unhandled exception.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        // The activity save must exist although the run failed: a lost picture must not cost the
        // player the progress.
        Assert.True(File.Exists(Path.Combine(data, ActivityPlayerData.SaveKeys.FILE_PATH + ".json")), error);
    }

    [MountTheory(NeedsWindow = true)]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_screenshot_onto_a_read_only_or_full_disk_exits_1_with_the_reason(string disk)
    {
        // Released when the method returns, which is before xunit calls Dispose on the temporary
        // folder that contains its path.
        using var mount = disk == "full" ? ScratchMount.Full(folder.File(disk)) : ScratchMount.ReadOnly(folder.File(disk));

        // The data folder stays outside the mount, so the screenshot is the only thing asked to go
        // onto the bad disk.
        var (exit, output, error) = VirtualDisplay.RunToEnd(ProgramCopy.StartInfo(AppContext.BaseDirectory,
            ["--data-dir", folder.File("data"), "--mute", "--size", "640x360", "--screenshot", Path.Combine(mount.Path, "shot.png"), "--frames", "5"]));

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{error}");
        Assert.Contains("flingfolk: the screenshot could not be written to ", error, StringComparison.Ordinal);
        // A full disk can let a file be created and then refuse its contents, so the name must be
        // absent, not merely the picture incomplete.
        Assert.False(File.Exists(Path.Combine(mount.Path, "shot.png")), "half a picture was left under the name asked for");
    }
}
