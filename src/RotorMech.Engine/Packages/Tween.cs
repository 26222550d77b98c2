using System.Numerics;

namespace RotorMech.Engine.Packages;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack }

/// <summary>A running scale tween.</summary>
public sealed class ScaleTween
{
    internal Transform target = null!;
    internal Vector3 from, to;
    internal float duration, elapsed;
    internal Ease ease;
    public bool isComplete { get; internal set; }
    public bool isKilled { get; internal set; }
    public Vector3 endValue => to;
    public void Kill() => isKilled = true;
}

/// <summary>
/// Tweens of an object's scale on scaled game time. A new tween on an object replaces the one
/// still running there, starting from the scale it has reached.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    readonly Dictionary<Transform, ScaleTween> running = new();
    readonly List<Transform> finished = new();

    public int Order => -100;

    internal ScaleTween Scale(Transform t, Vector3 to, float duration, Ease ease)
    {
        if (running.TryGetValue(t, out var old)) old.isKilled = true;
        var tw = new ScaleTween { target = t, from = t.localScale, to = to, duration = MathF.Max(0f, duration), ease = ease };
        running[t] = tw;
        if (tw.duration == 0f) { t.localScale = to; tw.isComplete = true; running.Remove(t); }
        return tw;
    }

    public void Animate(float dt)
    {
        if (running.Count == 0) return;
        foreach (var (t, tw) in running)
        {
            if (tw.isKilled || !t || !t.gameObject.activeInHierarchy) { if (tw.isKilled || !t) finished.Add(t); continue; }
            tw.elapsed += dt;
            float k = tw.duration <= 0f ? 1f : Mathx.Clamp01(tw.elapsed / tw.duration);
            t.localScale = Vector3.Lerp(tw.from, tw.to, Apply(tw.ease, k));
            if (k >= 1f) { tw.isComplete = true; finished.Add(t); }
        }
        foreach (var t in finished) running.Remove(t);
        finished.Clear();
    }

    public void ObjectDestroyed(GameObject go)
    {
        if (running.Remove(go.transform, out var tw)) tw.isKilled = true;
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
}
