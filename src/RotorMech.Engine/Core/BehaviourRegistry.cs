namespace RotorMech.Engine;

/// <summary>
/// The enabled behaviours per callback. Lists are appended to while walked (a new behaviour joins
/// at the end) and compacted only between phases, never mutated in place during a walk.
/// </summary>
internal sealed class BehaviourRegistry
{
    internal readonly List<Behaviour> fixedUpdate = new();
    internal readonly List<Behaviour> update = new();
    internal readonly List<Behaviour> lateUpdate = new();
    internal readonly List<Behaviour> gui = new();
    internal readonly List<Behaviour> ik = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour> startWork = new();
    bool needsCompaction;

    public void Add(Behaviour b)
    {
        if (b.inRegistry) return; // disabled and enabled again before the lists were compacted
        b.inRegistry = true;
        if (b.Has(Callbacks.FixedUpdate)) fixedUpdate.Add(b);
        if (b.Has(Callbacks.Update)) update.Add(b);
        if (b.Has(Callbacks.LateUpdate)) lateUpdate.Add(b);
        if (b.Has(Callbacks.OnGUI)) gui.Add(b);
        if (b.Has(Callbacks.OnAnimatorIK)) ik.Add(b);
    }

    // Removal leaves the entry to be skipped (it is no longer enabled) and compacted later.
    public void Remove(Behaviour b) => needsCompaction = true;

    public void QueueStart(Behaviour b) => startQueue.Add(b);

    /// <summary>Start for every behaviour that went live since the last flush, in that order.</summary>
    public void FlushStarts()
    {
        while (startQueue.Count > 0)
        {
            startWork.AddRange(startQueue);
            startQueue.Clear();
            foreach (var b in startWork)
            {
                if (b.destroyed) { b.inStartQueue = false; continue; }
                if (!b.isActiveAndEnabled) { b.inStartQueue = false; continue; } // re-queued when enabled again
                b.RunStart();
            }
            startWork.Clear();
        }
    }

    public void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        Compact(fixedUpdate); Compact(update); Compact(lateUpdate); Compact(gui); Compact(ik);
        foreach (var b in dropped) b.inRegistry = false;
        dropped.Clear();
    }

    readonly List<Behaviour> dropped = new();

    void Compact(List<Behaviour> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (!b.enableCalled || b.destroyed) { dropped.Add(b); continue; }
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }

    public void Clear()
    {
        foreach (var l in new[] { fixedUpdate, update, lateUpdate, gui, ik }) foreach (var b in l) b.inRegistry = false;
        fixedUpdate.Clear(); update.Clear(); lateUpdate.Clear(); gui.Clear(); ik.Clear(); startQueue.Clear();
    }
}
