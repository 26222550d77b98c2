using RotorMech.Engine.Input;

namespace RotorMech.Engine;

/// <summary>
/// Engine subsystems that the frame loop drives: physics in the fixed step, animators after the
/// timed sequences, and so on. Each hook is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;
    /// <summary>Start of the frame, before any script: read devices, route pointer events.</summary>
    void PollInput() { }
    /// <summary>After every component's FixedUpdate: step the simulation and report contacts.</summary>
    void FixedStep(float dt) { }
    /// <summary>After Update and the timed sequences.</summary>
    void Animate(float dt) { }
    /// <summary>After LateUpdate: draw.</summary>
    void Render() { }
    /// <summary>After rendering: the interface pass.</summary>
    void Gui() { }
    /// <summary>After deferred destroys and a scene swap: last chance in a frame.</summary>
    void EndFrame() { }
    /// <summary>A scene swap took the old scene's objects away: let go of whatever still points
    /// into it, so that it can be freed before the next scene's first frame.</summary>
    void SceneUnloaded() { }
    /// <summary>An object left the world (destroyed, or its scene unloaded).</summary>
    void ObjectDestroyed(GameObject go) { }
    /// <summary>An object's active-in-hierarchy state changed.</summary>
    void ActiveChanged(GameObject go, bool active) { }
}

/// <summary>
/// Everything one running game owns: its clock, scenes, input, services and log. A host makes one
/// and sets it current for the thread that runs the frame loop; the static facades read it.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] static EngineContext? current;

    public static EngineContext Current =>
        current ?? throw new InvalidOperationException("No engine is running on this thread (create a host first).");
    public static EngineContext? CurrentOrNull => current;

    public TimeState Time { get; } = new();
    public LogSink LogSink { get; } = new();
    public SceneManagerState Scenes { get; }
    public VirtualInputState VirtualInput { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>The game's random numbers; seeded the same in every run unless a host reseeds it.</summary>
    public RandomSource Random { get; } = new();
    public string DataDirectory { get; }
    public string ContentDirectory { get; set; }

    /// <summary>Per-context singletons of engine packages (physics world, ad SDK, minimap …).</summary>
    readonly Dictionary<Type, object> services = new();
    readonly List<IEngineSystem> systems = new();
    internal IEngineSystem[] systemArray = [];

    /// <summary>Exceptions thrown by component callbacks; the headless host fails on them.</summary>
    public bool RethrowComponentExceptions { get; set; }
    public List<Exception> ComponentExceptions { get; } = new();

    internal int buildDepth;
    internal readonly List<Component> pendingAwake = new();
    internal int nextObjectId = 1;

    public EngineContext(string dataDirectory, string? contentDirectory = null)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        ContentDirectory = contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content");
        Scenes = new SceneManagerState(this);
    }

    public void MakeCurrent() => current = this;
    public static void ClearCurrent() => current = null;

    public T GetService<T>() where T : class, new()
    {
        if (!services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            services[typeof(T)] = s;
            if (s is IEngineSystem sys) AddSystem(sys);
        }
        return (T)s;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T? value) where T : class
    {
        if (services.TryGetValue(typeof(T), out var old) && old is IEngineSystem oldSys) RemoveSystem(oldSys);
        if (value is null) { services.Remove(typeof(T)); return; }
        services[typeof(T)] = value;
        if (value is IEngineSystem sys) AddSystem(sys);
    }

    public void AddSystem(IEngineSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        systemArray = systems.OrderBy(s => s.Order).ToArray();
    }

    public void RemoveSystem(IEngineSystem system)
    {
        if (systems.Remove(system)) systemArray = systems.OrderBy(s => s.Order).ToArray();
    }

    internal void ReportException(Exception e, string where)
    {
        ComponentExceptions.Add(e);
        Log.Error($"{where}: {e}");
        if (RethrowComponentExceptions)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    public void Dispose()
    {
        foreach (var s in services.Values) (s as IDisposable)?.Dispose();
        services.Clear();
        if (current == this) current = null;
    }
}
