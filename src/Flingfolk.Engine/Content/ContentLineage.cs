namespace Flingfolk.Engine.Content;

/// <summary>
/// What content files said before a rewrite that changed how they are written but not what they make: for each
/// rewritten file, the <see cref="ContentManifest"/> digest it had and the one it has since. A recording made on the
/// file before the rewrite (a player's best replay) is still known as made on this content. <c>flingfolk format</c>
/// adds an entry for each file it rewrites; a hand conversion that keeps what a file makes (rows in place of nodes)
/// adds its own.
/// </summary>
public sealed class ContentLineage : Asset
{
    /// <summary>The asset the game reads the lineage from, when the content folder has it.</summary>
    public const string Name = "Data/ContentLineage";

    public List<RewrittenFile> files = [];

    /// <summary>The digest a file was rewritten to from <paramref name="was"/>, following later rewrites; null when it never had that digest.</summary>
    public string? Successor(string file, string was)
    {
        string? found = null;
        var digest = was;
        // A rewrite of a rewrite: each entry leads on from the one before, and an entry never leads back to itself.
        for (var steps = 0; steps <= files.Count; steps++)
        {
            var next = files.Find(entry => entry.file == file && entry.was == digest && entry.now != digest);
            if (next is null) break;
            found = digest = next.now;
        }
        return found;
    }
}
