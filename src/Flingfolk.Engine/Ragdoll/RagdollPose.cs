using System.Numerics;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ragdoll;

/// <summary>
/// The pose a rig's muscles drive toward while the animator is in the state of the same name: per muscle, in the
/// order of the rig's list, the part's rotation relative to its parent part in Euler degrees, measured from the rest
/// pose the rig was built in. Missing entries keep the rest pose; the main body's entry is not used. A state
/// with no pose of its name drives the rest pose.
/// </summary>
public sealed class RagdollPose
{
    /// <summary>The animator state this pose belongs to, such as "Idle" or "Fly".</summary>
    public string name = "";

    /// <summary>Euler degrees per muscle, indexed like the rig's muscles.</summary>
    [Limit(LimitKind.Degrees)]
    public List<Vector3> rotations = [];
}
