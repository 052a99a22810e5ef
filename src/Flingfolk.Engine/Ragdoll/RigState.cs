namespace Flingfolk.Engine.Ragdoll;

/// <summary>Whether a rig's muscles work (alive) or it hangs limp (dead).</summary>
public enum RigState
{
    /// <summary>Muscles drive the pose; a standing rig is pinned.</summary>
    Alive,

    /// <summary>No torque and no pin: limp.</summary>
    Dead,
}
