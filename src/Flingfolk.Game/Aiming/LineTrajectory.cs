using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Aiming;

/// <summary>The predicted path of the throw, bending under gravity from the crowd's centre, while the player aims.</summary>
public sealed class LineTrajectory : Behaviour
{
    /// <summary>Point count at full aim strength (3 to 100).</summary>
    [Limit(1, 1000)]
    public int maxPointsCount = 10;

    /// <summary>Scale of one step of the path, world units.</summary>
    [Limit(0.01, 1000)]
    public float distanceBetweenPoints = 0.3f;

    [RuntimeState] public LineRenderer? lineRenderer;
    [RuntimeState] public Vector2 direction;
    [RuntimeState] public float force;
    [RuntimeState] public List<Vector3> linePoints = [];
    [RuntimeState] public Vector2 barycenter;
    [RuntimeState] public int currentPointsCount;

    protected override void OnWake()
    {
        lineRenderer = Node.GetComponent<LineRenderer>();
        // Room for the longest line up front, so the first aiming frame grows no list.
        linePoints = new List<Vector3>(Math.Max(maxPointsCount, 0));
        if (lineRenderer is not null) lineRenderer.positions.Capacity = Math.Max(lineRenderer.positions.Capacity, maxPointsCount);
    }

    protected override void OnStart() => Show();

    protected override void OnEnabled()
    {
        CrowdController.BarycenterEvent += NewBarycenter;
        CrowdController.AimingDataEvent += CrowdControllerOnAimingDataEvent;
        CrowdController.AimingEndEvent += CrowdControllerOnAimingEndEvent;
        FlowManager.DisableInputEvent += UnsubscribeInput;
    }

    protected override void OnDisabled()
    {
        CrowdController.BarycenterEvent -= NewBarycenter;
        CrowdController.AimingDataEvent -= CrowdControllerOnAimingDataEvent;
        CrowdController.AimingEndEvent -= CrowdControllerOnAimingEndEvent;
        FlowManager.DisableInputEvent -= UnsubscribeInput;
    }

    public void NewBarycenter(Vector3 vec) => barycenter = new Vector2(vec.X, vec.Y);

    // Every aiming frame: the numbers go straight through, with no aim object made for them.
    public void CrowdControllerOnAimingDataEvent(Vector2 aimDirection, float magnitude) => AimingChanged(magnitude, aimDirection);

    public void CrowdControllerOnAimingEndEvent() => Hide();

    public void AimingChanged(AimingData data) => AimingChanged(data.magnitude, data.direction);

    private void AimingChanged(float magnitude, Vector2 aimDirection)
    {
        var length = aimDirection.Length();
        UpdateValues(barycenter, length < 0.00001f ? Vector2.Zero : aimDirection / length, magnitude * 100f);
        currentPointsCount = (int)MathF.Floor(MathUtil.Lerp(7, maxPointsCount, MathUtil.Clamp01(magnitude)));
        if (currentPointsCount >= 1) visualizePath(magnitude);
    }

    public void UpdateValues(Vector2 position, Vector2 aimDirection, float aimForce)
    {
        barycenter = position;
        direction = aimDirection;
        force = aimForce;
    }

    public void visualizePath(float magnitude)
    {
        var count = currentPointsCount;
        linePoints.Clear();
        var gravity = Physics.Gravity;
        var bend = MathUtil.InverseLerp(1.1f, -0.8f, magnitude);
        var point = new Vector3(barycenter.X, barycenter.Y, 0);
        for (var i = 1; i < count; i++)
        {
            var step = (new Vector3(direction.X, direction.Y, 0) + gravity * bend * i / 40f) * distanceBetweenPoints;
            point += new Vector3(step.X, step.Y, 0);
            linePoints.Add(point);
        }
        if (lineRenderer is null) return;
        // The line's own list is refilled in place: this runs every aiming frame.
        var positions = lineRenderer.positions;
        positions.Clear();
        positions.AddRange(linePoints);
    }

    public void Show()
    {
        if (lineRenderer is not null) lineRenderer.Enabled = true;
    }

    public void Hide()
    {
        if (lineRenderer is not null) lineRenderer.Enabled = false;
    }

    public void UnsubscribeInput() { }
}
