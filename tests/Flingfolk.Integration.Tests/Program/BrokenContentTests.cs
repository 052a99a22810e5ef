/*
 * Runs the program as a child on its own copy of the content, after damaging that copy in one
 * chosen way. Each row pairs a breakage with the file and JSON path that must be blamed and with
 * the arguments that lead the program to the fault. Break makes the damage, through Edit where one
 * value in a JSON file changes, and must come before the run. The test then reads the exit code,
 * both output streams and the log in the data folder.
 */
using System.Text.Json.Nodes;

namespace Flingfolk.Integration.Tests.Program;

/// <summary>
/// Content the game cannot use stops the real program with exit 1 and one line naming the file and the JSON path,
/// whether the fault is reached at start-up or only through the catalogue; no result or report is printed for it.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each row, so every run damages a fresh copy
    /// and no breakage carries over.
    /// </summary>
    private readonly ProgramCopy program = new();

    public void Dispose() => program.Dispose();

    /// <summary>
    /// A new member needs a case in Break and a row in the theory. Without the case the content
    /// stays intact, and the row fails on its exit code.
    /// </summary>
    public enum Breakage
    {
        MistypedCatalogueValue,
        LevelWithoutConfiguration,
        EmptySceneList,
        MissingSceneList,
        SceneListLeavingContent,
        SceneListWithOneScene,
        ContentFileThatIsAFolder,
        CrowdMemberWithoutCrowdBoid,
        LevelSceneIndexNamingTheMenu,
    }

    private void Break(Breakage breakage)
    {
        switch (breakage)
        {
            case Breakage.MistypedCatalogueValue:
                Edit("Data/LevelsData.json", json => json["levels"]![0]!["throwLimit"] = "two");
                break;
            case Breakage.LevelWithoutConfiguration:
                // Remove returns false without an exception when the component is absent, so
                // renaming it in the content would show up here as a program that no longer fails.
                Edit("Levels/Level06.json", json => json["root"]!["components"]!.AsObject().Remove("LevelConfiguration"));
                break;
            case Breakage.EmptySceneList:
                File.WriteAllText(program.Content("Scenes/scenes.json"), """{ "type": "SceneList", "scenes": [] }""");
                break;
            case Breakage.MissingSceneList:
                File.Delete(program.Content("Scenes/scenes.json"));
                break;
            case Breakage.SceneListLeavingContent:
                // Only the first entry points outside the content folder; the second is an
                // ordinary scene, so the refusal has to name index 0.
                File.WriteAllText(program.Content("Scenes/scenes.json"), """{ "type": "SceneList", "scenes": ["../../../etc/passwd", "Scenes/Level"] }""");
                break;
            case Breakage.SceneListWithOneScene:
                File.WriteAllText(program.Content("Scenes/scenes.json"), """{ "type": "SceneList", "scenes": ["Scenes/Menu"] }""");
                break;
            case Breakage.ContentFileThatIsAFolder:
                // The file has to go first, because a folder cannot be created under the name of
                // an existing file.
                File.Delete(program.Content("Levels/Level03.json"));
                Directory.CreateDirectory(program.Content("Levels/Level03.json"));
                break;
            case Breakage.CrowdMemberWithoutCrowdBoid:
                Edit("Characters/Boid.json", json => json["root"]!["components"]!.AsObject().Remove("CrowdBoid"));
                break;
            case Breakage.LevelSceneIndexNamingTheMenu:
                // The value is still a number of the right type, so the fault lies in the scene it
                // selects and not in the JSON.
                Edit("Data/ScenesData.json", json => json["levelBuildIndex"] = 0);
                break;
        }
    }

    /// <summary>
    /// Changes the parsed tree in place and writes all of it back, so the file's spacing is lost
    /// too, while the other values stay. A path that no longer exists in the content throws in the
    /// test itself, before the program runs.
    /// </summary>
    private void Edit(string file, Action<JsonNode> change)
    {
        var path = program.Content(file);
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// Where the whole file is at fault the expected text is "at $:", with the colon, so that a
    /// longer path such as $.scenes does not match it. Everything after the path is passed on as
    /// program arguments.
    /// </summary>
    [Theory]
    [InlineData(Breakage.MistypedCatalogueValue, "Data/LevelsData.json", "$.levels[0].throwLimit", "--headless")]
    [InlineData(Breakage.MistypedCatalogueValue, "Data/LevelsData.json", "$.levels[0].throwLimit", "--headless", "--level", "3")]
    [InlineData(Breakage.LevelWithoutConfiguration, "Levels/Level06.json", "$.root.components", "--headless", "--level", "6", "--tap", "perfect")]
    [InlineData(Breakage.EmptySceneList, "Scenes/scenes.json", "$.scenes", "--headless")]
    [InlineData(Breakage.MissingSceneList, "Scenes/scenes.json", "at $:", "--headless", "--level", "1")]
    [InlineData(Breakage.SceneListLeavingContent, "Scenes/scenes.json", "$.scenes[0]", "--headless")]
    [InlineData(Breakage.SceneListWithOneScene, "Scenes/scenes.json", "$.scenes", "--headless", "--level", "1")]
    [InlineData(Breakage.ContentFileThatIsAFolder, "Levels/Level03.json", "at $:", "--headless")]
    [InlineData(Breakage.CrowdMemberWithoutCrowdBoid, "Characters/Boid.json", "$.root.components", "--headless", "--level", "1", "--tap", "perfect")]
    [InlineData(Breakage.LevelSceneIndexNamingTheMenu, "Data/ScenesData.json", "$.levelBuildIndex", "--headless", "--level", "9", "--tap", "perfect")]
    public void Broken_content_exits_1_with_the_file_and_the_json_path_and_keeps_the_stack_trace_for_the_log(
        Breakage breakage, string file, string jsonPath, params string[] args)
    {
        Break(breakage);

        // The data folder is named explicitly because the log is read from it below.
        var (exit, output, error) = program.Run([.. args, "--data-dir", program.Data]);

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{error}");
        // Single requires one such line, so a fault reported again by an outer layer would fail.
        var line = Assert.Single(error.Split('\n'), l => l.StartsWith("flingfolk: bad content: ", StringComparison.Ordinal));
        // The line leads with the file that holds the mistake, not a file on the way to it.
        Assert.StartsWith($"flingfolk: bad content: {file}: at ", line, StringComparison.Ordinal);
        Assert.Contains(jsonPath, line, StringComparison.Ordinal);
        // A .NET stack frame starts with three spaces and "at", whereas the message has one space
        // before its "at", so only a printed stack trace trips this. The next line checks that the
        // exception reached the log instead.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Contains("ContentException", File.ReadAllText(Path.Combine(program.Data, "flingfolk.log")), StringComparison.Ordinal);
        Assert.DoesNotContain("result:", output, StringComparison.Ordinal);
        Assert.DoesNotContain("catalogue:", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Root can read a file whatever its mode, so this check only means something for an ordinary
    /// user.
    /// </summary>
    [UnprivilegedFact]
    public void A_content_file_the_system_will_not_let_us_read_exits_1_naming_it()
    {
        // Unix file modes are not supported on Windows, where setting one throws.
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(program.Content("Levels/Level03.json"), UnixFileMode.None);

        var (exit, _, error) = program.Run("--headless", "--data-dir", program.Data);

        Assert.True(exit == 1, error);
        Assert.Contains("flingfolk: bad content: ", error, StringComparison.Ordinal);
        Assert.Contains("Level03.json", error, StringComparison.Ordinal);
    }
}
