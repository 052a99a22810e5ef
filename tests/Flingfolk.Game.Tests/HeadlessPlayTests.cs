using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests;

/// <summary>The result line of the program's headless play, run in process.</summary>
public sealed class HeadlessPlayTests
{
    private static SaveStore StoreOn(string folder) => new(folder, Log.Silent(), new ManualSystemClock(DateTime.UnixEpoch));

    private static string Play(string data, string tap)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = CommandLine.Run(["--headless", "--data-dir", data, "--level", "1", "--tap", tap, "--tap", tap], output, error);
        Assert.True(exit == CommandLine.ExitOk, error.ToString());
        return output.ToString().Trim();
    }

    [Theory]
    [InlineData("0", 2, "result: Loose stars: 0 ")]
    [InlineData("perfect", 3, "result: Win stars: ")]
    public void Regression_Loose_stars_2_the_line_gives_this_attempts_stars_and_the_folder_keeps_its_best(string tap, int stored, string starts)
    {
        using var fresh = new TempFolder();
        using var played = new TempFolder();
        var levels = StoreOn(played.Path);
        levels.Save(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY, 1);
        levels.Save(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY, new List<LevelPlayerData> { new(0, stored) });

        var line = Play(played.Path, tap);

        Assert.StartsWith(starts, line, StringComparison.Ordinal);
        // What was stored before plays no part in the line: a fresh folder prints the very same.
        Assert.Equal(Play(fresh.Path, tap), line);
        Assert.Equal(stored, StoreOn(played.Path).Load<List<LevelPlayerData>>(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY, [])[0].stars);
    }
}
