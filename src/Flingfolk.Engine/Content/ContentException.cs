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
}
