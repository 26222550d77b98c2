/*
 * Holds an object's local pose and parent link and derives the world pose from them on demand. A
 * change writes the local fields and calls MarkDirty, which flags the subtree; the next world read
 * goes through Refresh, which brings the ancestors up to date first and then caches position,
 * rotation and matrix. World setters go the other way and turn the given value into a local one
 * through the parent. SetParent rearranges the tree and keeps scene and active state in step with
 * it.
 */
using System.Numerics;

namespace RotorMech.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed lazily: a clean transform always has a clean parent, so marking stops early.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentT;
    internal readonly List<Transform> children = new();

    bool dirty = true;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>Raised by any change of this transform or an ancestor; renderers and physics read it.</summary>
    public int version { get; private set; }

    /// <summary>Set while physics writes a body's pose back, so the write is not taken as a teleport.
    /// Per thread: hosts on other threads (parallel tests) must not see it.</summary>
    [ThreadStatic] internal static bool suppressChangeNotify;
    /// <summary>
    /// MarkDirty calls this before it sets the flag, so a handler that reads a world value from a
    /// clean transform still gets the old one.
    /// </summary>
    internal Action<Transform>? changedByUser;
    /// <summary>Set when a rigid body on this object is drawn interpolated.</summary>
    internal Physics.DrawnPose? drawnPose;

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t.parentT is not null) t = t.parentT; return t; }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    internal Transform[] ChildrenSnapshot() => children.Count == 0 ? [] : children.ToArray();

    /// <summary>
    /// The place among the parent's children, in the order they were attached; 0 for a root.
    /// </summary>
    public int GetSiblingIndex() => parentT?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// Takes the first living child that matches at each level and does not go back: with two
    /// children named A, "A/B" gives null when only the second has a B. Inactive children count
    /// too.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!.children)
                if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a child of that name.</summary>
    public Transform? FindDeep(string childName)
    {
        // A child's subtree is searched before its next sibling, so a deep match under the first
        // child beats a direct child further on.
        foreach (var c in children)
        {
            if (c.destroyed) continue;
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r is not null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so it counts as its own child; SetParent relies on that
        // to refuse an object as its own parent.
        for (var t = this; t is not null; t = t.parentT) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"{gameObject.name} cannot become a child of its own descendant {newParent.gameObject.name}");
        // Read before the link changes, since afterwards they would be computed from the new
        // parent.
        Vector3 p = position; Quaternion r = rotation; Vector3 s = lossyScale;
        SetParentRaw(newParent);
        // The object follows its new parent's scene with all its descendants; when detached to a
        // root it stays in the scene it was in.
        if (newParent is not null && newParent.gameObject.Scene != gameObject.Scene)
            EngineContext.Current.Scenes.MoveToScene(gameObject, newParent.gameObject.Scene);
        if (worldPositionStays)
        {
            position = p;
            rotation = r;
            var ps = parentT?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5.
            localScale = new Vector3(SafeDiv(s.X, ps.X), SafeDiv(s.Y, ps.Y), SafeDiv(s.Z, ps.Z));
        }
        gameObject.RefreshActive();
        MarkDirty();
    }

    /// <summary>
    /// An axis scaled to zero cannot be divided out: the value passes unchanged (5 stays 5), which
    /// keeps infinities and NaN out of the pose.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Changes only the link: the test for cycles, the scene move and the kept world pose are
    /// SetParent's part.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// Marks nothing dirty, so a world pose already cached stays readable as it was under the old
    /// parent.
    /// </summary>
    internal void RemoveFromParentRaw()
    {
        parentT?.children.Remove(this);
        parentT = null;
    }

    void MarkDirty()
    {
        if (!suppressChangeNotify) changedByUser?.Invoke(this);
        // The descendants of a dirty transform are dirty already, so the walk can end here. Only
        // this transform's version rises then, not theirs.
        if (dirty) { version++; return; }
        dirty = true;
        version++;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        if (parentT is null)
        {
            worldPos = localPos;
            worldRot = localRot;
            localToWorld = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        }
        else
        {
            // The parent must be clean before this transform is: MarkDirty stops at the first
            // dirty transform and would otherwise miss a clean child below it.
            parentT.Refresh();
            var pm = parentT.localToWorld;
            worldPos = Vector3.Transform(localPos, pm);
            // Rotation is carried apart from the matrix, where scale is mixed in; normalising
            // keeps rounding errors from growing down a long chain.
            worldRot = Quaternion.Normalize(parentT.worldRot * localRot);
            localToWorld = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos) * pm;
        }
        dirty = false;
    }

    // ---- local ----

    public Vector3 localPosition
    {
        get => localPos;
        set { if (!IsFinite(value)) { RejectNonFinite("localPosition"); return; } localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { if (!IsFinite(value)) { RejectNonFinite("localRotation"); return; } localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { if (!IsFinite(value)) { RejectNonFinite("localScale"); return; } localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(localRot);
        set => localRotation = Mathx.Euler(value);
    }

    // ---- world ----

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            if (!IsFinite(value)) { RejectNonFinite("position"); return; }
            // Under an unrotated parent at (10, 0, 0) with scale 2, world (14, 0, 0) is stored as
            // local (2, 0, 0).
            localPos = parentT is null ? value : parentT.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            if (!IsFinite(value)) { RejectNonFinite("rotation"); return; }
            // Takes the parent's turn out: 120 degrees about Y in the world, under a parent turned
            // 90 about Y, leaves 30 locally.
            localRot = Quaternion.Normalize(parentT is null ? value : Quaternion.Inverse(parentT.rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>Where the object is drawn this frame: its position, or, on an interpolated rigid
    /// body (or a child of one), the pose between the last two physics steps. Cameras follow this;
    /// game logic reads <see cref="position"/>.</summary>
    public Vector3 drawnPosition { get { Physics.BodyInterpolation.Drawn(this, out var p, out _); return p; } }

    /// <summary>The rotation the object is drawn with this frame (see <see cref="drawnPosition"/>).</summary>
    public Quaternion drawnRotation { get { Physics.BodyInterpolation.Drawn(this, out _, out var r); return r; } }

    /// <summary>Puts back a local pose read earlier, bit for bit (no normalising on the way in).</summary>
    internal void SetLocalPoseExact(Vector3 p, Quaternion r)
    {
        // There is no finite check here, so the pose must be one read from a transform.
        // Normalising again could change its last bits.
        localPos = p;
        localRot = r;
        MarkDirty();
    }

    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            // Multiplied per axis up the chain at each read, without regard to rotation. For a
            // turned child under an unevenly scaled parent this is an approximation, as the matrix
            // then shears.
            var s = localScl;
            for (var p = parentT; p is not null; p = p.parentT) s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        // Inverted anew at each read, so take it once when converting many points.
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Roll about the new direction is not kept, as the up vector passed is the world's Y.
        set => rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Starts from the unrotated X axis, so the present rotation is replaced, not adjusted; the
        // setter of up does the same with Y.
        set => rotation = Mathx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Mathx.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Each write is checked on its own: a refused rotation still leaves the new position in
        // place.
        position = p;
        rotation = r;
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    /// <summary>
    /// Rotation only, so the length stays the same at any scale; TransformVector applies scale as
    /// well. Neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Exact for rotation and per-axis scale; no matrix inversion on the common path.
        var local = Vector3.Transform(p - position, Quaternion.Inverse(rotation));
        var s = lossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 InverseTransformVector(Vector3 v)
    {
        var local = InverseTransformDirection(v);
        var s = lossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    // ---- movement ----

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // Self means along the object's own axes but in world units: at scale 5 a delta of (0, 0,
        // 1) still moves it by 1.
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Turns by Euler angles (degrees): about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Mathx.Euler(eulers);
        // The right factor of a quaternion product acts first, so q on the right turns about the
        // object's own axes and q on the left about the world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // An axis this short has no direction to normalise, so the call does nothing.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathx.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathx.Deg2Rad);
        // From (3, 0, 0), 180 degrees about Y around (1, 0, 0) leads to (-1, 0, 0). The rotation
        // below turns by the same angle, so the object keeps the same side to the point.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // A target at the object's own position gives no direction, so the rotation stays.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Mathx.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    /// <summary>
    /// The length test also refuses the zero quaternion, which is finite but cannot be normalised
    /// into a rotation.
    /// </summary>
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    void RejectNonFinite(string what)
    {
        // A NaN pose would poison physics and the camera for good; keep the last good one.
        Log.Error($"{gameObject.name}: non-finite {what} ignored");
    }
}
