namespace Flingfolk.Engine.Content;

/// <summary>One rewrite of one content file: its digest before and after (<see cref="ContentManifest.Digest"/>).</summary>
public sealed class RewrittenFile
{
    /// <summary>The file, relative to the content folder (<c>Levels/Level01.json</c>).</summary>
    public string file = "";

    /// <summary>64 hex digits: the digest a recording made before the rewrite holds.</summary>
    public string was = "";

    /// <summary>64 hex digits: the digest of the file as rewritten.</summary>
    public string now = "";
}
