/*
 * Checks opening, editing and saving a content file through ContentDocument on a real temporary
 * folder. Each test starts from one compact Material file, Levels/Mine.json, and a store rooted at
 * the folder. A document is opened or made new, edited through its Root tree, and touches the disk
 * only on Save, which throws ContentChangedException if it would overwrite content the document
 * does not know.
 */
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Content.Writing;

public sealed class ContentDocumentTests : IDisposable
{
    private readonly TempDirectory folder = new();
    private readonly AssetStore store;

    public ContentDocumentTests()
    {
        Directory.CreateDirectory(Path.Combine(folder.Path, "Levels"));
        File.WriteAllText(Path.Combine(folder.Path, "Levels", "Mine.json"), "{\"type\":\"Material\",\"color\":\"#FFFFFF\"}");
        store = new AssetStore(folder.Path);
    }

    private string FilePath => Path.Combine(folder.Path, "Levels", "Mine.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_save_writes_the_layout_and_leaves_no_temporary_file()
    {
        var document = ContentDocument.Open(store, "Levels/Mine");
        document.Root["color"] = "#000000";

        document.Save(store);
        // The second save finds the file the first one wrote and must not take it for someone
        // else's change.
        document.Save(store);

        Assert.Equal("{ \"type\": \"Material\", \"color\": \"#000000\" }\n", File.ReadAllText(FilePath));
        // Lists the whole folder, so a leftover file under another name would show.
        Assert.Equal(["Mine.json"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_changed_on_disk_since_it_was_opened_is_not_overwritten_unless_asked()
    {
        var document = ContentDocument.Open(store, "Levels/Mine");
        // Writes past the document, as another program would, between opening and saving.
        File.WriteAllText(FilePath, "{\"type\":\"Material\",\"color\":\"#123456\"}");

        var refused = Assert.Throws<ContentChangedException>(() => document.Save(store));
        Assert.Equal("Levels/Mine.json", refused.File);
        Assert.Contains("#123456", File.ReadAllText(FilePath));

        document.Save(store, overwriteChanged: true);
        // The document still holds the colour it was opened with, and the forced save puts that
        // back over #123456.
        Assert.Contains("#FFFFFF", File.ReadAllText(FilePath));
        // Once saved, the document's own file is the one it knows.
        document.Save(store);
    }

    [Fact]
    public void A_new_document_never_replaces_a_file_that_exists()
    {
        // New takes no store, so it cannot notice the existing file; the clash comes out at Save.
        var document = ContentDocument.New("Levels/Mine", new JsonObject { ["type"] = "Material" });
        Assert.Throws<ContentChangedException>(() => document.Save(store));

        // Levels/Deep does not exist yet, so Save has to create the folder as well.
        var fresh = ContentDocument.New("Levels/Deep/New", new JsonObject { ["type"] = "Material" });
        fresh.Save(store);
        Assert.Equal("{ \"type\": \"Material\" }\n", File.ReadAllText(Path.Combine(folder.Path, "Levels", "Deep", "New.json")));
    }

    /// <summary>
    /// The first text is valid JSON but no object, the second repeats a key, and the third holds a
    /// comment.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "expected an object")]
    [InlineData("{\"a\": 1, \"a\": 2}", "cannot be opened for editing")]
    [InlineData("{\"a\": // note\n 1}", "comment on line 1")]
    public void A_file_that_cannot_be_edited_is_refused_naming_it(string text, string reason)
    {
        File.WriteAllText(FilePath, text);
        var refused = Assert.Throws<ContentException>(() => ContentDocument.Open(store, "Levels/Mine"));
        Assert.Equal("Levels/Mine.json", refused.File);
        Assert.Contains(reason, refused.Message);
    }
}
