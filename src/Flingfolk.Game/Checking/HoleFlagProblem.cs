namespace Flingfolk.Game.Checking;

/// <summary>
/// A stage's flag that does not show: the stage (from 1), its hole's path in the level, and the block the flag
/// stands inside, or null when the hole has lost its flag.
/// </summary>
public sealed record HoleFlagProblem(int Stage, string Hole, string? Block)
{
    public override string ToString() => Block is null
        ? $"stage {Stage}: the hole '{Hole}' has no flag; keep the Marker/Flag of {HoleFlags.HoleTemplate}, so the player sees where to land"
        : $"stage {Stage}: the flag of the hole '{Hole}' stands inside the block '{Block}'; move the flag to the hole's near corner with \"nodes\": {{ \"Marker/Pole\": {{ \"position\": [-2, 3.4, 3] }}, \"Marker/Flag\": {{ \"position\": [-1.15, 4.85, 3] }} }} on the hole, or move the block";
}
