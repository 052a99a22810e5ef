using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Save;

/// <summary>
/// The real program saving on quit, killed at random moments, many of them close to the save: every save file left
/// parses and holds the progress from before or after the run, and the next start clears what a kill left behind.
/// Two programs on one folder at once both count.
/// </summary>
public sealed class SaveKillTests
{
    private const int Lanes = 4;
    /// <summary>
    /// Shared by the lanes: with 4 lanes of at most 200 runs, 200 of up to 800 runs must end in a
    /// kill.
    /// </summary>
    private const int KillsWanted = 200;

    /// <summary>Runs a lane may make before giving up on reaching the kills wanted (a machine that is far too busy).</summary>
    private const int RunsPerLane = 200;

    private static void RunToEnd(string dataDir) => HeadlessWinProcess.RunToEnd(dataDir);

    /// <summary>What the save files hold; missing files and keys read as a fresh install.</summary>
    private sealed record Progress(int Unlocked, int Stars, int Games, int Throws, int Achievements)
    {
        public static Progress Read(string dataDir)
        {
            int unlocked = 0, stars = 0, games = 0, throws = 0, achievements = 0;
            var levels = Path.Combine(dataDir, "LevelsData.json");
            if (File.Exists(levels))
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(levels));
                unlocked = document.RootElement.GetProperty("LAST_UNLOCKED_LEVEL").GetInt32();
                stars = document.RootElement.GetProperty("LEVELS_DATA")[0].GetProperty("stars").GetInt32();
            }

            var activity = Path.Combine(dataDir, "ActivityData.json");
            if (File.Exists(activity))
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(activity));
                games = document.RootElement.GetProperty("NUMBER_OF_GAMES_PLAYED").GetInt32();
            }

            var records = Path.Combine(dataDir, "RecordsData.json");
            if (File.Exists(records))
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(records));
                throws = document.RootElement.GetProperty("LEVEL_RECORDS")[0].GetProperty("throws").GetInt32();
            }

            var earned = Path.Combine(dataDir, "AchievementsData.json");
            if (File.Exists(earned))
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(earned));
                achievements = document.RootElement.GetProperty("EARNED").GetArrayLength();
            }

            return new Progress(unlocked, stars, games, throws, achievements);
        }
    }

    private static string[] Temps(string dataDir) => Directory.GetFiles(dataDir, "*.tmp");

    [Fact]
    public void Kills_at_random_moments_leave_old_or_new_progress_and_the_next_start_removes_leftover_temporary_files()
    {
        using var measured = new TempFolder();
        var clock = Stopwatch.StartNew();
        RunToEnd(measured.Path);
        var runTime = clock.Elapsed.TotalMilliseconds;

        var kills = 0;
        var tempsLeft = 0;
        var failures = new ConcurrentQueue<string>();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var folder = new TempFolder();
            var random = new Random(1000 + lane);
            var before = Progress.Read(folder.Path);
            // Runs get slower or faster with the load of the other lanes: aim at the length of this lane's last whole run.
            var laneRunTime = runTime;
            for (var i = 0; i < RunsPerLane && Volatile.Read(ref kills) < KillsWanted; i++)
            {
                // Most kills land where the run saves, at its very end; the rest anywhere in it.
                var at = random.NextDouble() < 0.7 ? laneRunTime * (0.75 + 0.4 * random.NextDouble()) : laneRunTime * random.NextDouble();
                if (HeadlessWinProcess.KillAfter(folder.Path, at, out var ran)) Interlocked.Increment(ref kills);
                else laneRunTime = ran;

                Progress after;
                try
                {
                    after = Progress.Read(folder.Path);
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    failures.Enqueue($"lane {lane} kill {i}: a save file does not parse ({e.Message})");
                    return;
                }

                var unlockedOk = after.Unlocked == before.Unlocked || after.Unlocked == 1;
                var starsOk = after.Stars >= before.Stars && after.Stars <= 3 && (after.Stars == before.Stars || after.Unlocked == 1);
                var gamesOk = after.Games == before.Games || after.Games == before.Games + 1;
                // The records and the achievements are written in the same frame as the stars: each file holds the
                // win or not, never less than before.
                var recordsOk = after.Throws == before.Throws || after.Throws == 1;
                var achievementsOk = after.Achievements >= before.Achievements;
                if (!unlockedOk || !starsOk || !gamesOk || !recordsOk || !achievementsOk) failures.Enqueue($"lane {lane} kill {i}: {before} became {after}");
                if (Directory.GetFiles(folder.Path, "*.corrupt-*").Length > 0) failures.Enqueue($"lane {lane} kill {i}: a file was torn");
                before = after;

                if (Temps(folder.Path).Length > 0)
                {
                    Interlocked.Increment(ref tempsLeft);
                    RunToEnd(folder.Path);
                    if (Temps(folder.Path).Length > 0) failures.Enqueue($"lane {lane} kill {i}: the next start left {string.Join(", ", Temps(folder.Path))}");
                    before = Progress.Read(folder.Path);
                }
            }
        });

        Assert.Empty(failures);
        Assert.True(kills >= KillsWanted, $"only {kills} runs were killed before they ended (a run takes {runTime:0} ms)");
        Console.WriteLine($"save kill test: {kills} kills, {tempsLeft} left temporary files, run {runTime:0} ms");
    }

    [Fact]
    public void Two_programs_playing_at_once_on_one_folder_both_count_their_game()
    {
        using var folder = new TempFolder();
        const int Pairs = 5;
        for (var pair = 0; pair < Pairs; pair++)
        {
            Parallel.Invoke(() => RunToEnd(folder.Path), () => RunToEnd(folder.Path));
        }

        var progress = Progress.Read(folder.Path);
        Assert.Equal(2 * Pairs, progress.Games);
        Assert.Equal(1, progress.Unlocked);
        Assert.InRange(progress.Stars, 1, 3);
        Assert.Equal(1, progress.Throws);
        Assert.True(progress.Achievements >= 1, $"{progress.Achievements} achievements");
    }
}
