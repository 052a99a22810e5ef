namespace Flingfolk.Engine.Raylib;

/// <summary>How finely a round shape's mesh is made, finest first.</summary>
internal enum MeshDetail
{
    Fine,
    Medium,
    Coarse,
}
