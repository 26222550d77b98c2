/*
 * Node of the scene tree: it holds a component list that starts with its own transform, and
 * reaches parent and children through that transform. Each object caches whether it is active
 * together with its ancestors; SetActive and destruction update that cache, then notify components
 * and the context's systems. Component callbacks and message handlers may change the tree, so
 * those walks run over copies, while plain lookups walk the live lists. Destruction only marks the
 * object here and queues it with the scene manager.
 */
using System.Numerics;

namespace RotorMech.Engine;

public sealed class GameObject : EngineObject
{
    public string name;
    string tagValue = "Untagged";
    int layerValue;
    /// <summary>
    /// The object's own switch. It can be true while hierarchyActive is false, when some ancestor
    /// is off.
    /// </summary>
    bool selfActive = true;
    /// <summary>
    /// Cached result of the own switch combined with the parent's cached value. RefreshActive keeps
    /// it current down the tree, so a reader need not climb to the root.
    /// </summary>
    internal bool hierarchyActive;
    /// <summary>
    /// Kept in order of adding with the transform first, so lookups and messages visit components
    /// in that order.
    /// </summary>
    internal readonly List<Component> components = new();
    internal Scene scene;
    internal long creationOrder;
    internal bool gone;     // destroyed and taken out of its scene

    public Transform transform { get; }

    /// <summary>The template this object was built from, if any (the pool keys on it).</summary>
    public Prefab? prefab { get; internal set; }

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        var ctx = EngineContext.Current;
        this.name = name;
        InstanceId = ctx.nextObjectId++;
        // The transform bypasses Attach: it goes into the list directly and takes the id after the
        // object's own, so object 10 has transform 11.
        transform = new Transform(this);
        components.Add(transform);
        transform.InstanceId = ctx.nextObjectId++;
        // A child joins its parent's scene; only a root takes the scene currently chosen for new
        // objects.
        scene = parent?.gameObject.scene ?? ctx.Scenes.SceneForNewObjects;
        creationOrder = ctx.Scenes.NextCreationOrder();
        scene.Add(this);
        if (parent is not null) transform.SetParentRaw(parent);
        // Must follow SetParentRaw, since it reads the parent's cached state. It is set directly,
        // without RefreshActive, so construction sends no activation callbacks.
        hierarchyActive = selfActive && (transform.parent is null || transform.parent.gameObject.hierarchyActive);
    }

    public string tag
    {
        get => tagValue;
        set
        {
            // Null and empty both become "Untagged", so the stored tag is never empty and
            // CompareTag("") is false.
            var t = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (t == tagValue) return;
            // The tag index is updated while tagValue still holds the old key. An object already
            // out of its scene changes only its own value, otherwise it would be entered into the
            // index again.
            if (!gone)
            {
                var tags = EngineContext.Current.Scenes.Tags;
                tags.Remove(this, tagValue);
                tags.Add(this, t);
            }
            tagValue = t;
        }
    }

    public int layer
    {
        get => layerValue;
        set
        {
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            // Assigning the same layer ends here, so the physics world is told only of real
            // changes.
            if (value == layerValue) return;
            layerValue = value;
            // Contacts made under the old layer's rules must follow the new one's.
            EngineContext.CurrentOrNull?.FindService<Physics.PhysicsWorld>()?.LayerChanged(this);
        }
    }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => hierarchyActive && !destroyed;

    public Scene Scene => scene;

    public bool CompareTag(string t) => tagValue == t;

    public void SetActive(bool value)
    {
        if (destroyed || selfActive == value) return;
        selfActive = value;
        RefreshActive();
    }

    /// <summary>
    /// Recomputes the cached state from the own switch and the parent's cache, and goes down only
    /// if it changed. Switching off a child under an inactive parent gives false against false, so
    /// nothing is notified.
    /// </summary>
    internal void RefreshActive()
    {
        bool parentActive = transform.parent is null || transform.parent.gameObject.hierarchyActive;
        bool now = selfActive && parentActive && !destroyed;
        if (now == hierarchyActive) return;
        // Stored before the children are refreshed, because each child reads this value as its
        // parent's state.
        hierarchyActive = now;
        var ctx = EngineContext.Current;
        if (now)
        {
            // Parents wake before children, like a scene being built.
            NotifyComponents(activated: true);
            RefreshChildren();
        }
        else
        {
            // Reverse of activation: descendants are told first, so a child's callback runs before
            // its parent's components get theirs.
            RefreshChildren();
            NotifyComponents(activated: false);
        }
        // Runs after the recursion, so systems hear of descendants before this object in both
        // directions.
        foreach (var s in ctx.systemArray) s.ActiveChanged(this, now);
    }

    // Callbacks may add components or reparent children while these walk: walk a copy, borrowed
    // from a pool so that pooled objects go on and off without garbage.
    void NotifyComponents(bool activated)
    {
        var list = Borrow(components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (activated) list[i].OnObjectActivated(); else list[i].OnObjectDeactivated();
        }
        finally { GiveBack(list, n); }
    }

    void RefreshChildren()
    {
        var kids = Borrow(transform.children, out int n);
        try { for (int i = 0; i < n; i++) kids[i].gameObject.RefreshActive(); }
        finally { GiveBack(kids, n); }
    }

    /// <summary>
    /// The rented array may be longer than asked for, so callers must loop to n and not to its
    /// Length. Pass the same n to GiveBack, in a finally block.
    /// </summary>
    static T[] Borrow<T>(List<T> list, out int n)
    {
        n = list.Count;
        if (n == 0) return [];
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(n);
        list.CopyTo(a);
        return a;
    }

    static void GiveBack<T>(T[] a, int n)
    {
        // With n at zero Borrow handed out an empty array that was not rented, so there is nothing
        // to return.
        if (n == 0) return;
        // Clears the used slots so that the shared pool does not keep components or transforms
        // reachable.
        Array.Clear(a, 0, n);
        System.Buffers.ArrayPool<T>.Shared.Return(a);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and lets <paramref name="configure"/> set its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {name}");
        var c = new T();
        // Attached before configure runs, so the callback can already use gameObject and find the
        // component. AfterAdded comes last, once the fields are set.
        Attach(c);
        configure?.Invoke(c);
        c.AfterAdded();
        return c;
    }

    internal void Attach(Component c)
    {
        c.gameObject = this;
        c.InstanceId = EngineContext.Current.nextObjectId++;
        components.Add(c);
    }

    /// <summary>
    /// Returns the first live match in order of adding; T may be an interface. Activity is not
    /// checked, but a destroyed object yields null because its components are flagged too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in turn. Unless includeInactive is
    /// set, an inactive object ends its branch, even when it is the starting one.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !hierarchyActive) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making an array: for lookups every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // The destroyed test stands apart from the activity test so that includeInactive cannot
        // bring back destroyed objects.
        if (destroyed || (!includeInactive && !hierarchyActive)) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root, ignoring whether the objects on the way
    /// are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// The live list, not a copy: adding a component while enumerating it throws.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    // ---- messages ----

    /// <summary>Delivers <paramref name="message"/> to every component of this object that accepts it.
    /// Returns how many did. An inactive or destroyed object receives nothing.</summary>
    public int SendMessage<TMessage>(TMessage message)
    {
        // Activity is checked once, here. If a handler switches the object off, the remaining
        // components still get the message.
        if (destroyed || !hierarchyActive) return 0;
        int n = 0;
        var list = Borrow(components, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                // Checked again at each step, because an earlier handler may have destroyed this
                // component after the copy was made.
                if (c.destroyed || c is not IMessageReceiver<TMessage> r) continue;
                // Counted before the call, so a handler that throws still counts; its exception is
                // reported and the next component gets its turn.
                n++;
                try { r.OnMessage(message); }
                catch (Exception e) { EngineContext.Current.ReportException(e, $"{c.GetType().Name}.OnMessage({typeof(TMessage).Name}) on {name}"); }
            }
        }
        finally { GiveBack(list, count); }
        return n;
    }

    /// <summary>This object, then its parents.</summary>
    public int SendMessageUpwards<TMessage>(TMessage message)
    {
        int n = 0;
        // An inactive object adds 0 but does not stop the climb. The parent is read after the
        // handlers ran, so reparenting in one changes the route.
        for (var t = transform; t is not null; t = t.parent) n += t.gameObject.SendMessage(message);
        return n;
    }

    /// <summary>This object and all its descendants.</summary>
    public int BroadcastMessage<TMessage>(TMessage message)
    {
        int n = SendMessage(message);
        // Copied after this object's own handlers ran, so children they added receive the message
        // too.
        var kids = Borrow(transform.children, out int count);
        try { for (int i = 0; i < count; i++) n += kids[i].gameObject.BroadcastMessage(message); }
        finally { GiveBack(kids, count); }
        return n;
    }

    // ---- finding ----

    /// <summary>First active object with this name (creation order). A path "A/B" walks children.</summary>
    public static GameObject? Find(string name) => EngineContext.Current.Scenes.FindByName(name);
    public static GameObject? FindWithTag(string tag) => EngineContext.Current.Scenes.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineContext.Current.Scenes.FindAllByTag(tag);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects tagged
    /// <paramref name="tag"/>, in creation order, without allocating; returns how many.</summary>
    public static int FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        EngineContext.Current.Scenes.FindAllByTag(tag, results);
        return results.Count;
    }

    /// <summary>Convenience for building: a new object with a position, optionally a parent.</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // The position is in world space for a root but relative to the parent for a child.
        if (parent is null) go.transform.position = position;
        else go.transform.localPosition = position;
        return go;
    }

    internal void MarkDestroyed()
    {
        if (destroyed) return;
        var ctx = EngineContext.Current;
        // Children first, so that a child's OnDisable still sees its parent.
        foreach (var child in transform.ChildrenSnapshot()) child.gameObject.MarkDestroyed();
        bool wasActive = hierarchyActive;
        if (wasActive)
        {
            hierarchyActive = false;
            // Runs before destroyed is set, so the callbacks still see a live object, though one
            // already inactive. An object that was inactive skips this.
            foreach (var c in components.ToArray()) c.OnObjectDeactivated();
            foreach (var s in ctx.systemArray) s.ActiveChanged(this, false);
        }
        destroyed = true;
        // Flagged directly rather than through each component's MarkDestroyed; from here on
        // lookups and messages skip them.
        foreach (var c in components) c.destroyed = true;
        // Children were marked first, so they are queued before their parent.
        ctx.Scenes.QueueDestroy(this);
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
