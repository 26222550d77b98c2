/*
 * Tests the timing of coroutines, Invoke and InvokeRepeating, delayed Destroy and fixed steps,
 * under normal, frozen, slowed and doubled time. Test components start the waits and note what
 * ran; the test then steps a HeadlessHost by a known number of frames and compares. Game time is
 * frames times frame length times Time.timeScale, so the expected counts can be worked out by
 * hand. Several limits leave one call or step either way for where a frame boundary falls.
 */
using System.Collections;
using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Tests.Core;

public sealed class Sequencer : Behaviour
{
    public readonly List<(string what, float at)> marks = new();
    public void Mark(string what) => marks.Add((what, Time.time));

    /// <summary>
    /// Runs up to its first yield inside StartCoroutine, so "begin" is there before a frame has
    /// passed. Yielding Nested() directly holds this sequence until the inner one has ended.
    /// </summary>
    public IEnumerator WaitThenMark(float seconds)
    {
        Mark("begin");
        yield return new WaitForSeconds(seconds);
        Mark("after wait");
        yield return Nested();
        Mark("after nested");
    }

    IEnumerator Nested()
    {
        yield return null;
        Mark("nested");
        // The lambda reads the field afresh whenever the wait is checked, so a test can release it
        // by setting flag.
        yield return new WaitUntil(() => flag);
        Mark("until");
    }

    public bool flag;
    public int ticks;
    public void Tick() => ticks++;
}

public class SchedulingTests
{
    /// <summary>
    /// Frames of 0.1 s make the sums easy: ten are one second. The caller takes over the host and
    /// must dispose it.
    /// </summary>
    static (HeadlessHost host, Sequencer seq) Make()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        // The limit lies well above a 0.1 s frame, and above the 0.2 s it becomes at double speed,
        // so no step is cut short.
        host.Context.Time.maximumDeltaTime = 1f;
        var seq = new GameObject("s").AddComponent<Sequencer>();
        return (host, seq);
    }

    [Fact]
    public void Sequence_waits_scaled_seconds_then_nested_then_until()
    {
        var (host, seq) = Make();
        using var _ = host;
        seq.StartCoroutine(seq.WaitThenMark(0.5f));
        Assert.Equal(["begin"], seq.marks.Select(m => m.what));
        // 0.4 s of the 0.5 s have passed, so nothing may have moved yet.
        host.Step(4);
        Assert.Equal(["begin"], seq.marks.Select(m => m.what));
        host.Step(1); // time 0.5
        Assert.Equal(["begin", "after wait"], seq.marks.Select(m => m.what));
        // Nested began in the frame that ended the wait, and its yield of null costs one more
        // frame.
        host.Step(1);
        Assert.Equal("nested", seq.marks[^1].what);
        host.Step(3);
        Assert.Equal("nested", seq.marks[^1].what);
        seq.flag = true;
        // A single frame must both release the wait and carry on into the outer sequence.
        host.Step(1);
        Assert.Equal(["begin", "after wait", "nested", "until", "after nested"], seq.marks.Select(m => m.what));
    }

    [Fact]
    public void Frozen_time_holds_waits_and_repeating_calls_and_they_resume_where_they_were()
    {
        var (host, seq) = Make();
        using var _ = host;
        seq.StartCoroutine(seq.WaitThenMark(1f));
        seq.InvokeRepeating(seq.Tick, 0f, 0.2f);
        host.Step(5); // 0.5 s
        int ticksBefore = seq.ticks;
        Time.timeScale = 0f;
        host.Step(50); // 5 real seconds frozen
        Assert.Equal(ticksBefore, seq.ticks);
        Assert.DoesNotContain(seq.marks, m => m.what == "after wait");
        Time.timeScale = 1f;
        host.Step(5); // 0.5 more game seconds: the 1 s wait ends
        Assert.Contains(seq.marks, m => m.what == "after wait");
        // 0.5 s holds two and a half intervals of 0.2 s, hence 2 or 3. Had frozen time been
        // counted, the 5 s would have added about 25.
        Assert.InRange(seq.ticks - ticksBefore, 2, 3);
    }

    [Fact]
    public void Double_time_scale_runs_scaled_calls_twice_as_often()
    {
        var (host, seq) = Make();
        using var _ = host;
        Time.timeScale = 2f;
        seq.InvokeRepeating(seq.Tick, 1f, 1f);
        host.Step(10); // 1 real second = 2 game seconds: calls at 1 and 2
        // Counted in real time, only the call at 1 s would have come.
        Assert.Equal(2, seq.ticks);
    }

    [Fact]
    public void Invoke_fires_once_and_cancel_stops_it()
    {
        var (host, seq) = Make();
        using var _ = host;
        seq.Invoke(seq.Tick, 0.3f);
        Assert.True(seq.IsInvoking(seq.Tick));
        host.Step(10);
        Assert.Equal(1, seq.ticks);
        seq.InvokeRepeating(seq.Tick, 0f, 0.1f);
        host.Step(2);
        seq.CancelInvoke(seq.Tick);
        int n = seq.ticks;
        host.Step(10);
        // Both readings come after the cancel, so this shows that no late call slips through.
        Assert.Equal(n, seq.ticks);
        Assert.False(seq.IsInvoking());
    }

    /// <summary>
    /// Ways to end a component's work. The row that deactivates the parent relies on the test
    /// having given the object one.
    /// </summary>
    public static TheoryData<string, Action<Sequencer>> Endings => new()
    {
        { "component disabled", s => s.enabled = false },
        { "object deactivated", s => s.gameObject.SetActive(false) },
        { "parent deactivated", s => s.transform.parent!.gameObject.SetActive(false) },
        { "component destroyed", s => EngineObject.Destroy(s) },
        { "object destroyed", s => EngineObject.Destroy(s.gameObject) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Sequences_and_calls_end_with_their_component_and_do_not_come_back(string how, Action<Sequencer> end)
    {
        var (host, seq) = Make();
        using var _ = host;
        seq.transform.SetParent(new GameObject("parent").transform);
        seq.InvokeRepeating(seq.Tick, 0f, 0.1f);
        // Still pending when the end comes at 0.2 s, like the 0.3 s wait below, so a survivor
        // would show up in the ten frames that follow.
        seq.Invoke(seq.Tick, 0.5f);
        var co = seq.StartCoroutine(seq.WaitThenMark(0.3f));
        host.Step(2);
        int n = seq.ticks;
        end(seq);
        // Checked without a frame in between: sequences and calls end inside the call itself, for
        // Destroy as well.
        Assert.True(co!.IsDone, how);
        Assert.False(seq.IsInvoking(), how);
        // Switches everything back on, to show that ended work is dropped rather than paused.
        seq.transform.parent?.gameObject.SetActive(true);
        seq.gameObject.SetActive(true); // nothing, once destroyed
        seq.enabled = true;
        host.Step(10);
        Assert.Equal(n, seq.ticks);
        Assert.DoesNotContain(seq.marks, m => m.what == "after wait");
    }

    [Fact]
    public void An_inactive_object_takes_no_calls_or_sequences_and_a_disabled_component_does_until_disabled_again()
    {
        var (host, seq) = Make();
        using var _ = host;
        seq.gameObject.SetActive(false);
        seq.Invoke(seq.Tick, 0f);
        seq.InvokeRepeating(seq.Tick, 0f, 0.1f);
        Assert.Null(seq.StartCoroutine(seq.WaitThenMark(0f)));
        // One warning for each of the three refused requests, and StartCoroutine gives null.
        Assert.Equal(3, host.LogSink.Messages(LogLevel.Warning).Count());
        seq.gameObject.SetActive(true);
        host.Step(5);
        // Refused requests are not kept for later, so activating the object starts nothing.
        Assert.Equal(0, seq.ticks);

        seq.enabled = false;
        seq.InvokeRepeating(seq.Tick, 0f, 0.1f);
        host.Step(3);
        int n = seq.ticks;
        Assert.InRange(n, 3, 4);
        seq.enabled = true;
        // It is the change from enabled to disabled that ends the calls. The component was already
        // disabled when they began, so it has to be enabled first.
        seq.enabled = false;
        host.Step(3);
        Assert.Equal(n, seq.ticks);
    }

    sealed class FrozenWaits : Behaviour
    {
        public readonly List<string> done = new();
        public bool flag;
        IEnumerator After(YieldInstruction? y, string name) { yield return y; done.Add(name); }
        IEnumerator Frames() { yield return null; yield return null; done.Add("frames"); }
        /// <summary>
        /// Starts a second Frames of its own, which is why "frames" is expected twice in the
        /// results.
        /// </summary>
        IEnumerator Nested() { yield return StartCoroutine(Frames()); done.Add("nested"); }

        public void Begin()
        {
            StartCoroutine(After(new WaitForSeconds(0f), "seconds 0"));
            StartCoroutine(After(new WaitForSeconds(0.5f), "seconds"));
            StartCoroutine(After(new WaitForSecondsRealtime(0.5f), "realtime"));
            StartCoroutine(After(new WaitUntil(() => flag), "until"));
            StartCoroutine(After(new WaitWhile(() => !flag), "while"));
            StartCoroutine(Frames());
            StartCoroutine(Nested());
            Invoke(() => done.Add("invoke 0"), 0f);
            InvokeRepeating(() => done.Add("repeat"), 0f, 0.2f);
        }
    }

    [Fact]
    public void Frozen_time_holds_scaled_waits_and_calls_while_frames_conditions_and_real_time_go_on()
    {
        var (host, _) = Make();
        using var h = host;
        var w = new GameObject("w").AddComponent<FrozenWaits>();
        // Frozen before Begin, so that even waits and calls of 0 s are held.
        Time.timeScale = 0f;
        w.Begin();
        host.Step(3);
        w.flag = true;
        host.Step(6); // 0.9 real seconds
        // Sorted, because only what finished matters here, not the order within a frame.
        Assert.Equal(["frames", "frames", "nested", "realtime", "until", "while"], w.done.Order());
        Time.timeScale = 1f;
        host.Step(1);
        Assert.Contains("seconds 0", w.done);
        Assert.Contains("invoke 0", w.done);
        // The first call is due at once and the next 0.2 s later, so one 0.1 s frame gives exactly
        // one.
        Assert.Single(w.done, "repeat");
        Assert.DoesNotContain("seconds", w.done);
        // Brings the running time to 0.6 s, past the 0.5 s wait.
        host.Step(5);
        Assert.Contains("seconds", w.done);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        var (host, _) = Make();
        using var h = host;
        var go = new GameObject("shell");
        EngineObject.Destroy(go, 0.5f);
        host.Step(4);
        Assert.True(go != null);
        host.Step(2);
        // The variable still holds its reference; the comparison is true because a destroyed
        // engine object compares equal to null.
        Assert.True(go == null);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_per_second()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var f = new GameObject("f").AddComponent<FixedCounter>();
        host.Step(60);
        // One second at 0.02 s a step is 50.
        Assert.InRange(f.steps, 49, 51);
        Time.timeScale = 0f;
        host.Step(60);
        Assert.InRange(f.steps, 49, 51);
        Time.timeScale = 0.5f;
        host.Step(60);
        // Half speed adds 0.5 s of game time, so 25 more steps on top of the 50.
        Assert.InRange(f.steps, 73, 77);
    }

    [Fact]
    public void Days_into_a_session_each_frame_still_moves_every_clock_and_timer_by_its_delta()
    {
        // 10 ms frames: at 300,000 s a single-precision clock rounds each of them away.
        using var host = new HeadlessHost(frameDelta: 0.01f);
        var t = host.Context.Time;
        // Single-precision values are 1/32 s apart at this size, so adding 0.01 changes nothing.
        // The clocks are moved before anything is scheduled, so no timer sees the jump.
        t.time = t.fixedTime = t.unscaledTime = 300_000f;
        var seq = new GameObject("s").AddComponent<Sequencer>();
        var f = seq.gameObject.AddComponent<FixedCounter>();
        var shell = new GameObject("shell");
        host.Step();
        // Start values are read as doubles; differences of the float properties would be too
        // coarse to check.
        double time0 = t.timeAsDouble, fixed0 = t.fixedTimeAsDouble, real0 = t.unscaledTimeAsDouble;
        int steps0 = f.steps;
        seq.Invoke(seq.Tick, 0.5f);
        seq.StartCoroutine(seq.WaitThenMark(0.5f));
        EngineObject.Destroy(shell, 0.5f);

        // 0.45 s: the three 0.5 s timers must still be waiting. Ten more frames make 0.55 s, and
        // they must have fired.
        host.Step(45);
        Assert.Equal(0, seq.ticks);
        Assert.DoesNotContain(seq.marks, m => m.what == "after wait");
        Assert.True(shell != null);
        host.Step(10);
        Assert.Equal(1, seq.ticks);
        Assert.Contains(seq.marks, m => m.what == "after wait");
        Assert.True(shell == null);

        // Completes 1,000 frames since the start values were read, which is 10 s or 500 fixed
        // steps.
        host.Step(945);
        Assert.Equal(10.0, t.timeAsDouble - time0, 6);
        Assert.Equal(10.0, t.unscaledTimeAsDouble - real0, 6);
        Assert.InRange(t.fixedTimeAsDouble - fixed0, 9.98, 10.02);
        Assert.InRange(f.steps - steps0, 499, 501);
        // 1,001 frames in all, with the one before the start values. The literal is rounded to
        // single precision just as Time.time is.
        Assert.Equal(300_010.01f, Time.time);
    }

    sealed class FixedCounter : Behaviour
    {
        public int steps;
        /// <summary>
        /// Within a fixed step, Time.deltaTime is expected to be the step's 0.02 s, not the length
        /// of the frame around it.
        /// </summary>
        protected override void FixedUpdate() { steps++; Assert.Equal(0.02f, Time.deltaTime); }
    }
}
