/*
 * Checks the deployed content folder with the real loaders. One theory takes its cases from
 * listing that folder, so a newly added asset is tested without editing this code. The fact boots
 * a headless host on the same folder and walks the scene list by index before checking the level
 * catalogue.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Scenes;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Content;

/// <summary>Every file we ship must load, and every scene must come up, so a content mistake fails here and not in play.</summary>
public sealed class ShippedContentTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> AssetNames()
    {
        var names = new TheoryData<string>();
        foreach (var name in AssetStore.AssetNames(ContentRoot)) names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(AssetNames))]
    public void Every_content_file_loads(string name) =>
        Assert.NotNull(new AssetStore(ContentRoot).Load(name, typeof(Asset)));

    [Fact]
    public void Every_scene_comes_up_and_every_catalogue_level_has_a_configured_template()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(folder.Path, ContentRoot);
        var scenes = host.Runtime.Assets.Load<SceneList>(SceneManager.SceneListAsset);
        for (var i = 0; i < scenes.scenes.Count; i++)
        {
            // The frames after each load let the scene run, so a failure in its first updates
            // shows up as well as one in loading.
            host.Runtime.Scenes.LoadScene(i);
            host.RunFrames(3);
        }

        var catalogue = host.Runtime.Assets.Load<GameData>(GameData.ResourcePath).levelsData.levels;
        Assert.NotEmpty(catalogue);
        Assert.All(catalogue, level =>
        {
            // A level with no template and a template with no LevelConfiguration on its root both
            // give null here, so both fail.
            Assert.NotNull(level.levelTemplate?.Root.GetComponent<LevelConfiguration>());
            Assert.True(level.ThrowLimit >= 1);
        });
    }
}
