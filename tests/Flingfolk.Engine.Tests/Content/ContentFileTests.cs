/*
 * Checks which files a content store agrees to read and how it reports the ones it refuses. Each
 * refusal test puts a bad file or link into a temporary content folder, loads it by asset name
 * through a new store, and examines the ContentException that comes back. The link tests use a
 * second temporary folder as the place outside the root. The remaining tests cover links that must
 * keep working, the decoding of raw bytes, and the nesting limit of the JSON reader.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Content;

/// <summary>Content is read only from regular files inside the content folder, and a file that cannot be read is a content error.</summary>
public sealed class ContentFileTests : IDisposable
{
    private const string Palette = """{ "type": "ReaderPalette", "main": [1, 0, 0] }""";

    /// <summary>
    /// Holds one valid asset from the start, so the tests of permitted links have something real to
    /// reach.
    /// </summary>
    private readonly ContentFolder content = new ContentFolder().Write("Data/Palette", Palette);
    private readonly TempDirectory outside = new();

    public void Dispose()
    {
        content.Dispose();
        outside.Dispose();
    }

    private string InContent(string relative) => Path.Combine(content.Root, relative);

    private string Outside(string name, string text)
    {
        var path = Path.Combine(outside.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    public static TheoryData<string, string> Unusable() => new()
    {
        { "link to a file outside", "leads outside the content folder" },
        { "link to a folder outside", "leads outside the content folder" },
        { "relative link climbing out", "leads outside the content folder" },
        { "link loop", "too many symbolic links" },
        { "folder", "is a folder, not a file" },
        { "pipe", "not a regular file (a pipe or a device)" },
        { "empty file", "is empty" },
        { "too large", "content files may have at most 4,194,304" },
    };

    /// <summary>
    /// The first argument picks the case that builds the bad file and the second is a part of the
    /// expected reason, so a new row needs a matching case below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_cannot_be_used_is_a_content_error_naming_it(string what, string reason)
    {
        var target = InContent("Data/Bad.json");
        switch (what)
        {
            case "link to a file outside":
                File.CreateSymbolicLink(target, Outside("Bad.json", Palette));
                break;
            // The target is moved to a path that runs through the link. Bad.json is then a regular
            // file and only its parent folder leads outside, which a check of the last path
            // segment alone would miss.
            case "link to a folder outside":
                Outside("Bad.json", Palette);
                Directory.CreateSymbolicLink(InContent("Linked"), outside.Path);
                target = InContent("Linked/Bad.json");
                break;
            // A relative link is resolved from the folder that holds it, so the path is computed
            // from Data and not from the content root.
            case "relative link climbing out":
                File.CreateSymbolicLink(target, Path.GetRelativePath(Path.GetDirectoryName(target)!, Outside("Bad.json", Palette)));
                break;
            // Bad.json points to Loop.json and Loop.json points back. The first link can be made
            // before its target exists.
            case "link loop":
                File.CreateSymbolicLink(target, InContent("Data/Loop.json"));
                File.CreateSymbolicLink(InContent("Data/Loop.json"), target);
                break;
            case "folder":
                Directory.CreateDirectory(target);
                break;
            // The exit code is checked so that a failed mkfifo shows up here and not as a puzzling
            // load error. The command must be on the path of the machine running the tests.
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", target))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "empty file":
                File.WriteAllText(target, "");
                break;
            // The trailing spaces are valid JSON, so size is the only thing wrong: the file
            // exceeds the limit by exactly the length of Palette.
            case "too large":
                File.WriteAllText(target, Palette + new string(' ', ContentLimits.LargestFile));
                break;
        }
        // Turns the path back into an asset name, for example Linked/Bad.json into Linked/Bad,
        // with forward slashes on every platform.
        var name = Path.GetRelativePath(content.Root, target).Replace(Path.DirectorySeparatorChar, '/')[..^AssetStore.Extension.Length];

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>(name));

        // The path is the document root because the file as a whole is refused, not a value in it.
        Assert.Equal((AssetStore.RelativeFile(name), "$"), (refused.File, refused.JsonPath));
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Links_that_stay_inside_the_content_folder_are_followed()
    {
        // The link text is relative to Data, where the link lives, while the folder link below
        // uses a full path. Both forms must be followed.
        File.CreateSymbolicLink(InContent("Data/Alias.json"), "Palette.json");
        Directory.CreateSymbolicLink(InContent("Shared"), InContent("Data"));

        var store = content.NewStore();

        Assert.NotNull(store.Load<ReaderPalette>("Data/Alias"));
        Assert.NotNull(store.Load<ReaderPalette>("Shared/Palette"));
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_still_reads_its_files()
    {
        // Here the root itself is the link. Comparing resolved file paths with an unresolved root
        // would wrongly place the palette outside.
        var link = Path.Combine(outside.Path, "content-link");
        Directory.CreateSymbolicLink(link, content.Root);

        Assert.NotNull(new AssetStore(link).Load<ReaderPalette>("Data/Palette"));
    }

    /// <summary>
    /// The first row starts with a UTF-8 byte order mark, which must be skipped so that the empty
    /// object is what gets refused. Reported positions count from 1: 0xFF sits at index 2 and is
    /// named byte 3. In the last row 0xC3 opens a two-byte sequence at index 6, but a quote
    /// follows, so byte 7 is named.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, "no \"type\"")]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "not UTF-8 text (byte 3")]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'t', (byte)'"', (byte)':', (byte)'"', 0xC3, (byte)'"', (byte)'}' }, "not UTF-8 text (byte 7")]
    public void Bytes_are_read_as_utf8(byte[] bytes, string reason)
    {
        File.WriteAllBytes(InContent("Data/Bad.json"), bytes);

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Data/Bad"));

        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Deep_nesting_is_refused_where_it_goes_too_deep()
    {
        var deep = new string('[', 100_000) + new string(']', 100_000);
        content.Write("Data/Bad", $$"""{ "type": "ReaderSettings", "levels": [ { "points": {{deep}} } ] }""");

        var refused = Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Data/Bad"));

        // Only the start of the path is compared, since it continues with one more index for each
        // level the reader entered before it stopped.
        Assert.StartsWith("$.levels[0].points[0][0]", refused.JsonPath, StringComparison.Ordinal);
        Assert.Contains("maximum configured depth of 64", refused.Reason, StringComparison.Ordinal);
    }
}
