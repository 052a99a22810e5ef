/*
 * Writes small content folders to disk and checks how the runtime's scene loader treats the scene
 * list in them. Each test puts its JSON files in a temporary directory through Write, then builds
 * a HeadlessHost over that directory and asks it to load. A list that cannot be used must surface
 * as a ContentException carrying the file and the JSON path; a good one must give the scene count
 * and the active scene's name.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Scenes;

/// <summary>A scene list from content that cannot be used is bad content, named with its place, never a crash.</summary>
public sealed class SceneListTests : IDisposable
{
    private readonly TempDirectory content = new();

    public void Dispose() => content.Dispose();

    private void Write(string name, string json)
    {
        var path = Path.Combine(content.Path, name + AssetStore.Extension);
        // Names such as "Scenes/Menu" hold a folder, and File.WriteAllText does not create missing
        // folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    private const string OneScene = """{ "type": "Template", "root": { "name": "Menu" } }""";

    [Theory]
    [InlineData(null, "$", "does not exist")]
    [InlineData("""{ "type": "SceneList", "scenes": [] }""", "$.scenes", "at least one scene")]
    [InlineData("""{ "type": "SceneList" }""", "$.scenes", "at least one scene")]
    [InlineData("""{ "type": "SceneList", "scenes": ["Scenes/Menu", "../../etc/passwd"] }""", "$.scenes[1]", "inside the content folder")]
    [InlineData("""{ "type": "SceneList", "scenes": ["Scenes/Menu", "/abs"] }""", "$.scenes[1]", "inside the content folder")]
    [InlineData("""{ "type": "SceneList", "scenes": ["Scenes/Menu", ""] }""", "$.scenes[1]", "expected the name of a scene template")]
    [InlineData("""{ "type": "SceneList", "scenes": ["Scenes/Missing"] }""", "$.scenes[0]", "does not exist")]
    public void A_scene_list_that_cannot_be_used_is_refused_with_its_file_and_place(string? list, string jsonPath, string reason)
    {
        Write("Scenes/Menu", OneScene);
        // A null list leaves the file unwritten, which is the row that expects "$" as its place.
        if (list is not null) Write("Scenes/scenes", list);
        var host = new HeadlessHost(content.Path, content.Path);

        var thrown = Assert.Throws<ContentException>(host.Runtime.Scenes.LoadAllScenes);

        Assert.Equal("Scenes/scenes.json", thrown.File);
        Assert.Equal(jsonPath, thrown.JsonPath);
        Assert.Contains(reason, thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_list_loads_every_scene_and_remembers_the_name_of_the_active_one()
    {
        Write("Scenes/Menu", OneScene);
        Write("Scenes/Level", """{ "type": "Template", "root": { "name": "Level" } }""");
        Write("Scenes/scenes", """{ "type": "SceneList", "scenes": ["Scenes/Menu", "Scenes/Level"] }""");
        var host = new HeadlessHost(content.Path, content.Path);

        host.Runtime.Scenes.LoadAllScenes();
        // Index 1 is the second name in the list, so a loader stuck on the first would report
        // "Scenes/Menu".
        host.Runtime.Scenes.LoadScene(1);

        Assert.Equal(2, host.Runtime.Scenes.SceneCount);
        Assert.Equal("Scenes/Level", host.Runtime.Scenes.ActiveSceneName);
    }
}
