using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Player;

/// <summary>
/// The orbit camera's last wall-check answer, and what it was worked out from: the robot's
/// position, the view angles, the offsets, and every collider near enough for a check to touch
/// (with its bounds and pose). While all of that stays exactly as it was, as for a robot standing
/// still, the answer is the same and the rays need not be cast again. Nothing is gathered while
/// the inputs change from frame to frame, so a moving robot pays only for comparing them.
/// </summary>
internal sealed class OrbitSettleMemo
{
    public readonly record struct Inputs(Vector3 PlayerPos, Quaternion Aim, Vector3 Base, Vector3 PivotOffset, Vector3 CamOffset, float EyeHeight, float RayLength);

    /// <summary>More colliders than this near the camera: not worth remembering, check again.</summary>
    const int MaxColliders = 48;

    readonly Collider[] found = new Collider[MaxColliders];
    readonly Collider?[] seen = new Collider?[MaxColliders];
    readonly (Bounds bounds, Vector3 pos, Quaternion rot, Vector3 scale)[] poses = new (Bounds, Vector3, Quaternion, Vector3)[MaxColliders];
    int seenCount = -1;
    Inputs last;
    Vector3 answer;

    /// <summary>Records this frame's inputs; true when they equal the last frame's exactly.</summary>
    public bool Still(in Inputs now)
    {
        bool same = now.Equals(last);
        if (!same) seenCount = -1;
        last = now;
        return same;
    }

    /// <summary>The stored answer, if it was worked out from these inputs (see <see cref="Still"/>)
    /// and every collider within reach is as it was then.</summary>
    public bool TryReuse(out Vector3 offset)
    {
        offset = answer;
        if (seenCount < 0) return false;
        int n = Physics.OverlapBoundsNonAlloc(Reach(last), found, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool same = n == seenCount;
        for (int i = 0; i < n && same; i++)
            same = ReferenceEquals(found[i], seen[i]) && poses[i] == PoseOf(found[i]);
        Array.Clear(found, 0, Math.Min(n, MaxColliders));
        if (!same) seenCount = -1;
        return same;
    }

    /// <summary>Keeps <paramref name="offset"/> as the answer for the inputs of this frame, with the
    /// colliders within reach as they are now.</summary>
    public void Store(Vector3 offset)
    {
        answer = offset;
        int n = Physics.OverlapBoundsNonAlloc(Reach(last), found, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Array.Clear(seen);
        if (n > MaxColliders) { seenCount = -1; Array.Clear(found); return; }
        for (int i = 0; i < n; i++)
        {
            seen[i] = found[i];
            poses[i] = PoseOf(found[i]);
        }
        seenCount = n;
        Array.Clear(found, 0, n);
    }

    public void Forget() => seenCount = -1;

    static (Bounds, Vector3, Quaternion, Vector3) PoseOf(Collider c)
    {
        var t = c.transform;
        return (c.bounds, t.position, t.rotation, t.lossyScale);
    }

    /// <summary>A box holding every candidate spot, both rays from each and the room round it.</summary>
    static Bounds Reach(in Inputs i)
    {
        float cam = i.CamOffset.Length();
        float r = cam + MathF.Max(i.RayLength, i.PivotOffset.Length() + MathF.Abs(i.EyeHeight) + cam) + 0.5f;
        return new Bounds(i.Base, new Vector3(2f * r));
    }
}
