/*
 * Plays a level from a private copy of the shipped content, edits files in that copy as text and
 * asks the game to reload. A successful reload only starts the restart, so the tests then run
 * frames until a new FlowManager stands in its start state. A refused reload is checked from the
 * other side: flow, template and catalogue must be the same instances as before. References taken
 * before the edit are what both kinds of check compare against.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Save;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Flow;

/// <summary>
/// A designer's reload of the level being played: an edit to the level, a prop, a material or the catalogue entry is
/// read again and the level restarts with it; a broken edit is refused with the file and place, and the last good
/// level goes on with nothing of the broken files cached.
/// </summary>
public sealed class LevelReloadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// no edit reaches another case or the shipped files.
    /// </summary>
    private readonly TempFolder folder = new();

    public LevelReloadTests() => TempFolder.CopyTree(PhysicsLevel.ContentRoot, ContentRoot);

    public void Dispose() => folder.Dispose();

    private string ContentRoot => Path.Combine(folder.Path, "content");

    /// <summary>
    /// Replaces each occurrence of the text in the asset's file. The text must be there first,
    /// otherwise a change in the shipped content would turn the edit into a silent no-op and the
    /// test would prove nothing.
    /// </summary>
    private void Edit(string asset, string from, string to)
    {
        var file = Path.Combine(ContentRoot, AssetStore.RelativeFile(asset));
        var text = File.ReadAllText(file);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(file, text.Replace(from, to, StringComparison.Ordinal));
    }

    private static Node LevelRoot => LevelConfiguration.Instance!.Node;

    /// <summary>
    /// Goes through the live level on each read, so after a restart it gives the new level's
    /// material and not one held from before.
    /// </summary>
    private static Color GroundColor => LevelRoot.Find("Course/Ground")!.GetComponent<MeshRenderer>()!.material!.color;

    /// <summary>
    /// The old manager may be gone before the new one exists, so existence is tested first; then it
    /// must be another instance than the one before, and have reached Start.
    /// </summary>
    private static void WaitForRestart(ShippedGame game, FlowManager before) =>
        game.RunUntil(() => EngineObject.Exists(FlowManager.Instance) && FlowManager.Instance != before
            && FlowManager.Instance!.gameFlowState == GameFlowStates.Start, "the level to start again");

    [Fact]
    public void Edits_to_the_level_a_prop_a_material_and_the_catalogue_entry_are_read_and_the_level_restarts_with_them()
    {
        using var game = new ShippedGame(contentRoot: ContentRoot);
        game.BootMenu();
        // With only the menu up there is no level to restart, and the reload answers with NoLevel.
        Assert.Equal(LevelReload.NoLevel, game.Game.ReloadLevel());
        game.PlayLevel(0);
        var oldFlow = game.Flow;
        var oldTemplate = game.Runtime.Assets.Load<Template>("Levels/Level01");
        // The shipped #8BCB6B has a red part of 139/255, about 0.55, so a red of 1 later can only
        // come from the edit.
        Assert.NotEqual(1f, GroundColor.R);

        // All four edits go in before a single reload, so one pass has to reread the level, a prop
        // it uses, that prop's material and the catalogue.
        Edit("Levels/Level01", "\"goalMagnitude\": 0.6", "\"goalMagnitude\": 0.45");
        Edit("Props/Block", "\"size\": [1, 1, 1]", "\"size\": [1, 2, 1]");
        Edit("Props/Materials/Ground", "\"#8BCB6B\"", "\"#FF0000\"");
        Edit("Data/LevelsData", "\"levelTemplate\": \"Levels/Level01\", \"throwLimit\": 2", "\"levelTemplate\": \"Levels/Level01\", \"throwLimit\": 3");
        var result = game.Game.ReloadLevel();
        Assert.Equal(0, result.LevelIndex);
        // ReloadLevel returns before the new level stands; reading the flow at once could still
        // give the old one.
        WaitForRestart(game, oldFlow);

        Assert.NotSame(oldFlow, game.Flow);
        Assert.Equal(0.45f, LevelConfiguration.Instance!.goalMagnitude);
        Assert.Equal(3, game.Flow.levelData!.ThrowLimit);
        Assert.Equal(new Color(1f, 0f, 0f), GroundColor);
        Assert.Equal(2f, LevelRoot.Find("Course/Ground")!.GetComponent<Engine.Physics.BoxCollider>()!.size.Y);
        // Nothing stale is handed out afterwards: the cache holds the copies just read.
        var assets = game.Runtime.Assets;
        Assert.NotSame(oldTemplate, assets.Load<Template>("Levels/Level01"));
        Assert.Equal(new Color(1f, 0f, 0f), assets.Load<Material>("Props/Materials/Ground").color);
        // The static access, the cache and the game's settings must share one instance, or parts
        // of the game would go on reading the old catalogue.
        Assert.Same(assets.Load<GameData>(GameData.ResourcePath), Data.GameData);
        Assert.Same(Data.GameData, game.Game.Settings);
    }

    /// <summary>
    /// The cases are a value out of range, a syntax error, a missing material, an unreadable colour
    /// and a missing level. A missing asset is reported under its own file name at "$", not at the
    /// place that refers to it.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level01", "\"goalMagnitude\": 0.6", "\"goalMagnitude\": 7", "Levels/Level01.json", "$.root.components.LevelConfiguration.goalMagnitude")]
    [InlineData("Levels/Level01", "\"name\": \"Course\",", "\"name\": \"Course\",,", "Levels/Level01.json", "$.root.children[0]")]
    [InlineData("Props/Block", "\"Props/Materials/Ground\"", "\"Props/Materials/Nowhere\"", "Props/Materials/Nowhere.json", "$")]
    [InlineData("Props/Materials/Ground", "\"#8BCB6B\"", "\"green\"", "Props/Materials/Ground.json", "$.color")]
    [InlineData("Data/LevelsData", "\"levelTemplate\": \"Levels/Level01\"", "\"levelTemplate\": \"Levels/Level99\"", "Levels/Level99.json", "$")]
    public void A_broken_edit_is_refused_naming_the_file_and_place_and_the_last_good_level_goes_on(string asset, string from, string to, string file, string jsonPath)
    {
        using var game = new ShippedGame(contentRoot: ContentRoot);
        game.PlayLevel(0);
        var flow = game.Flow;
        var assets = game.Runtime.Assets;
        var template = assets.Load<Template>("Levels/Level01");
        // Taken before the edit, since the checks below are of identity: an equal but newly read
        // copy would fail them.
        var catalogue = Data.GameData;

        Edit(asset, from, to);
        var refused = game.Game.ReloadLevel();

        Assert.False(refused.IsRestarted);
        var problem = refused.Problem!;
        Assert.Equal((file, jsonPath), (problem.File, problem.JsonPath));
        Assert.NotEmpty(problem.Reason);
        // A restart begun in spite of the refusal would need frames to show, so some are run
        // before looking at the flow.
        game.Host.RunFrames(30);
        Assert.Same(flow, game.Flow);
        Assert.Equal(GameFlowStates.Start, flow.gameFlowState);
        Assert.Same(template, assets.Load<Template>("Levels/Level01"));
        Assert.Same(catalogue, Data.GameData);

        // Fixed, the next reload goes through.
        Edit(asset, to, from);
        // Undoing the edit by swapping the two texts shows that the refusal left nothing behind
        // that blocks a later reload.
        Assert.True(game.Game.ReloadLevel().IsRestarted);
        WaitForRestart(game, flow);
        Assert.NotSame(flow, game.Flow);
    }

    [Fact]
    public void A_catalogue_that_no_longer_has_the_level_being_played_is_refused()
    {
        using var game = new ShippedGame(contentRoot: ContentRoot);
        game.BootMenu();
        var count = game.Game.LevelCount;
        // The last level is played because removing its entry leaves the indexes of the others
        // unchanged.
        game.PlayLevel(count - 1);
        var file = Path.Combine(ContentRoot, "Data/LevelsData.json");
        var lines = File.ReadAllLines(file).ToList();
        // The last level goes, and the entry before it loses its separator with it.
        var last = lines.FindLastIndex(line => line.Contains("\"levelTemplate\"", StringComparison.Ordinal));
        // Works on whole lines, which relies on the catalogue keeping each level entry on a line
        // of its own.
        lines.RemoveAt(last);
        var before = lines.FindLastIndex(line => line.Contains("\"levelTemplate\"", StringComparison.Ordinal));
        lines[before] = lines[before].TrimEnd().TrimEnd(',');
        File.WriteAllLines(file, lines);

        var problem = game.Game.ReloadLevel().Problem!;

        Assert.Equal(("Data/LevelsData.json", "$.levels"), (problem.File, problem.JsonPath));
        // The message counts levels from 1, so the level at index count - 1 is named as level
        // count.
        Assert.Contains($"expected level {count}", problem.Reason, StringComparison.Ordinal);
        // The refused catalogue has one entry fewer; an unchanged count shows that the game still
        // uses the old one.
        Assert.Equal(count, game.Game.LevelCount);
    }
}
