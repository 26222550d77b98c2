using System.Collections;

namespace RotorMech.Engine;

/// <summary>Something a timed sequence can wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the sequence yields this; returns the state to poll (none: go on at
    /// once). Waits for seconds have none: the sequence keeps their due time itself.</summary>
    internal virtual IWaitState? Begin() => null;
}

internal interface IWaitState
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of scaled game time: it holds while the game is frozen
/// (time scale 0), a wait of 0 seconds included.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds = seconds;
}

/// <summary>Waits real seconds, also while the game is frozen (menus and dialogs).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds = seconds;
}

// A condition holds no state of its own, so one instance may serve any number of sequences.
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction, IWaitState
{
    internal override IWaitState? Begin() => this;
    bool IWaitState.KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction, IWaitState
{
    internal override IWaitState? Begin() => this;
    bool IWaitState.KeepWaiting => predicate();
}

/// <summary>A running timed sequence. Yielding it from another sequence waits for its end.</summary>
public sealed class Coroutine : YieldInstruction, IWaitState
{
    readonly Stack<IEnumerator> stack = new();
    readonly Behaviour owner;
    IWaitState? wait;
    int yieldFrame;
    // A wait for seconds, kept here so that a timed wait costs nothing.
    enum Timed : byte { None, Scaled, Real }
    Timed timed;
    double due;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsDone { get; private set; }
    bool IWaitState.KeepWaiting => !IsDone;
    internal override IWaitState? Begin() => this;

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
        wait = null;
        timed = Timed.None;
    }

    /// <summary>Resumes if what it waits on is over. Called once per frame by the scheduler.</summary>
    internal void Tick(int frame)
    {
        if (IsDone || frame <= yieldFrame) return;
        if (wait is not null && wait.KeepWaiting) return;
        // Scaled seconds hold while the game is frozen, a wait of 0 included.
        if (timed == Timed.Scaled && (Time.timeScale == 0f || Time.timeAsDouble < due)) return;
        if (timed == Timed.Real && Time.unscaledTimeAsDouble < due) return;
        wait = null;
        timed = Timed.None;
        Advance();
    }

    internal void Advance()
    {
        yieldFrame = Time.frameCount;
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Stop();
                EngineContext.Current.ReportException(e, $"Coroutine of {owner.GetType().Name} on {owner.gameObject.name}");
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    timed = Timed.Scaled;
                    due = Time.timeAsDouble + ws.seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    timed = Timed.Real;
                    due = Time.unscaledTimeAsDouble + wr.seconds;
                    return;
                case YieldInstruction y:
                    wait = y.Begin();
                    if (wait is null || !wait.KeepWaiting) { wait = null; continue; }
                    return;
                default:
                    return; // any other value: wait one frame
            }
        }
        IsDone = true;
    }
}

/// <summary>Runs the timed sequences and delayed calls of every component that has some.</summary>
internal sealed class Scheduler
{
    readonly List<Behaviour> tracked = new();
    readonly HashSet<Behaviour> trackedSet = new();

    public void Track(Behaviour b)
    {
        if (trackedSet.Add(b)) tracked.Add(b);
    }

    public void Run(int frame, double time, bool frozen)
    {
        // Walk by index: sequences may start others (appended, run from the next frame).
        int n = tracked.Count;
        for (int i = 0; i < n; i++)
        {
            var b = tracked[i];
            if (b.destroyed) continue;
            var cos = b.coroutines;
            if (cos is not null)
            {
                int m = cos.Count;
                for (int k = 0; k < m; k++) cos[k].Tick(frame);
                cos.RemoveAll(c => c.IsDone);
            }
            var inv = b.invokes;
            // Frozen time holds every delayed and repeating call, those due at once included.
            if (inv is not null && inv.Count > 0 && !frozen) RunInvokes(b, inv, time);
        }
        // Forget components with nothing left to run.
        for (int i = tracked.Count - 1; i >= 0; i--)
        {
            var b = tracked[i];
            if (b.destroyed || ((b.coroutines is null || b.coroutines.Count == 0) && (b.invokes is null || b.invokes.Count == 0)))
            {
                tracked.RemoveAt(i);
                trackedSet.Remove(b);
            }
        }
    }

    static void RunInvokes(Behaviour b, List<DelayedCall> inv, double time)
    {
        int m = inv.Count;
        for (int k = 0; k < m; k++)
        {
            // Calls are values: each change is written back before the method runs, which may
            // cancel this call or add others.
            // A long frame may owe several repeats; pay a bounded number of them.
            for (int guard = 0; guard < 16 && !b.destroyed; guard++)
            {
                var call = inv[k];
                if (call.cancelled || call.due > time) break;
                if (call.interval > 0f) call.due += call.interval;
                else call.cancelled = true;
                inv[k] = call;
                b.Call(call.method, "Invoke");
            }
            var left = inv[k];
            if (left.interval > 0f && !left.cancelled && left.due <= time)
            {
                left.due = time + left.interval;
                inv[k] = left;
            }
        }
        inv.RemoveAll(static c => c.cancelled);
    }
}
