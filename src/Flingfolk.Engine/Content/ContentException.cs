namespace Flingfolk.Engine.Content;

/// <summary>Designer content that cannot be used: names the file, the place in it (a JSON path) and what was expected.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string reason, Exception? inner = null)
        : base($"{file}: at {jsonPath}: {reason}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
    }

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
