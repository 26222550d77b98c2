/*
 * Keeps the scenes of one host and carries out loads and destroys at set points instead of at the
 * call. A load request only fills the single pending slot; ApplyPendingLoad later empties the old
 * scene, runs the new one's builder and wakes its behaviours. Destroys collect in queues that
 * ProcessDestroys drains, and timed ones wait in a list until RunDelayedDestroys hands them on.
 * Finds look at the persistent scene first, then at the active one. SceneManager passes game
 * code's calls to the state of the current engine context.
 */
namespace RotorMech.Engine;

/// <summary>Scenes of one host: the build list, the active scene, loads, finds and deferred destroys.</summary>
public sealed class SceneManagerState
{
    readonly EngineContext ctx;
    readonly List<SceneDefinition> buildList = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    long creationCounter;

    internal readonly BehaviourRegistry Registry = new();
    internal readonly Scheduler Scheduler = new();
    internal readonly TagIndex Tags = new();

    Scene active;
    readonly Scene persistent = new("DontDestroyOnLoad", -1) { isLoaded = true };
    Scene? building;
    PendingLoad? pending;

    sealed class PendingLoad
    {
        /// <summary>
        /// The definition itself is held, so a SetBuildList between request and swap does not
        /// change what gets built.
        /// </summary>
        public required SceneDefinition Definition;
        public required int Index;
        public AsyncOperation? Op;
        /// <summary>
        /// Counts ApplyPendingLoad calls and matters only when Op is set; a plain load leaves it at
        /// 0 and swaps at the next call.
        /// </summary>
        public int FramesLeft;
    }

    internal SceneManagerState(EngineContext ctx)
    {
        this.ctx = ctx;
        // An empty scene takes the objects created before the first load; that load unloads it
        // like any other. Index -1 puts it outside the build list.
        active = new Scene("Untitled", -1) { isLoaded = true };
    }

    public Scene ActiveScene => active;
    public IReadOnlyList<SceneDefinition> BuildList => buildList;
    internal Scene SceneForNewObjects => building ?? active;
    /// <summary>
    /// Counts up from 1 and is not reset between scenes, so that the tag index can order objects of
    /// different scenes by age.
    /// </summary>
    internal long NextCreationOrder() => ++creationCounter;

    /// <summary>Registers the build list; a scene's index is its position in the list.</summary>
    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    /// <summary>
    /// The first entry of exactly that name, or -1; a second entry with the same name can only be
    /// loaded by index.
    /// </summary>
    public int IndexOf(string name) => buildList.FindIndex(s => s.Name == name);

    // ---- loading ----

    public bool LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list"); return false; }
        return LoadScene(i);
    }

    /// <summary>
    /// Only queues the request: the old scene lives on until the next ApplyPendingLoad. True means
    /// accepted, not loaded, and a later request may still replace it.
    /// </summary>
    public bool LoadScene(int index)
    {
        if (index < 0 || index >= buildList.Count) { Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list"); return false; }
        Replace(new PendingLoad { Definition = buildList[index], Index = index });
        return true;
    }

    public AsyncOperation? LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list"); return null; }
        return LoadSceneAsync(i);
    }

    /// <summary>
    /// Null for an index outside the list. Otherwise each ApplyPendingLoad moves the operation on:
    /// from 3 frames left, progress is 0.3 after the first call and 0.6 after the second; the third
    /// sets 0.9 and swaps in the same call unless activation is held back.
    /// </summary>
    public AsyncOperation? LoadSceneAsync(int index)
    {
        if (index < 0 || index >= buildList.Count) { Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list"); return null; }
        var op = new AsyncOperation();
        // Loading takes a few frames, so progress bars have something to show.
        Replace(new PendingLoad { Definition = buildList[index], Index = index, Op = op, FramesLeft = 3 });
        return op;
    }

    /// <summary>The latest request wins. An asynchronous load it replaces ends as done and
    /// cancelled, so that whoever waits on it is let go.</summary>
    void Replace(PendingLoad next)
    {
        var old = pending;
        // Stored before the old load is cancelled: Cancel runs completed handlers, and a load
        // requested by one of them must replace this request, not be overwritten by it.
        pending = next;
        if (old is null) return;
        Log.Info($"Loading scene '{next.Definition.Name}' replaces the pending load of '{old.Definition.Name}'");
        old.Op?.Cancel();
    }

    /// <summary>Builds a scene now and makes it active (hosts use this for the first scene).</summary>
    public void LoadSceneImmediate(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build list", nameof(name));
        // Going through Replace cancels a waiting asynchronous load; with no Op set,
        // ApplyPendingLoad swaps within this call.
        Replace(new PendingLoad { Definition = buildList[i], Index = i });
        ApplyPendingLoad();
    }

    internal bool HasPendingLoad => pending is not null;

    /// <summary>End of frame: advance an asynchronous load, or swap to the requested scene.</summary>
    internal void ApplyPendingLoad()
    {
        var p = pending;
        if (p is null) return;
        if (p.Op is not null)
        {
            if (p.FramesLeft > 1) { p.FramesLeft--; p.Op.progress = 0.9f * (1f - p.FramesLeft / 3f); return; }
            p.Op.progress = 0.9f;
            // The request stays pending with one frame left, so the next call gets here again and
            // repeats the test.
            if (!p.Op.allowSceneActivation) return;
        }
        // Emptied before any callback runs: an OnDestroy, a builder or an Awake may request a
        // load, which then stays in the slot for the next call.
        pending = null;

        // The old scene is still the active one here, so objects created by its OnDestroy
        // callbacks land in it, where Unload's next round finds them.
        Unload(active);
        Registry.Compact();
        foreach (var s in ctx.systemArray)
        {
            try { s.SceneUnloaded(); }
            catch (Exception e) { ctx.ReportException(e, $"{s.GetType().Name}.SceneUnloaded"); }
        }

        var scene = new Scene(p.Definition.Name, p.Index);
        active = scene;
        Build(scene, p.Definition.Build);
        // Set after the build, so an Awake run by EndBuild still sees false; Complete follows, so
        // its handlers see a finished scene.
        scene.isLoaded = true;
        p.Op?.Complete();
    }

    /// <summary>Every object of the scene leaves, with its OnDisable and OnDestroy. Objects those
    /// callbacks create belong to the scene being unloaded and leave with it (a round at a time,
    /// as they may create more); objects kept with DontDestroyOnLoad stay, sequences and all.</summary>
    void Unload(Scene old)
    {
        const int MaxRounds = 16;
        for (int round = 0; ; round++)
        {
            bool any = false;
            foreach (var go in old.objects.ToArray())
                if (!go.destroyed && go.transform.parent is null) { go.MarkDestroyed(); any = true; }
            // Runs even when the round marked nothing, so that component destroys queued earlier
            // are done before the scene counts as unloaded.
            ProcessDestroys();
            if (!any) break;
            // Rounds 0 to 16 each destroy what they find. If the last still found roots, the loop
            // gives up, as an OnDestroy that creates an object each time would keep it going
            // forever.
            if (round == MaxRounds)
            {
                Log.Error($"Unloading scene {old.name}: its objects still create objects as they are destroyed; {old.objects.Count} left behind");
                break;
            }
        }
        old.isLoaded = false;
    }

    void Build(Scene scene, Action<Scene> builder)
    {
        // A builder that throws is reported and the scene stays as far as it was built; the
        // finally block still ends the build, so that buildDepth returns to its former value.
        building = scene;
        BeginBuild();
        try { builder(scene); }
        catch (Exception e) { ctx.ReportException(e, $"Building scene {scene.name}"); }
        finally
        {
            building = null;
            EndBuild();
        }
    }

    /// <summary>While building, components wake only when the outermost build ends, so that the
    /// builder can configure every object before any Awake runs.</summary>
    public void BeginBuild() => ctx.buildDepth++;

    /// <summary>
    /// Each BeginBuild needs one EndBuild. At depth 2 the inner call leaves 1 and returns; the
    /// outer one reaches 0 and wakes the waiting behaviours.
    /// </summary>
    public void EndBuild()
    {
        if (--ctx.buildDepth > 0) return;
        var list = ctx.pendingAwake;
        // Awake everything first, then OnEnable: builders wire references both ways.
        for (int i = 0; i < list.Count; i++)
        {
            // The loop goes by index and reads Count anew, so entries added during a Wake are
            // reached too; a foreach would throw.
            var c = list[i];
            if (c is Behaviour b && !b.awoken && !b.destroyed && b.gameObject.activeInHierarchy) b.Wake();
        }
        list.Clear();
    }

    // ---- persistent objects ----

    internal void MakePersistent(GameObject go)
    {
        // Unload picks objects by root, so the whole tree moves, even when go lies deep inside it.
        var rootGo = go.transform.root.gameObject;
        MoveToScene(rootGo, persistent);
    }

    internal void MoveToScene(GameObject go, Scene target)
    {
        // Ends the descent as well: it counts on a tree lying in one scene as a whole, which
        // SetParent upholds by calling this method.
        if (go.scene == target) return;
        go.scene.Remove(go);
        go.scene = target;
        target.Add(go);
        foreach (var c in go.transform.children) MoveToScene(c.gameObject, target);
    }

    // ---- destroy ----

    internal void QueueDestroy(GameObject go) => destroyQueue.Add(go);
    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);
    internal void ScheduleDestroy(EngineObject obj, double due) => delayedDestroys.Add((obj, due));

    internal void RunDelayedDestroys(double time)
    {
        // Backwards, so that RemoveAt only shifts entries already seen. An object due at 5.0 goes
        // at time 5.0, and one destroyed by other means just loses its entry.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroys[i];
            if (obj.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (due <= time)
            {
                delayedDestroys.RemoveAt(i);
                EngineObject.Destroy(obj);
            }
        }
    }

    internal void ProcessDestroys()
    {
        // OnDestroy may destroy more; loop until quiet.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                // Copied and emptied first, because OnDestroy may queue more during the walk;
                // those wait for the loop's next turn.
                var comps = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    c.RunDestroy();
                    c.gameObject.components.Remove(c);
                }
            }
            if (destroyQueue.Count > 0)
            {
                var gos = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var go in gos)
                {
                    // OnDestroy and the systems' ObjectDestroyed run while the object still has
                    // its parent, scene and tag entry; only then is it taken out of them.
                    foreach (var c in go.components) c.RunDestroy();
                    foreach (var s in ctx.systemArray) s.ObjectDestroyed(go);
                    go.transform.RemoveFromParentRaw();
                    go.scene.Remove(go);
                    go.gone = true;
                    Tags.Remove(go, go.tag);
                }
            }
        }
    }

    // ---- finding (active objects only, creation order) ----

    IEnumerable<GameObject> LiveObjects()
    {
        foreach (var go in persistent.objects) if (go.activeInHierarchy) yield return go;
        foreach (var go in active.objects) if (go.activeInHierarchy) yield return go;
    }

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "/Base/Gate/Door" gives the root "Base" and the path "Gate/Door". If one root of
            // that name lacks the path, the search goes on to the next.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in LiveObjects())
                if (go.transform.parent is null && go.name == parts[0])
                {
                    var t = go.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in persistent.objects) if (go.name == name && go.activeInHierarchy) return go;
        foreach (var go in active.objects) if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    // Kept objects come first, then the active scene's, each in creation order.
    internal GameObject? FindByTag(string tag)
    {
        if (!TagIndex.Indexed(tag))
        {
            foreach (var go in persistent.objects) if (go.activeInHierarchy && go.CompareTag(tag)) return go;
            foreach (var go in active.objects) if (go.activeInHierarchy && go.CompareTag(tag)) return go;
            return null;
        }
        // One list holds the tag's objects of both scenes, hence two passes: a kept object wins
        // over an older one in the active scene.
        var list = Tags.Of(tag);
        if (list is null) return null;
        foreach (var go in list) if (go.scene == persistent && go.activeInHierarchy) return go;
        foreach (var go in list) if (go.scene == active && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject[] FindAllByTag(string tag)
    {
        var found = new List<GameObject>();
        FindAllByTag(tag, found);
        return found.ToArray();
    }

    /// <summary>
    /// Appends without clearing, so a caller that reuses its list must empty it first.
    /// </summary>
    internal void FindAllByTag(string tag, List<GameObject> results)
    {
        if (!TagIndex.Indexed(tag))
        {
            foreach (var go in persistent.objects) if (go.activeInHierarchy && go.CompareTag(tag)) results.Add(go);
            foreach (var go in active.objects) if (go.activeInHierarchy && go.CompareTag(tag)) results.Add(go);
            return;
        }
        var list = Tags.Of(tag);
        if (list is null) return;
        foreach (var go in list) if (go.scene == persistent && go.activeInHierarchy) results.Add(go);
        foreach (var go in list) if (go.scene == active && go.activeInHierarchy) results.Add(go);
    }

    // Plain loops, not LiveObjects(): game code looks things up every frame and an iterator allocates.
    internal T? FindComponent<T>() where T : class
        => FirstEnabled<T>(persistent.objects) ?? FirstEnabled<T>(active.objects);

    static T? FirstEnabled<T>(List<GameObject> objects) where T : class
    {
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy) continue;
            // One answer per object: if it is a disabled behaviour, the search moves to the next
            // object without trying its other components.
            var c = go.GetComponent<T>();
            if (c is not null && (c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    /// <summary>
    /// Looks at each component, so one object can give several entries. Destroyed ones are tested
    /// for, as they stay in the object's list until ProcessDestroys removes them.
    /// </summary>
    internal List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in LiveObjects())
            foreach (var c in go.components)
                if (!c.destroyed && c is T t && (c is not Behaviour b || b.enabled)) list.Add(t);
        return list;
    }

    /// <summary>Every object of the active and persistent scenes, live or not (tools and renderers).</summary>
    public IEnumerable<GameObject> AllObjects() => persistent.objects.Concat(active.objects).Where(o => !o.destroyed);
}

/// <summary>The build list and scene loading, for game code.</summary>
public static class SceneManager
{
    static SceneManagerState S => EngineContext.Current.Scenes;

    public static Scene GetActiveScene() => S.ActiveScene;
    public static int sceneCountInBuildSettings => S.BuildList.Count;
    /// <summary>
    /// The result is dropped, so game code learns of an unknown scene only from the log.
    /// </summary>
    public static void LoadScene(string name) => S.LoadScene(name);
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static AsyncOperation? LoadSceneAsync(string name) => S.LoadSceneAsync(name);
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
}
