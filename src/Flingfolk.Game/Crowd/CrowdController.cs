using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Crowd;

/// <summary>Owns the crowd of the level scene and announces what happens to it.</summary>
public sealed class CrowdController : Behaviour
{
    public static CrowdController? Instance;

    public static event Action AllBoidsDiedEvent = delegate { };
    public static event Action BoidsPushedEvent = delegate { };
    public static event Action BoidsStabilizedEvent = delegate { };
    public static event Action<Vector3> BarycenterEvent = delegate { };
    public static event Action<Vector2, float> AimingDataEvent = delegate { };
    public static event Action<float> ArrowEvent = delegate { };
    public static event Action AimingEndEvent = delegate { };

    public List<CrowdBoid> boids = [];
    public List<CrowdBoid>? initBoids;

    protected override void OnWake() => Instance = this;

    public void SetInitBoids(List<CrowdBoid> boidsToConnect) => initBoids = boidsToConnect;

    internal static void RaiseBoidsPushed() => BoidsPushedEvent();

    internal static void RaiseBoidsStabilized() => BoidsStabilizedEvent();

    internal static void RaiseAllBoidsDied() => AllBoidsDiedEvent();

    internal static void ResetStatics()
    {
        Instance = null;
        AllBoidsDiedEvent = delegate { };
        BoidsPushedEvent = delegate { };
        BoidsStabilizedEvent = delegate { };
        BarycenterEvent = delegate { };
        AimingDataEvent = delegate { };
        ArrowEvent = delegate { };
        AimingEndEvent = delegate { };
    }
}
