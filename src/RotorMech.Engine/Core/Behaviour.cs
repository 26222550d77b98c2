using System.Collections;
using System.Reflection;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine;

[Flags]
internal enum Callbacks
{
    None = 0,
    Awake = 1, OnEnable = 2, Start = 4, FixedUpdate = 8, Update = 16, LateUpdate = 32,
    OnDisable = 64, OnDestroy = 128, OnGUI = 256, OnAnimatorIK = 512,
    Trigger = 1024, Collision = 2048,
}

/// <summary>
/// A component with an enabled switch and the engine's callbacks. Override only what is needed:
/// the loop finds the overridden callbacks once per type and calls nothing else.
/// <para>Timed sequences (<see cref="StartCoroutine"/>) and delayed or repeating calls
/// (<see cref="Invoke"/>, <see cref="InvokeRepeating"/>) belong to the component:</para>
/// <list type="bullet">
/// <item>They end when the component is disabled or destroyed, or its object is deactivated
/// (a pooled object comes back with no timers of its last use). On an inactive object they are
/// refused with a warning; on a disabled component they may be started and run until it is next
/// disabled.</item>
/// <item>While the time scale is 0 (the game frozen) the waits counted in scaled seconds
/// (<see cref="WaitForSeconds"/>) and every delayed and repeating call hold, and go on from where
/// they were when time runs again. Waits for the next frame (<c>yield return null</c>), for a
/// condition (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>), for real seconds
/// (<see cref="WaitForSecondsRealtime"/>), for another sequence and for a scene load keep running,
/// so that a dialog shown over the frozen game can still load a scene.</item>
/// <item>Those of an object kept with DontDestroyOnLoad go on across scene loads.</item>
/// <item>Objects created in OnDisable or OnDestroy while a scene unloads belong to that scene and
/// are destroyed with it.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledValue = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool inStartQueue;
    internal bool inRegistry;
    internal Callbacks callbacks;
    internal List<Coroutine>? coroutines;
    internal List<DelayedCall>? invokes;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The interface pass, after rendering: overlays drawn in screen space.</summary>
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value || destroyed) { enabledValue = value; return; }
            enabledValue = value;
            if (!gameObject.activeInHierarchy || !awoken) return;
            if (value) DoEnable(); else DoDisable();
        }
    }

    public bool isActiveAndEnabled => enabledValue && !destroyed && gameObject.activeInHierarchy;

    internal bool Has(Callbacks c) => (callbacks & c) != 0;

    // ---- lifecycle ----

    internal override void AfterAdded()
    {
        callbacks = CallbackTable.For(GetType());
        var ctx = EngineContext.Current;
        if (ctx.buildDepth > 0) { ctx.pendingAwake.Add(this); return; }
        if (gameObject.activeInHierarchy) Wake();
    }

    /// <summary>Awake, then OnEnable if enabled: what happens when the object first goes live.</summary>
    internal void Wake()
    {
        if (awoken || destroyed || !gameObject.activeInHierarchy) return;
        awoken = true;
        // Written out, as the per-frame calls are: a pooled spare wakes at its first hand-out, mid-fight.
        if (Has(Callbacks.Awake))
        {
            try { Awake(); }
            catch (Exception e) { Report(e, "Awake"); }
        }
        if (enabledValue && !destroyed && gameObject.activeInHierarchy) DoEnable();
    }

    internal override void OnObjectActivated()
    {
        if (EngineContext.Current.buildDepth > 0 && !awoken)
        {
            var pending = EngineContext.Current.pendingAwake;
            if (!pending.Contains(this)) pending.Add(this);
            return;
        }
        if (!awoken) { Wake(); return; }
        if (enabledValue) DoEnable();
    }

    internal override void OnObjectDeactivated()
    {
        if (enableCalled) DoDisable();
        else EndTimers();
    }

    void EndTimers()
    {
        StopAllCoroutines();
        CancelInvoke();
    }

    void DoEnable()
    {
        if (enableCalled) return;
        enableCalled = true;
        var reg = EngineContext.Current.Scenes.Registry;
        reg.Add(this);
        if (Has(Callbacks.OnEnable))
        {
            // Written out: a method-group delegate would allocate on every activation of a pooled object.
            try { OnEnable(); }
            catch (Exception e) { Report(e, "OnEnable"); }
        }
        if (!started && !inStartQueue) { inStartQueue = true; reg.QueueStart(this); }
    }

    void DoDisable()
    {
        if (!enableCalled) return;
        enableCalled = false;
        EngineContext.Current.Scenes.Registry.Remove(this);
        if (Has(Callbacks.OnDisable))
        {
            try { OnDisable(); }
            catch (Exception e) { Report(e, "OnDisable"); }
        }
        // After OnDisable, so that what it starts ends too.
        EndTimers();
    }

    internal void RunStart()
    {
        inStartQueue = false;
        if (started || destroyed) return;
        started = true;
        if (Has(Callbacks.Start))
        {
            try { Start(); }
            catch (Exception e) { Report(e, "Start"); }
        }
    }

    internal override void RunDestroy()
    {
        StopAllCoroutines();
        CancelInvoke();
        if (awoken && Has(Callbacks.OnDestroy)) Call(OnDestroy, "OnDestroy");
    }

    // The per-frame calls are written out: a method-group delegate would allocate on every call.
    internal void CallFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Report(e, "FixedUpdate"); }
    }

    internal void CallUpdate()
    {
        try { Update(); }
        catch (Exception e) { Report(e, "Update"); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Report(e, "LateUpdate"); }
    }

    internal void CallOnGUI()
    {
        try { OnGUI(); }
        catch (Exception e) { Report(e, "OnGUI"); }
    }

    internal void CallOnAnimatorIK(int layer)
    {
        try { OnAnimatorIK(layer); }
        catch (Exception e) { Report(e, "OnAnimatorIK"); }
    }

    internal void Report(Exception e, string what) =>
        EngineContext.Current.ReportException(e, $"{GetType().Name}.{what} on {gameObject.name}");

    internal void Call(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { EngineContext.Current.ReportException(e, $"{GetType().Name}.{what} on {gameObject.name}"); }
    }

    internal void Call<T>(Action<T> a, T arg, string what)
    {
        try { a(arg); }
        catch (Exception e) { EngineContext.Current.ReportException(e, $"{GetType().Name}.{what} on {gameObject.name}"); }
    }

    // ---- timed sequences ----

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame
    /// after Update. Ends when this component is disabled or destroyed or its object deactivated.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (destroyed || !gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{gameObject.name}' is inactive!");
            return null;
        }
        var co = new Coroutine(this, routine);
        (coroutines ??= new()).Add(co);
        EngineContext.Current.Scenes.Scheduler.Track(this);
        co.Advance();
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co is null) return;
        co.Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null) return;
        foreach (var c in coroutines) c.Stop();
    }

    // ---- delayed and repeating calls (scaled time) ----

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action method, float delay)
    {
        if (!CanSchedule()) return;
        (invokes ??= new()).Add(new DelayedCall(method, Time.timeAsDouble + Math.Max(0f, delay), -1f));
        EngineContext.Current.Scenes.Scheduler.Track(this);
    }

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds of scaled time,
    /// then every <paramref name="repeatRate"/> seconds, until cancelled or the component is disabled.</summary>
    public void InvokeRepeating(Action method, float delay, float repeatRate)
    {
        if (!CanSchedule()) return;
        if (!(repeatRate > 0f))
        {
            Log.Error($"InvokeRepeating with a repeat rate of {repeatRate} refused on {gameObject.name}");
            return;
        }
        (invokes ??= new()).Add(new DelayedCall(method, Time.timeAsDouble + Math.Max(0f, delay), repeatRate));
        EngineContext.Current.Scenes.Scheduler.Track(this);
    }

    bool CanSchedule()
    {
        if (destroyed) return false;
        if (gameObject.activeInHierarchy) return true;
        Log.Warning($"Invoke couldn't be scheduled because the game object '{gameObject.name}' is inactive!");
        return false;
    }

    public void CancelInvoke()
    {
        if (invokes is null) return;
        for (int i = 0; i < invokes.Count; i++) invokes[i] = invokes[i] with { cancelled = true };
    }

    public void CancelInvoke(Action method)
    {
        if (invokes is null) return;
        for (int i = 0; i < invokes.Count; i++)
            if (invokes[i].method.Equals(method)) invokes[i] = invokes[i] with { cancelled = true };
    }

    public bool IsInvoking() => IsInvoking(null);

    /// <summary>Whether a call of <paramref name="method"/> (of any method when null) is pending.</summary>
    public bool IsInvoking(Action? method)
    {
        if (invokes is null) return false;
        foreach (var i in invokes)
            if (!i.cancelled && (method is null || i.method.Equals(method))) return true;
        return false;
    }
}

/// <summary>A pending call of <see cref="Behaviour.Invoke"/> or <see cref="Behaviour.InvokeRepeating"/>:
/// a value, so that a pooled object re-arming its timer allocates nothing.</summary>
internal struct DelayedCall(Action method, double due, float interval)
{
    public readonly Action method = method;
    public double due = due;
    public readonly float interval = interval;
    public bool cancelled;
}

internal static class CallbackTable
{
    static readonly Dictionary<Type, Callbacks> cache = new();
    static readonly object gate = new();

    public static Callbacks For(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var c)) return c;
            c = Callbacks.None;
            void Check(string name, Callbacks flag)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (m.Name == name && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                        c |= flag;
            }
            Check("Awake", Callbacks.Awake); Check("OnEnable", Callbacks.OnEnable); Check("Start", Callbacks.Start);
            Check("FixedUpdate", Callbacks.FixedUpdate); Check("Update", Callbacks.Update); Check("LateUpdate", Callbacks.LateUpdate);
            Check("OnDisable", Callbacks.OnDisable); Check("OnDestroy", Callbacks.OnDestroy); Check("OnGUI", Callbacks.OnGUI);
            Check("OnAnimatorIK", Callbacks.OnAnimatorIK);
            Check("OnTriggerEnter", Callbacks.Trigger); Check("OnTriggerStay", Callbacks.Trigger); Check("OnTriggerExit", Callbacks.Trigger);
            Check("OnCollisionEnter", Callbacks.Collision); Check("OnCollisionStay", Callbacks.Collision); Check("OnCollisionExit", Callbacks.Collision);
            cache[t] = c;
            return c;
        }
    }
}
