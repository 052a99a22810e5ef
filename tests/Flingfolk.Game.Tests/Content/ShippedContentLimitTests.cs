/*
 * Changes one value in a temporary copy of the shipped content and loads the game data from it,
 * expecting a refusal. The load starts at GameData whichever file was changed, so the fault must
 * be found through the references between files. The innermost content exception has to name the
 * changed file, the JSON path and the reason.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Content;

/// <summary>Absurd designer values in the shipped files are refused at load, before the physics could ever see them.</summary>
public sealed class ShippedContentLimitTests : IDisposable
{
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// xUnit makes a new instance of the class for each row, so no row sees another's edit.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The second text replaces the first in the asset's file, and the path points at the single
    /// number that differs: -0.25 to -250 in the middle of an offset gives offset[1].
    /// </summary>
    [Theory]
    // Each of these once threw inside the physics step.
    [InlineData("Levels/Level01", "\"scale\": [48, 1, 60]", "\"scale\": [123456789, 1, 60]", "$.root.children[0].children[0].scale[0]", "a scale factor")]
    [InlineData("Props/Block", "\"size\": [1, 1, 1]", "\"size\": [-3e38, 1, 1]", "$.root.components.BoxCollider.size[0]", "a size in world units")]
    [InlineData("Characters/Character", "\"anchor\": [0, -0.215, 0]", "\"anchor\": [0, -1e30, 0]", "$.root.children[0].components.RagdollRig.muscles[1].anchor[1]", "an offset inside one body")]
    [InlineData("Characters/Boid", "\"offset\": [0, -0.25, 0]", "\"offset\": [0, -250, 0]", "$.root.components.BodyRenderer.parts[10].offset[1]", "an offset inside one body")]
    [InlineData("Characters/Boid", "\"rotation\": [0, 0, 90]", "\"rotation\": [0, 0, 1e5]", "$.root.components.BodyRenderer.parts[0].rotation[2]", "an angle in degrees")]
    [InlineData("Data/LevelsData", "\"throwLimit\": 2", "\"throwLimit\": 0", "$.levels[0].throwLimit", "from 1 to 100")]
    [InlineData("Data/GameData", "\"MaxPushForce\": 1250", "\"MaxPushForce\": 1e9", "$.physicsSettings.MaxPushForce", "a force or strength")]
    public void An_absurd_value_in_a_shipped_file_is_refused_with_that_file_and_path(string asset, string shipped, string changed, string path, string reason)
    {
        var root = CopyOfShippedContent();
        var file = Path.Combine(root, AssetStore.RelativeFile(asset));
        var text = File.ReadAllText(file);
        // Stops the test here when the shipped value or its spacing has changed, as ReplaceFirst
        // needs the text to be present.
        Assert.Contains(shipped, text, StringComparison.Ordinal);
        File.WriteAllText(file, ReplaceFirst(text, shipped, changed));

        var refused = Assert.Throws<ContentException>(() => new AssetStore(root).Load<GameData>(GameData.ResourcePath));

        // A refusal can be wrapped in further content exceptions on its way up; the deepest one
        // names the file at fault. With none inside, the caught one is used.
        var innermost = refused;
        while (innermost.InnerException is ContentException inner) innermost = inner;
        Assert.Equal((AssetStore.RelativeFile(asset), path), (innermost.File, innermost.JsonPath));
        Assert.Contains(reason, innermost.Reason, StringComparison.Ordinal);
    }

    private string CopyOfShippedContent()
    {
        var root = Path.Combine(folder.Path, "content");
        foreach (var source in Directory.EnumerateFiles(ShippedRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(ShippedRoot, source));
            // File.Copy does not create folders; creating one that already exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        return root;
    }

    /// <summary>
    /// Later matches stay as they are, so the expected path must belong to the first one in the
    /// file.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        var at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }
}
