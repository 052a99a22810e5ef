namespace Flingfolk.Game.Checking;

/// <summary>Something a level's content gets wrong that the reader let through: the file, the JSON path and what was expected.</summary>
public sealed record DesignProblem(string File, string JsonPath, string Reason)
{
    /// <summary>
    /// The node it concerns by names from the level's root (<c>Stage1/Hole</c>), or null for the root itself. Not part
    /// of what the problem says: one template placed many times is one problem.
    /// </summary>
    public string? Node { get; init; }

    public bool Equals(DesignProblem? other) =>
        other is not null && File == other.File && JsonPath == other.JsonPath && Reason == other.Reason;

    public override int GetHashCode() => HashCode.Combine(File, JsonPath, Reason);

    public override string ToString() => $"{File}: at {JsonPath}: {Reason}";
}
