/*
 * Checks the counters of play kept in Activity: matches played, days in game and the time of the
 * last session. Each test boots a GameFixture and reaches the counters through the static
 * Activity.Instance, which Boot makes available. Time comes from the fixture's clock, so a test
 * moves to another day by setting LocalNow. Changes stay in memory until the game is paused or
 * quit, and the tests check the file as well as the values.
 */
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Save;

public sealed class ActivityTests
{
    private const string ActivityFile = ActivityPlayerData.SaveKeys.FILE_PATH;
    private const string GamesKey = ActivityPlayerData.SaveKeys.NUMBER_OF_GAMES_PLAYED_KEY;

    [Fact]
    public void Every_game_over_counts_a_match_and_the_count_reaches_the_file_only_on_pause()
    {
        // Two matches end in different ways, one by killing the crowd and one by hitting a hole,
        // and both must count. The wait after the reload lets the level start before the next
        // throw.
        using var game = new GameFixture();
        game.PlayLevel(0);
        game.Throw();
        game.KillCrowd();
        game.Flow.ReloadLevel();
        game.WaitForLevelStart();
        game.Throw();
        game.HitHole(0);

        Assert.Equal(2, Activity.Instance!.playerData.numberOfGamesPlayed);
        Assert.False(File.Exists(game.SaveFile(ActivityFile)));

        game.Runtime.SetApplicationPaused(true);
        // The -1 is what Saved gives back when the key is missing, so it cannot pass for a count.
        Assert.Equal(2, game.Saved(ActivityFile, GamesKey, -1));
    }

    [Fact]
    public void Counters_written_by_one_run_are_read_back_by_the_next()
    {
        using var folder = new TempFolder();
        var session = new DateTime(2025, 2, 1, 20, 15, 5);
        // The inner block closes the first game before the second opens, so the values can only
        // come from the file.
        using (var first = new GameFixture(folder.Path))
        {
            first.Boot();
            var counters = Activity.Instance!.playerData;
            Assert.Equal(GameFixture.StartDate, counters.lastSessionDateTime);
            counters.lastSessionDateTime = session;
            // The three counters get different numbers, so one stored under another's key would
            // show.
            counters.numberOfGamesPlayed = 4;
            counters.daysInGame = 2;
            counters.consecutiveDaysInGame = 1;
            first.Runtime.Quit();
        }

        using var second = new GameFixture(folder.Path);
        second.Boot();

        var read = Activity.Instance!.playerData;
        Assert.Equal((session, 4, 2, 1), (read.lastSessionDateTime, read.numberOfGamesPlayed, read.daysInGame, read.consecutiveDaysInGame));
    }

    [Theory]
    [InlineData(0, "2025-03-14T09:30", "2025-03-14T09:30", true)] // first run counts the day it was started on
    [InlineData(3, "2025-03-14T09:30", "2025-03-14T23:59", false)]
    [InlineData(3, "2024-03-14T09:30", "2025-03-14T08:00", false)] // the year is not compared
    [InlineData(3, "2025-03-14T23:50", "2025-03-15T00:10", true)]
    [InlineData(3, "2025-02-14T09:30", "2025-03-14T09:30", true)] // same day of another month
    public void CheckActivityDays_counts_a_day_unless_the_day_and_month_match(int daysBefore, string last, string now, bool counts)
    {
        using var game = new GameFixture();
        game.Boot();
        var activity = Activity.Instance!;
        // Set after Boot, so that whatever startup counted is overwritten and the row alone
        // decides. Ten to midnight and ten past it are twenty minutes apart and still count as two
        // days.
        activity.playerData.daysInGame = daysBefore;
        activity.playerData.lastSessionDateTime = DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        game.Clock.LocalNow = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);

        activity.CheckActivityDays(out var isIncrease);

        Assert.Equal(counts, isIncrease);
        Assert.Equal(daysBefore + (counts ? 1 : 0), activity.playerData.daysInGame);
    }

    [Fact]
    public void GameLoaded_counts_the_day_stamps_the_session_and_announces_it()
    {
        using var game = new GameFixture();
        game.Boot();
        var activity = Activity.Instance!;
        activity.GameLoaded(); // with nothing attached it is simply not heard
        var later = GameFixture.StartDate.AddDays(1).AddHours(3);
        game.Clock.LocalNow = later;
        var heard = new List<(int Days, bool Increased)>();
        Activity.GameLoadedEvent += (days, increased) => heard.Add((days, increased));

        // The clock is now a day and three hours on, so the first call raises the days from 1 to 2
        // and stamps the session. That stamp makes the second call find the same day and report 2
        // with no increase.
        activity.GameLoaded();
        activity.GameLoaded();

        Assert.Equal([(2, true), (2, false)], heard);
        Assert.Equal(later, activity.playerData.lastSessionDateTime);
        Assert.False(File.Exists(game.SaveFile(ActivityFile)));
    }
}
