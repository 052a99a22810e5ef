namespace Flingfolk.Engine.Content;

/// <summary>What is wrong with one designer field, found by <see cref="IContentCheck"/>.</summary>
public readonly record struct ContentProblem(string Field, string Reason)
{
    /// <summary>
    /// Where the problem really lies when the node it is about came into the file inside a placed template rather than
    /// from an entry of the file: then it is that template's own, and is told at its file.
    /// </summary>
    public PlacedProblem? Placed { get; init; }
}
