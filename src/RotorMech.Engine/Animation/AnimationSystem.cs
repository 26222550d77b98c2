namespace RotorMech.Engine.Animation;

/// <summary>
/// Drives the enabled animators of one host: their state machines, poses, root motion and IK pass
/// each frame, and their root velocity into rigid bodies before each physics step.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<Animator> animators = new();
    bool needsCompaction;

    /// <summary>Before physics in the fixed step: the velocity written here is what the step integrates.</summary>
    public int Order => -100;

    internal static AnimationSystem Of(EngineContext ctx) => ctx.GetService<AnimationSystem>();

    internal void Add(Animator a)
    {
        if (a.inSystem) return; // disabled and enabled again before the list was compacted
        a.inSystem = true;
        animators.Add(a);
    }

    // Leaves the entry to be skipped and dropped between walks, never during one.
    internal void Remove(Animator a) => needsCompaction = true;

    public void FixedStep(float dt)
    {
        Compact();
        var ctx = EngineContext.Current;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.isActiveAndEnabled) continue;
            try { a.StepRootMotion(dt); }
            catch (Exception e) { ctx.ReportException(e, $"Animator.FixedStep on {a.gameObject.name}"); }
        }
    }

    public void Animate(float dt)
    {
        Compact();
        var ctx = EngineContext.Current;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.isActiveAndEnabled) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { ctx.ReportException(e, $"Animator on {a.gameObject.name}"); }
        }
    }

    void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a.destroyed || !a.isActiveAndEnabled) { a.inSystem = false; continue; }
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
    }
}
