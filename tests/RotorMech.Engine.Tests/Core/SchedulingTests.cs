using System.Collections;
using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Tests.Core;

sealed class Sequencer : Behaviour
{
    public readonly List<(string what, float at)> marks = new();
    public void Mark(string what) => marks.Add((what, Time.time));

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
        yield return new WaitUntil(() => flag);
        Mark("until");
    }

    public bool flag;
    public int ticks;
    public void Tick() => ticks++;
}

public class SchedulingTests
{
    static (HeadlessHost host, Sequencer seq) Make()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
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
        host.Step(4);
        Assert.Equal(["begin"], seq.marks.Select(m => m.what));
        host.Step(1); // time 0.5
        Assert.Equal(["begin", "after wait"], seq.marks.Select(m => m.what));
        host.Step(1);
        Assert.Equal("nested", seq.marks[^1].what);
        host.Step(3);
        Assert.Equal("nested", seq.marks[^1].what);
        seq.flag = true;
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
        Assert.Equal(n, seq.ticks);
        Assert.False(seq.IsInvoking());
    }

    [Fact]
    public void Deactivation_and_destruction_end_sequences_and_calls_but_disabling_does_not()
    {
        var (host, seq) = Make();
        using var _ = host;
        seq.InvokeRepeating(seq.Tick, 0f, 0.1f);
        seq.enabled = false;
        host.Step(3);
        Assert.True(seq.ticks > 0); // a disabled component's calls go on
        seq.enabled = true;
        var co = seq.StartCoroutine(seq.WaitThenMark(10f));
        seq.gameObject.SetActive(false);
        Assert.True(co!.IsDone);
        Assert.False(seq.IsInvoking());
        seq.gameObject.SetActive(true);
        seq.InvokeRepeating(seq.Tick, 0f, 0.1f);
        int n = seq.ticks;
        EngineObject.Destroy(seq.gameObject);
        host.Step(5);
        Assert.Equal(n, seq.ticks);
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
        Assert.True(go == null);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_per_second()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var f = new GameObject("f").AddComponent<FixedCounter>();
        host.Step(60);
        Assert.InRange(f.steps, 49, 51);
        Time.timeScale = 0f;
        host.Step(60);
        Assert.InRange(f.steps, 49, 51);
        Time.timeScale = 0.5f;
        host.Step(60);
        Assert.InRange(f.steps, 73, 77);
    }

    sealed class FixedCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() { steps++; Assert.Equal(0.02f, Time.deltaTime); }
    }
}
