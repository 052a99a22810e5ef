namespace Flingfolk.Engine.Content;

/// <summary>Designer content that cannot be used: names the file, the place in it (a JSON path) and what was expected.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string reason, Exception? inner = null)
        : this(file, jsonPath, reason, inner, node: null)
    {
    }

    private ContentException(string file, string jsonPath, string reason, Exception? inner, string? node)
        : base(node is null ? $"{file}: at {jsonPath}: {reason}" : $"{file}: at {node}, {jsonPath}: {reason}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
        Node = node;
    }

    /// <summary>
    /// The nodes the path runs through by name, as <c>Stage1/Hole (children[1].children[1])</c>, so a designer finds
    /// the node without counting; null when the path goes into no child of a template's root.
    /// </summary>
    public string? Node { get; }

    /// <summary>The same problem, its message also naming the nodes the path runs through in <paramref name="json"/>, the file's bytes.</summary>
    public ContentException WithNodeNames(ReadOnlySpan<byte> json) =>
        Node is null && NodeNames.Describe(json, JsonPath) is { } node ? new ContentException(File, JsonPath, Reason, InnerException, node) : this;

    /// <summary>The content file, relative to the content folder where possible.</summary>
    public string File { get; }

    /// <summary>Where in the file, such as <c>$.root.children[2].components.Hole.markParticle</c>.</summary>
    public string JsonPath { get; }

    public string Reason { get; }

    /// <summary>
    /// The first problem found: an asset that cannot be used because one it refers to cannot names that one as its
    /// cause, down to the file that is really wrong.
    /// </summary>
    public ContentException Cause
    {
        get
        {
            var cause = this;
            while (cause.InnerException is ContentException inner) cause = inner;
            return cause;
        }
    }
}
