using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Timing;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfolk.Engine.Physics;

/// <summary>
/// The physics of one runtime over Jitter2: bodies, colliders, the layer matrix, and the contact and trigger
/// notifications, delivered on the main thread after each fixed step.
/// </summary>
/// <remarks>
/// A step runs: pending colliders are placed, kinematic bodies take the velocity that carries them to their nodes,
/// dynamic bodies whose nodes game code moved are teleported, the world steps, dynamic bodies write their nodes
/// (parents before children), then notifications go out in the order of the colliders' sequence numbers.
/// Nothing here may be called from a notification of another thread: there is none; Jitter callbacks only queue.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IPhysicsQueries, IComponentSystem<Rigidbody>, IComponentSystem<Collider>
{
    private readonly Runtime runtime;
    private readonly Dictionary<Rigidbody, BodyState> bodyStates = [];
    private readonly List<BodyState> rigidbodies = [];
    private readonly List<BodyState> unwokenRecords = [];
    private readonly Dictionary<Collider, ColliderState> colliderStates = [];
    private readonly List<ColliderState> colliders = [];
    private readonly List<ColliderState> staticColliders = [];
    // Waiting rigidbodies in the order they asked, each with the ticket it was given then: leaving the queue only
    // clears the ticket in its record, so a body made early (a rig asking for its parts) costs no search.
    private readonly List<(Rigidbody Body, int Ticket)> pendingBodies = [];
    private readonly List<(Rigidbody Body, int Ticket)> pendingBodyBatch = [];
    private int pendingBodyCount;
    private int nextPendingTicket;
    private readonly List<Collider> pendingColliders = [];
    // How often each collider stands in pendingColliders, so asking is not a search of the list.
    private readonly Dictionary<Collider, int> pendingColliderCounts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> pendingBuffer = [];
    // The bodies a step walks, taken from rigidbodies only when that list changed: a fault in the step may take a
    // body out of rigidbodies, so the step walks a copy, and copying 2,000 references each step showed in profiles.
    private readonly List<BodyState> stepBuffer = [];
    private int bodyListVersion;
    private int stepBufferVersion = -1;
    private readonly Dictionary<ulong, ColliderState> collidersByShape = [];
    private readonly Action<Arbiter> beginCollide;
    private List<Collider>? spareOwned = [];
    private World? world;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private int substepCount = 2;
    private bool bodyOrderDirty;
    private int orderedTreeVersion = -1;
    private int orderedListVersion = -1;
    private int nextSequence;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        beginCollide = OnBeginCollide;
        for (var i = 0; i < layerMasks.Length; i++) layerMasks[i] = uint.MaxValue;
        runtime.ComponentSystems.Register<Rigidbody>(this);
        runtime.ComponentSystems.Register<Collider>(this);
    }

    void IComponentSystem<Rigidbody>.OnComponentAdded(Rigidbody component) { }

    void IComponentSystem<Rigidbody>.OnComponentEnabled(Rigidbody component) => OnRigidbodyEnabled(component);

    void IComponentSystem<Rigidbody>.OnComponentDisabled(Rigidbody component) => RemoveBody(component);

    void IComponentSystem<Rigidbody>.OnComponentRemoved(Rigidbody component) => bodyStates.Remove(component);

    void IComponentSystem<Collider>.OnComponentAdded(Collider component) { }

    void IComponentSystem<Collider>.OnComponentEnabled(Collider component) => OnColliderEnabled(component);

    void IComponentSystem<Collider>.OnComponentDisabled(Collider component) => OnColliderDisabled(component);

    void IComponentSystem<Collider>.OnComponentRemoved(Collider component)
    {
        if (FindState(component) is { } state) ForgetState(state);
    }

    /// <summary>World gravity, (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            PhysicsLimits.Check(value, PhysicsLimits.MaxGravity, "Gravity", nameof(Gravity));
            gravity = value;
            if (world is not null) world.Gravity = value;
        }
    }

    /// <summary>Most substeps per fixed step: more only costs time.</summary>
    public const int MaxSubsteps = 64;

    /// <summary>Substeps per fixed step; two keep the 0.02 s step stable.</summary>
    public int SubstepCount
    {
        get => substepCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxSubsteps);
            substepCount = value;
            if (world is not null) world.SubstepCount = value;
        }
    }

    /// <summary>
    /// Steps on Jitter's worker threads. Tests keep this off. Either way the solver runs in its deterministic mode:
    /// in its regular mode even a single-threaded run drifts by a few float ulps from one process to the next.
    /// </summary>
    public bool Multithreaded { get; set; }

    /// <summary>Bodies in the simulation: one per enabled rigidbody plus one per static collider.</summary>
    public int BodyCount
    {
        get
        {
            var count = staticColliders.Count;
            foreach (var state in rigidbodies) if (state.Body is not null) count++;
            return count;
        }
    }

    /// <summary>Bodies awake in the simulation now (sleeping and static bodies are not).</summary>
    public int ActiveBodyCount => world is null ? 0 : world.RawData.ActiveRigidBodies.Length;

    /// <summary>Contacts between bodies awake in the simulation now.</summary>
    public int ActiveContactCount => world is null ? 0 : world.RawData.ActiveContacts.Length;

    /// <summary>What the world holds now; see <see cref="PhysicsBookkeeping"/>.</summary>
    public PhysicsBookkeeping Bookkeeping => new(
        world is null ? 0 : world.RawData.RigidBodies.Length,
        world is null ? 0 : world.RawData.Constraints.Length + world.RawData.SmallConstraints.Length,
        world is null ? 0 : world.RawData.Contacts.Length,
        rigidbodies.Count,
        staticColliders.Count,
        collidersByShape.Count,
        IgnoredPairCount,
        previousOverlaps.Count,
        pendingBodyCount + pendingColliders.Count,
        bodyStates.Count,
        colliderStates.Count);

    /// <summary>The Jitter world, made on first use; for engine facilities such as ragdoll joints.</summary>
    internal World JitterWorld => world ??= CreateWorld();

    /// <summary>The rigidbody that owns a Jitter body, or null for static bodies and bodies made elsewhere.</summary>
    internal static Rigidbody? RigidbodyOf(JBody body) => (body.Tag as BodyState)?.Component;

    /// <summary>The world's record of a rigidbody, or null before its first enable and after its destruction.</summary>
    internal BodyState? FindState(Rigidbody rb) => bodyStates.TryGetValue(rb, out var state) ? state : null;

    /// <summary>The record of a live rigidbody, made if it has none yet (velocity given before the body exists).</summary>
    internal BodyState? StateFor(Rigidbody rb)
    {
        if (!rb.IsAlive) return null;
        var known = bodyStates.ContainsKey(rb);
        var state = StateOf(rb);
        // A rigidbody that never becomes active is never removed either; its record is checked for at each step.
        if (!known && !rb.IsActiveAndEnabled) unwokenRecords.Add(state);
        return state;
    }

    /// <summary>Drops records made for rigidbodies that died before they were ever enabled.</summary>
    private void DropUnwokenRecords()
    {
        for (var i = unwokenRecords.Count - 1; i >= 0; i--)
        {
            var state = unwokenRecords[i];
            if (state.Sequence != 0) unwokenRecords.RemoveAt(i);
            else if (!state.Component.IsAlive)
            {
                bodyStates.Remove(state.Component);
                unwokenRecords.RemoveAt(i);
            }
        }
    }

    /// <summary>The world's record of a collider, or null before its first enable and after its destruction.</summary>
    internal ColliderState? FindState(Collider collider) => colliderStates.TryGetValue(collider, out var state) ? state : null;

    private ColliderState StateOf(Collider collider)
    {
        if (!colliderStates.TryGetValue(collider, out var state))
        {
            state = new ColliderState(collider) { Index = colliders.Count };
            colliderStates.Add(collider, state);
            colliders.Add(state);
        }
        return state;
    }

    /// <summary>Drops the record of a destroyed collider and every ignored pair it was part of.</summary>
    private void ForgetState(ColliderState state)
    {
        ForgetIgnoredPairs(state);
        colliderStates.Remove(state.Component);
        // Swap the last record into the hole so the list stays dense.
        var last = colliders[^1];
        colliders[state.Index] = last;
        last.Index = state.Index;
        colliders.RemoveAt(colliders.Count - 1);
        state.Index = -1;
    }

    /// <summary>Whether the collider should take part in the simulation now.</summary>
    private bool WantsShape(Collider collider) =>
        collider.IsAlive && collider.Enabled && collider.Node.ActiveInHierarchy && FindState(collider) is not { Faulted: true };

    private BodyState StateOf(Rigidbody rb)
    {
        if (!bodyStates.TryGetValue(rb, out var state))
        {
            state = new BodyState(rb);
            bodyStates.Add(rb, state);
        }
        return state;
    }

    /// <summary>
    /// The collider of a shape of this world, through the record its body carries: a static body holds one collider,
    /// a moving body's few are compared by reference. Called from Jitter's filters, possibly on worker threads: reads only.
    /// </summary>
    internal static bool TryGetCollider(RigidBodyShape shape, out ColliderState collider)
    {
        switch (shape.RigidBody?.Tag)
        {
            case ColliderState single when single.Shape == shape:
                collider = single;
                return true;
            case BodyState body:
                var owned = body.Colliders;
                for (var i = 0; i < owned.Count; i++)
                {
                    if (owned[i].Shape != shape) continue;
                    collider = owned[i];
                    return true;
                }
                break;
        }
        collider = null!;
        return false;
    }

    /// <summary>The collider of the shape with id <paramref name="shapeId"/> on <paramref name="body"/>, as an arbiter names it.</summary>
    internal static bool TryGetCollider(JBody body, ulong shapeId, out ColliderState collider)
    {
        switch (body.Tag)
        {
            case ColliderState single when single.Shape?.ShapeId == shapeId:
                collider = single;
                return true;
            case BodyState state:
                var owned = state.Colliders;
                for (var i = 0; i < owned.Count; i++)
                {
                    if (owned[i].Shape?.ShapeId != shapeId) continue;
                    collider = owned[i];
                    return true;
                }
                break;
        }
        collider = null!;
        return false;
    }

    /// <summary>Fixed steps run so far, for benchmarks that time them.</summary>
    public int StepsTaken { get; private set; }

    /// <summary>How long the last fixed step took from start to the last notification, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long LastStepTicks { get; private set; }

    /// <summary>How long the contact and trigger hooks of the last fixed step took (part of <see cref="LastStepTicks"/>).</summary>
    public long LastDeliveryTicks { get; private set; }

    /// <summary>How long Jitter's own step took inside the last fixed step (our filters and contact callbacks included), in ticks.</summary>
    public long LastJitterTicks { get; private set; }

    /// <summary>The length of the last fixed step, seconds of game time.</summary>
    public float LastStepSeconds { get; private set; }

    /// <summary>Sets how many worker threads multithreaded steps use, for every world in the process.</summary>
    public static void SetWorkerThreads(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(count);
    }

    /// <summary>Advances the simulation by one fixed step and delivers what happened.</summary>
    public void FixedStep(float seconds)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Step(seconds);
        LastStepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        LastStepSeconds = seconds;
        StepsTaken++;
    }

    private void Step(float seconds)
    {
        LastDeliveryTicks = 0;
        LastJitterTicks = 0;
        SweepIgnoredPairs();
        if (unwokenRecords.Count > 0) DropUnwokenRecords();
        MakePendingBodies();
        PlacePendingColliders();
        if (world is null) return;
        OrderBodies();
        if (stepBufferVersion != bodyListVersion)
        {
            stepBuffer.Clear();
            stepBuffer.AddRange(rigidbodies);
            stepBufferVersion = bodyListVersion;
        }
        foreach (var state in stepBuffer) PrepareBody(state, seconds);
        // Backwards: a static collider moved out of the world leaves the list.
        for (var i = staticColliders.Count - 1; i >= 0; i--) FollowStaticNode(staticColliders[i]);

        BeginStepNotifications();
        StepJitter(seconds);

        foreach (var state in stepBuffer)
        {
            var rb = state.Component;
            if (state.Body is not { } b || !rb.IsAlive) continue;
            var node = rb.Node;
            if (b.MotionType != MotionType.Dynamic)
            {
                if (!PhysicsLimits.IsInWorld(b.Position)) Fault(state, $"its position {(Vector3)b.Position} is outside the world");
            }
            // Checked before its node is written, so the node keeps the last pose that made sense.
            else if (DynamicStateProblem(b) is { } problem)
            {
                Fault(state, problem);
            }
            else
            {
                node.WorldPosition = b.Position;
                node.WorldRotation = b.Orientation;
            }
            if (state.Body is null) continue;
            // Read back at once: the bodies come parents first, so no write after this one moves this node (writing a
            // parent moves its children's nodes, and a parent's own write came before).
            state.SyncedPosition = node.WorldPosition;
            state.SyncedRotation = node.WorldRotation;
        }
        var delivery = System.Diagnostics.Stopwatch.GetTimestamp();
        DeliverNotifications();
        LastDeliveryTicks = System.Diagnostics.Stopwatch.GetTimestamp() - delivery;
    }

    private World CreateWorld()
    {
        var created = new World
        {
            Gravity = gravity,
            SubstepCount = substepCount,
            SolveMode = SolveMode.Deterministic,
        };
        var filter = new CollisionFilter(this, created.NarrowPhaseFilter);
        created.BroadPhaseFilter = filter;
        created.NarrowPhaseFilter = filter;
        return created;
    }

    private int NextSequence() => ++nextSequence;

    /// <summary>Makes the Jitter body of an enabled rigidbody with the colliders it owns.</summary>
    internal JBody? EnsureBody(Rigidbody rb)
    {
        if (FindState(rb)?.Body is { } existing) return existing;
        if (!rb.WantsBody) return null;
        // Only a live, enabled rigidbody gets a record, so a destroyed one left on the pending list leaves none behind.
        var state = StateOf(rb);
        LeavePending(state);
        if (state.Sequence == 0) state.Sequence = NextSequence();
        var node = rb.Node;
        if (!IsUsablePose(node.WorldPosition, node.WorldRotation))
        {
            // Fault only marks it: there is no body to remove yet.
            Fault(state, $"its node's pose ({node.WorldPosition}, {node.WorldRotation}) is outside the world or not a number");
            return null;
        }
        var b = JitterWorld.CreateRigidBody();
        // The body's record rides on it, so the filters reach a shape's collider with no lookup.
        b.Tag = state;
        b.Position = node.WorldPosition;
        b.Orientation = node.WorldRotation;
        b.BeginCollide += beginCollide;
        state.Body = b;
        state.SyncedPosition = node.WorldPosition;
        state.SyncedRotation = node.WorldRotation;
        rb.ApplySettings(state, b, runtime.Time.FixedDeltaTime);

        // One list lent out at a time: a crowd's load makes thousands of bodies here.
        var owned = spareOwned ?? [];
        spareOwned = null;
        CollectOwnedColliders(node, rb, owned);
        foreach (var collider in owned)
        {
            var colliderState = StateOf(collider);
            DetachShape(colliderState);
            AttachShape(colliderState, state, b, addToMass: false);
        }
        owned.Clear();
        spareOwned = owned;
        rb.ApplyMass(state, b);
        TakePendingVelocity(state, b);
        rigidbodies.Add(state);
        bodyListVersion++;
        bodyOrderDirty = true;
        return b;
    }

    /// <summary>Takes the body of a disabled rigidbody out; its colliders find a new place at the next step.</summary>
    internal void RemoveBody(Rigidbody rb)
    {
        if (FindState(rb) is { } state) RemoveBody(state);
    }

    private void RemoveBody(BodyState state)
    {
        if (state.Body is not { } b) return;
        foreach (var collider in state.Colliders)
        {
            if (collider.Shape is not null) collidersByShape.Remove(collider.Shape.ShapeId);
            ClearShapeState(collider);
            AddPendingCollider(collider.Component);
        }
        state.Colliders.Clear();
        state.Body = null;
        if (rigidbodies.Remove(state)) bodyListVersion++;
        LeavePending(state);
        if (world is not null && b.IsValid) world.Remove(b);
    }

    // Bodies and shapes are made at the next step (or when a body is first asked for), so fields set right after
    // AddComponent, as code-built scenes do, are already in place.
    internal void OnRigidbodyEnabled(Rigidbody rb)
    {
        var state = StateOf(rb);
        if (state.Sequence == 0) state.Sequence = NextSequence();
        if (state.Body is null && state.PendingTicket == 0)
        {
            state.PendingTicket = ++nextPendingTicket;
            pendingBodies.Add((rb, state.PendingTicket));
            pendingBodyCount++;
        }
    }

    private void LeavePending(BodyState state)
    {
        if (state.PendingTicket == 0) return;
        state.PendingTicket = 0;
        pendingBodyCount--;
    }

    private void AddPendingCollider(Collider collider)
    {
        pendingColliders.Add(collider);
        pendingColliderCounts[collider] = pendingColliderCounts.GetValueOrDefault(collider) + 1;
    }

    private void RemovePendingCollider(Collider collider)
    {
        if (!pendingColliderCounts.TryGetValue(collider, out var count)) return;
        pendingColliders.Remove(collider);
        if (count == 1) pendingColliderCounts.Remove(collider);
        else pendingColliderCounts[collider] = count - 1;
    }

    internal void OnColliderEnabled(Collider collider)
    {
        var state = StateOf(collider);
        if (state.Sequence == 0) state.Sequence = NextSequence();
        Park(collider);
    }

    /// <summary>Hands velocity asked for before the body existed to the new body.</summary>
    private static void TakePendingVelocity(BodyState state, JBody newBody)
    {
        if (newBody.MotionType != MotionType.Static)
        {
            newBody.Velocity = state.PendingVelocity;
            newBody.AngularVelocity = state.PendingAngularVelocity;
        }
        state.PendingVelocity = Vector3.Zero;
        state.PendingAngularVelocity = Vector3.Zero;
    }

    private void MakePendingBodies()
    {
        if (pendingBodies.Count == 0) return;
        pendingBodyBatch.Clear();
        pendingBodyBatch.AddRange(pendingBodies);
        pendingBodies.Clear();
        // The whole queue leaves at once, then each body still waiting is made in the order it asked.
        for (var i = 0; i < pendingBodyBatch.Count; i++)
        {
            var (rb, ticket) = pendingBodyBatch[i];
            if (FindState(rb) is { } state && state.PendingTicket == ticket) state.PendingTicket = 0;
            else pendingBodyBatch[i] = (rb, 0);
        }
        // Entries of rigidbodies destroyed while they waited went with the queue too.
        pendingBodyCount = 0;
        foreach (var (rb, ticket) in pendingBodyBatch)
        {
            if (ticket != 0) EnsureBody(rb);
        }
        pendingBodyBatch.Clear();
    }

    internal void OnColliderDisabled(Collider collider)
    {
        if (FindState(collider) is { } state) DetachShape(state);
        RemovePendingCollider(collider);
    }

    /// <summary>Gives a collider its shape: in the nearest rigidbody, or as static scenery when there is none.</summary>
    private void PlaceCollider(Collider component)
    {
        if (!WantsShape(component)) return;
        var collider = StateOf(component);
        var rb = component.Node.GetComponentInParent<Rigidbody>();
        if (collider.Shape is not null && collider.Owner == rb) return;
        if (rb is null)
        {
            DetachShape(collider);
            AttachStatic(collider);
            return;
        }
        // A rigidbody that is switched off leaves its colliders out of the simulation rather than making them static.
        if (!rb.WantsBody)
        {
            DetachShape(collider);
            return;
        }
        if (FindState(rb) is not { Body: { } body } bodyState)
        {
            EnsureBody(rb); // collects this collider too
            return;
        }
        DetachShape(collider);
        AttachShape(collider, bodyState, body, addToMass: true);
    }

    private void PlacePendingColliders()
    {
        if (pendingColliders.Count == 0) return;
        pendingBuffer.Clear();
        pendingBuffer.AddRange(pendingColliders);
        pendingColliders.Clear();
        pendingColliderCounts.Clear();
        foreach (var collider in pendingBuffer)
        {
            if (FindState(collider) is { Shape: not null }) continue;
            PlaceCollider(collider);
            Park(collider);
        }
        pendingBuffer.Clear();
    }

    /// <summary>
    /// Keeps a collider that is waiting for its switched-off rigidbody on the pending list, so it becomes scenery
    /// once that rigidbody is destroyed (no hook tells us).
    /// </summary>
    private void Park(Collider collider)
    {
        if (FindState(collider) is not { Shape: not null } && WantsShape(collider) && !pendingColliderCounts.ContainsKey(collider)) AddPendingCollider(collider);
    }

    private void CollectOwnedColliders(Node node, Rigidbody rb, List<Collider> into)
    {
        if (!node.ActiveSelf || !node.IsAlive) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && WantsShape(collider)) into.Add(collider);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childBody = child.GetComponent<Rigidbody>();
            if (childBody is not null && childBody != rb) continue;
            CollectOwnedColliders(child, rb, into);
        }
    }

    private void AttachShape(ColliderState collider, BodyState owner, JBody b, bool addToMass)
    {
        var rb = owner.Component;
        var node = rb.Node;
        if (BuildShape(collider, node.WorldPosition, node.WorldRotation) is not { } shape) return;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collidersByShape[shape.ShapeId] = collider;
        collider.Shape = shape;
        collider.Body = b;
        collider.Owner = rb;
        owner.Colliders.Add(collider);
        if (addToMass) rb.ApplyMass(owner, b);
    }

    private void AttachStatic(ColliderState collider)
    {
        var node = collider.Component.Node;
        if (BuildShape(collider, node.WorldPosition, node.WorldRotation) is not { } shape) return;
        var b = JitterWorld.CreateRigidBody();
        b.Tag = collider;
        b.Position = node.WorldPosition;
        b.Orientation = node.WorldRotation;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Friction = 0.5f;
        b.BeginCollide += beginCollide;
        collidersByShape[shape.ShapeId] = collider;
        collider.Shape = shape;
        collider.Body = b;
        collider.Owner = null;
        collider.StaticPosition = node.WorldPosition;
        collider.StaticRotation = node.WorldRotation;
        staticColliders.Add(collider);
    }

    /// <summary>Takes a collider's shape out of whatever body holds it.</summary>
    private void DetachShape(ColliderState collider)
    {
        if (collider.Shape is not { } shape || collider.Body is not { } b)
        {
            ClearShapeState(collider);
            return;
        }
        collidersByShape.Remove(shape.ShapeId);
        if (collider.Owner is { } rb)
        {
            var owner = FindState(rb);
            owner?.Colliders.Remove(collider);
            if (b.IsValid && owner is not null)
            {
                b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                rb.ApplyMass(owner, b);
            }
        }
        else
        {
            staticColliders.Remove(collider);
            if (world is not null && b.IsValid) world.Remove(b);
        }
        ClearShapeState(collider);
    }

    private static void ClearShapeState(ColliderState collider)
    {
        collider.Shape = null;
        collider.Body = null;
        collider.Owner = null;
    }

    /// <summary>
    /// The collider's shape placed relative to a body pose: centre and node offsets, rotation, scale. Null, and the
    /// collider left out for good, when its numbers cannot make a shape; sizes beyond the limit are clamped.
    /// </summary>
    private RigidBodyShape? BuildShape(ColliderState collider, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var component = collider.Component;
        if (PoseProblem(component) is { } problem)
        {
            Fault(collider, problem);
            return null;
        }
        var node = component.Node;
        var scale = Vector3.Abs(node.LossyScale);
        var sizing = new ShapeSizing();
        var shape = component.CreateShape(scale, ref sizing, out var axisRotation);
        if (sizing.NotANumber)
        {
            Fault(collider, "its size is not a finite number once scaled");
            return null;
        }
        if (sizing.Clamped) WarnClampedExtent(collider);
        var inverse = Quaternion.Conjugate(bodyRotation);
        var offset = Vector3.Transform(node.TransformPoint(component.center) - bodyPosition, inverse);
        var rotation = Quaternion.Normalize(inverse * node.WorldRotation * axisRotation);
        var turned = MathF.Abs(rotation.W) < 1f - 1e-6f;
        if (offset.LengthSquared() < 1e-12f && !turned) return shape;
        return turned
            ? new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation))
            : new TransformedShape(shape, offset);
    }

    private void OrderBodies()
    {
        // A body's depth changes only with the tree or the list of bodies: most steps have neither to look at.
        var tree = runtime.Lifecycle.TreeVersion;
        if (!bodyOrderDirty && tree == orderedTreeVersion && bodyListVersion == orderedListVersion) return;
        foreach (var state in rigidbodies)
        {
            var depth = 0;
            for (var n = state.Component.Node.Parent; n is not null; n = n.Parent) depth++;
            if (depth != state.Depth) bodyOrderDirty = true;
            state.Depth = depth;
        }
        orderedTreeVersion = tree;
        if (bodyOrderDirty)
        {
            // Parents before children so a child's world pose is written after the parent moved it.
            bodyListVersion++;
            rigidbodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
            bodyOrderDirty = false;
        }
        orderedListVersion = bodyListVersion;
    }

    private void PrepareBody(BodyState state, float step)
    {
        var rb = state.Component;
        if (state.Body is not { } b || !rb.IsAlive) return;
        rb.ApplySettings(state, b, step);
        var node = rb.Node;
        var position = node.WorldPosition;
        var rotation = node.WorldRotation;
        var moved = position != state.SyncedPosition || rotation != state.SyncedRotation;
        if (moved && !IsUsablePose(position, rotation))
        {
            Fault(state, $"its node was moved to ({position}, {rotation}), outside the world or not a number");
            return;
        }
        if (rb.isKinematic)
        {
            // Move by velocity rather than teleport, so what the body sweeps through is pushed; a jump too far for
            // any speed is a teleport.
            var velocity = (position - (Vector3)b.Position) / step;
            var spin = AngularVelocityBetween(b.Orientation, rotation, step);
            if (PhysicsLimits.IsWithin(velocity, PhysicsLimits.MaxSpeed) && PhysicsLimits.IsWithin(spin, PhysicsLimits.MaxAngularSpeed))
            {
                b.Velocity = velocity;
                b.AngularVelocity = spin;
                return;
            }
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.Position = position;
            b.Orientation = rotation;
            return;
        }
        if (moved)
        {
            b.Position = position;
            b.Orientation = rotation;
            state.SyncedPosition = position;
            state.SyncedRotation = rotation;
        }
        // Impulses and velocities set by code are checked where they come in; this catches what they add up to.
        if (DynamicStateProblem(b) is { } problem) Fault(state, problem);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float step)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sine = axis.Length();
        if (sine < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sine, delta.W);
        return axis / sine * (angle / step);
    }

    private void FollowStaticNode(ColliderState collider)
    {
        if (collider.Body is not { } b || !collider.Component.IsAlive) return;
        var node = collider.Component.Node;
        var position = node.WorldPosition;
        var rotation = node.WorldRotation;
        if (position == collider.StaticPosition && rotation == collider.StaticRotation) return;
        if (!IsUsablePose(position, rotation))
        {
            Fault(collider, $"its node was moved to ({position}, {rotation}), outside the world or not a number");
            return;
        }
        b.Position = position;
        b.Orientation = rotation;
        collider.StaticPosition = position;
        collider.StaticRotation = rotation;
    }
}
