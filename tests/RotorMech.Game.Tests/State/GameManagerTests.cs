/*
 * Covers the game state shared across scenes and how it reports to the level controller. Tests
 * change GameManager.Instance, which belongs to the current headless host, and look at its fields,
 * the host's log and a recording controller. The manager reaches the controller through an object
 * tagged GameController, so each test decides by its setup whether a report arrives. Creating the
 * host first matters, as a new host brings a new state.
 */
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.State;

public sealed class GameManagerTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the reason of every check in order, so tests can tell both how often and why the
    /// controller was asked.
    /// </summary>
    sealed class RecordingController : Behaviour, ILevelController
    {
        public readonly List<int> Checks = new();
        public bool TimerPaused { get; set; }
        public void OnLevelCheck(int reasonIndex) => Checks.Add(reasonIndex);
    }

    static RecordingController AddController()
    {
        // The tag is what makes this object reachable for the manager.
        var go = new GameObject("Kivo_GameController") { tag = "GameController" };
        return go.AddComponent<RecordingController>();
    }

    /// <summary>
    /// Looked up anew at each use instead of being kept in a field, so it follows whichever host is
    /// current.
    /// </summary>
    static GameManager Gm => GameManager.Instance;

    [Fact]
    public void A_new_game_state_has_its_initial_values()
    {
        var g = Gm;
        Assert.Equal((false, 1, 1, 200f, (string?)null, 0, 0), (g.Initialized, g.CurrentLevel, g.CurrentPlayer, g.PlayerHealth, g.GameStatus, g.Objectives, g.SessionStatus));
        Assert.Equal((false, false, false, false, false, false, 0), (g.SessionAd, g.Jet, g.HideUI, g.robot0, g.robot1, g.robot2, g.levelplayed));
        Assert.Same(g, GameManager.Instance);
    }

    [Fact]
    public void The_game_state_lives_across_scenes_and_a_new_run_starts_afresh()
    {
        host.SetBuildList([new("A", _ => { }), new("B", _ => { })]);
        host.LoadScene("A");
        Gm.CurrentLevel = 4;
        SceneManager.LoadScene("B");
        // The load takes effect in the next frame, hence the step before the active scene is
        // checked.
        host.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(4, Gm.CurrentLevel);

        // Creating a second host makes its context current, so Instance now gives a state with
        // level 1 instead of the 4 set above.
        using var next = new HeadlessHost();
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
    }

    /// <summary>
    /// From 2 the count falls to 1; from 1 and from 0 it ends at 0. In each case the controller
    /// gets one check with reason 0, even when there was nothing left to lower.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_completed_task_lowers_the_count_never_below_zero_and_always_asks_the_controller(int before, int after)
    {
        var c = AddController();
        Gm.Objectives = before;

        Gm.TaskComplete();

        Assert.Equal(after, Gm.Objectives);
        Assert.Equal(["Objectives " + after], host.LogSink.Messages(LogLevel.Info));
        Assert.Equal([0], c.Checks);
    }

    [Fact]
    public void A_level_is_lost_once_until_the_gameplay_scene_clears_the_status()
    {
        var c = AddController();

        Gm.GameLoose(2);
        // The status is already "Loose", so this call adds a warning and no second check; its
        // reason 0 is absent from the list below.
        Gm.GameLoose(0);

        Assert.Equal("Loose", Gm.GameStatus);
        Assert.Equal([2], c.Checks);
        Assert.Equal(["Game loose being called multiple times !"], host.LogSink.Messages(LogLevel.Warning));

        Gm.GameStatus = null; // what the level controller does when its scene starts
        Gm.GameLoose(0);
        Assert.Equal([2, 0], c.Checks);
    }

    [Fact]
    public void The_timer_is_paused_and_resumed_on_the_controller()
    {
        var c = AddController();

        Gm.PauseTimer();
        Assert.True(c.TimerPaused);
        Gm.ResumeTimer();
        Assert.False(c.TimerPaused);
    }

    [Theory]
    [InlineData("no tagged object")]
    [InlineData("tagged object without a controller")]
    [InlineData("controller switched off")]
    public void Reports_without_a_reachable_controller_change_the_state_and_nothing_else(string setup)
    {
        RecordingController? c = null;
        // "no tagged object" matches no case, so the scene simply stays without a controller.
        switch (setup)
        {
            case "tagged object without a controller":
                _ = new GameObject("Menu") { tag = "GameController" };
                break;
            case "controller switched off":
                c = AddController();
                // The controller still exists and keeps its tag but is inactive, and its list must
                // stay empty.
                c.gameObject.SetActive(false);
                break;
        }
        Gm.Objectives = 1;

        Gm.TaskComplete();
        Gm.GameLoose(0);
        Gm.PauseTimer();
        Gm.ResumeTimer();

        Assert.Equal((0, "Loose"), (Gm.Objectives, Gm.GameStatus));
        Assert.True(c is null || c.Checks.Count == 0);
        Assert.Empty(host.LogSink.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(-1, false, false, false)]
    [InlineData(3, false, false, false)]
    public void Choosing_a_robot_variant_sets_at_most_one_flag(int variant, bool r0, bool r1, bool r2)
    {
        // Starting with all three flags set shows that the choice clears the others and does not
        // merely add one.
        Gm.robot0 = Gm.robot1 = Gm.robot2 = true;

        Gm.SetRobotVariant(variant);

        Assert.Equal((r0, r1, r2), (Gm.robot0, Gm.robot1, Gm.robot2));
        // RobotVariant answers with the index of the set flag, or -1 when none is set, as after
        // the choices -1 and 3.
        Assert.Equal(variant is >= 0 and <= 2 ? variant : -1, Gm.RobotVariant);
    }
}
