using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game.Tests.Checking;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Content;

/// <summary>
/// Content that would only fail once a level is played is refused by the boot, at the file and the JSON path a
/// designer has to change rather than at a file on the way to it.
/// </summary>
public sealed class BootRefusalTests
{
    public enum Breakage
    {
        LevelSceneIndexNamingTheMenu,
        MenuSceneIndexNamingTheLevelScene,
        CrowdMemberTemplateWithoutCrowdBoid,
        LevelPlacingALevel,
        LevelPlacingAScene,
        PropFieldNamingALevel,
        PropFieldNamingAScene,
    }

    private static void Break(ContentCopy content, Breakage breakage)
    {
        switch (breakage)
        {
            case Breakage.LevelSceneIndexNamingTheMenu:
                content.Edit("Data/ScenesData", json => json["levelBuildIndex"] = 0);
                break;
            case Breakage.MenuSceneIndexNamingTheLevelScene:
                content.Edit("Data/ScenesData", json => json["menuBuildIndex"] = 1);
                break;
            case Breakage.CrowdMemberTemplateWithoutCrowdBoid:
                content.Edit("Characters/Boid", json => json["root"]!["components"]!.AsObject().Remove("CrowdBoid"));
                break;
            case Breakage.LevelPlacingALevel:
                content.Edit(ContentCopy.SmallLevel, json => Place(json, "Levels/Level02"));
                break;
            case Breakage.LevelPlacingAScene:
                content.Edit(ContentCopy.SmallLevel, json => Place(json, "Scenes/Level"));
                break;
            case Breakage.PropFieldNamingALevel:
                content.Edit("Props/Turrets/Tower", json => json["root"]!["components"]!["Tower"]!["DestroyParticle"] = "Levels/Level02");
                break;
            case Breakage.PropFieldNamingAScene:
                content.Edit("Props/Turrets/Tower", json => json["root"]!["components"]!["Tower"]!["DestroyParticle"] = "Scenes/Menu");
                break;
        }
    }

    private static void Place(JsonNode level, string template)
    {
        var children = level["root"]!["children"]!.AsArray();
        children.Add(new JsonObject { ["template"] = template, ["name"] = "Odd", ["position"] = new JsonArray(0, -50, 0) });
    }

    [Theory]
    [InlineData(Breakage.LevelSceneIndexNamingTheMenu, "Data/ScenesData.json", "$.levelBuildIndex", "the level scene (the scene with a LevelBuilder), but scene 0 ('Scenes/Menu') has none")]
    [InlineData(Breakage.MenuSceneIndexNamingTheLevelScene, "Data/ScenesData.json", "$.menuBuildIndex", "the menu scene (the scene with a MainMenu), but scene 1 ('Scenes/Level') has none")]
    [InlineData(Breakage.CrowdMemberTemplateWithoutCrowdBoid, "Characters/Boid.json", "$.root.components", "expected a CrowdBoid: a copy of this template stands as 'Crowd/Boid1'")]
    [InlineData(Breakage.LevelPlacingALevel, "Levels/Level01.json", "$.root.children[3].template", "'Levels/Level02' is a level template")]
    [InlineData(Breakage.LevelPlacingAScene, "Levels/Level01.json", "$.root.children[3].template", "'Scenes/Level' is a scene")]
    // Named in a prop that levels place through another prop, and whose component a level overrides: still the prop's file.
    [InlineData(Breakage.PropFieldNamingALevel, "Props/Turrets/Tower.json", "$.root.components.Tower.DestroyParticle", "'Levels/Level02' is a level template")]
    [InlineData(Breakage.PropFieldNamingAScene, "Props/Turrets/Tower.json", "$.root.components.Tower.DestroyParticle", "'Scenes/Menu' is a scene")]
    public void The_boot_refuses_at_the_file_and_path_that_hold_the_mistake(Breakage breakage, string file, string jsonPath, string reason)
    {
        using var content = new ContentCopy();
        Break(content, breakage);
        using var data = new TempFolder();
        var game = new FlingfolkGame(new HeadlessHost(data.Path, content.Root).Runtime);

        var refused = Assert.Throws<ContentException>(game.Boot).Cause;

        Assert.Equal((file, jsonPath), (refused.File, refused.JsonPath));
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }
}
