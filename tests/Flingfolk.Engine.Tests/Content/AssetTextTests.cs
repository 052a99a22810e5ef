/*
 * Puts text into a store under the name of a palette already on disk, then loads by that name to
 * see which of the two answers. The file's palette is red (1, 0, 0) and the edited one blue (0, 0,
 * 1), so the colour tells them apart. xUnit builds the class anew for each case, so each starts
 * from freshly written files and its own store.
 */
using System.Text;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Content;

/// <summary>An asset read from text in place of its file (an editor's unsaved level): held under its name, refused as the file would be.</summary>
public sealed class AssetTextTests : IDisposable
{
    private readonly ContentFolder content = new ContentFolder()
        .Write("Data/Palette", """{ "type": "ReaderPalette", "main": [1, 0, 0] }""")
        .Write("Data/Settings", """{ "type": "ReaderSettings", "palette": "Data/Palette" }""");

    public void Dispose() => content.Dispose();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void The_text_stands_for_the_file_for_whatever_refers_to_it_by_name()
    {
        var store = content.NewStore();

        var edited = store.LoadText("Data/Palette", Utf8("""{ "type": "ReaderPalette", "main": [0, 0, 1] }"""));

        Assert.Same(edited, store.Load<ReaderPalette>("Data/Palette"));
        // The settings file gives its palette only by name, so this reference has to resolve to
        // the instance already held.
        Assert.Same(edited, store.Load<ReaderSettings>("Data/Settings").palette);
        Assert.Equal(new Color(0, 0, 1), ((ReaderPalette)edited).main);
        Assert.Equal("Data/Palette", edited.AssetName);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the bytes, and a fragment the refusal must
    /// contain. The oversized row is one byte past the limit; 0xFF occurs nowhere in valid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "empty", [], "at $: the text is empty" },
        { "larger than a file may be", new byte[ContentLimits.LargestFile + 1], "content files may have at most" },
        { "not UTF-8", [(byte)'{', 0xFF, (byte)'}'], "at $: the file is not UTF-8 text" },
        { "a field of the wrong kind", Utf8("""{ "type": "ReaderPalette", "main": "red" }"""), "at $.main:" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Text_the_file_could_not_hold_is_refused_naming_the_file_and_nothing_is_held(string why, byte[] text, string said)
    {
        var store = content.NewStore();

        var refused = Assert.Throws<ContentException>(() => store.LoadText("Data/Palette", text));

        Assert.True(refused.Message.StartsWith("Data/Palette.json: ", StringComparison.Ordinal) && refused.Message.Contains(said, StringComparison.Ordinal), $"{why}: {refused.Message}");
        // Red comes from the file, so the refused text left nothing under the name.
        Assert.Equal(new Color(1, 0, 0), store.Load<ReaderPalette>("Data/Palette").main);
    }

    [Fact]
    public void A_frozen_store_takes_no_text()
    {
        var store = content.NewStore();
        store.Freeze();

        Assert.Throws<InvalidOperationException>(() => store.LoadText("Data/Palette", Utf8("""{ "type": "ReaderPalette" }""")));
    }
}
