using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RotorMech.Engine.Physics;

/// <summary>Lets Jitter skip pairs that must not push each other: triggers, ignored pairs and layers.
/// Runs inside the step (on worker threads when stepping in parallel): it only reads.</summary>
internal sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.isTrigger || cb.isTrigger) return false; // overlaps of triggers are found after the step
        return world.CanInteract(ca, cb);
    }
}

internal sealed partial class PhysicsWorld
{
    readonly int[] layerCollides = new int[32];
    readonly HashSet<long> ignoredPairs = new();

    // Query state read by the cached filter delegates (queries run on the game's thread).
    int queryMask;
    bool queryTriggers;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.RayCastFilterPost rayPostAll;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly List<(Collider c, float lambda, Vector3 normal)> rayHits = new();
    readonly List<Collider> overlapResults = new();

    internal bool CanInteract(Collider a, Collider b)
    {
        if ((layerCollides[a.gameObject.layer] & (1 << b.gameObject.layer)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(IgnoreKey(a, b));
    }

    internal bool LayersCollide(int a, int b) => (layerCollides[a] & (1 << b)) != 0;

    // Pairs of layers that never meet stay out of the tree's pair set too, not only out of the
    // step: volleys of missiles among their debris otherwise push it past the size where Jitter
    // grows it and, a few seconds later, shrinks it again, a fresh array each time.
    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>[] treePairs;
    int treePairsIndex;
    bool treePairsStale;

    bool TreePairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!Jitter2.World.DefaultDynamicTreeFilter(a, b)) return false;
        return a is not IColliderShape sa || b is not IColliderShape sb
            || LayersCollide(sa.Owner.gameObject.layer, sb.Owner.gameObject.layer);
    }

    /// <summary>The layer rules now let pairs meet that the tree left out: it gathers its pairs
    /// again before the next step (setting a filter makes it do so; two delegates, so that the
    /// setter always sees a change).</summary>
    void RefreshTreePairs()
    {
        if (!treePairsStale) return;
        treePairsStale = false;
        treePairsIndex ^= 1;
        world.DynamicTree.Filter = treePairs[treePairsIndex];
    }

    static long IgnoreKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    // ---- pair rules ----

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        long key = IgnoreKey(a, b);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            (a.ignoredWith ??= new()).Add(b);
            (b.ignoredWith ??= new()).Add(a);
            Sync();
            RemoveArbiter(a, b);
        }
        else if (ignoredPairs.Remove(key))
        {
            a.ignoredWith?.Remove(b);
            b.ignoredWith?.Remove(a);
            // Already overlapping shapes meet again once the broad phase looks at them anew.
            WakeOwner(a);
            WakeOwner(b);
        }
    }

    internal bool IsIgnored(Collider a, Collider b) => ignoredPairs.Contains(IgnoreKey(a, b));

    void ClearIgnores(Collider c)
    {
        var list = c.ignoredWith;
        if (list is null || list.Count == 0) return;
        foreach (var other in list)
        {
            ignoredPairs.Remove(IgnoreKey(c, other));
            other.ignoredWith?.Remove(c);
        }
        list.Clear();
    }

    void RemoveArbiter(Collider a, Collider b)
    {
        if (a.shape is null || b.shape is null) return;
        ulong x = a.shape.ShapeId, y = b.shape.ShapeId;
        if (x > y) (x, y) = (y, x);
        if (world.GetArbiter(x, y, out var arb)) world.Remove(arb);
    }

    static void WakeOwner(Collider c)
    {
        if (c.owner is { IsStatic: false, dead: false } o) o.Wake();
    }

    internal void IgnoreLayerCollision(int l1, int l2, bool ignore)
    {
        if (ignore)
        {
            layerCollides[l1] &= ~(1 << l2);
            layerCollides[l2] &= ~(1 << l1);
            // Drop contacts that the new rule forbids.
            Sync();
            foreach (var rec in bodies)
                if (!rec.dead) CollectForbiddenContacts(rec);
            RemoveForbiddenContacts();
        }
        else
        {
            layerCollides[l1] |= 1 << l2;
            layerCollides[l2] |= 1 << l1;
            treePairsStale = true;
            WakeAll();
        }
    }

    readonly List<Jitter2.Dynamics.Arbiter> doomed = new();

    /// <summary>An object changed layer: its bodies' contacts that the layer rules now forbid end,
    /// and what touches it wakes, so that pairs the rules now allow can meet.</summary>
    internal void LayerChanged(GameObject go)
    {
        Sync();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { owner: { dead: false } o }) continue;
            treePairsStale = true;
            CollectForbiddenContacts(o);
            if (!o.IsStatic) o.Wake();
        }
        RemoveForbiddenContacts();
    }

    void CollectForbiddenContacts(BodyRecord rec)
    {
        foreach (var arb in rec.jb.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            var ca = ColliderOf(arb.Body1, cd.Key.Key1);
            var cb = ColliderOf(arb.Body2, cd.Key.Key2);
            if (ca is not null && cb is not null && !CanInteract(ca, cb) && !doomed.Contains(arb)) doomed.Add(arb);
        }
    }

    void RemoveForbiddenContacts()
    {
        foreach (var arb in doomed)
        {
            // The other side may be asleep on it: it must notice the contact is gone.
            if (arb.Body1.Tag is BodyRecord { IsStatic: false, dead: false } r1) r1.Wake();
            if (arb.Body2.Tag is BodyRecord { IsStatic: false, dead: false } r2) r2.Wake();
            world.Remove(arb);
        }
        doomed.Clear();
    }

    internal void WakeAll()
    {
        foreach (var rec in bodies)
            if (!rec.dead && !rec.IsStatic) rec.Wake();
    }

    // ---- filters ----

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        return c.registered && (queryMask & (1 << c.gameObject.layer)) != 0 && (queryTriggers || !c.isTrigger);
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);
    // A ray that starts inside a shape gets λ = 0 from it: that collider is not in the ray's way.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f && r.Entity is IColliderShape s) rayHits.Add((s.Owner, r.Lambda, r.Normal));
        return false; // keep looking: every hit is wanted
    }

    bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);
    static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    bool SetQuery(int mask, QueryTriggerInteraction qti)
    {
        queryMask = mask;
        queryTriggers = qti switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
        return mask != 0;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool Direction(Vector3 direction, out Vector3 unit)
    {
        unit = default;
        if (!Finite(direction)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        unit = direction / len;
        return true;
    }

    // ---- queries ----

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        if (!Finite(origin) || !Direction(direction, out var dir) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        Sync();
        if (!SetQuery(mask, qti)) return false;
        if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out var proxy, out var n, out float lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RaycastHit(s.Owner, origin + dir * lambda, n, lambda);
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti)
    {
        if (!Finite(origin) || !Direction(direction, out var dir) || float.IsNaN(maxDistance) || maxDistance <= 0f) return [];
        Sync();
        if (!SetQuery(mask, qti)) return [];
        rayHits.Clear();
        world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPostAll, out _, out _, out _);
        rayHits.Sort(static (x, y) => x.lambda != y.lambda ? x.lambda.CompareTo(y.lambda) : x.c.regId.CompareTo(y.c.regId));
        var result = new RaycastHit[rayHits.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var (c, lambda, n) = rayHits[i];
            result[i] = new RaycastHit(c, origin + dir * lambda, n, lambda);
        }
        rayHits.Clear();
        return result;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        if (!Finite(origin) || !Direction(direction, out var dir) || !(radius > 0f) || !float.IsFinite(radius)
            || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        Sync();
        if (!SetQuery(mask, qti)) return false;
        JVector o = origin, d = dir;
        if (!world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var n, out float lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        // Jitter's normal points from the sphere into the struck shape; ours faces the caster.
        hit = new RaycastHit(s.Owner, pointB, -(Vector3)n, lambda);
        return true;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction qti, Collider[]? _)
    {
        CollectOverlaps(center, radius, mask, qti);
        var result = overlapResults.ToArray();
        overlapResults.Clear();
        return result;
    }

    internal int OverlapSphereInto(Vector3 center, float radius, int mask, QueryTriggerInteraction qti, Collider[]? into)
    {
        CollectOverlaps(center, radius, mask, qti);
        int n = overlapResults.Count;
        if (into is not null)
        {
            n = Math.Min(n, into.Length);
            overlapResults.CopyTo(0, into, 0, n);
        }
        overlapResults.Clear();
        return n;
    }

    void CollectOverlaps(Vector3 center, float radius, int mask, QueryTriggerInteraction qti)
    {
        overlapResults.Clear();
        if (!Finite(center) || !float.IsFinite(radius) || radius < 0f) return;
        Sync();
        if (!SetQuery(mask, qti)) return;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody!;
            JQuaternion ori = body.Orientation;
            JVector rel = body.Position - (JVector)center;
            if (NarrowPhase.Overlap(in sphere, in shape, in ori, in rel))
                overlapResults.Add(((IColliderShape)proxy).Owner);
        }
        candidates.Clear();
        overlapResults.Sort(static (x, y) => x.regId.CompareTo(y.regId));
    }

    /// <summary>Colliders whose broad-phase boxes meet <paramref name="box"/>: a superset of what any
    /// ray or overlap inside the box can touch. Returns how many there are, which may exceed the
    /// room in <paramref name="into"/> (only that many are written).</summary>
    internal int CollidersNear(Bounds box, int mask, QueryTriggerInteraction qti, Collider[] into)
    {
        if (!Finite(box.center) || !Finite(box.extents)) return 0;
        Sync();
        if (!SetQuery(mask, qti)) return 0;
        var jbox = new JBoundingBox(box.min, box.max);
        candidates.Clear();
        world.DynamicTree.Query(candidates, in jbox);
        int n = 0;
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy)) continue;
            if (n < into.Length) into[n] = ((IColliderShape)proxy).Owner;
            n++;
        }
        candidates.Clear();
        return n;
    }

    /// <summary>The point of the body's solid colliders' bounds nearest <paramref name="p"/>; the
    /// centre of mass when it has none.</summary>
    internal Vector3 NearestPointOfBody(BodyRecord rec, Vector3 p, Vector3 com)
    {
        bool any = false;
        Vector3 best = com;
        float bestD = float.PositiveInfinity;
        foreach (var c in rec.colliders)
        {
            if (c.isTrigger) continue;
            var q = c.bounds.ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, p);
            if (!any || d < bestD) { best = q; bestD = d; any = true; }
        }
        return best;
    }
}
