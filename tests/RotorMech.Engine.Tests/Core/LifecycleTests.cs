/*
 * Pins down when the engine calls into components and what finds, messages and prefabs return as
 * objects are built, switched off and destroyed. Callback order is observed through Recorder,
 * whose instances append to one static list that a test installs at its start and removes at its
 * end. Creating, activating and destroying act partly at once and partly on the next host.Step, so
 * the tests assert both before and after stepping. Small nested components cover exceptions and
 * messages.
 */
using System.Collections;
using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Tests.Core;

/// <summary>
/// Writes each lifecycle callback to the shared Sink as "id.Callback", so a test can compare the
/// whole sequence, across several objects, with one expected list. With no Sink set it does
/// nothing.
/// </summary>
sealed class Recorder : Behaviour
{
    public static List<string>? Sink;
    public string id = "";
    /// <summary>
    /// The id is read when the callback fires, so it has to be set before Awake: through the
    /// AddComponent callback, or directly while a scene or prefab is being built and waking is held
    /// back.
    /// </summary>
    void Rec(string what) => Sink?.Add($"{id}.{what}");
    protected override void Awake() => Rec("Awake");
    protected override void OnEnable() => Rec("OnEnable");
    protected override void Start() => Rec("Start");
    protected override void FixedUpdate() => Rec("FixedUpdate");
    protected override void Update() => Rec("Update");
    protected override void LateUpdate() => Rec("LateUpdate");
    protected override void OnDisable() => Rec("OnDisable");
    protected override void OnDestroy() => Rec("OnDestroy");
}

/// <summary>
/// A component without callbacks, for tests that only need something to find, or something that
/// does not accept a message.
/// </summary>
sealed class Quiet : Behaviour { }

public class LifecycleTests
{
    /// <summary>
    /// The 0.02 s frame gives exactly one FixedUpdate in the first step. Start waits for that step,
    /// while Awake and OnEnable run inside AddComponent.
    /// </summary>
    [Fact]
    public void First_frame_runs_awake_enable_start_then_the_frame_phases_in_order()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var log = new List<string>();
        Recorder.Sink = log;
        var go = new GameObject("a");
        go.AddComponent<Recorder>(r => r.id = "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], log);
        log.Clear();
        go.SetActive(false);
        go.SetActive(true);
        // Destroy sends OnDisable at once but leaves OnDestroy to the next step. That step adds
        // nothing else, so a destroyed component gets no further Update.
        EngineObject.Destroy(go);
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.OnDisable"], log);
        host.Step();
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnDestroy"], log);
        Recorder.Sink = null;
    }

    /// <summary>
    /// While a scene builder runs, AddComponent does not wake anything, which is why the ids can be
    /// set afterwards here. Once it returns, objects wake in creation order, each getting Awake and
    /// OnEnable together before the next one starts.
    /// </summary>
    [Fact]
    public void Building_defers_awake_until_every_object_is_configured()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Sink = log;
        host.SetBuildList([new SceneDefinition("S", _ =>
        {
            new GameObject("x").AddComponent<Recorder>().id = "x";
            Assert.Empty(log); // nothing woke while building
            new GameObject("y").AddComponent<Recorder>().id = "y";
        })]);
        host.LoadScene("S");
        Assert.Equal(["x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable"], log);
        Recorder.Sink = null;
    }

    /// <summary>
    /// The child is active itself, but its parent is not, and the parent's state wins: no Awake,
    /// and Find does not see it. Activating the parent brings the whole sequence from Awake on.
    /// </summary>
    [Fact]
    public void Inactive_objects_get_no_callbacks_and_wake_when_activated()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Sink = log;
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        child.AddComponent<Recorder>(r => r.id = "c");
        host.Step(2);
        Assert.Empty(log);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.Null(GameObject.Find("c"));

        parent.SetActive(true);
        host.Step();
        // FixedUpdate is filtered out because how often it runs depends on the frame length, which
        // this test leaves at the host's default.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], log.Where(s => !s.EndsWith("FixedUpdate")));
        Assert.Same(child, GameObject.Find("c"));
        Recorder.Sink = null;
    }

    /// <summary>
    /// Awake depends on the object being active, not on the component being enabled, so it is the
    /// only entry after two frames. Start is put off until the first frame after enabling rather
    /// than lost.
    /// </summary>
    [Fact]
    public void Disabled_behaviour_skips_start_and_updates_until_enabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Sink = log;
        var r = new GameObject("a").AddComponent<Recorder>(x => { x.id = "a"; x.enabled = false; });
        host.Step(2);
        Assert.Equal(["a.Awake"], log);
        r.enabled = true;
        host.Step();
        Assert.Contains("a.Start", log);
        Assert.Contains("a.Update", log);
        Recorder.Sink = null;
    }

    /// <summary>
    /// Destruction counts immediately, before any step, and takes the children and components
    /// along. The next step then removes the objects from the scene's own list.
    /// </summary>
    [Fact]
    public void Destroyed_object_is_gone_from_finds_at_once_and_compares_equal_to_null()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("enemy") { tag = "Enemy" };
        var q = go.AddComponent<Quiet>();
        var child = new GameObject("gun", go.transform);
        EngineObject.Destroy(go);
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.Find("enemy"));
        Assert.Null(EngineObject.FindObjectOfType<Quiet>());
        // Uses the engine's own equality, under which a destroyed object equals null. The
        // reference itself still points to an instance, so IsAlive can be read from it below.
        Assert.True(go == null);
        Assert.True(q == null);
        Assert.True(child == null);
        Assert.False(go!.IsAlive);
        host.Step();
        Assert.Empty(host.Context.Scenes.AllObjects());
    }

    /// <summary>
    /// An inactive object is left out without disturbing the order of the rest. Find accepts a path
    /// through parents as well as the bare name of a nested object.
    /// </summary>
    [Fact]
    public void Finds_return_active_objects_in_creation_order()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a") { tag = "Enemy" };
        var b = new GameObject("b") { tag = "Enemy" };
        var c = new GameObject("c") { tag = "Enemy" };
        b.SetActive(false);
        Assert.Equal([a, c], GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        var deep = new GameObject("HeliPivot", new GameObject("Heli").transform);
        Assert.Same(deep, GameObject.Find("Heli/HeliPivot"));
        Assert.Same(deep, GameObject.Find("HeliPivot"));
    }

    [Fact]
    public void Tag_finds_follow_retags_and_destroys_and_the_list_form_reuses_the_callers_list()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a") { tag = "Enemy" };
        var b = new GameObject("b");
        var c = new GameObject("c") { tag = "Enemy" };
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var results = new List<GameObject> { b };               // stale content goes

        // The list form empties the caller's list before filling it and returns the number found,
        // so b, left in there on purpose, must not show up.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy", results));
        Assert.Equal([a, c], results);
        b.tag = "Enemy";                                         // an older object retagged sits in creation order
        kept.tag = "Enemy";                                      // kept objects come first
        a.tag = "Target";
        GameObject.FindGameObjectsWithTag("Enemy", results);
        // kept was created last but leads, and b stands before c although it got the tag later:
        // position follows creation, not the moment of tagging.
        Assert.Equal([kept, b, c], results);
        Assert.Same(kept, GameObject.FindWithTag("Enemy"));
        // Tagged again, as a revived enemy is, an older object slots back in without a new object.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // b has carried this tag before, so taking it off and putting it back must not allocate on
        // the calling thread.
        b.tag = "Untagged";
        b.tag = "Enemy";
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([a], GameObject.FindGameObjectsWithTag("Target"));
        EngineObject.Destroy(c);
        kept.tag = "";
        host.Step();
        c.tag = "Enemy";                                         // a dead object stays out
        // Only b is left: a now has another tag, c is destroyed and kept was retagged.
        Assert.Equal([b], GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Equal(0, GameObject.FindGameObjectsWithTag("Nobody", results));
        Assert.Equal("Untagged", kept.tag);
        Assert.Contains(kept, GameObject.FindGameObjectsWithTag("Untagged"));
    }

    /// <summary>
    /// Fails in each Update, to show what one faulty component does to the frame.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Counts its updates, which shows whether the frame still reached it.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// With rethrow off, three frames yield three updates of the healthy component and three
    /// recorded exceptions, so the thrower is neither switched off after its first failure nor able
    /// to end the frame. The log entry must name the type and callback along with the exception's
    /// text.
    /// </summary>
    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on_for_the_others()
    {
        using var host = new HeadlessHost(rethrow: false);
        new GameObject("t").AddComponent<Thrower>();
        var c = new GameObject("c").AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, c.updates);
        Assert.Equal(3, host.Context.ComponentExceptions.Count);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Thrower.Update") && e.Message.Contains("boom"));
    }

    /// <summary>
    /// Rethrowing is the headless host's default, so a component failure surfaces in the test that
    /// stepped the frame instead of only reaching the log.
    /// </summary>
    [Fact]
    public void Under_the_headless_host_a_component_exception_fails_the_caller()
    {
        using var host = new HeadlessHost();
        new GameObject("t").AddComponent<Thrower>();
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }

    /// <summary>
    /// Accepts float messages and adds them up, so a message delivered twice would show as 50
    /// instead of 25.
    /// </summary>
    sealed class Receiver : Behaviour, IMessageReceiver<float>
    {
        public float total;
        public void OnMessage(float damage) => total += damage;
    }

    [Fact]
    public void A_message_reaches_every_accepting_component_of_an_active_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("unit");
        var r1 = go.AddComponent<Receiver>();
        var r2 = go.AddComponent<Receiver>();
        go.AddComponent<Quiet>();
        // The return value counts the components that took the message: both receivers, but not
        // Quiet. For an inactive object it is 0.
        Assert.Equal(2, go.SendMessage(25f));
        Assert.Equal(25f, r1.total);
        Assert.Equal(25f, r2.total);
        go.SetActive(false);
        Assert.Equal(0, go.SendMessage(25f));
    }

    /// <summary>
    /// Each Instantiate runs the builder again on a new root, and waking waits until the builder is
    /// done, as with scenes.
    /// </summary>
    [Fact]
    public void Prefab_builds_a_fresh_tree_with_identity_and_pose()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Sink = log;
        int before = 0;
        var prefab = new Prefab("Missile", go =>
        {
            // The log already holds the first instance's entries when the second is built, so the
            // check compares counts rather than expecting an empty list.
            before = log.Count;
            go.AddComponent<Recorder>().id = "m";
            Assert.Equal(before, log.Count); // no Awake while the template builds
            new GameObject("Flame", go.transform);
        });
        var a = EngineObject.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var b = EngineObject.Instantiate(prefab);
        Assert.NotSame(a, b);
        Assert.Same(prefab, a.prefab);
        Assert.Equal("Missile", a.name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.transform.position);
        Assert.NotNull(a.transform.Find("Flame"));
        Assert.Equal(["m.Awake", "m.OnEnable", "m.Awake", "m.OnEnable"], log);
        Recorder.Sink = null;
    }

    /// <summary>
    /// Scale and rotation given to the Prefab can be read without running its builder, which the
    /// build counter proves. An instance made without a pose takes the prefab's rotation; an
    /// explicit one replaces it.
    /// </summary>
    [Fact]
    public void A_prefab_tells_its_scale_and_rotation_unbuilt_and_its_instances_carry_them()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        var turn = Mathx.Euler(0, 90, 0);
        var debris = new Prefab("Debris", _ => builds++, localScale: new System.Numerics.Vector3(0.5f), rotation: turn);
        Assert.Equal(new System.Numerics.Vector3(0.5f), debris.localScale);
        Assert.True(Mathx.Angle(turn, debris.rotation) < 0.01f);
        Assert.Equal(0, builds);

        var plain = EngineObject.Instantiate(debris);
        Assert.Equal(new System.Numerics.Vector3(0.5f), plain.transform.localScale);
        Assert.True(Mathx.Angle(turn, plain.transform.rotation) < 0.01f);
        var aimed = EngineObject.Instantiate(debris, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.True(Mathx.Angle(System.Numerics.Quaternion.Identity, aimed.transform.rotation) < 0.01f);

        // A builder that scales its root without saying so is reported once.
        var sneaky = new Prefab("Sneaky", go => go.transform.localScale = new System.Numerics.Vector3(3f));
        Assert.Equal(System.Numerics.Vector3.One, sneaky.localScale);
        EngineObject.Instantiate(sneaky);
        EngineObject.Instantiate(sneaky);
        // Two instances but a single warning: the mismatch between the declared scale of 1 and the
        // built scale of 3 is reported per prefab, not per instance.
        Assert.Single(host.LogSink.Messages(LogLevel.Warning), m => m.Contains("Prefab Sneaky"));
    }
}
