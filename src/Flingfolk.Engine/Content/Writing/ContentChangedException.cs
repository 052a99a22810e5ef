namespace Flingfolk.Engine.Content.Writing;

/// <summary>A save refused because the file on disk is no longer the one the document was read from.</summary>
public sealed class ContentChangedException(string file, string what)
    : IOException($"{file} {what}: reopen it to keep those changes, or save again choosing to overwrite them")
{
    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; } = file;
}
