using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The physics world (Jitter2 inside), registered on the first collider, body or query. Each fixed step: new
/// colliders are placed (static boxes merged), bodies that are not dynamic follow their transforms, forces
/// are applied, the world steps single-threaded and in Jitter's deterministic solve order (so filters and contact
/// reads run on the main thread, and a run repeats exactly, in any process on any machine), dynamic bodies write their place back to their transforms, then contact and trigger
/// hooks are called. Main thread only.
/// </summary>
internal sealed partial class PhysicsSystem : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<MergedBox> mergedBoxes = new();
    private readonly List<Collider> pending = new();
    private readonly List<Collider> moved = new();
    private readonly List<ConstantForce> constantForces = new();
    private readonly List<BoxMerger.Candidate> mergeCandidates = new();
    private readonly List<IDynamicTreeProxy> proxies = new();
    private readonly List<MergedBox> brokenBoxes = new();
    private readonly HashSet<RigidBody> movedBodies = new();
    private readonly uint[] layerMasks = new uint[32];
    private int nextColliderId;
    private long nextBodyOrder;
    private bool disposed;

    public PhysicsSystem()
    {
        world = new World
        {
            SubstepCount = PhysicsTuning.Substeps,
            SolverIterations = (PhysicsTuning.SolverIterations, PhysicsTuning.RelaxationIterations),
            Gravity = new JVector(0f, PhysicsTuning.Gravity, 0f),
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
            // Jitter's regular solver takes contacts in the order their pairs come out of its broad phase, a hash set
            // seeded afresh in every process: the same level then played out differently from one run to the next.
            SolveMode = SolveMode.Deterministic,
        };
        Array.Fill(layerMasks, uint.MaxValue);
        if (AppInfo.IsDeveloperBuild)
            DebugDraw.AddSource(DrawColliders);
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToVector3();
        set
        {
            CheckFinite(value, nameof(Gravity));
            world.Gravity = value.ToJVector();
            foreach (var rb in bodies)
                rb.body!.SetActivationState(true);
        }
    }

    /// <summary>Bodies in the simulation after static boxes were merged (for the benchmark and tests).</summary>
    internal int PhysicsBodyCount => world.RigidBodies.Count - 1;

    internal int MergedBoxCount => mergedBoxes.Count;

    internal int StaticColliderCount => statics.Count;

    public override void Shutdown()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var rb in bodies)
        {
            foreach (var c in rb.colliders)
                Forget(c);
            rb.colliders.Clear();
            rb.system = null;
            rb.body = null;
        }
        foreach (var c in statics)
            Forget(c);
        foreach (var mb in mergedBoxes)
            foreach (var m in mb.Members)
                Forget(m.Collider);
        foreach (var c in pending)
            Forget(c);
        bodies.Clear();
        statics.Clear();
        mergedBoxes.Clear();
        brokenBoxes.Clear();
        pending.Clear();
        constantForces.Clear();
        ClearPairs();
        world.Dispose();
    }

    private static void Forget(Collider c)
    {
        c.system = null;
        c.pendingPlace = false;
        c.attached = null;
        c.shape = null;
        c.ownBody = null;
        c.merged = null;
    }

    // ---- registration ------------------------------------------------------------------------

    public void Add(Collider c)
    {
        if (c.system is not null || disposed)
            return;
        c.system = this;
        c.physicsId = ++nextColliderId;
        Queue(c);
    }

    public void Remove(Collider c)
    {
        if (c.system != this)
            return;
        Detach(c);
        c.pendingPlace = false;
        BreakPairs(c);
        c.system = null;
    }

    /// <summary>The collider's shape or role changed: rebuild it before the world is next used. Its contacts carry on.</summary>
    public void Refresh(Collider c)
    {
        if (c.system != this)
            return;
        Detach(c);
        Queue(c);
    }

    /// <summary>To be placed at the next flush; a collider taken out meanwhile is skipped there.</summary>
    private void Queue(Collider c)
    {
        if (c.pendingPlace)
            return;
        c.pendingPlace = true;
        pending.Add(c);
    }

    public void Add(Rigidbody rb)
    {
        if (rb.system is not null || disposed)
            return;
        rb.system = this;
        rb.order = ++nextBodyOrder;
        var (velocity, angularVelocity, position, rotation) = rb.TakePending();
        var t = rb.Transform;
        if (position is { } p)
            t.Position = p;
        if (rotation is { } r)
            t.Rotation = r;

        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position.ToJVector();
        b.Orientation = t.Rotation.ToJQuaternion();
        b.Friction = PhysicsTuning.Friction;
        b.Restitution = PhysicsTuning.Restitution;
        b.AffectedByGravity = rb.UseGravity;
        b.AllowedMotion = ToAxes(rb.Constraints);
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.SetMassInertia(rb.Mass);
        if (!rb.IsKinematic)
        {
            b.Velocity = velocity.ToJVector();
            b.AngularVelocity = angularVelocity.ToJVector();
        }
        rb.body = b;
        rb.dampingStep = -1f;
        rb.syncedVersion = t.Version;
        rb.lastStepPosition = t.Position;
        rb.motionVelocity = Vector3.Zero;
        bodies.Add(rb);

        // Colliders already placed at or below this object now move with it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
            if (c.system == this && c.attached != rb && NearestBody(c) == rb)
                Refresh(c);
    }

    public void Remove(Rigidbody rb)
    {
        if (rb.system != this)
            return;
        foreach (var c in rb.colliders)
        {
            c.attached = null;
            c.shape = null;
            // Static scenery from now on: its overlaps as part of the body end (a static pair would never be tested again).
            BreakPairs(c);
            Queue(c);
        }
        rb.colliders.Clear();
        world.Remove(rb.body!);
        bodies.Remove(rb);
        rb.body = null;
        rb.system = null;
        rb.force = rb.impulse = rb.velocityChange = Vector3.Zero;
        rb.wakeRequested = false;
    }

    /// <summary>Puts the body's island to sleep now (Jitter's own request takes two steps), velocities and pending forces cleared.</summary>
    public void Sleep(Rigidbody rb)
    {
        var b = rb.body!;
        rb.force = rb.impulse = rb.velocityChange = Vector3.Zero;
        if (rb.IsKinematic || !b.IsActive)
            return;
        world.ForceSleepIsland(b.Island);
    }

    public void Add(ConstantForce cf)
    {
        if (!constantForces.Contains(cf))
            constantForces.Add(cf);
    }

    public void Remove(ConstantForce cf) => constantForces.Remove(cf);

    public void UpdateMass(Rigidbody rb) => rb.body?.SetMassInertia(rb.Mass);

    public void UpdateMotionType(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null)
            return;
        if (rb.IsKinematic)
        {
            // Kinematic bodies move only by teleports from their transforms; a velocity left in Jitter would move them too.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Kinematic;
            rb.motionVelocity = Vector3.Zero;
            rb.lastStepPosition = b.Position.ToVector3();
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
            b.SetMassInertia(rb.Mass);
            b.SetActivationState(true);
        }
        rb.force = rb.impulse = rb.velocityChange = Vector3.Zero;
        rb.dampingStep = -1f;
    }

    /// <summary>Moves the body and its transform now; null keeps that part of the pose.</summary>
    public void Teleport(Rigidbody rb, Vector3? position, Quaternion? rotation)
    {
        var b = rb.body!;
        var t = rb.Transform;
        if (position is { } p)
        {
            b.Position = p.ToJVector();
            t.Position = p;
        }
        if (rotation is { } q)
        {
            b.Orientation = q.ToJQuaternion();
            t.Rotation = q;
        }
        rb.syncedVersion = t.Version;
        if (rb.IsKinematic)
        {
            movedBodies.Add(b);
            WakeAroundMoved();
        }
    }

    private void Detach(Collider c)
    {
        if (c.attached is { } rb)
        {
            if (c.shape is not null && rb.body is not null)
            {
                rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                rb.body.SetMassInertia(rb.Mass);
            }
            rb.colliders.Remove(c);
            c.attached = null;
        }
        if (c.ownBody is not null)
        {
            world.Remove(c.ownBody);
            var last = statics[^1];
            statics[c.staticIndex] = last;
            last.staticIndex = c.staticIndex;
            statics.RemoveAt(statics.Count - 1);
            c.ownBody = null;
        }
        if (c.merged is { } mb)
        {
            // Rebuilt once at the next flush, however many members leave (a whole level unloading, say).
            c.merged = null;
            if (!mb.Broken)
            {
                mb.Broken = true;
                brokenBoxes.Add(mb);
            }
        }
        c.shape = null;
    }

    private Rigidbody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.system == this)
                return rb;
        }
        return null;
    }

    // ---- placing colliders ------------------------------------------------------------------

    /// <summary>Places new and changed colliders and brings bodies that are not dynamic to their transforms.</summary>
    internal void Flush(float stepSeconds = 0f)
    {
        if (disposed)
            return;
        PlacePending();
        Sync(stepSeconds);
        if (pending.Count > 0 || brokenBoxes.Count > 0)
        {
            PlacePending();
            Sync(0f);
        }
    }

    private void PlacePending()
    {
        RebuildBrokenBoxes();
        if (pending.Count == 0)
            return;
        mergeCandidates.Clear();
        foreach (var c in pending)
        {
            if (!c.pendingPlace)
                continue;
            c.pendingPlace = false;
            if (c.system != this)
                continue;
            var rb = NearestBody(c);
            if (rb is not null)
                AttachToBody(c, rb);
            else if (c is BoxCollider box && !c.IsTrigger && BoxMerger.TryPlace(box, out var candidate))
                mergeCandidates.Add(candidate);
            else
                CreateStatic(c);
        }
        pending.Clear();
        if (mergeCandidates.Count > 0)
            Place(BoxMerger.Merge(mergeCandidates));
        mergeCandidates.Clear();
        // A course turn moves every body at once: room for all of them now keeps the steps free of allocation.
        movedBodies.EnsureCapacity(world.RigidBodies.Count);
    }

    private void Place(List<BoxMerger.Candidate[]> pieces)
    {
        foreach (var piece in pieces)
        {
            if (piece.Length == 1)
                CreateStatic(piece[0].Collider);
            else
                CreateMerged(piece);
        }
    }

    private void AttachToBody(Collider c, Rigidbody rb)
    {
        var t = rb.Transform;
        c.local = c.WorldGeometry().RelativeTo(t.Position, t.Rotation);
        c.shape = MakeShape(c.local, c);
        rb.body!.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
        rb.body.SetMassInertia(rb.Mass);
        c.attached = rb;
        c.placedLayer = c.SceneObject.Layer;
        c.versionDelta = c.Transform.Version - t.Version;
        rb.colliders.Add(c);
    }

    private void CreateStatic(Collider c)
    {
        var g = c.WorldGeometry();
        c.local = g with { Center = Vector3.Zero, Rotation = Quaternion.Identity };
        c.shape = MakeShape(c.local, c);
        c.ownBody = StaticBody(c, c.shape, g);
        c.placedLayer = c.SceneObject.Layer;
        c.syncedVersion = c.Transform.Version;
        c.staticIndex = statics.Count;
        statics.Add(c);
    }

    private RigidBody StaticBody(object tag, RigidBodyShape shape, ShapeGeometry pose)
    {
        var b = world.CreateRigidBody();
        b.Tag = tag;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Friction = PhysicsTuning.Friction;
        b.Restitution = PhysicsTuning.Restitution;
        b.Position = pose.Center.ToJVector();
        b.Orientation = pose.Rotation.ToJQuaternion();
        return b;
    }

    private void CreateMerged(BoxMerger.Candidate[] piece)
    {
        var carrier = piece[0].Carrier;
        var mb = new MergedBox(carrier, piece[0].Layer, piece)
        {
            FramePosition = carrier?.Position ?? Vector3.Zero,
            FrameRotation = carrier?.Rotation ?? Quaternion.Identity,
            CarrierVersion = carrier?.Version ?? 0,
            CarrierScale = carrier?.LossyScale ?? Vector3.One,
        };
        mb.Shape = new OwnedBoxShape(Vector3.Max(mb.Max - mb.Min, new Vector3(PhysicsTuning.MinimumSize)).ToJVector(), mb);
        mb.Body = StaticBody(mb, mb.Shape, mb.Geometry);
        foreach (var m in mb.Members)
        {
            m.Collider.merged = mb;
            m.Collider.shape = null;
            m.Collider.versionDelta = m.Collider.Transform.Version - mb.CarrierVersion;
        }
        mergedBoxes.Add(mb);
    }

    /// <summary>Merged boxes that lost members: the members still in them are placed again with the pending colliders.</summary>
    private void RebuildBrokenBoxes()
    {
        if (brokenBoxes.Count == 0)
            return;
        foreach (var mb in brokenBoxes)
        {
            world.Remove(mb.Body);
            mergedBoxes.Remove(mb);
            foreach (var m in mb.Members)
            {
                if (m.Collider.merged != mb)
                    continue;
                // Placed afresh: a member may have moved in the same frame, which the broken box no longer watches.
                m.Collider.merged = null;
                Queue(m.Collider);
            }
        }
        brokenBoxes.Clear();
    }

    private static RigidBodyShape MakeShape(in ShapeGeometry local, Collider owner)
    {
        var plain = local.Center.LengthSquared() < 1e-12f && Quaternion.Dot(local.Rotation, Quaternion.Identity) is > 0.999999f or < -0.999999f;
        RigidBodyShape inner;
        if (local.IsSphere)
        {
            var r = MathF.Max(local.Radius, PhysicsTuning.MinimumSize);
            inner = plain ? new OwnedSphereShape(r, owner) : new SphereShape(r);
        }
        else
        {
            var size = Vector3.Max(local.HalfExtents * 2f, new Vector3(PhysicsTuning.MinimumSize)).ToJVector();
            inner = plain ? new OwnedBoxShape(size, owner) : new BoxShape(size);
        }
        if (plain)
            return inner;
        return new OwnedTransformedShape(inner, local.Center.ToJVector(), JMatrix.CreateFromQuaternion(local.Rotation.ToJQuaternion()), owner);
    }

    // ---- following transforms ---------------------------------------------------------------

    /// <summary>
    /// Bodies follow transforms that someone moved since the last step. Bodies that are not dynamic are
    /// teleported, never given a velocity: a course that turns under the ball lifts it by contact, but does not
    /// drag it sideways by friction. <paramref name="stepSeconds"/> above 0 marks the sync at the start of a step.
    /// </summary>
    private void Sync(float stepSeconds)
    {
        var layersChanged = false;
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            var t = rb.Transform;
            if (t.Version != rb.syncedVersion)
            {
                MoveBody(b, t.Position, t.Rotation, rb.IsKinematic);
                rb.syncedVersion = t.Version;
            }
            if (stepSeconds > 0f && rb.IsKinematic)
            {
                var p = b.Position.ToVector3();
                rb.motionVelocity = (p - rb.lastStepPosition) / stepSeconds;
                rb.lastStepPosition = p;
            }
            foreach (var c in rb.colliders)
            {
                if (c.Transform != t && c.Transform.Version - t.Version != c.versionDelta)
                    moved.Add(c);
                layersChanged |= LayerChanged(c);
            }
        }

        foreach (var c in statics)
        {
            layersChanged |= LayerChanged(c);
            if (c.Transform.Version == c.syncedVersion)
                continue;
            var g = c.WorldGeometry();
            if (g.Radius != c.local.Radius || g.HalfExtents != c.local.HalfExtents)
            {
                moved.Add(c);
                continue;
            }
            MoveBody(c.ownBody!, g.Center, g.Rotation, nonDynamic: true);
            c.syncedVersion = c.Transform.Version;
        }

        foreach (var mb in mergedBoxes)
        {
            if (mb.Broken)
                continue;
            var carrierVersion = mb.Carrier?.Version ?? 0;
            // Members can only have left their place if something below the carrier moved or a layer changed.
            var check = (mb.Carrier?.DescendantMoves ?? -1, SceneObject.LayerChanges);
            if (mb.Carrier is null || check != mb.MembersChecked)
            {
                mb.MembersChecked = check;
                foreach (var m in mb.Members)
                {
                    var c = m.Collider;
                    if (c.Transform.Version - carrierVersion == c.versionDelta && c.SceneObject.Layer == mb.Layer)
                        continue;
                    if (c.SceneObject.Layer == mb.Layer && BoxMerger.TryPlace((BoxCollider)c, out var now) && now.Carrier == mb.Carrier &&
                        Vector3.DistanceSquared(now.Min, m.Min) < 1e-8f && Vector3.DistanceSquared(now.Max, m.Max) < 1e-8f)
                        c.versionDelta = c.Transform.Version - carrierVersion;
                    else
                        moved.Add(c);
                }
            }
            if (carrierVersion == mb.CarrierVersion)
                continue;
            mb.CarrierVersion = carrierVersion;
            var carrier = mb.Carrier!;
            if (Vector3.DistanceSquared(carrier.LossyScale, mb.CarrierScale) > 1e-10f)
            {
                // Refresh takes a collider listed twice once.
                foreach (var m in mb.Members)
                    moved.Add(m.Collider);
                continue;
            }
            mb.FramePosition = carrier.Position;
            mb.FrameRotation = carrier.Rotation;
            var g = mb.Geometry;
            MoveBody(mb.Body, g.Center, g.Rotation, nonDynamic: true);
        }

        if (moved.Count > 0)
        {
            foreach (var c in moved)
                Refresh(c);
            moved.Clear();
        }
        // The filter reads layers as they are now, but contacts Jitter already has go on until dropped.
        if (layersChanged)
            DropFilteredContacts();
        WakeAroundMoved();
    }

    private static bool LayerChanged(Collider c)
    {
        var layer = c.SceneObject.Layer;
        if (layer == c.placedLayer)
            return false;
        c.placedLayer = layer;
        return true;
    }

    /// <summary>Teleports a body that someone moved; a static or kinematic one is noted so that what it reaches wakes.</summary>
    private void MoveBody(RigidBody b, Vector3 position, Quaternion rotation, bool nonDynamic)
    {
        var moves = Vector3.DistanceSquared(b.Position.ToVector3(), position) > 1e-10f;
        var current = b.Orientation.ToQuaternion();
        if (Quaternion.Dot(current, rotation) < 0f)
            rotation = -rotation;
        var turns = Vector4.DistanceSquared(new Vector4(current.X, current.Y, current.Z, current.W), new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W)) > 1e-12f;
        if (moves && turns)
        {
            // Each setter re-inserts the body's shapes into the broad phase; write the orientation underneath so that
            // the position's setter places the whole new pose once.
            b.Data.Orientation = rotation.ToJQuaternion();
            b.Position = position.ToJVector();
        }
        else if (moves)
            b.Position = position.ToJVector();
        else if (turns)
            b.Orientation = rotation.ToJQuaternion();
        if ((moves || turns) && nonDynamic)
            movedBodies.Add(b);
    }

    /// <summary>
    /// Sleeping dynamic bodies that a moved static or kinematic body now reaches wake at once. Jitter wakes them
    /// only a step later, after a step in which the sleeping body stays where it was while the course turns under it.
    /// Few bodies sleep, so each asks the tree once instead of every moved body asking.
    /// </summary>
    private void WakeAroundMoved()
    {
        if (movedBodies.Count == 0)
            return;
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.IsKinematic || b.IsActive)
                continue;
            var reached = false;
            for (var i = 0; i < b.Shapes.Count && !reached; i++)
            {
                QueryBox(b.Shapes[i].WorldBoundingBox);
                foreach (var proxy in proxies)
                {
                    if (proxy is RigidBodyShape { RigidBody: var other } && movedBodies.Contains(other))
                    {
                        reached = true;
                        break;
                    }
                }
            }
            if (reached)
                b.SetActivationState(true);
        }
        movedBodies.Clear();
    }

    // ---- the step ---------------------------------------------------------------------------

    public override void FixedStep()
    {
        if (disposed)
            return;
        var dt = Time.FixedDeltaTime;
        Flush(dt);
        ApplyForces(dt);
        world.Step(dt, multiThread: false);
        WriteBack();
        GatherContacts();
        GatherTriggers();
        DeliverEvents();
    }

    private void ApplyForces(float dt)
    {
        foreach (var cf in constantForces)
        {
            if (!cf.IsActiveAndEnabled || cf.Force == Vector3.Zero)
                continue;
            if (cf.GetComponent<Rigidbody>() is { } target)
                target.AddForce(cf.Force);
            else if (!cf.warnedNoBody)
            {
                cf.warnedNoBody = true;
                Log.Warning($"{cf} has no Rigidbody on its object: its force moves nothing");
            }
        }
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.IsKinematic)
            {
                rb.preStepVelocity = rb.motionVelocity;
                rb.force = rb.impulse = rb.velocityChange = Vector3.Zero;
                continue;
            }
            if (rb.dampingStep != dt)
            {
                b.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
                rb.dampingStep = dt;
            }
            rb.preStepVelocity = b.Velocity.ToVector3();
            var dv = (rb.force * dt + rb.impulse) / rb.Mass + rb.velocityChange;
            rb.force = rb.impulse = rb.velocityChange = Vector3.Zero;
            if (dv != Vector3.Zero)
                b.Velocity = (rb.preStepVelocity + dv).ToJVector();
        }
    }

    private void WriteBack()
    {
        foreach (var rb in bodies)
        {
            rb.wakeRequested = false;
            if (rb.IsKinematic)
                continue;
            var b = rb.body!;
            var t = rb.Transform;
            if (!b.IsActive && t.Version == rb.syncedVersion)
                continue;
            t.SetPositionAndRotation(b.Position.ToVector3(), b.Orientation.ToQuaternion());
            rb.syncedVersion = t.Version;
        }
    }

    // ---- layers and filters -----------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            layerMasks[layer1] &= ~(1u << layer2);
            layerMasks[layer2] &= ~(1u << layer1);
            DropFilteredContacts();
        }
        else
        {
            layerMasks[layer1] |= 1u << layer2;
            layerMasks[layer2] |= 1u << layer1;
        }
    }

    public bool LayersCollide(int layer1, int layer2) => (layerMasks[layer1] & (1u << layer2)) != 0;

    /// <summary>Jitter keeps solving a contact it already has even once the filter turns the pair down; drop those now.</summary>
    internal void DropFilteredContacts()
    {
        var drop = new List<Arbiter>();
        foreach (var rb in bodies)
        {
            foreach (var arbiter in rb.body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                var a = FindShape(arbiter.Body1, data.Key.Key1);
                var b = FindShape(arbiter.Body2, data.Key.Key2);
                if (a is not null && b is not null && !Filter(a, b))
                    drop.Add(arbiter);
            }
        }
        foreach (var arbiter in drop.Distinct())
        {
            // A sleeping body held up by the dropped contact must fall now.
            var (body1, body2) = (arbiter.Body1, arbiter.Body2);
            world.Remove(arbiter);
            if (body1.MotionType == MotionType.Dynamic)
                body1.SetActivationState(true);
            if (body2.MotionType == MotionType.Dynamic)
                body2.SetActivationState(true);
        }
    }

    /// <summary>Broad phase: triggers never push, switched-off bodies and layers that ignore each other never meet.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Scenery never meets scenery: keeping such pairs would only make each course turn re-pair every static box.
        if (proxyA is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && proxyB is RigidBodyShape { RigidBody.MotionType: MotionType.Static })
            return false;
        if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b)
            return true;
        return Admits(a.Owner) && Admits(b.Owner) && LayersCollide(LayerOf(a.Owner), LayerOf(b.Owner));
    }

    private static bool Admits(object owner) =>
        owner is not Collider c || (!c.IsTrigger && c.attached is not { DetectCollisions: false });

    private static int LayerOf(object owner) => owner is MergedBox mb ? mb.Layer : ((Collider)owner).SceneObject.Layer;

    private static RigidBodyShape? FindShape(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId)
                return shapes[i];
        return null;
    }

    // ---- helpers ----------------------------------------------------------------------------

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Clears the frozen components, as the simulation does for a body in the world.</summary>
    internal static Vector3 Mask(Vector3 v, RigidbodyConstraints c, bool linear)
    {
        var shift = linear ? 0 : 3;
        if (((int)c & (1 << (1 + shift))) != 0) v.X = 0f;
        if (((int)c & (1 << (2 + shift))) != 0) v.Y = 0f;
        if (((int)c & (1 << (3 + shift))) != 0) v.Z = 0f;
        return v;
    }

    internal static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, "must be finite");
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(name, layer, "layers run from 0 to 31");
    }

    /// <summary>Candidates whose bounding boxes meet <paramref name="box"/>, into <see cref="proxies"/>.</summary>
    private void QueryBox(in JBoundingBox box)
    {
        proxies.Clear();
        var sink = new ProxySink(proxies);
        world.DynamicTree.Query(ref sink, box);
    }

    private void QueryRay(Vector3 origin, Vector3 direction)
    {
        proxies.Clear();
        var sink = new ProxySink(proxies);
        var o = origin.ToJVector();
        var d = direction.ToJVector();
        world.DynamicTree.Query(ref sink, o, d);
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}
