using System.Numerics;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>One character as this frame draws it: its run of placed parts, the sphere around them and its form.</summary>
internal struct PlacedBody
{
    public int FirstPart;
    public int PartCount;
    public Vector3 Centre;
    public float Radius;
    public BodyForm Form;

    /// <summary>Whether any of it may be on screen this frame.</summary>
    public bool Seen;

    /// <summary>Whether its shadow may land on screen this frame (for a merged body: it goes into the merged caster mesh).</summary>
    public bool Casts;
}
