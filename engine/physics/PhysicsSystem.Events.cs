/*
 * Turns what a physics step leaves behind into enter, stay and exit hooks on components.
 * GatherContacts reads the solver's contacts and GatherTriggers tests overlaps; both look up a
 * Pair for two colliders, mark it with stepStamp, then compare marks to queue events.
 * DeliverEvents adds the exits of pairs cut by BreakPairs, sorts the queue, calls the hooks and
 * returns ended pairs to their pools. Only GatherContacts raises the stamp, so it must run between
 * any two GatherTriggers passes, or pairs that stopped overlapping would still look current.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

internal sealed partial class PhysicsSystem
{
    private readonly Dictionary<long, Pair> collisionPairs = new();
    private readonly Dictionary<long, Pair> triggerPairs = new();
    // Kept apart by kind: a pair that has held a collision keeps its two hook arguments for the next one.
    private readonly Stack<Pair> collisionPairPool = new();
    private readonly Stack<Pair> triggerPairPool = new();
    /// <summary>
    /// Pairs already taken out of the dictionaries by BreakPairs, waiting for DeliverEvents to
    /// queue their exit.
    /// </summary>
    private readonly List<Pair> brokenPairs = new();
    /// <summary>
    /// Scratch list for both gather passes: ended pairs are noted while the dictionary is
    /// enumerated and removed afterwards. It is empty between passes.
    /// </summary>
    private readonly List<Pair> endedPairs = new();
    private readonly List<PendingEvent> events = new();
    private readonly List<long> staleKeys = new();
    /// <summary>
    /// Number of the current gathering. A pair whose Seen equals it was found touching or
    /// overlapping this time.
    /// </summary>
    private int stepStamp;

    /// <summary>Two colliders in contact or overlap; A has the lower id. Its two hook arguments are reused every step.</summary>
    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        /// <summary>
        /// Fixed when the pair is made and used for removal and for sorting events.
        /// </summary>
        public long Key;
        public bool IsTrigger;
        /// <summary>
        /// True until the enter event is queued, which tells a first touch from a continuing one.
        /// </summary>
        public bool IsNew;
        public int Seen;
        public Collision? ForA;
        /// <summary>
        /// The argument handed to B's hooks, so it names A as the other collider; ForA is the
        /// reverse. Trigger pairs leave both null.
        /// </summary>
        public Collision? ForB;
    }

    /// <summary>
    /// Ended marks the exit of a pair cut by BreakPairs, which sorts ahead of everything else.
    /// </summary>
    private readonly record struct PendingEvent(Hooks Hook, Pair Pair, bool Ended = false);

    /// <summary>
    /// The lower id goes in the upper 32 bits, so the order of the arguments does not matter and
    /// sorting by key sorts by lower id, then higher. Ids 7 and 3 give (3 &lt;&lt; 32) | 7 =
    /// 12884901895. The uint cast keeps a sign from spreading into the upper half.
    /// </summary>
    private static long KeyOf(Collider a, Collider b) =>
        a.physicsId < b.physicsId ? ((long)a.physicsId << 32) | (uint)b.physicsId : ((long)b.physicsId << 32) | (uint)a.physicsId;

    /// <summary>
    /// Finds the pair for two colliders or starts one, from the pool if it can. The caller must set
    /// Seen, since a pair left unmarked would count as ended in the same pass.
    /// </summary>
    private Pair PairFor(Dictionary<long, Pair> pairs, Collider x, Collider y, bool trigger)
    {
        var key = KeyOf(x, y);
        if (pairs.TryGetValue(key, out var pair))
            return pair;
        var pool = trigger ? triggerPairPool : collisionPairPool;
        pair = pool.Count > 0 ? pool.Pop() : new Pair();
        var (a, b) = x.physicsId < y.physicsId ? (x, y) : (y, x);
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.IsTrigger = trigger;
        pair.IsNew = true;
        // Stamps start at 1, so zero makes AddContact treat its first point as the first of the
        // step.
        pair.Seen = 0;
        if (!trigger)
        {
            pair.ForA ??= new Collision(b);
            pair.ForB ??= new Collision(a);
            pair.ForA.Collider = b;
            pair.ForB.Collider = a;
            pair.ForA.contacts.Clear();
            pair.ForB.contacts.Clear();
        }
        pairs.Add(key, pair);
        return pair;
    }

    /// <summary>
    /// Lets go of the colliders so that the pool does not keep them alive. The null A also tells
    /// DeliverEvents that the pair has already been taken back.
    /// </summary>
    private void Recycle(Pair pair)
    {
        pair.A = null!;
        pair.B = null!;
        pair.ForA?.contacts.Clear();
        pair.ForB?.contacts.Clear();
        (pair.IsTrigger ? triggerPairPool : collisionPairPool).Push(pair);
    }

    /// <summary>A collider left the world: its pairs end, and the side still there hears it at the next step.</summary>
    private void BreakPairs(Collider c)
    {
        BreakPairs(collisionPairs, c);
        BreakPairs(triggerPairs, c);
    }

    /// <summary>
    /// Scans every pair in the dictionary, so the cost grows with the number of live pairs, not
    /// with those of this collider. Keys are collected first so that nothing is removed during the
    /// enumeration.
    /// </summary>
    private void BreakPairs(Dictionary<long, Pair> pairs, Collider c)
    {
        staleKeys.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c)
                staleKeys.Add(key);
        foreach (var key in staleKeys)
        {
            brokenPairs.Add(pairs[key]);
            pairs.Remove(key);
        }
    }

    /// <summary>
    /// Forgets all pairs without sending exits and without returning them to the pools.
    /// </summary>
    private void ClearPairs()
    {
        collisionPairs.Clear();
        triggerPairs.Clear();
        brokenPairs.Clear();
        events.Clear();
    }

    /// <summary>A side sleeps when it has no body (static) or its body is not active.</summary>
    private static bool Asleep(Collider c) => c.attached?.body is not { IsActive: true };

    /// <summary>
    /// Scenery without a Rigidbody counts as standing still.
    /// </summary>
    private static Vector3 StepVelocity(Collider c) => c.attached?.preStepVelocity ?? Vector3.Zero;

    // ---- contacts ---------------------------------------------------------------------------

    private void GatherContacts()
    {
        stepStamp++;
        foreach (var rb in bodies)
        {
            // A kinematic body's contacts with dynamic bodies are reached from the dynamic side,
            // so skipping it here avoids handling them twice. Contacts with no dynamic body in
            // them raise no collision hooks.
            if (rb.IsKinematic)
                continue;
            var body = rb.body!;
            foreach (var arbiter in body.Contacts)
            {
                var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                // Two dynamic bodies both list the same arbiter; the one with the lower order
                // handles it. A kinematic partner is let through, because the loop never visits
                // it.
                if (other.Tag is Rigidbody { IsKinematic: false } otherRb && otherRb.order < rb.order)
                    continue;
                ref var data = ref arbiter.Handle.Data;
                // The low four bits say which of the four contact slots are in use. With none set,
                // the arbiter holds no point to report.
                if ((data.UsageMask & 0xF) == 0)
                    continue;
                var shape1 = FindShape(arbiter.Body1, data.Key.Key1);
                var shape2 = FindShape(arbiter.Body2, data.Key.Key2);
                // Also skips a shape that was not found, since null does not match the pattern.
                if (shape1 is not IOwnedShape { Owner: var owner1 } || shape2 is not IOwnedShape { Owner: var owner2 })
                    continue;
                var g1 = GeometryOf(owner1, arbiter.Body1);
                var g2 = GeometryOf(owner2, arbiter.Body2);
                if (g1.IsSphere || g2.IsSphere)
                {
                    SphereContact(g1, g2, out var point, out var normal, out var separation);
                    AddContact(owner1, owner2, point, normal, separation);
                    continue;
                }
                for (var i = 0; i < 4; i++)
                {
                    if ((data.UsageMask & (1u << i)) == 0)
                        continue;
                    ref var contact = ref ContactAt(ref data, i);
                    // Contact positions are stored as offsets from each body's position, so adding
                    // that position gives world points, one for each surface.
                    var p1 = arbiter.Body1.Position.ToVector3() + contact.RelativePosition1.ToVector3();
                    var p2 = arbiter.Body2.Position.ToVector3() + contact.RelativePosition2.ToVector3();
                    var n = contact.Normal.ToVector3();
                    // Reports the midpoint between the surfaces. Separation is negative when they
                    // penetrate: with n = (0, 1, 0), p1 at height 0.02 and p2 at 0, it is -0.02.
                    AddContact(owner1, owner2, (p1 + p2) * 0.5f, n, Vector3.Dot(p2 - p1, n));
                }
            }
        }

        // A pair seen this step enters or stays, and one not seen has ended. Stay is held back
        // while both sides sleep, but the pair remains, so waking up does not raise a second
        // enter.
        foreach (var pair in collisionPairs.Values)
        {
            if (pair.Seen == stepStamp)
            {
                if (pair.IsNew)
                {
                    pair.IsNew = false;
                    events.Add(new PendingEvent(Hooks.OnCollisionEnter, pair));
                }
                else if (!(Asleep(pair.A) && Asleep(pair.B)))
                {
                    events.Add(new PendingEvent(Hooks.OnCollisionStay, pair));
                }
            }
            else
            {
                endedPairs.Add(pair);
            }
        }
        foreach (var pair in endedPairs)
        {
            collisionPairs.Remove(pair.Key);
            // The lists still hold the points of the last touching step; an exit is delivered
            // without any.
            pair.ForA!.contacts.Clear();
            pair.ForB!.contacts.Clear();
            events.Add(new PendingEvent(Hooks.OnCollisionExit, pair));
        }
        endedPairs.Clear();
    }

    /// <summary>One contact point between two owners (colliders or merged boxes); <paramref name="normal"/> points from owner 1 to owner 2.</summary>
    private void AddContact(object owner1, object owner2, Vector3 point, Vector3 normal, float separation)
    {
        // The point decides which member of a merged box is meant, so the points of one box
        // resting across a seam can fall into different pairs.
        var c1 = ColliderAt(owner1, point);
        var c2 = ColliderAt(owner2, point);
        var pair = PairFor(collisionPairs, c1, c2, trigger: false);
        // The first point of a step clears the previous step's points and sets the velocities;
        // further points of the same pair are only added.
        if (pair.Seen != stepStamp)
        {
            pair.Seen = stepStamp;
            pair.ForA!.contacts.Clear();
            pair.ForB!.contacts.Clear();
            var va = StepVelocity(pair.A);
            var vb = StepVelocity(pair.B);
            // Velocity of the other collider as seen from the receiver, so the two sides get
            // opposite vectors.
            pair.ForA.RelativeVelocity = vb - va;
            pair.ForB.RelativeVelocity = va - vb;
        }
        // Each side's normal points from the other collider toward it.
        var towardA = pair.A == c1 ? -normal : normal;
        pair.ForA!.contacts.Add(new ContactPoint(point, towardA, separation, pair.A, pair.B));
        pair.ForB!.contacts.Add(new ContactPoint(point, -towardA, separation, pair.B, pair.A));
    }

    private static Collider ColliderAt(object owner, Vector3 point) => owner is MergedBox mb ? mb.MemberAt(point) : (Collider)owner;

    /// <summary>
    /// Places a collider by the pose of its body in the simulation, not by its Transform.
    /// </summary>
    private static ShapeGeometry GeometryOf(object owner, RigidBody body) => owner switch
    {
        MergedBox mb => mb.Geometry,
        Collider c => c.local.PlacedAt(body.Position.ToVector3(), body.Orientation.ToQuaternion()),
        _ => throw new InvalidOperationException("a shape without an owner"),
    };

    /// <summary>The contact of a sphere, from the shapes' places after the step: Jitter's cached points lag a step behind a rolling ball.</summary>
    private static void SphereContact(in ShapeGeometry g1, in ShapeGeometry g2, out Vector3 point, out Vector3 normal, out float separation)
    {
        if (g1.IsSphere && g2.IsSphere)
        {
            var d = g2.Center - g1.Center;
            var length = d.Length();
            // Two spheres with the same centre give no direction, so up is used to keep the normal
            // at unit length.
            normal = length > 1e-6f ? d / length : Vector3.UnitY;
            separation = length - g1.Radius - g2.Radius;
            // Halfway between the two surfaces. With radii 1 and 1 and centres 1.9 apart,
            // separation is -0.1 and the point lies 0.95 from the first centre.
            point = g1.Center + normal * (g1.Radius + separation * 0.5f);
            return;
        }
        var sphereFirst = g1.IsSphere;
        var sphere = sphereFirst ? g1 : g2;
        var box = sphereFirst ? g2 : g1;
        point = Intersections.ClosestOnBoxSurface(box, sphere.Center);
        var outward = sphere.Center - point;
        var distance = outward.Length();
        // Radius 0 reduces the test to whether the centre is strictly inside the box.
        var inside = Intersections.SphereBox(sphere.Center, 0f, box);
        // From a centre inside the box, the vector from the surface to it points inward and is
        // flipped so that the normal still faces out of the box. A centre right on the surface
        // gives no direction, and the box's own up axis stands in.
        var towardSphere = distance > 1e-6f ? outward / distance * (inside ? -1f : 1f) : Vector3.Transform(Vector3.UnitY, box.Rotation);
        // For a centre inside, the depth adds to the radius: radius 0.5 with the centre 0.1 below
        // a face gives -0.6.
        separation = (inside ? -distance : distance) - sphere.Radius;
        normal = sphereFirst ? -towardSphere : towardSphere;
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, so nothing is copied. The index must be 0 to 3,
    /// as any other value falls through to the last slot.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    // ---- triggers ---------------------------------------------------------------------------

    /// <summary>
    /// Overlaps of triggers with colliders, tested by each awake body's colliders against what its bounds
    /// reach. Pairs where both sides sleep are not tested and carry on silently.
    /// </summary>
    private void GatherTriggers()
    {
        foreach (var rb in bodies)
        {
            var body = rb.body!;
            // Sleeping bodies are skipped, but an awake body still finds their colliders through
            // the query. A body with DetectCollisions off is not tested, so its overlaps end while
            // it is awake.
            if (!rb.DetectCollisions || !body.IsActive)
                continue;
            foreach (var c in rb.colliders)
            {
                if (c.shape is null)
                    continue;
                var g = c.local.PlacedAt(body.Position.ToVector3(), body.Orientation.ToQuaternion());
                // The bounding box only narrows down the candidates; TestTrigger makes the exact
                // test.
                QueryBox(c.shape.WorldBoundingBox);
                foreach (var proxy in proxies)
                {
                    // Shapes on the same body are passed over, so a body's trigger never reports
                    // that body's own colliders.
                    if (proxy is not IOwnedShape owned || (proxy is RigidBodyShape s && s.RigidBody == body))
                        continue;
                    switch (owned.Owner)
                    {
                        case Collider other:
                            TestTrigger(c, rb, g, other);
                            break;
                        // Against a merged box only the moving collider can be the trigger. The
                        // box has a single layer for all its members, so one layer check covers
                        // them.
                        case MergedBox mb when c.IsTrigger && LayersCollide(c.SceneObject.Layer, mb.Layer):
                            TestTrigger(c, g, mb);
                            break;
                    }
                }
            }
        }

        foreach (var pair in triggerPairs.Values)
        {
            if (pair.Seen == stepStamp)
            {
                if (pair.IsNew)
                {
                    pair.IsNew = false;
                    events.Add(new PendingEvent(Hooks.OnTriggerEnter, pair));
                }
                else
                {
                    events.Add(new PendingEvent(Hooks.OnTriggerStay, pair));
                }
            }
            else if (!(Asleep(pair.A) && Asleep(pair.B)))
            {
                endedPairs.Add(pair);
            }
        }
        foreach (var pair in endedPairs)
        {
            triggerPairs.Remove(pair.Key);
            events.Add(new PendingEvent(Hooks.OnTriggerExit, pair));
        }
        endedPairs.Clear();
    }

    /// <summary>
    /// Tests a moving collider against another single collider. At least one of the two must be a
    /// trigger, and g is the first one's shape as already placed by the caller.
    /// </summary>
    private void TestTrigger(Collider c, Rigidbody rb, in ShapeGeometry g, Collider other)
    {
        if (!c.IsTrigger && !other.IsTrigger)
            return;
        if (other.attached is { } otherRb)
        {
            if (!otherRb.DetectCollisions)
                return;
            // An awake body met earlier in the list has tested this pair already.
            if (otherRb.body!.IsActive && otherRb.order < rb.order)
                return;
        }
        if (!LayersCollide(c.SceneObject.Layer, other.SceneObject.Layer))
            return;
        // A collider without a Rigidbody is placed by its own static body, which must exist here.
        var og = other.attached is { } carrier
            ? other.local.PlacedAt(carrier.body!.Position.ToVector3(), carrier.body.Orientation.ToQuaternion())
            : other.local.PlacedAt(other.ownBody!.Position.ToVector3(), other.ownBody.Orientation.ToQuaternion());
        if (Intersections.Overlap(g, og))
            PairFor(triggerPairs, c, other, trigger: true).Seen = stepStamp;
    }

    private void TestTrigger(Collider c, in ShapeGeometry g, MergedBox mb)
    {
        // In the merged box's frame its members are axis-aligned, so they need no rotation and can
        // be ruled out by plain range checks.
        var local = g.RelativeTo(mb.FramePosition, mb.FrameRotation);
        var reach = local.Bounds;
        var min = reach.Min;
        var max = reach.Max;
        // Members are sorted by Min.X, so the walk starts at the first that could reach min.X and
        // stops once they begin past max.X. For members 1 wide at whole positions and a reach of
        // 5.2 to 5.8, it starts at 5 and stops at 6.
        for (var i = mb.FirstMemberFrom(min.X); i < mb.Members.Length && mb.Members[i].Min.X <= max.X; i++)
        {
            var m = mb.Members[i];
            // The start is set by the widest member, so a narrower one may still end before the
            // reach begins.
            if (m.Max.X < min.X || m.Min.Y > max.Y || m.Max.Y < min.Y || m.Min.Z > max.Z || m.Max.Z < min.Z)
                continue;
            var member = ShapeGeometry.Box((m.Min + m.Max) * 0.5f, Quaternion.Identity, (m.Max - m.Min) * 0.5f);
            if (Intersections.Overlap(local, member))
                PairFor(triggerPairs, c, m.Collider, trigger: true).Seen = stepStamp;
        }
    }

    // ---- delivery ---------------------------------------------------------------------------

    /// <summary>
    /// Hooks in a fixed order: triggers before collisions; enter, stay, exit; then by the pair's collider ids.
    /// Hooks may change physics freely: the step is over.
    /// </summary>
    private void DeliverEvents()
    {
        // These pairs are gone from the dictionaries, so the gather passes cannot report them and
        // their exit is queued here.
        foreach (var pair in brokenPairs)
        {
            pair.ForA?.contacts.Clear();
            pair.ForB?.contacts.Clear();
            events.Add(new PendingEvent(pair.IsTrigger ? Hooks.OnTriggerExit : Hooks.OnCollisionExit, pair, Ended: true));
        }
        brokenPairs.Clear();
        if (events.Count == 0)
            return;
        // Pairs that ended between steps end first: a collider switched off and on again re-enters after its exit.
        events.Sort(static (x, y) =>
        {
            // The operands are swapped so that true sorts before false.
            var byEnded = y.Ended.CompareTo(x.Ended);
            if (byEnded != 0)
                return byEnded;
            var byKind = Rank(x.Hook).CompareTo(Rank(y.Hook));
            // The key settles ties within a kind, so delivery does not depend on the dictionary's
            // enumeration order.
            return byKind != 0 ? byKind : x.Pair.Key.CompareTo(y.Pair.Key);
        });
        // Hooks never add to this list (a collider leaving the world queues its exits for the next step).
        for (var i = 0; i < events.Count; i++)
        {
            // A pair broken by an earlier hook keeps its colliders, so its queued event still goes
            // out here; its exit follows at the next delivery.
            var e = events[i];
            var pair = e.Pair;
            if (pair.A is null)
                continue;
            if (pair.IsTrigger)
            {
                SendTrigger(pair.A, e.Hook, pair.B);
                SendTrigger(pair.B, e.Hook, pair.A);
            }
            else
            {
                SendCollision(pair.A, e.Hook, pair.ForA!);
                SendCollision(pair.B, e.Hook, pair.ForB!);
            }
        }
        // Recycling waits until every hook has run, because queued events still refer to these
        // pairs. The null check keeps a pair from being pushed into its pool twice. Pairs that
        // entered or stayed remain in use.
        foreach (var e in events)
            if (e.Hook is Hooks.OnTriggerExit or Hooks.OnCollisionExit && e.Pair.A is not null)
                Recycle(e.Pair);
        events.Clear();
    }

    /// <summary>
    /// Spells out the delivery order so that it does not hang on the numeric values of Hooks.
    /// OnCollisionExit is the only other hook queued here and takes the last place.
    /// </summary>
    private static int Rank(Hooks hook) => hook switch
    {
        Hooks.OnTriggerEnter => 0,
        Hooks.OnTriggerStay => 1,
        Hooks.OnTriggerExit => 2,
        Hooks.OnCollisionEnter => 3,
        Hooks.OnCollisionStay => 4,
        _ => 5,
    };

    /// <summary>To the collider's object, and to its body's object when that is another one.</summary>
    private static void SendTrigger(Collider receiver, Hooks hook, Collider other)
    {
        // The hook and collider travel in a tuple so that the lambda can be static and no closure
        // is allocated per event.
        SendTo(receiver.SceneObject, hook, (hook, other), static (c, a) => c.InvokeTrigger(a.hook, a.other));
        if (receiver.attached is { } rb && rb.SceneObject != receiver.SceneObject)
            SendTo(rb.SceneObject, hook, (hook, other), static (c, a) => c.InvokeTrigger(a.hook, a.other));
    }

    /// <summary>
    /// Both objects receive the same Collision instance, which is refilled on later steps, so a
    /// hook that stores it will see its contents change.
    /// </summary>
    private static void SendCollision(Collider receiver, Hooks hook, Collision collision)
    {
        SendTo(receiver.SceneObject, hook, (hook, collision), static (c, a) => c.InvokeCollision(a.hook, a.collision));
        if (receiver.attached is { } rb && rb.SceneObject != receiver.SceneObject)
            SendTo(rb.SceneObject, hook, (hook, collision), static (c, a) => c.InvokeCollision(a.hook, a.collision));
    }

    private static void SendTo<T>(SceneObject target, Hooks hook, T argument, Action<Component, T> invoke)
    {
        var list = target.components;
        // Count is read again on each turn because a hook may change the component list; one added
        // at the end is reached by the same event if it is running and has the hook.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The hooks field is a set of bits, so components without this hook are passed over
            // without a call.
            if ((c.hooks & hook) != 0 && c.IsRunning)
                Runtime.Call(c, hook, argument, invoke);
        }
    }
}
