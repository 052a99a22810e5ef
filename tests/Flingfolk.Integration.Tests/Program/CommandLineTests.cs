/*
 * Calls the command line inside the test process with string writers for output and error, then
 * checks the exit code, the text and the files left in a data folder. xUnit creates the class anew
 * for each test case, so cases do not share a folder, and a test can plant a save file there
 * before the run that has to read it. The thread count test starts a child process instead,
 * because it has to change an environment variable.
 */
using System.Text;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Save;
using Flingfolk.Engine.Timing;
using Flingfolk.Game.Save;
using Flingfolk.Game;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>The program as a player's shell runs it, on the content shipped beside it.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private (int Exit, string Output, string Error) Run(params string[] args)
    {
        // The writers stand in for the console, so the text can be read back once Run has
        // returned.
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Flingfolk.CommandLine.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Uses the folder of the current test, so whatever the test put there beforehand is the
    /// progress this run loads.
    /// </summary>
    private (int Exit, string Output, string Error) RunHeadless() => Run("--headless", "--data-dir", data.Path);

    [Fact]
    public void The_content_is_copied_beside_the_tests()
    {
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "Data", "GameData.json")));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "scenes.json")));
    }

    [Fact]
    public void A_headless_run_reports_the_catalogue_and_progress_and_saves_on_the_way_out()
    {
        var (exit, output, error) = RunHeadless();

        Assert.True(exit == 0, error);
        // The catalogue grows as levels are added; the count comes from the shipped file.
        var levels = new Flingfolk.Engine.Content.AssetStore(PhysicsLevel.ContentRoot).Load<Flingfolk.Game.Flow.LevelsDataSO>("Data/LevelsData").levels.Count;
        Assert.Contains($"catalogue: {levels} levels", output, StringComparison.Ordinal);
        // A new folder has level 1 unlocked and one zero for each level in the catalogue: three
        // levels would give "stars: 0 0 0".
        Assert.Contains($"progress: level 1 unlocked, stars: {string.Join(' ', Enumerable.Repeat('0', levels))}", output, StringComparison.Ordinal);
        Assert.True(File.Exists(data.File(LevelsPlayerData.SaveKeys.FILE_PATH + SaveStore.Extension)));
        Assert.True(File.Exists(data.File(ActivityPlayerData.SaveKeys.FILE_PATH + SaveStore.Extension)));
    }

    [Fact]
    public void A_second_run_on_the_same_folder_reads_the_saved_progress()
    {
        // Writes through the game's own SaveStore and keys, so the planted file has the layout
        // that the run expects.
        var store = new SaveStore(data.Path, Log.Silent(), new ManualSystemClock(GameFixture.StartDate));
        // The saved number counts from 0 and the report from 1, so 2 is printed as level 3.
        store.Save(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LAST_UNLOCKED_LEVEL_KEY, 2);
        store.Save(LevelsPlayerData.SaveKeys.FILE_PATH, LevelsPlayerData.SaveKeys.LEVELS_DATA_KEY,
            new List<LevelPlayerData> { new(0, 3), new(1, 2), new(2, 0) });

        var (exit, output, error) = RunHeadless();

        Assert.True(exit == 0, error);
        // The three star counts come in level order from the list above. Contains leaves room for
        // more levels after them.
        Assert.Contains("progress: level 3 unlocked, stars: 3 2 0", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--level", "1", "--tap", "perfect")]
    public void A_clean_headless_run_says_nothing_on_standard_error_and_keeps_its_information_in_the_log_file(params string[] args)
    {
        // The folder is added here because attribute arguments must be constants and cannot hold
        // this instance's path.
        var (exit, _, error) = Run([.. args, "--data-dir", data.Path]);

        Assert.True(exit == 0, error);
        Assert.Equal(string.Empty, error);
        Assert.Contains(" [info] social analytics (local): activate app", File.ReadAllText(data.File("flingfolk.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_corrupt_progress_file_is_set_aside_and_the_run_still_succeeds()
    {
        var levelsFile = data.File(LevelsPlayerData.SaveKeys.FILE_PATH + SaveStore.Extension);
        // The JSON stops after the key's colon, so no parser can accept it. The bytes are kept to
        // compare with the file set aside.
        var garbage = Encoding.UTF8.GetBytes("{ \"LAST_UNLOCKED_LEVEL\": ");
        File.WriteAllBytes(levelsFile, garbage);

        var (exit, output, error) = RunHeadless();

        Assert.True(exit == 0, error);
        Assert.Contains("progress: level 1 unlocked", output, StringComparison.Ordinal);
        // Exactly one copy may exist. The wildcard leaves the end of its name open.
        var aside = Assert.Single(Directory.GetFiles(data.Path, "LevelsData.json.corrupt-*"));
        // The comparison is byte for byte, so a copy that was repaired or written again would
        // fail.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // One warning is expected for the one bad file. Error lines that begin differently are not
        // counted.
        Assert.Single(error.Split('\n'), line => line.StartsWith("[warning]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_developer_key_stays_out_of_standard_error_and_the_log_file()
    {
        var key = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Data", "AttributionAnalyticsData.json"));
        // Reading the key from the shipped file keeps the test valid when the key changes;
        // GetProperty throws if the property is gone.
        var devKey = System.Text.Json.JsonDocument.Parse(key).RootElement.GetProperty("attributionDevKey").GetString()!;
        Assert.NotEmpty(devKey);

        var (exit, _, error) = RunHeadless();

        Assert.True(exit == 0, error);
        var logged = File.ReadAllText(data.File("flingfolk.log"));
        // The analytics did log their set-up (to the file: it is information), only without the key.
        Assert.Contains("attribution", logged, StringComparison.Ordinal);
        Assert.DoesNotContain(devKey, error, StringComparison.Ordinal);
        Assert.DoesNotContain(devKey, logged, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--headless", "extra")]
    public void Bad_arguments_exit_2_with_a_usage_line(params string[] args)
    {
        var (exit, _, error) = Run(args);

        Assert.Equal(2, exit);
        Assert.Contains("Usage: flingfolk", error, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("abc")]
    [InlineData("1000")]
    public void A_physics_thread_count_the_environment_gets_wrong_stops_the_program_before_it_starts(string value)
    {
        // The variable is set only in the child's start information, so other tests in this
        // process keep their own environment.
        var start = ProgramCopy.StartInfo(AppContext.BaseDirectory, ["--headless", "--data-dir", data.Path]);
        start.Environment["FLINGFOLK_PHYSICS_THREADS"] = value;

        var (exit, output, error) = ProgramCopy.RunToEnd(start);

        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.Contains($"FLINGFOLK_PHYSICS_THREADS takes a whole number of physics threads from 1 to 64, not '{value}'.", error, StringComparison.Ordinal);
        // The run was given this folder, so finding it empty shows that it was refused before a
        // log or save file was created there.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
    }
}
