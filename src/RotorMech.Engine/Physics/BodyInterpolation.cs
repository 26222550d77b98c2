using System.Numerics;

namespace RotorMech.Engine.Physics;

/// <summary>How the picture of a rigid body moves between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn where the last physics step left it: it stands still on frames without a step.</summary>
    None,
    /// <summary>Drawn between its last two physics poses, by the time elapsed since the last step, so
    /// that it moves on every frame at any frame rate (one physics step behind).</summary>
    Interpolate,
}

/// <summary>The last two physics poses of one interpolated body, and the drawn pose of this frame.</summary>
internal sealed class DrawnPose
{
    public readonly Rigidbody body;
    public readonly Transform t;
    public Vector3 prevPos, currPos;
    public Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity;
    /// <summary>The transform's version right after the last step; anything else moved it since.</summary>
    public int currVersion = -1;
    public int capturedStep = -1;
    public bool valid;

    // While the frame is drawn the transform holds the drawn pose; these put the real one back.
    public bool swapped;
    public Vector3 realLocalPos, drawnLocalPos;
    public Quaternion realLocalRot, drawnLocalRot;
    public bool restampAfterRestore;
    public int depth;

    public DrawnPose(Rigidbody body)
    {
        this.body = body;
        t = body.transform;
    }

    /// <summary>Whether the pose between the steps applies now: not moved since the last step by
    /// anything but physics (a teleport shows at once, never smeared).</summary>
    public bool Follows => valid && t.version == currVersion && body.record is not null && t.gameObject.activeInHierarchy;

    public void Blend(float alpha, out Vector3 pos, out Quaternion rot)
    {
        pos = Vector3.Lerp(prevPos, currPos, alpha);
        rot = Quaternion.Slerp(prevRot, currRot, alpha);
    }
}

/// <summary>
/// Draws interpolated rigid bodies between their last two physics poses. Before each physics step
/// it notes where each body starts (game code may have placed it since the last step), after the
/// step where it ended. For the render and the interface pass the transforms of those bodies hold
/// the blended pose, and right after the interface pass their real pose comes back bit for bit, so
/// game logic and physics never see a drawn pose and headless runs stay deterministic. Cameras,
/// which run before the render, read <see cref="Transform.drawnPosition"/> instead.
/// </summary>
internal sealed class BodyInterpolation : IEngineSystem
{
    readonly List<DrawnPose> poses = new();
    readonly Restorer restorer;
    int stepIndex;
    bool drawing;

    public BodyInterpolation()
    {
        restorer = new Restorer(this);
    }

    internal static BodyInterpolation ForCurrent()
    {
        var ctx = EngineContext.Current;
        var s = ctx.FindService<BodyInterpolation>();
        if (s is null)
        {
            s = new BodyInterpolation();
            ctx.SetService(s);
            ctx.AddSystem(s.restorer);
        }
        return s;
    }

    /// <summary>Before the physics step (and before the particles and trails record the frame).</summary>
    public int Order => -200;

    /// <summary>A frozen scene never steps, so the left scene's bodies leave the list here.</summary>
    public void SceneUnloaded() => poses.RemoveAll(static p => p.body.destroyed || p.t.destroyed);

    internal void Add(DrawnPose p) { if (!poses.Contains(p)) poses.Add(p); }
    internal void Remove(DrawnPose p) => poses.Remove(p);

    /// <summary>Fraction of a physics step that has passed since the last one.</summary>
    static float Alpha()
    {
        var t = EngineContext.Current.Time;
        return t.fixedDeltaTime > 0f ? Math.Clamp(t.fixedAccumulator / t.fixedDeltaTime, 0f, 1f) : 1f;
    }

    public void FixedStep(float dt)
    {
        stepIndex++;
        for (int i = poses.Count - 1; i >= 0; i--)
        {
            var p = poses[i];
            if (p.body.destroyed) { poses.RemoveAt(i); continue; }
            if (p.body.record is null || !p.t.gameObject.activeInHierarchy) { p.valid = false; continue; }
            // Where this step starts from: the last step's end, or wherever game code put it since.
            p.prevPos = p.t.position;
            p.prevRot = p.t.rotation;
            p.capturedStep = stepIndex;
        }
    }

    void AfterStep()
    {
        foreach (var p in poses)
        {
            if (p.capturedStep != stepIndex) continue;
            p.currPos = p.t.position;
            p.currRot = p.t.rotation;
            p.currVersion = p.t.version;
            p.valid = true;
        }
    }

    /// <summary>The pose <paramref name="t"/> is drawn at in this frame.</summary>
    internal static void Drawn(Transform t, out Vector3 pos, out Quaternion rot)
    {
        for (var a = t; a is not null; a = a.parent)
        {
            var p = a.drawnPose;
            if (p is null) continue;
            if (p.swapped) break; // being drawn: the transforms hold the drawn pose already
            if (!p.Follows) continue;
            p.Blend(Alpha(), out var bp, out var br);
            if (a == t) { pos = bp; rot = br; return; }
            // A child of an interpolated body moves with its drawn pose, rigidly.
            var inv = Quaternion.Conjugate(a.rotation);
            pos = bp + Vector3.Transform(Vector3.Transform(t.position - a.position, inv), br);
            rot = Quaternion.Normalize(br * (inv * t.rotation));
            return;
        }
        pos = t.position;
        rot = t.rotation;
    }

    public void Render()
    {
        if (poses.Count == 0) return;
        float alpha = Alpha();
        for (int i = 0; i < poses.Count; i++)
        {
            var p = poses[i];
            p.depth = 0;
            for (var a = p.t.parent; a is not null; a = a.parent) p.depth++;
        }
        SortByDepth();
        Transform.suppressChangeNotify = true;
        try
        {
            drawing = true;
            // Decided for all before any moves: a parent's drawn pose changes its children's versions.
            foreach (var p in poses)
            {
                p.swapped = false;
                p.restampAfterRestore = p.Follows;
            }
            // Parents first, so that a child's drawn world pose is set under its parent's.
            foreach (var p in poses)
            {
                if (!p.restampAfterRestore) continue;
                p.Blend(alpha, out var pos, out var rot);
                if (pos == p.t.position && rot == p.t.rotation) continue;
                p.realLocalPos = p.t.localPosition;
                p.realLocalRot = p.t.localRotation;
                p.t.position = pos;
                p.t.rotation = rot;
                p.drawnLocalPos = p.t.localPosition;
                p.drawnLocalRot = p.t.localRotation;
                p.swapped = true;
            }
        }
        finally { Transform.suppressChangeNotify = false; }
    }

    /// <summary>After the interface pass: the real poses come back.</summary>
    void Restore()
    {
        if (!drawing) return;
        drawing = false;
        Transform.suppressChangeNotify = true;
        try
        {
            for (int i = poses.Count - 1; i >= 0; i--)
            {
                var p = poses[i];
                if (!p.swapped) continue;
                p.swapped = false;
                // Moved by game code while drawn (an interface callback): that move stands.
                if (p.t.destroyed || p.t.localPosition != p.drawnLocalPos || p.t.localRotation != p.drawnLocalRot)
                {
                    p.restampAfterRestore = false;
                    continue;
                }
                p.t.SetLocalPoseExact(p.realLocalPos, p.realLocalRot);
            }
            // Putting the real pose back is not a move.
            foreach (var p in poses)
                if (p.restampAfterRestore) p.currVersion = p.t.version;
        }
        finally { Transform.suppressChangeNotify = false; }
    }

    void SortByDepth()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < poses.Count; i++)
        {
            var p = poses[i];
            int j = i - 1;
            while (j >= 0 && poses[j].depth > p.depth) { poses[j + 1] = poses[j]; j--; }
            poses[j + 1] = p;
        }
    }

    /// <summary>Runs after the physics step and after the interface painters.</summary>
    sealed class Restorer(BodyInterpolation owner) : IEngineSystem
    {
        public int Order => 2000;
        public void FixedStep(float dt) => owner.AfterStep();
        public void Gui() => owner.Restore();
    }
}
