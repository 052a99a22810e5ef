using Flingfolk.Editing;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests.Editing;

/// <summary>The editor saves only into a content folder named for it, never into the copy the build made.</summary>
public sealed class EditContentFolderTests
{
    [Theory]
    [InlineData(null, "needs FLINGFOLK_CONTENT")]
    [InlineData("", "needs FLINGFOLK_CONTENT")]
    [InlineData("/no/such/folder/for/flingfolk", "which is not a folder")]
    public void A_folder_that_is_not_named_or_not_there_is_refused_saying_what_to_set(string? chosen, string reason)
    {
        Assert.Null(EditCommand.WritableContent(chosen, out var refusal));
        Assert.Contains(reason, refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void The_copy_beside_the_program_is_refused_and_a_folder_of_the_designers_is_taken()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        Directory.CreateDirectory(beside);
        using var designers = new TempFolder();

        Assert.Null(EditCommand.WritableContent(beside + Path.DirectorySeparatorChar, out var refusal));
        Assert.Contains("the next build would overwrite", refusal, StringComparison.Ordinal);
        Assert.Equal(Path.GetFullPath(designers.Path), EditCommand.WritableContent(designers.Path, out refusal));
        Assert.Null(refusal);
        // The probe that proved it writable leaves nothing behind.
        Assert.Empty(Directory.EnumerateFileSystemEntries(designers.Path));
    }
}
