/*
 * Builds manifests from small JSON files that name one another and checks which files are listed
 * and with what digest. Expected digests are computed from the bytes on disk, apart from the store
 * under test. Each case gets its own folder, because xUnit creates the class anew for it.
 */
using System.Security.Cryptography;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Tests.Content;

public sealed class ContentManifestTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static readonly HashSet<string> NoneUnfollowed = [];

    /// <summary>
    /// Reads the file at the moment of the call, so call it only after the last write.
    /// </summary>
    private string Sha(string name) => ContentManifest.Digest(File.ReadAllBytes(Path.Combine(folder.Root, AssetStore.RelativeFile(name))));

    [Fact]
    public void A_manifest_lists_what_its_roots_name_through_every_file_and_nothing_else()
    {
        // Box names itself and Lid names the level again, so following names must end despite
        // cycles. Rig/Pelvis has no file here and is not expected in the list.
        folder.Write("Levels/One", """{ "a": "Props/Box", "b": ["Props/Box", "Rig/Pelvis", { "c": "Props/Lid" }], "Props/Other": 1 }""")
            .Write("Props/Box", """{ "lid": "Props/Lid", "self": "Props/Box" }""")
            .Write("Props/Lid", """{ "back": "Levels/One" }""")
            .Write("Props/Other", """{ }""")
            .Write("Props/Bad", "not json");

        var manifest = ContentManifest.Of(folder.NewStore(), ["Levels/One", "Props/Bad"], [("part", """{ "x": "Props/Other" }""")], NoneUnfollowed);

        // Keys are not names; a file that is no JSON is listed and names nothing.
        Assert.Equal(["Levels/One.json", "Props/Bad.json", "Props/Box.json", "Props/Lid.json", "Props/Other.json", "part"], manifest.Files.Keys);
        Assert.Equal(Sha("Props/Box"), manifest.Files["Props/Box.json"]);
    }

    [Theory]
    [InlineData("""{ "lid": "Props/Lid", "more": 1 }""", false)] // grown
    [InlineData("""{ "lid": "Props/Lip" }""", true)] // the same size, changed later
    public void A_file_changed_on_disk_after_it_was_read_is_digested_afresh(string edited, bool touch)
    {
        folder.Write("Props/Box", """{ "lid": "Props/Lid" }""").Write("Props/Lid", "{ }").Write("Props/Lip", "{ }");
        // One store serves both manifests, so whatever it kept from the first reading is put to
        // the test.
        var store = folder.NewStore();
        var before = ContentManifest.Of(store, ["Props/Box"], [], NoneUnfollowed);

        var path = Path.Combine(folder.Root, "Props/Box.json");
        var written = File.GetLastWriteTimeUtc(path);
        folder.Write("Props/Box", edited);
        // Lip and Lid are equally long, so only the time can differ in size and time; setting it 2
        // s on makes that certain.
        if (touch) File.SetLastWriteTimeUtc(path, written.AddSeconds(2));
        var after = ContentManifest.Of(store, ["Props/Box"], [], NoneUnfollowed);

        Assert.NotEqual(before.Hash, after.Hash);
        Assert.Equal(Sha("Props/Box"), after.Files["Props/Box.json"]);
        // The same-size edit swaps Lid for Lip, showing that names are followed afresh too.
        Assert.Equal(touch ? ["Props/Box.json", "Props/Lip.json"] : ["Props/Box.json", "Props/Lid.json"], after.Files.Keys);
    }
}
