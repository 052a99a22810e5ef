using System.Numerics;

namespace Flingfolk.Game.Scenery;

/// <summary>Somewhere the level's camera stands, and the way it looks across the ground (unit length, or zero).</summary>
public readonly record struct Viewpoint(Vector3 Position, Vector2 Facing);
