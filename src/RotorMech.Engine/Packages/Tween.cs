using System.Numerics;

namespace RotorMech.Engine.Packages;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack }

/// <summary>A scale tween as its starter sees it: whether it completed or was killed.</summary>
public sealed class ScaleTween
{
    internal ScaleRun? run;
    public bool isComplete { get; internal set; }
    public bool isKilled { get; internal set; }
    public Vector3 endValue { get; internal set; }
    public void Kill()
    {
        isKilled = true;
        if (run is not null) run.killed = true;
    }
}

/// <summary>A running tween; kept and reused once it ends, so that tweening allocates nothing.</summary>
internal sealed class ScaleRun
{
    public Vector3 from, to;
    public float duration, elapsed;
    public Ease ease;
    public bool killed;
    public ScaleTween? handle;

    /// <summary>Tells the starter's handle how it ended, and lets go of it.</summary>
    public void End(bool complete)
    {
        if (handle is not null)
        {
            if (complete) handle.isComplete = true;
            else handle.isKilled = true;
            handle.run = null;
            handle = null;
        }
    }
}

/// <summary>
/// Tweens of an object's scale on scaled game time. A new tween on an object replaces the one
/// still running there, starting from the scale it has reached.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    readonly Dictionary<Transform, ScaleRun> running = new();
    readonly List<Transform> finished = new();
    readonly Stack<ScaleRun> spare = new();

    public int Order => -100;

    internal ScaleTween Scale(Transform t, Vector3 to, float duration, Ease ease)
    {
        var handle = new ScaleTween { endValue = to };
        var run = Start(t, to, duration, ease, handle);
        if (run is null) handle.isComplete = true;
        return handle;
    }

    /// <summary>Starts a tween nobody holds a handle to; null when it completed at once.</summary>
    internal ScaleRun? Start(Transform t, Vector3 to, float duration, Ease ease, ScaleTween? handle)
    {
        if (running.Remove(t, out var old)) Recycle(old, complete: false);
        duration = MathF.Max(0f, duration);
        if (duration == 0f)
        {
            t.localScale = to;
            return null;
        }
        var run = spare.Count > 0 ? spare.Pop() : new ScaleRun();
        run.from = t.localScale;
        run.to = to;
        run.duration = duration;
        run.elapsed = 0f;
        run.ease = ease;
        run.killed = false;
        run.handle = handle;
        if (handle is not null) handle.run = run;
        running[t] = run;
        return run;
    }

    void Recycle(ScaleRun run, bool complete)
    {
        run.End(complete);
        spare.Push(run);
    }

    public void Animate(float dt)
    {
        if (running.Count == 0) return;
        foreach (var (t, tw) in running)
        {
            if (tw.killed || !t || !t.gameObject.activeInHierarchy) { if (tw.killed || !t) finished.Add(t); continue; }
            tw.elapsed += dt;
            float k = tw.duration <= 0f ? 1f : Mathx.Clamp01(tw.elapsed / tw.duration);
            t.localScale = Vector3.Lerp(tw.from, tw.to, Apply(tw.ease, k));
            if (k >= 1f) finished.Add(t);
        }
        foreach (var t in finished)
            if (running.Remove(t, out var run)) Recycle(run, complete: !run.killed);
        finished.Clear();
    }

    public void ObjectDestroyed(GameObject go)
    {
        if (running.Remove(go.transform, out var run)) Recycle(run, complete: false);
    }

    public static float Apply(Ease e, float k) => e switch
    {
        Ease.InQuad => k * k,
        Ease.OutQuad => 1f - (1f - k) * (1f - k),
        Ease.InOutQuad => k < 0.5f ? 2f * k * k : 1f - MathF.Pow(-2f * k + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(k - 1f, 3f) + 1.70158f * MathF.Pow(k - 1f, 2f),
        _ => k,
    };
}

public static class Tween
{
    /// <summary>The easing used when none is given.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static ScaleTween ScaleTo(GameObject go, Vector3 to, float duration, Ease ease = DefaultEase) =>
        EngineContext.Current.GetService<TweenSystem>().Scale(go.transform, to, duration, ease);

    public static ScaleTween ScaleTo(Transform t, Vector3 to, float duration, Ease ease = DefaultEase) =>
        EngineContext.Current.GetService<TweenSystem>().Scale(t, to, duration, ease);

    /// <summary>As <see cref="ScaleTo(GameObject, Vector3, float, Ease)"/>, for a caller that needs no
    /// handle: nothing is allocated, however often it is called.</summary>
    public static void Scale(GameObject go, Vector3 to, float duration, Ease ease = DefaultEase) =>
        EngineContext.Current.GetService<TweenSystem>().Start(go.transform, to, duration, ease, null);
}
