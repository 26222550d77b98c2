namespace RotorMech.Engine.UI;

/// <summary>
/// Listeners of an interface event (a button press, a value change). Listeners run in the order
/// they were added; one that throws is reported and the others still run. Adding or removing
/// listeners from inside a listener takes effect at the next invocation.
/// </summary>
public class UiEvent
{
    readonly List<Action> listeners = new();

    public int listenerCount => listeners.Count;
    public void AddListener(Action a) { ArgumentNullException.ThrowIfNull(a); listeners.Add(a); }
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { UiEventReport.Report(e, l); }
        }
    }
}

/// <summary>Listeners that take the event's value.</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;
    public void AddListener(Action<T> a) { ArgumentNullException.ThrowIfNull(a); listeners.Add(a); }
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { UiEventReport.Report(e, l); }
        }
    }
}

static class UiEventReport
{
    public static void Report(Exception e, Delegate listener)
    {
        var ctx = EngineContext.CurrentOrNull;
        string where = $"Interface listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
        if (ctx is null) { Log.Error($"{where}: {e}"); return; }
        ctx.ReportException(e, where);
    }
}
