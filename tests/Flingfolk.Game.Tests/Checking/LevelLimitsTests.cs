/*
 * Checks how ContentCheck reports a damaged level, and that the shipped content passes. Each case
 * copies the content to a temporary folder, lets Break edit the smallest level's JSON in one way,
 * runs the check on the copy and compares the message's opening and its reason. The enum, the
 * switch in Break and the InlineData rows go together, so a new breakage needs an entry in each.
 */
using System.Text.Json.Nodes;
using Flingfolk.Checking;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Checking;

/// <summary>
/// Broken copies of a shipped level: what the reader refuses is a load failure, what it lets through is a limit
/// problem; either way the check names the file, the JSON path and what was expected.
/// </summary>
public sealed class LevelLimitsTests
{
    /// <summary>
    /// Names each edit by a constant, because attribute arguments cannot hold the delegates that
    /// would make the edits.
    /// </summary>
    public enum Breakage
    {
        ReferenceToNoNode,
        HoleOfNoStage,
        StageWithoutCameraPoint,
        NoStages,
        TwoStagesOneHole,
        HoleThatIsNoTrigger,
        PropTaggedPlayer,
        EmptyStartingCrowd,
    }

    /// <summary>
    /// Changes the parsed level in place, and ContentCopy.Edit writes it back afterwards. A node
    /// added to the root lands at children[3], after the level's own three, which is the index the
    /// expected paths use.
    /// </summary>
    private static void Break(Breakage breakage, JsonNode level)
    {
        var root = level["root"]!;
        var configuration = root["components"]!["LevelConfiguration"]!;
        var stages = configuration["levelStages"]!.AsArray();
        var children = root["children"]!.AsArray();
        switch (breakage)
        {
            case Breakage.ReferenceToNoNode:
                stages[0]!["hole"] = "Stage1/Nowhere";
                break;
            case Breakage.HoleOfNoStage:
                children.Add(JsonNode.Parse("""{ "template": "Props/Hole", "name": "Spare", "position": [30, 0, 0] }"""));
                break;
            case Breakage.StageWithoutCameraPoint:
                stages[0]!.AsObject().Remove("cameraPoint");
                break;
            case Breakage.NoStages:
                stages.Clear();
                break;
            case Breakage.TwoStagesOneHole:
                // A JsonNode can have just one parent, so adding stages[0] itself would throw. The
                // clone names the same hole, and the problem is expected at the later stage,
                // levelStages[1].
                stages.Add(stages[0]!.DeepClone());
                break;
            case Breakage.HoleThatIsNoTrigger:
                // The spare hole gets a stage of its own, with Stage1's camera point, so that its
                // solid collider is the flaw to be found and not a hole without a stage or a stage
                // without a camera.
                children.Add(JsonNode.Parse("""{ "template": "Props/Hole", "name": "Spare", "position": [30, 0, 0], "components": { "BoxCollider": { "isTrigger": false } } }"""));
                stages.Add(JsonNode.Parse("""{ "cameraPoint": "Stage1/CameraPoint", "hole": "Spare" }"""));
                break;
            case Breakage.PropTaggedPlayer:
                children[0]!["children"]![0]!["tag"] = "Player";
                break;
            case Breakage.EmptyStartingCrowd:
                configuration["initBoids"] = new JsonArray();
                break;
        }
    }

    /// <summary>
    /// The reference to no node is the one row where the level fails to load; in the others it
    /// loads and the message is taken from its problems.
    /// </summary>
    [Theory]
    [InlineData(Breakage.ReferenceToNoNode, true, "$.root.components.LevelConfiguration.levelStages[0].hole", "leads to no node")]
    [InlineData(Breakage.HoleOfNoStage, false, "$.root.children[3]", "no stage's hole")]
    [InlineData(Breakage.StageWithoutCameraPoint, false, "$.root.components.LevelConfiguration.levelStages[0].cameraPoint", "camera looks from")]
    [InlineData(Breakage.NoStages, false, "$.root.components.LevelConfiguration.levelStages", "at least one stage")]
    [InlineData(Breakage.TwoStagesOneHole, false, "$.root.components.LevelConfiguration.levelStages[1].hole", "also the hole of stage 1")]
    [InlineData(Breakage.HoleThatIsNoTrigger, false, "$.root.children[3]", "no trigger collider")]
    [InlineData(Breakage.PropTaggedPlayer, false, "$.root.children[0].children[0]", "tagged \"Player\"")]
    [InlineData(Breakage.EmptyStartingCrowd, false, "$.root.components.LevelConfiguration.initBoids", "no crowd")]
    public void A_broken_level_is_named_with_its_file_and_json_path(Breakage breakage, bool refusedAtLoad, string jsonPath, string reason)
    {
        using var content = new ContentCopy();
        content.Edit(ContentCopy.SmallLevel, level => Break(breakage, level));

        var verdict = ContentCheck.Run(content.Root);

        // Looked up in the shipped content, yet valid for the copy, because the edit touched the
        // level's file and not the catalogue.
        var index = ContentCopy.IndexOf(ContentCopy.SmallLevel);
        var level = Assert.Single(verdict.Levels, l => l.Index == index);
        // The problem the breakage makes comes first; others may follow from it (no stages leaves the hole unlisted too).
        var message = refusedAtLoad ? level.LoadFailure : level.Problems.FirstOrDefault()?.ToString();
        Assert.NotNull(message);
        Assert.StartsWith($"Levels/Level01.json: at {jsonPath}", message, StringComparison.Ordinal);
        Assert.Contains(reason, message, StringComparison.Ordinal);
        // The rest of the campaign is still checked on its own.
        Assert.All(verdict.Levels.Where(l => l.Index != index), other => Assert.True(other.WithinLimits, other.Template));
    }

    [Fact]
    public void The_shipped_content_loads_and_every_level_is_within_its_limits()
    {
        var verdict = ContentCheck.Run(PhysicsLevel.ContentRoot);

        Assert.Empty(verdict.AssetFailures);
        Assert.Null(verdict.StartFailure);
        // Assert.All passes on an empty list, so without this line a check that found no levels
        // would count as a success.
        Assert.NotEmpty(verdict.Levels);
        Assert.All(verdict.Levels, level => Assert.True(level.WithinLimits, $"{level.Template}: {level.LoadFailure} {string.Join("; ", level.Problems)}"));
    }
}
