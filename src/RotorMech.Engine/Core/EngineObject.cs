namespace RotorMech.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so
/// "if (target != null)" keeps meaning "the target still exists" after it is destroyed.
/// (Pattern matching with "is null" sees the plain reference; use the operators.)
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public int InstanceId { get; internal set; }

    /// <summary>False once Destroy was called on it (or on its object).</summary>
    public bool IsAlive => !destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    // Identity, so that destroyed objects stay distinct keys in dictionaries.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => InstanceId;

    // Scene-wide helpers, reachable without qualification from every component.

    /// <summary>Destroys an object (with its children) or a component at the end of the frame
    /// (or after <paramref name="delay"/> scaled seconds). Gone from every find at once.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var ctx = EngineContext.Current;
        if (delay > 0f)
        {
            ctx.Scenes.ScheduleDestroy(obj, ctx.Time.timeAsDouble + delay);
            return;
        }
        switch (obj)
        {
            case GameObject go: go.MarkDestroyed(); break;
            case Component c: c.MarkDestroyed(); break;
        }
    }

    public static GameObject Instantiate(Prefab prefab) => prefab.Instantiate(null, null, null);
    public static GameObject Instantiate(Prefab prefab, Transform? parent) => prefab.Instantiate(null, null, parent);
    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(position, rotation, parent);

    public static T? FindObjectOfType<T>() where T : class => EngineContext.Current.Scenes.FindComponent<T>();
    public static List<T> FindObjectsOfType<T>() where T : class => EngineContext.Current.Scenes.FindComponents<T>();

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => EngineContext.Current.Scenes.MakePersistent(go);
}
