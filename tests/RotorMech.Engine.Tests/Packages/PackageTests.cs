/*
 * Exercises the virtual input, minimap, path follower and scale tween through a headless host.
 * Each test opens a host first, builds its objects, then advances frames by hand with Step, so
 * elapsed time is the frame count times the frame delta: 10 frames at 0.1 s make 1 s. Values are
 * read between steps, where they can be compared with hand-worked numbers.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;

namespace RotorMech.Engine.Tests.Packages;

public class PackageTests
{
    [Fact]
    public void Virtual_button_edges_last_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        var seen = new List<(bool down, bool held, bool up)>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        // Reads all three states in one Update, so seen gains one row per frame; the 3 + 2 + 2
        // steps below give the seven expected rows.
        probe.onUpdate = () => seen.Add((VirtualInput.GetButtonDown("Jump"), VirtualInput.GetButton("Jump"), VirtualInput.GetButtonUp("Jump")));
        VirtualInput.SetButtonDown("Jump");
        host.Step(3);
        VirtualInput.SetButtonUp("Jump");
        host.Step(2);
        // A tap presses and releases within one frame, so that frame reports down, held and up
        // together and the next reports none.
        host.Context.VirtualInput.Tap("Jump");
        host.Step(2);
        Assert.Equal([(true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false),
                      (true, true, true), (false, false, false)], seen);
        VirtualInput.SetAxis("Horizontal", float.NaN);
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
    }

    sealed class Probe : Behaviour
    {
        public Action? onUpdate;
        protected override void Update() => onUpdate?.Invoke();
    }

    [Fact]
    public void Minimap_icons_show_hide_and_remove_relative_to_the_followed_heading()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("player");
        player.transform.rotation = Mathx.Euler(0, 90, 0); // facing +x
        Minimap.Follow(player.transform);
        var enemy = new GameObject("enemy");
        enemy.transform.position = new Vector3(10, 0, 0); // straight ahead of the player
        var icon = enemy.AddComponent<MinimapIcon>();
        var list = new List<(MinimapIcon, Vector2)>();
        // The same list is passed again after every change, so Visible has to refill it: a
        // leftover entry would break Assert.Empty.
        Minimap.State.Visible(list);
        var (shown, offset) = Assert.Single(list);
        Assert.Same(icon, shown);
        Assert.True(Vector2.Distance(new Vector2(0, 10), offset) < 1e-3f, $"ahead is up on the map, got {offset}");

        Minimap.HideIcon(enemy);
        Minimap.State.Visible(list);
        Assert.Empty(list);
        Minimap.ShowIcon(enemy);
        Minimap.State.Visible(list);
        Assert.Single(list);
        Minimap.RemoveIcon(enemy);
        Minimap.ShowIcon(enemy); // removed for good
        Minimap.State.Visible(list);
        Assert.Empty(list);
    }

    [Fact]
    public void Path_follower_walks_pauses_resumes_and_stops()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var f = new GameObject("brute").AddComponent<PathFollower>(p =>
        {
            p.waypoints = [new(0, 0, 0), new(10, 0, 0)];
            p.speed = 5f;
            p.loop = false;
            p.snapToStart = true;
        });
        host.Step(10); // 1 s of walking (it starts and moves in its first frame)
        Assert.Equal(5f, f.transform.position.X, 1);
        Assert.Equal(90f, f.transform.eulerAngles.Y, 1);
        // Ten paused frames must leave X at 5; five more after Resume add 0.5 s × 5 = 2.5, giving
        // 7.5.
        f.Pause();
        host.Step(10);
        Assert.Equal(5f, f.transform.position.X, 1);
        f.Resume();
        host.Step(5);
        Assert.Equal(7.5f, f.transform.position.X, 1);
        f.Pause(0.5f); // resumes by itself
        host.Step(10);
        Assert.True(f.transform.position.X > 8f);
        f.Stop();
        float x = f.transform.position.X;
        // Resume undoes a Pause but not a Stop, hence the exact comparison below.
        f.Resume();
        host.Step(10);
        Assert.Equal(x, f.transform.position.X);
    }

    [Fact]
    public void A_new_scale_tween_replaces_the_running_one_from_where_it_got()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var go = new GameObject("warning");
        var first = Tween.ScaleTo(go, new Vector3(2, 2, 2), 1f, Ease.Linear);
        host.Step(5);
        Assert.Equal(1.5f, go.transform.localScale.X, 2);
        // Starts from the 1.5 reached so far, so halfway to 1 is 1.25 after five frames. A start
        // from the first tween's target of 2 would read 1.5.
        var second = Tween.ScaleTo(go, Vector3.One, 1f, Ease.Linear);
        Assert.True(first.isKilled);
        host.Step(5);
        Assert.Equal(1.25f, go.transform.localScale.X, 2);
        // Six frames where five would do on paper: summed 0.1 s steps may fall just short of 1 s.
        host.Step(6);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        Assert.True(second.isComplete);
        Time.timeScale = 0f;
        Tween.ScaleTo(go, new Vector3(3, 3, 3), 1f);
        host.Step(10);
        Assert.Equal(1f, go.transform.localScale.X, 3); // frozen with the game
    }
}
