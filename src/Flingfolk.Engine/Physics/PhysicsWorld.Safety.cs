using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private bool stepFailureLogged;

    /// <summary>
    /// Steps Jitter. Nothing absurd reaches it, so it should never throw; if it does all the same, the frame goes
    /// on, the fault is logged once, and bodies it left non-finite are taken out at the check after the step.
    /// </summary>
    private void StepJitter(float seconds)
    {
        stepThreaded = Multithreaded;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            world!.Step(seconds, Multithreaded);
        }
        catch (Exception exception)
        {
            if (stepFailureLogged) return;
            stepFailureLogged = true;
            runtime.Log.Error($"physics: a step failed and was skipped: {exception}");
        }
        finally
        {
            stepThreaded = false;
            LastJitterTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>Whether a dynamic body is where the world can hold it: finite, inside it, not absurdly fast.</summary>
    private static string? DynamicStateProblem(JBody b)
    {
        Vector3 position = b.Position;
        if (!PhysicsLimits.IsInWorld(position)) return $"its position {position} is outside the world";
        if (!PhysicsLimits.IsFinite((Quaternion)b.Orientation)) return "its rotation is not a number";
        Vector3 velocity = b.Velocity;
        if (!PhysicsLimits.IsWithin(velocity, PhysicsLimits.MaxSpeed)) return $"its velocity {velocity} is beyond the limit";
        Vector3 spin = b.AngularVelocity;
        if (!PhysicsLimits.IsWithin(spin, PhysicsLimits.MaxAngularSpeed)) return $"its angular velocity {spin} is beyond the limit";
        return null;
    }

    /// <summary>Whether a node pose can be handed to the world.</summary>
    private static bool IsUsablePose(Vector3 position, Quaternion rotation) =>
        PhysicsLimits.IsInWorld(position) && PhysicsLimits.IsFinite(rotation) && rotation.LengthSquared() > 1e-12f;

    /// <summary>Takes a body out of the simulation for good, with one warning; its node keeps its last good pose.</summary>
    private void Fault(BodyState state, string problem)
    {
        if (state.Faulted) return;
        state.Faulted = true;
        runtime.Log.Warning($"physics: {state.Component} was taken out of the simulation: {problem}.");
        RemoveBody(state);
    }

    /// <summary>Leaves a collider out of the simulation for good, with one warning.</summary>
    private void Fault(ColliderState collider, string problem)
    {
        if (collider.Faulted) return;
        collider.Faulted = true;
        runtime.Log.Warning($"physics: {collider.Component} was left out of the simulation: {problem}.");
        DetachShape(collider);
        RemovePendingCollider(collider.Component);
    }

    /// <summary>Reports, once per collider, a size that had to be clamped into range.</summary>
    private void WarnClampedExtent(ColliderState collider)
    {
        if (collider.ShapeWarned) return;
        collider.ShapeWarned = true;
        runtime.Log.Warning(
            $"physics: {collider.Component} is sized beyond {PhysicsLimits.MaxExtent:G} units once scaled (scale {collider.Component.Node.LossyScale}); it was made that size.");
    }

    /// <summary>The problem with a collider's pose, or null: it must be finite and inside the world.</summary>
    private static string? PoseProblem(Collider collider)
    {
        var node = collider.Node;
        var scale = node.LossyScale;
        if (!PhysicsLimits.IsFinite(scale)) return $"its scale {scale} is not a number";
        if (!PhysicsLimits.IsFinite(collider.center)) return $"its centre {collider.center} is not a number";
        var centre = node.TransformPoint(collider.center);
        if (!IsUsablePose(centre, node.WorldRotation)) return $"its pose ({centre}, {node.WorldRotation}) is outside the world or not a number";
        return null;
    }
}
