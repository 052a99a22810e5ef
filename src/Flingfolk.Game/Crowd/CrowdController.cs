using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Crowd;

/// <summary>
/// Owns the crowd of the level scene: the list of members that fly together, the aim meter the player times a tap
/// against, and the push that flings every member at once.
/// </summary>
public sealed class CrowdController : Behaviour
{
    public static CrowdController? Instance { get => Shared.instance; set => Shared.instance = value; }

    public static event Action AllBoidsDiedEvent { add => Shared.allBoidsDiedEvent += value; remove => Shared.allBoidsDiedEvent -= value; }
    public static event Action BoidsPushedEvent { add => Shared.boidsPushedEvent += value; remove => Shared.boidsPushedEvent -= value; }
    public static event Action BoidsStabilizedEvent { add => Shared.boidsStabilizedEvent += value; remove => Shared.boidsStabilizedEvent -= value; }
    public static event Action<Vector3> BarycenterEvent { add => Shared.barycenterEvent += value; remove => Shared.barycenterEvent -= value; }
    public static event Action<Vector2, float> AimingDataEvent { add => Shared.aimingDataEvent += value; remove => Shared.aimingDataEvent -= value; }
    public static event Action<float> ArrowEvent { add => Shared.arrowEvent += value; remove => Shared.arrowEvent -= value; }
    public static event Action AimingEndEvent { add => Shared.aimingEndEvent += value; remove => Shared.aimingEndEvent -= value; }

    [RuntimeState] public List<CrowdBoid> boids = [];
    [RuntimeState] public List<CrowdBoid>? initBoids;
    [RuntimeState] public Vector3 barycenter;
    [RuntimeState] public Vector2 currentDirection;
    [RuntimeState] public float currentMagnitude;

    /// <summary>Half-width of the goal zone around the middle of the meter.</summary>
    [Limit(LimitKind.Fraction)]
    public float goalZoneOffset = 0.2f;

    /// <summary>Aim meter value, 0 to 1.</summary>
    [Limit(LimitKind.Fraction)]
    public float t = 1f;

    /// <summary>Meter direction: -1 falling, +1 rising.</summary>
    [Limit(-1, 1)]
    public int tDir = -1;

    /// <summary>Meter speed, units of <see cref="t"/> per second of game time.</summary>
    [Limit(LimitKind.Factor)]
    public float arrowSpeed = 1f;

    /// <summary>The crowd has settled when its members' main bodies stayed below this speed (units per second)...</summary>
    [Limit(LimitKind.Speed)]
    public float settleSpeed = 0.35f;

    /// <summary>...for this long (seconds of game time).</summary>
    [Limit(LimitKind.Seconds)]
    public float settleTime = 0.6f;

    /// <summary>
    /// The share of the crowd, rounded down, that may still rock where it lies and the crowd still count as at
    /// rest: in a heap of a hundred a few bodies go on rocking for seconds, and a player sees a crowd at rest.
    /// Under ten members every one must be still.
    /// </summary>
    [Limit(LimitKind.Fraction)]
    public float restlessShare = 0.1f;

    /// <summary>Rocking, not moving: a member faster than this (still flying or falling) always keeps the flight on.</summary>
    [Limit(LimitKind.Speed)]
    public float rockingSpeed = 2.5f;

    private float settledFor;
    private bool stabilizedRaised;

    protected override void OnWake()
    {
        Instance = this;
        barycenter = CalculateBarycenter();
    }

    protected override void OnEnabled()
    {
        FlowManager.DisableInputEvent += UnconnectAllSafe;
        InputController.TapEvent += AimingEnd;
    }

    protected override void OnDisabled()
    {
        FlowManager.DisableInputEvent -= UnconnectAllSafe;
        InputController.TapEvent -= AimingEnd;
    }

    protected override void OnFrame()
    {
        var state = FlowManager.Instance?.gameFlowState;
        if (state == GameFlowStates.Start)
        {
            AdvanceMeter(Time.DeltaTime);
            Shared.arrowEvent?.Invoke(t);
            UpdateDeviatedShot();
            Shared.aimingDataEvent?.Invoke(currentDirection, currentMagnitude);
        }
        barycenter = CalculateBarycenter();
        Shared.barycenterEvent?.Invoke(barycenter);
        if (state == GameFlowStates.Fly && IsBoidsStabilized() && !stabilizedRaised)
        {
            stabilizedRaised = true;
            Shared.boidsStabilizedEvent?.Invoke();
        }
    }

    public void SetInitBoids(List<CrowdBoid> boidsToConnect)
    {
        initBoids = boidsToConnect;
        foreach (var boid in boidsToConnect)
        {
            boid.crowdController = this;
            boid.SetBoidState(BoidStates.Controlled, false);
            foreach (var body in boid.Node.GetComponentsInChildren<Rigidbody>()) body.interpolate = true;
        }
    }

    /// <summary>The tap: pushes the crowd with the designed shot inside the goal zone, the deviated one outside.</summary>
    public void AimingEnd()
    {
        var state = FlowManager.Instance?.gameFlowState;
        if (state is not (GameFlowStates.Start or GameFlowStates.Recumbent)) return;
        var configuration = LevelConfiguration.Instance;
        var half = GoalZoneOffset;
        var perfect = t >= 0.5f - half && t <= 0.5f + half;
        var aim = perfect && configuration is not null
            ? new AimingData(configuration.goalMagnitude, configuration.goalDirection)
            : new AimingData(currentMagnitude, currentDirection);
        LastShotWasPerfect = perfect;
        var display = Singleton.gameUI?.gameCanvas;
        if (perfect) display?.ShowPerfect();
        else display?.ShowSoClose();
        ArrowPanel.Instance?.Hide();
        settledFor = 0;
        stabilizedRaised = false;
        Shared.boidsPushedEvent?.Invoke();
        for (var i = 0; i < boids.Count; i++) boids[i].Push(aim);
        Shared.aimingEndEvent?.Invoke();
    }

    /// <summary>Half the goal zone's width in play: the level's own when it sets one, else this controller's.</summary>
    public float GoalZoneOffset => LevelConfiguration.Instance?.goalZoneOffset ?? goalZoneOffset;

    /// <summary>Whether the last accepted tap fell in the goal zone.</summary>
    public bool LastShotWasPerfect { get; private set; }

    public void ConnectBoid(CrowdBoid boid) => boids.Add(boid);

    public void UnconnectBoid(CrowdBoid boid)
    {
        boids.Remove(boid);
        if (boids.Count == 0) Shared.allBoidsDiedEvent?.Invoke();
    }

    public void UnconnectBoidSafe(CrowdBoid boid)
    {
        if (boids.Contains(boid)) boids.Remove(boid);
    }

    public void UnconnectAllSafe() => boids.Clear();

    /// <summary>Whether a crowd member has this very collision manager.</summary>
    public bool IsContainsInCrowd(CollisionManager collisionManager)
    {
        foreach (var boid in boids)
        {
            if (boid.playerController?.collisionManager == collisionManager) return true;
        }
        return false;
    }

    public Vector3 CalculateBarycenter()
    {
        if (boids.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        for (var i = 0; i < boids.Count; i++) sum += boids[i].mainPoint?.WorldPosition ?? Vector3.Zero;
        return sum / boids.Count;
    }

    /// <summary>
    /// True once the crowd's main bodies have stayed below <see cref="settleSpeed"/> for <see cref="settleTime"/>,
    /// all but a <see cref="restlessShare"/> of them rocking below <see cref="rockingSpeed"/>; called once a frame
    /// in flight. The event is raised the first time it holds in a flight.
    /// </summary>
    public bool IsBoidsStabilized()
    {
        // An empty crowd has nothing to settle; its flight ends by the flight timer.
        var still = boids.Count > 0;
        var restlessLeft = (int)(boids.Count * restlessShare);
        for (var i = 0; i < boids.Count && still; i++)
        {
            var body = boids[i].rb;
            if (body is null) continue;
            var speed = body.Velocity.Length();
            if (speed < settleSpeed) continue;
            if (speed < rockingSpeed && restlessLeft > 0) restlessLeft--;
            else still = false;
        }
        settledFor = still ? settledFor + Time.DeltaTime : 0f;
        return settledFor >= settleTime;
    }

    private void AdvanceMeter(float dt)
    {
        if (tDir < 0 && t > 0) t -= dt * arrowSpeed;
        if (tDir > 0 && t < 1) t += dt * arrowSpeed;
        if (tDir < 0 && t < 0)
        {
            t = 0;
            tDir = 1;
        }
        if (tDir > 0 && t > 1)
        {
            t = 1;
            tDir = -1;
        }
    }

    private void UpdateDeviatedShot()
    {
        var goal = LevelConfiguration.Instance?.goalMagnitude ?? 0f;
        currentMagnitude = MathUtil.Clamp01(goal - 0.3f + 0.6f * t);
        currentDirection = new Vector2(t, t);
    }

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal CrowdController? instance;

        internal Action? allBoidsDiedEvent = delegate { };

        internal Action? boidsPushedEvent = delegate { };

        internal Action? boidsStabilizedEvent = delegate { };

        internal Action<Vector3>? barycenterEvent = delegate { };

        internal Action<Vector2, float>? aimingDataEvent = delegate { };

        internal Action<float>? arrowEvent = delegate { };

        internal Action? aimingEndEvent = delegate { };
    }
}
