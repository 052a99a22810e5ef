using Flingfolk.Engine.Content;
using Flingfolk.Engine.Content.Writing;
using Flingfolk.Game.Editing;
using Flingfolk.Game.Flow;

namespace Flingfolk.Editing;

/// <summary>
/// Checks what <c>flingfolk edit</c> needs before a window opens: a content folder it may write, named by
/// FLINGFOLK_CONTENT and not the copy beside the program; the level, or a new one made; then opens the editor.
/// </summary>
public static class EditCommand
{
    public const string Name = "edit";

    public const string Usage = "Usage: flingfolk edit --level N | --new NAME --world W [--throws N] [--size WxH] [--data-dir DIR]   (flingfolk edit --help for more)";

    public static int Run(EditOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (WritableContent(out var refusal) is not { } content) return CommandLine.Fail(error, [refusal!], Usage);
        var store = new AssetStore(content);
        string asset;
        try
        {
            var levels = store.Load<LevelsDataSO>(NewLevel.Catalogue).levels;
            if (options.NewName is { } name)
            {
                var added = NewLevel.Add(store, name, options.World, options.Throws);
                output.WriteLine($"new level {added.Index + 1}: {AssetStore.RelativeFile(added.Template)}, in the catalogue at the end of world {options.World}");
                if (added.MovedLaterLevels) output.WriteLine($"note: levels after it moved up by one, and saved progress counts levels by place.");
                asset = added.Template;
            }
            else
            {
                var index = options.Level!.Value - 1;
                if (index >= levels.Count) return CommandLine.Fail(error, [$"--level {index + 1} does not exist: the catalogue has {levels.Count} levels."], Usage);
                asset = levels[index].levelTemplate?.AssetName ?? throw new ContentException(AssetStore.RelativeFile(NewLevel.Catalogue), $"$.levels[{index}].levelTemplate", "expected the level's template");
            }
        }
        catch (ArgumentException refused)
        {
            return CommandLine.Fail(error, [refused.Message], Usage);
        }
        catch (ContentChangedException changed)
        {
            error.WriteLine($"flingfolk: {changed.Message}");
            return CommandLine.ExitContentError;
        }
        catch (ContentException bad)
        {
            error.WriteLine($"flingfolk: {bad.Message}");
            return CommandLine.ExitContentError;
        }
        return EditWindow.Run(content, asset, options, output, error);
    }

    /// <summary>
    /// The content folder the editor may save into: FLINGFOLK_CONTENT, set, a folder, writable, and not the copy the
    /// build put beside the program (a save there would be lost at the next build). Null with the reason otherwise.
    /// </summary>
    public static string? WritableContent(out string? refusal) =>
        WritableContent(Environment.GetEnvironmentVariable(ContentFolder.Variable), out refusal);

    /// <summary>As <see cref="WritableContent(out string?)"/>, for the folder <paramref name="chosen"/> names.</summary>
    public static string? WritableContent(string? chosen, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrEmpty(chosen))
        {
            refusal = $"edit saves levels, so it needs {ContentFolder.Variable} naming the content folder to save into, such as the repository's: {ContentFolder.Variable}=$PWD/content flingfolk edit --level 1";
            return null;
        }
        var folder = Path.GetFullPath(chosen);
        if (!Directory.Exists(folder))
        {
            refusal = $"{ContentFolder.Variable} names '{chosen}', which is not a folder.";
            return null;
        }
        var beside = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content"));
        if (string.Equals(Path.TrimEndingDirectorySeparator(folder), Path.TrimEndingDirectorySeparator(beside), StringComparison.Ordinal))
        {
            refusal = $"{ContentFolder.Variable} names the copy of the content the build put beside the program ({beside}); the next build would overwrite what the editor saves there. Point it at the repository's content/.";
            return null;
        }
        // A probe file, made and removed, tells a folder that cannot be written apart from one that can.
        var probe = Path.Combine(folder, $".flingfolk-edit-{Guid.NewGuid():N}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception denied) when (denied is IOException or UnauthorizedAccessException)
        {
            refusal = $"the content folder {folder} ({ContentFolder.Variable}) cannot be written: {denied.Message}";
            return null;
        }
        return folder;
    }
}
