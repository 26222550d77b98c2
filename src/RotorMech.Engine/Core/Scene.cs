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

/// <summary>An asynchronous scene load: progress rises to 0.9 while building, 1 when it takes over.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the loaded scene waits at 0.9 instead of taking over.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}
