/*
 * Guards the content layout from two sides: saving a level must keep its meaning and settle on
 * fixed bytes, and the format command must find and rewrite files that stray from that layout. The
 * round trip runs once per shipped level, in a temporary copy, and compares bytes, JSON values and
 * the loaded node tree, which Describe turns into text. The format tests call FormatCommand.Run
 * directly and read its exit code and its two writers; the one over the shipped content only
 * checks and does not rewrite.
 */
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Engine.Templates;
using Flingfolk.Formatting;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>Every shipped level saves in the content layout, reads back as the same level and saves to the same bytes.</summary>
public sealed class ShippedRoundTripTests
{
    /// <summary>
    /// Turns files into asset names, for instance Levels/Frost/Frost01.json into
    /// Levels/Frost/Frost01, with forward slashes on every platform. The ordinal sort keeps the
    /// order of cases independent of the file system and culture.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var levels = Path.Combine(PhysicsLevel.ContentRoot, "Levels");
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(levels, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add("Levels/" + Path.GetRelativePath(levels, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Saving_reloading_and_saving_again_gives_the_same_bytes_and_the_same_level(string level)
    {
        using var folder = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, folder.Path);
        var store = new AssetStore(folder.Path);
        // Read before the first save, which overwrites this same file; afterwards there would be
        // nothing left to compare with.
        var original = JsonNode.Parse(store.ReadBytes(level));

        var opened = ContentDocument.Open(store, level);
        opened.Save(store);
        var saved = store.ReadBytes(level);
        // The second save starts from a document opened anew, so it proves that the written bytes,
        // once read, produce themselves again.
        ContentDocument.Open(store, level).Save(store);

        Assert.Equal(saved, store.ReadBytes(level));
        Assert.True(JsonNode.DeepEquals(original, JsonNode.Parse(saved)), $"{level} reads back with other values");
        // The saved file is still a level the game reads, node for node.
        var before = Describe(new AssetStore(PhysicsLevel.ContentRoot).Load<Template>(level).Root);
        Assert.Equal(before, Describe(new AssetStore(folder.Path).Load<Template>(level).Root));
    }

    /// <summary>Every shipped file is as a save would write it, naming its schema, so an editor's save of one shows only the edit.</summary>
    [Fact]
    public void The_shipped_content_is_in_the_layout_a_save_writes()
    {
        // The source folder is preferred when it can be found, and otherwise the content the tests
        // run on is checked.
        var root = Content.ContentLayout.SourceContentRoot() ?? PhysicsLevel.ContentRoot;
        var output = new StringWriter();
        var error = new StringWriter();

        var code = FormatCommand.Run(root, checkOnly: true, output, error);

        Assert.True(code == 0, $"{output}{error}Run `FLINGFOLK_CONTENT=$PWD/content src/Flingfolk/bin/Release/net10.0/flingfolk format` and commit what it rewrites.");
    }

    [Fact]
    public void Format_check_names_each_file_out_of_the_layout_and_format_makes_it_pass()
    {
        using var folder = new TempFolder();
        TempFolder.CopyTree(PhysicsLevel.ContentRoot, folder.Path);
        var level = Path.Combine(folder.Path, "Levels", "Level01.json");
        // Only the spacing after the colon changes, so the value is still 40 and the file differs
        // in layout alone.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"goalAngle\": 40,", "\"goalAngle\":   40,"));
        var before = File.ReadAllBytes(level);

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, FormatCommand.Run(folder.Path, checkOnly: true, output, error));
        Assert.Contains("not in the content layout: Levels/Level01.json", output.ToString());
        // The check reports the file with exit code 1 but must not touch it, so the odd spacing is
        // still there.
        Assert.Contains("\"goalAngle\":   40,", File.ReadAllText(level));

        error = new StringWriter();
        Assert.Equal(0, FormatCommand.Run(folder.Path, checkOnly: false, output = new StringWriter(), error));
        // Exactly one rewrite is expected, because the rest of the copied content is already in
        // the layout and must not be recorded as changed.
        Assert.Contains("1 rewrite(s) recorded in Data/ContentLineage.json", output.ToString());
        Assert.Equal(0, FormatCommand.Run(folder.Path, checkOnly: true, output = new StringWriter(), error));
        // The error writer is shared by the last two runs, so this also shows that the rewriting
        // run reported no error. A passing check prints nothing.
        Assert.Equal("", output.ToString() + error.ToString());
        // A replay that read the file as it was leads through the lineage to the file as formatted.
        var lineage = new AssetStore(folder.Path).Load<ContentLineage>(ContentLineage.Name);
        // The lineage is asked with the file's path and the lowercase SHA-256 of its old bytes,
        // and must answer with the digest of the bytes now on disk. That is why the old bytes were
        // kept before formatting.
        Assert.Equal(ContentManifest.Digest(File.ReadAllBytes(level)), lineage.Successor("Levels/Level01.json", Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(before))));
    }

    [Fact]
    public void Format_refuses_a_file_it_cannot_read_naming_it_and_leaves_it()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Props"));
        File.WriteAllText(Path.Combine(folder.Path, "Props", "Bad.json"), "{ \"a\": 1, // kept\n}");
        var error = new StringWriter();

        Assert.Equal(1, FormatCommand.Run(folder.Path, checkOnly: false, new StringWriter(), error));
        Assert.Contains("Props/Bad.json: cannot be formatted: it has a comment on line 1", error.ToString());
        Assert.Contains("// kept", File.ReadAllText(Path.Combine(folder.Path, "Props", "Bad.json")));
    }

    /// <summary>
    /// Writes one line per node with name, transform and component type names, indented one space
    /// per level, so a moved, reordered or reparented node changes the text. Component values are
    /// not in it; the JSON comparison covers those.
    /// </summary>
    private static string Describe(Engine.Core.Node node)
    {
        var text = new System.Text.StringBuilder();
        Walk(node, "");
        return text.ToString();

        void Walk(Engine.Core.Node at, string indent)
        {
            text.Append($"{indent}{at.Name} {at.LocalPosition} {at.LocalRotation} {at.LocalScale} {string.Join(",", at.Components.Select(c => c.GetType().Name))}\n");
            foreach (var child in at.Children) Walk(child, indent + " ");
        }
    }
}
