namespace RotorMech.Engine;

/// <summary>A loaded scene: the objects its builder made (and those created while it was active).</summary>
public sealed class Scene
{
    internal readonly List<GameObject> objects = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    internal void Add(GameObject go) => objects.Add(go);
    internal void Remove(GameObject go) => objects.Remove(go);

    public int rootCount => objects.Count(o => !o.destroyed && o.transform.parent is null);

    public GameObject[] GetRootGameObjects() => objects.Where(o => !o.destroyed && o.transform.parent is null).ToArray();

    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>One entry of the build list: a name and the code that builds the scene.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>An asynchronous scene load: progress rises from 0 to 0.9 while building, 1 when it
/// takes over. A sequence may yield it to wait for its end. A later load replaces it: it then
/// ends done and cancelled, its progress where it was.</summary>
public sealed class AsyncOperation : YieldInstruction, IWaitState
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>True when another load replaced this one before it took over.</summary>
    public bool isCancelled { get; private set; }
    /// <summary>While false the loaded scene waits at 0.9 instead of taking over.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    // A load counts frames, not seconds: it goes on while the game is frozen.
    bool IWaitState.KeepWaiting => !isDone;
    internal override IWaitState? Begin() => this;

    internal void Complete() { progress = 1f; Finish(); }

    internal void Cancel()
    {
        if (isDone) return;
        isCancelled = true;
        Finish();
    }

    void Finish()
    {
        isDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
