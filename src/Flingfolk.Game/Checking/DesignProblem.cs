namespace Flingfolk.Game.Checking;

/// <summary>Something a level's content gets wrong that the reader let through: the file, the JSON path and what was expected.</summary>
public sealed record DesignProblem(string File, string JsonPath, string Reason)
{
    public override string ToString() => $"{File}: at {JsonPath}: {Reason}";
}
