/*
 * Turns the state left by a physics step into enter, stay and exit callbacks for triggers and
 * collisions. ReportContacts runs the pass: the two Find methods feed Found, which looks a pair up
 * by key or makes one and marks it with the pass's stamp. Pairs of the last pass that lack the new
 * stamp have parted. Exits go out first, then enters and stays, through Deliver, DeliverTo and
 * CallOn. Between passes the dictionary and the active list hold the same pairs, so a pair must
 * leave both before Recycle pools it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RotorMech.Engine.Physics;

/// <summary>Two colliders that touched (or overlapped, for a trigger) in the last step.</summary>
internal sealed class ContactPair
{
    public Collider a = null!, b = null!;   // a has the lower registration id
    /// <summary>
    /// The registration ids at the time the pair was made. A collider that left the world and came
    /// back under another id no longer matches, so it is not told about its former self's contacts.
    /// </summary>
    public int regA, regB;
    public long key;
    /// <summary>
    /// The pass that last saw this pair; a value behind the world's stamp means the two have
    /// parted.
    /// </summary>
    public int stamp;
    public bool trigger, isNew;
    /// <summary>
    /// One message for each side: forA is handed to a's components and names b as the other, forB
    /// the reverse.
    /// </summary>
    public readonly Collision forA = new(), forB = new();
}

internal sealed partial class PhysicsWorld
{
    readonly Dictionary<long, ContactPair> pairs = new();
    List<ContactPair> active = new();
    List<ContactPair> found = new();
    readonly List<ContactPair> exits = new();
    readonly Stack<ContactPair> pairPool = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Used as a stack by CallOn, which appends its receivers and cuts the list back to where it
    /// began.
    /// </summary>
    readonly List<Behaviour> receivers = new();
    int stamp;

    static readonly Comparison<ContactPair> ByKey = static (x, y) => x.key.CompareTo(y.key);

    enum Phase { Enter, Stay, Exit }

    /// <summary>After a step: finds trigger overlaps and touching pairs that someone listens to,
    /// compares them with the last step's, and tells both sides of each pair.</summary>
    void ReportContacts()
    {
        stamp++;
        found.Clear();
        FindTriggerOverlaps();
        FindTouchingPairs();
        // With nothing found and nothing left from the last pass there can be no exit either.
        if (found.Count == 0 && active.Count == 0) return;

        // Sorting by key makes the order of callbacks depend on registration ids, not on the order
        // in which the tree or the bodies gave the pairs.
        found.Sort(ByKey);
        exits.Clear();
        foreach (var p in active)
            if (p.stamp != stamp) exits.Add(p);
        foreach (var p in exits) pairs.Remove(p.key);
        (active, found) = (found, active);
        found.Clear();

        // Leaving comes first: an object moved from one volume into another left the first.
        foreach (var p in exits) Deliver(p, Phase.Exit);
        var list = active;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            // A trigger's stay is sent even while both bodies sleep; a collision's stay stops
            // until one of them is awake.
            if (p.isNew) Deliver(p, Phase.Enter);
            else if (p.trigger || Awake(p)) Deliver(p, Phase.Stay);
        }
        // Recycling waits until the callbacks are done, because it wipes the Collision objects and
        // colliders that the exits hand out.
        foreach (var p in exits) Recycle(p);
        exits.Clear();
    }

    static bool Awake(ContactPair p) =>
        (p.a.owner is { } oa && !oa.dead && oa.jb.IsActive && !oa.IsStatic) ||
        (p.b.owner is { } ob && !ob.dead && ob.jb.IsActive && !ob.IsStatic);

    /// <summary>
    /// Asks the broad-phase tree for whatever meets each trigger's box, then filters the
    /// candidates, leaving the exact shape test for last so that it runs on few of them.
    /// </summary>
    void FindTriggerOverlaps()
    {
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            var shape = c.shape;
            var own = c.owner;
            if (shape is null || own is null || own.dead) continue;
            var box = shape.WorldBoundingBox;
            candidates.Clear();
            tree.Query(candidates, in box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not IColliderShape s) continue;
                var o = s.Owner;
                // Besides the trigger itself and colliders of its own body, this drops a proxy
                // that is not its collider's current shape.
                if (o == c || o.owner is not { } oo || oo == own || oo.dead || !ReferenceEquals(o.shape, s)) continue;
                if (own.IsStatic && oo.IsStatic) continue;          // nothing moves: nothing to report
                // With triggers 3 and 7 overlapping, the turn of 7 skips 3 and the turn of 3
                // reports 7.
                if (o.isTrigger && o.regId < c.regId) continue;     // the other trigger reports this pair
                if (!CanInteract(c, o)) continue;
                if (!Listens(c, Callbacks.Trigger) && !Listens(o, Callbacks.Trigger)) continue;
                if (!Overlaps(shape, o.shape!)) continue;
                Found(c, o, true, null);
            }
        }
        candidates.Clear();
    }

    /// <summary>
    /// Both shapes must be attached to a body, since the test takes its poses from the bodies.
    /// </summary>
    static bool Overlaps(Jitter2.Collision.Shapes.RigidBodyShape x, Jitter2.Collision.Shapes.RigidBodyShape y)
    {
        var bx = x.RigidBody!;
        var by = y.RigidBody!;
        JQuaternion ox = bx.Orientation, oy = by.Orientation;
        JVector px = bx.Position, py = by.Position;
        return NarrowPhase.Overlap(in x, in y, in ox, in oy, in px, in py);
    }

    // Bodies with a component that hears about contacts. Rebuilt when components or bodies come
    // (every new component takes an id: the counter tells), not walked for every body every step.
    readonly List<BodyRecord> listening = new();
    int listeningIds = -1;
    internal bool listeningDirty = true;

    /// <summary>
    /// Reads the contacts of listening bodies alone. A pair whose two bodies both listen comes up
    /// twice, and Found drops the second by its stamp.
    /// </summary>
    void FindTouchingPairs()
    {
        int ids = EngineContext.CurrentOrNull?.nextObjectId ?? 0;
        if (listeningDirty || ids != listeningIds)
        {
            listeningDirty = false;
            listeningIds = ids;
            listening.Clear();
            foreach (var r in bodies)
                if (!r.dead && Listens(r)) listening.Add(r);
        }
        for (int i = 0; i < listening.Count; i++)
        {
            var rec = listening[i];
            // A death does not itself change the id counter, so the cached list may still hold
            // dead bodies.
            if (rec.dead) continue;
            foreach (var arb in rec.jb.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue; // predicted, not touching yet
                var ca = ColliderOf(arb.Body1, cd.Key.Key1);
                var cb = ColliderOf(arb.Body2, cd.Key.Key2);
                if (ca is null || cb is null) continue;
                Found(ca, cb, false, arb);
            }
        }
    }

    /// <summary>
    /// Maps a shape id from the contact data back to a collider by searching the body's shapes.
    /// Null means that the shape is no longer on the body, is not one of ours, or belongs to a
    /// collider that has left the world.
    /// </summary>
    static Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.ShapeId == shapeId) return s is IColliderShape cs && cs.Owner.registered ? cs.Owner : null;
        }
        return null;
    }

    void Found(Collider x, Collider y, bool trigger, Arbiter? arb)
    {
        if (x.regId > y.regId) (x, y) = (y, x);
        // The lower id fills the high half, so both orders give one key: ids 5 and 2 are swapped
        // and give 2 × 2^32 + 5 = 8589934597. The uint cast keeps a sign extension out of the high
        // half.
        long key = ((long)x.regId << 32) | (uint)y.regId;
        if (pairs.TryGetValue(key, out var p))
        {
            if (p.stamp == stamp) return; // seen from the other side already
            // Parted pairs were removed from the dictionary, so one found here was also there in
            // the last pass: it gets a stay.
            p.isNew = false;
        }
        else
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            p.a = x; p.b = y;
            p.regA = x.regId; p.regB = y.regId;
            p.key = key;
            p.trigger = trigger;
            p.isNew = true;
            pairs[key] = p;
            Prepare(p.forA, y, x);
            Prepare(p.forB, x, y);
        }
        p.stamp = stamp;
        found.Add(p);
        if (!trigger) FillContacts(p, arb!);
    }

    /// <summary>
    /// By now the step has changed the velocities, so the impact speed comes from those saved
    /// before it. For a body falling at (0, -5, 0) onto static ground, the falling side is told (0,
    /// 5, 0).
    /// </summary>
    static void Prepare(Collision c, Collider other, Collider self)
    {
        c.collider = other;
        c.rigidbody = other.owner?.rb;
        c.count = 0;
        var vo = other.owner is { IsStatic: false } o ? o.preStepVelocity : Vector3.Zero;
        var vs = self.owner is { IsStatic: false } s ? s.preStepVelocity : Vector3.Zero;
        c.relativeVelocity = vo - vs;
    }

    /// <summary>
    /// Writes the arbiter's points into both messages. The pair is ordered by registration id and
    /// the arbiter by its own key, so aIsFirst works out which of a and b is on body 1.
    /// </summary>
    static void FillContacts(ContactPair p, Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        // The normal pushes body 2 along it and body 1 against it.
        bool aIsFirst = ReferenceEquals(p.a.shape?.RigidBody, b1) && p.a.shape!.ShapeId == cd.Key.Key1;
        Vector3 pos1 = b1.Position, pos2 = b2.Position;
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            // Each low bit of the mask marks one slot in use. Used slots are packed: with slots 0
            // and 2 set, the points land at 0 and 1.
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            var c = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            Vector3 p1 = pos1 + (Vector3)c.RelativePosition1;
            Vector3 p2 = pos2 + (Vector3)c.RelativePosition2;
            Vector3 normal = c.Normal;
            Vector3 point = (p1 + p2) * 0.5f;
            // With normal (0, 1, 0), body 1's surface at height 1 and body 2's at 0.95, this gives
            // -0.05: an overlap.
            float sep = Vector3.Dot(p2 - p1, normal);
            var first = aIsFirst ? p.forA : p.forB;   // told to the collider on body 1
            var second = aIsFirst ? p.forB : p.forA;
            var c1 = aIsFirst ? p.a : p.b;
            var c2 = aIsFirst ? p.b : p.a;
            first.points[n] = new ContactPoint(point, -normal, sep, c1, c2);
            second.points[n] = new ContactPoint(point, normal, sep, c2, c1);
            n++;
        }
        p.forA.count = n;
        p.forB.count = n;
        // A new pair keeps the pre-step velocity from Prepare; a continuing one gets the current
        // velocities.
        if (!p.isNew)
        {
            p.forA.relativeVelocity = VelocityOf(p.b) - VelocityOf(p.a);
            p.forB.relativeVelocity = -p.forA.relativeVelocity;
        }
    }

    static Vector3 VelocityOf(Collider c) => c.owner is { IsStatic: false, dead: false } o ? o.jb.Velocity : Vector3.Zero;

    /// <summary>Pairs neither of whose colliders is still in the world go at once: no one is left
    /// to hear that they parted, and until the next step they would keep both objects alive.</summary>
    void DropUnheardPairs()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var p = active[i];
            if ((p.a.registered && p.a.regId == p.regA) || (p.b.registered && p.b.regId == p.regB)) continue;
            pairs.Remove(p.key);
            active.RemoveAt(i);
            Recycle(p);
        }
    }

    /// <summary>
    /// The caller must already have taken the pair out of the dictionary and the active list, or a
    /// pooled object would still be found there.
    /// </summary>
    void Recycle(ContactPair p)
    {
        p.a = p.b = null!;
        p.forA.collider = p.forB.collider = null!;
        p.forA.rigidbody = p.forB.rigidbody = null;
        // Its contact points name both colliders: a pooled pair must not keep an unloaded scene alive.
        Array.Clear(p.forA.points);
        Array.Clear(p.forB.points);
        p.forA.count = p.forB.count = 0;
        pairPool.Push(p);
    }

    void Deliver(ContactPair p, Phase phase)
    {
        if (phase == Phase.Exit) { p.forA.count = 0; p.forB.count = 0; }
        DeliverTo(p.a, p.regA, p.b, p.forA, p.trigger, phase);
        DeliverTo(p.b, p.regB, p.a, p.forB, p.trigger, phase);
    }

    /// <summary>Tells the components of <paramref name="self"/>'s object, and of its rigid body's
    /// object if that is another, unless <paramref name="self"/> has left the world since.</summary>
    void DeliverTo(Collider self, int reg, Collider other, Collision collision, bool trigger, Phase phase)
    {
        // An earlier callback may have removed or re-registered self. The other side is not
        // checked, so the one that stays still hears an exit when its partner has gone.
        if (!self.registered || self.regId != reg) return;
        var go = self.gameObject;
        if (!go.activeInHierarchy) return;
        // Read before the first callbacks run, since they may change the owner.
        var bodyGo = self.owner?.rb?.gameObject;
        CallOn(go, other, collision, trigger, phase);
        if (bodyGo is not null && bodyGo != go && bodyGo.activeInHierarchy) CallOn(bodyGo, other, collision, trigger, phase);
    }

    void CallOn(GameObject go, Collider other, Collision collision, bool trigger, Phase phase)
    {
        var flag = trigger ? Callbacks.Trigger : Callbacks.Collision;
        // Should a callback lead back into this method, the inner call works above start and
        // leaves the outer call's entries in place.
        int start = receivers.Count; // a snapshot: callbacks may add or remove components
        foreach (var comp in go.components)
            if (comp is Behaviour b && (b.callbacks & flag) != 0) receivers.Add(b);
        try
        {
            for (int i = start; i < receivers.Count; i++)
            {
                var b = receivers[i];
                // An earlier receiver may have disabled or destroyed this one since the snapshot.
                if (!b.isActiveAndEnabled) continue;
                try
                {
                    if (trigger)
                    {
                        if (phase == Phase.Enter) b.OnTriggerEnter(other);
                        else if (phase == Phase.Stay) b.OnTriggerStay(other);
                        else b.OnTriggerExit(other);
                    }
                    else
                    {
                        if (phase == Phase.Enter) b.OnCollisionEnter(collision);
                        else if (phase == Phase.Stay) b.OnCollisionStay(collision);
                        else b.OnCollisionExit(collision);
                    }
                }
                catch (Exception e)
                {
                    // Caught per component, so one that throws does not keep the rest from being
                    // told.
                    b.Report(e, (trigger ? "OnTrigger" : "OnCollision") + PhaseName(phase));
                }
            }
        }
        finally { receivers.RemoveRange(start, receivers.Count - start); }
    }

    static string PhaseName(Phase p) => p switch { Phase.Enter => "Enter", Phase.Stay => "Stay", _ => "Exit" };

    /// <summary>Whether any component that could hear about this collider's pairs exists.</summary>
    static bool Listens(Collider c, Callbacks flag)
    {
        // Looks at the same two objects that DeliverTo calls, but ignores whether they are active:
        // this is a filter ahead of the costlier work, and delivery makes the final check.
        if (HasCallback(c.gameObject, flag)) return true;
        var bodyGo = c.owner?.rb?.gameObject;
        return bodyGo is not null && bodyGo != c.gameObject && HasCallback(bodyGo, flag);
    }

    static bool Listens(BodyRecord rec)
    {
        if (rec.rb is not null && HasCallback(rec.rb.gameObject, Callbacks.Collision)) return true;
        var list = rec.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Triggers are skipped because their pairs come from FindTriggerOverlaps, and
            // colliders on the body's own object because that was checked above.
            if (!c.isTrigger && c.gameObject != rec.rb?.gameObject && HasCallback(c.gameObject, Callbacks.Collision)) return true;
        }
        return false;
    }

    static bool HasCallback(GameObject go, Callbacks flag)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.callbacks & flag) != 0) return true;
        return false;
    }
}
