using System.Numerics;

namespace Flingfolk.Game.Editing;

/// <summary>A rectangle of bystanders to add as one row entry: a grid of columns by rows, or a seeded scatter.</summary>
/// <param name="Corner">The rectangle's corner in the parent's space; the first member stands there.</param>
/// <param name="Size">The rectangle along x and z.</param>
/// <param name="Count">How many members (a scatter) or, for a grid, members along x.</param>
/// <param name="Rows">For a grid, members along z; 0 makes a scatter.</param>
/// <param name="Spacing">A scatter's least distance between two members; a grid's distance between neighbours (0 spreads it to the rectangle's far corner).</param>
/// <param name="Seed">A scatter's seed: one seed, one scatter.</param>
public sealed record CrowdFill(Vector3 Corner, Vector2 Size, int Count, int Rows, float Spacing, int Seed)
{
    /// <summary>Whether the fill is a grid (else a scatter).</summary>
    public bool IsGrid => Rows > 0;
}
