using System.Numerics;

namespace Flingfolk.Game.Scenery;

/// <summary>
/// One prop of the scatter: its layer, which of the layer's templates, where it stands, its turn about the vertical
/// (degrees), its scale and the radius of its footprint on the ground at that scale.
/// </summary>
public readonly record struct SceneryPlacement(int Layer, int Template, Vector3 Position, float Yaw, float Scale, float Radius);
