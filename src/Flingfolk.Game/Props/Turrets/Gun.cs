using System.Collections;
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Routines;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>
/// A prop that lobs balls onto the course: it picks one of its target points, marks it and shows a preview arc for a
/// while, then fires a ball on a ballistic curve onto it, and starts again. It never looks at the crowd.
/// </summary>
public sealed class Gun : Behaviour, IContentCheck
{
    /// <summary>Scale every ball is given as it leaves the muzzle.</summary>
    public static readonly Vector3 BallScale = new(8f, 8f, 8f);

    /// <summary>The muzzle: balls start at its pose; it is pitched up by the elevation every frame.</summary>
    public Node? SpawnTransform;

    public Template? TargetTemplate;
    [Limit(LimitKind.Scale)]
    public Vector3 TargetScale = Vector3.One;
    [Limit(LimitKind.Position)]
    public Vector3 TargetPos;
    [Limit(LimitKind.Degrees)]
    public Vector3 TargetRot;

    /// <summary>Seconds the marker and the preview are shown before the shot.</summary>
    [Limit(LimitKind.Seconds)]
    public float TimeTargetShow = 1f;

    /// <summary>The point being aimed at; chosen by the shooting routine.</summary>
    [RuntimeState] public Node? TargetTransform;

    /// <summary>Launch elevation of the barrel and the shot, degrees.</summary>
    [Limit(1, 89)]
    public float AngleInDegrees = 45f;

    /// <summary>Vertical gravity of the physics world (negative), read when the gun wakes.</summary>
    [RuntimeState] public float g = -9.81f;

    /// <summary>The ball; it must carry a rigid body.</summary>
    public Template? Bullet;

    /// <summary>Seconds from one pick to the next shot.</summary>
    [Limit(LimitKind.Seconds)]
    public float Delay = 3f;

    /// <summary>Muzzle effect, switched off before each shot and on right after it.</summary>
    public Node? particle;

    public List<Node> TargetPoints = [];

    /// <summary>Draws the preview arc, in its own node's space.</summary>
    public LineRenderer? Line;

    /// <summary>Segments of the preview arc.</summary>
    [Limit(1, 1000)]
    public int Iterations = 20;

    /// <summary>Launch speed of the latest preview arc; the shot works out its own.</summary>
    [RuntimeState] public float speed;

    public IEnumerable<ContentProblem> CheckContent()
    {
        if (TargetPoints.Count == 0) yield return new ContentProblem(nameof(TargetPoints), "needs at least one target point");
        if (Iterations < 1) yield return new ContentProblem(nameof(Iterations), $"must be at least 1, not {Iterations}");
        if (Bullet is not null && Bullet.Root.GetComponent<Rigidbody>() is null)
            yield return new ContentProblem(nameof(Bullet), $"'{Bullet.Root.Name}' has no Rigidbody on its root, so it could not be fired");
    }

    protected override void OnWake() => g = Physics.Gravity.Y;

    protected override void OnStart() => StartShoot();

    protected override void OnFrame()
    {
        if (SpawnTransform is not null) SpawnTransform.LocalEulerAngles = new Vector3(-AngleInDegrees, 0f, 0f);
    }

    public void StartShoot()
    {
        StopAllRoutines();
        StartRoutine(Shooting());
    }

    public void StopShoot() => StopAllRoutines();

    /// <summary>The index of the next target: every point but the last has weight 10, the last 9.</summary>
    public int PickTargetIndex()
    {
        var n = TargetPoints.Count;
        return Random.Next(0, 10 * n - 1) / 10;
    }

    private IEnumerator Shooting()
    {
        // Content refuses a gun without targets; one built in code simply stays quiet.
        if (TargetPoints.Count == 0) yield break;
        while (true)
        {
            TargetTransform = TargetPoints[PickTargetIndex()];
            yield return Wait.Seconds(Delay - TimeTargetShow);

            if (TargetTransform.Children.Count == 0)
            {
                if (TargetTemplate is not null)
                {
                    var marker = SceneTree.Instantiate(TargetTemplate);
                    marker.SetParent(TargetTransform, keepWorldTransform: true);
                    marker.LocalPosition = TargetPos;
                    marker.LocalEulerAngles = TargetRot;
                    marker.LocalScale = TargetScale;
                }
                ClearLine();
                SetTargetWithAngle(TargetTransform.WorldPosition);
            }
            yield return Wait.Seconds(TimeTargetShow);

            ClearLine();
            if (particle is not null) particle.SetActive(false);
            if (TargetTransform.Children.Count > 0) Destroy(TargetTransform.Children[0]);
            Shot();
        }
    }

    /// <summary>Draws the preview towards <paramref name="point"/> at a third of the barrel's elevation.</summary>
    public void SetTargetWithAngle(Vector3 point)
    {
        var angle = AngleInDegrees / 3f * MathUtil.Deg2Rad;
        var rel = point - Node.WorldPosition;
        var distance = Math3d.ProjectVectorOnPlane(Vector3.UnitY, rel).Length();
        var gravity = Physics.Gravity.Length();
        var launch = ProjectileMath.LaunchSpeed(distance, -rel.Y, gravity, angle);
        // A target above the preview's line has no arc: the line keeps whatever it showed.
        if (!float.IsFinite(launch)) return;
        speed = launch;
        UpdateArc(point, speed, distance, gravity, angle);
    }

    public void UpdateArc(Vector3 point, float speed, float distance, float gravity, float angle)
    {
        if (Line is null) return;
        var points = ProjectileMath.ProjectileArcPoints(Iterations, speed, distance, gravity, angle);
        Line.positions.Clear();
        foreach (var p in points) Line.positions.Add(new Vector3(0f, p.Y, p.X));
        var lineNode = Line.Node;
        var flat = new Vector3(point.X, lineNode.WorldPosition.Y, point.Z) - lineNode.WorldPosition;
        if (flat.LengthSquared() > 1e-12f) lineNode.WorldRotation = TurretMotion.LookRotation(flat, Vector3.UnitY);
    }

    /// <summary>Fires one ball at the current target, at the barrel's full elevation.</summary>
    public void Shot()
    {
        if (TargetTransform is null || SpawnTransform is null || Bullet is null) return;
        var rel = TargetTransform.WorldPosition - Node.WorldPosition;
        var flat = new Vector3(rel.X, 0f, rel.Z);
        if (flat.LengthSquared() > 1e-12f) Node.WorldRotation = TurretMotion.LookRotation(flat, Vector3.UnitY);
        var angle = AngleInDegrees * MathF.PI / 180f;
        var v = ProjectileMath.ShotSpeed(g, flat.Length(), rel.Y, angle);

        var ball = SceneTree.Instantiate(Bullet);
        ball.WorldPosition = SpawnTransform.WorldPosition;
        ball.WorldRotation = SpawnTransform.WorldRotation;
        ball.LocalScale = BallScale;
        var velocity = SpawnTransform.Forward * v;
        if (ball.GetComponent<Rigidbody>() is { } body && float.IsFinite(velocity.X + velocity.Y + velocity.Z)) body.Velocity = velocity;
        if (particle is not null) particle.SetActive(true);
    }

    private void ClearLine() => Line?.positions.Clear();
}
