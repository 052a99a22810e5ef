namespace Flingfolk.Engine.Raylib;

/// <summary>How finely a round shape's mesh is made, finest first.</summary>
internal enum MeshDetail
{
    Fine,
    Medium,
    Coarse,
    // For parts a few pixels across, and the shadow map, whose lookup blurs a caster's outline over a few texels.
    Low,
    Lowest,
}
