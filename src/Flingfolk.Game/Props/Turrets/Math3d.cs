using System.Numerics;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>Small vector helpers for the turrets.</summary>
public static class Math3d
{
    /// <summary>The vector minus its part along the normal; with a unit normal, its shadow on the plane.</summary>
    public static Vector3 ProjectVectorOnPlane(Vector3 planeNormal, Vector3 vector) =>
        vector - planeNormal * Vector3.Dot(vector, planeNormal);
}
