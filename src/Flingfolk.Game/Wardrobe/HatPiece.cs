using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Wardrobe;

/// <summary>One shape of a hat, placed in the head's space as a body part is.</summary>
public sealed class HatPiece
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cylinder;

    [Limit(0.01, 2)]
    public Vector3 size = new(0.3f, 0.1f, 0.3f);

    /// <summary>From the centre of the head; the top of the head is about 0.21 up.</summary>
    [Limit(-1, 1)]
    public Vector3 offset;

    /// <summary>Euler degrees within the head.</summary>
    [Limit(LimitKind.Degrees)]
    public Vector3 rotation;

    public Color color = Color.White;
}
