/*
 * Plays the gameplay scene through JetScene to check what ends a run: buildings, losing zones,
 * water and enemy fire. A test places the helicopter or the robot, steps the host until
 * GameManager's status turns to lost, then checks the wreck, the overlays or the failure dialog.
 * Several tests keep going after the loss and require that the message about repeated losses is
 * never logged, since one crash may be reported by more than one cause. The righting of tipped
 * objects and the low-altitude warning are tested here too.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Missions;
using RotorMech.Game.Player;
using RotorMech.Game.State;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Vehicle;

public sealed class CrashTests : IDisposable
{
    readonly JetScene s = new();

    public void Dispose() => s.Dispose();

    static GameManager Gm => GameManager.Instance;
    /// <summary>
    /// Looked up at each use, because a retry reloads the scene and a stored reference would belong
    /// to the old one.
    /// </summary>
    static Kivo_GameController Controller => GameObject.FindWithTag(GameManager.GameControllerTag)!.GetComponent<Kivo_GameController>()!;

    void StartLevel(int n)
    {
        // The controller picks up the request during the next step, so both the number and the
        // flag have to be set before it.
        Controller.StrtLvlInt = n;
        Controller.StrtLvlBool = true;
        s.Host.Step();
        Assert.Equal(n, Controller.currentLevel);
    }

    /// <summary>Flies the helicopter at <paramref name="at"/>, level, along the compass heading <paramref name="heading"/>.</summary>
    void FlyFrom(Vector3 at, float heading)
    {
        s.ToJet();
        var r = Mathx.Euler(0f, heading, 0f);
        s.JetBody.position = at;
        s.JetBody.rotation = r;
        // The nose direction is held by both the body and the flight controller. They must agree,
        // or the helicopter would not fly along the requested heading.
        s.Flight.mainRot = r;
    }

    [Fact]
    public void Flying_into_a_building_crashes_loses_the_running_level_and_shows_the_wreck_burning()
    {
        StartLevel(2);
        // The wreck is found as the last child; the check of its name guards against another child
        // being added after it.
        var crash = s.Jet.transform.GetChild(s.Jet.transform.childCount - 1).gameObject;
        Assert.Equal("Crash", crash.name);
        Assert.False(crash.activeSelf);
        // South of the city's tower (35, 62), heading north into it.
        FlyFrom(new Vector3(35f, 6f, 40f), 0f);
        s.Robot.Until(() => Gm.GameStatus == GameManager.LostStatus, 3f, "the crash");
        Assert.True(crash.activeSelf);
        Assert.True(Gm.HideUI);
        Assert.False(s.Flight.enabled, "a wreck no longer flies");
        // Enemies still firing at the wreck finish it off: that is the same crash.
        s.Flight.ApplyDamage(s.Flight.HP);
        s.Robot.Until(() => Controller.Game_Elements.LevelFailed!.activeSelf, 4f, "the failure dialog");
        // The wreck falls where it hit.
        Assert.True(s.Jet.transform.position.Z < 62f);
        Assert.Equal(0, s.Host.LogSink.Count("Game loose being called multiple times !"));
    }

    [Fact]
    public void A_crash_while_roaming_also_ends_in_the_failure_dialog_and_a_retry_shows_the_overlays_again()
    {
        // No level is started here, so the loss has to work without a running one.
        FlyFrom(new Vector3(35f, 6f, 40f), 0f);
        s.Robot.Until(() => Controller.Game_Elements.LevelFailed!.activeSelf, 6f, "the failure dialog");
        Assert.True(Gm.HideUI);
        Assert.Equal(0, s.Host.LogSink.Count("Game loose being called multiple times !"));
        // The retry reloads the scene, which starts with the overlays shown and the robot on foot.
        Controller.RetryLevel();
        // While the scene is being swapped the object may not be found yet. The null check inside
        // the condition lets the wait go on instead of throwing.
        s.Robot.Until(() => GameObject.Find(SceneBuilders.HeliFormScene.TransformationName) is { } t && t.GetComponent<Transformation>()!.Jet != null && Time.timeScale == 1f && !Gm.Jet && !Gm.HideUI, 6f, "the reloaded scene");
    }

    [Theory]
    [InlineData("the restricted zone, high up", -95f, 80f, -70f, 180f)]
    [InlineData("low over the harbour", 75f, 5f, -100f, 90f)]
    public void Flying_into_a_losing_zone_crashes(string what, float x, float y, float z, float heading)
    {
        FlyFrom(new Vector3(x, y, z), heading);
        s.Robot.Until(() => Gm.GameStatus == GameManager.LostStatus, 3f, what);
        // Two more seconds in the zone give a second report of the same loss the chance to appear.
        s.Host.StepSeconds(2f);
        Assert.Equal(0, s.Host.LogSink.Count("Game loose being called multiple times !"));
        Assert.True(s.Jet.transform.GetChild(s.Jet.transform.childCount - 1).gameObject.activeSelf);
        Assert.True(Gm.HideUI);
    }

    [Fact]
    public void The_robot_stepping_into_the_water_loses_and_hides_the_overlays()
    {
        var robot = s.T.Transformer!;
        // A point 2.5 m outside the basin's side towards negative X. Heading 90 faces positive X,
        // so walking forward leads into the water.
        var edge = Hazards.BasinCentre - new Vector3(Hazards.BasinSize.X / 2f + 2.5f, 0f, 0f);
        robot.transform.SetPositionAndRotation(edge + new Vector3(0f, 0.05f, 0f), Mathx.Euler(0f, 90f, 0f));
        s.Robot.LookToward(90f);
        s.Host.StepSeconds(0.3f);
        // Makes sure that the placement itself did not cause the loss, so the steps that follow
        // must.
        Assert.Null(Gm.GameStatus);
        s.Robot.Stick(0f, 1f);
        s.Robot.Until(() => Gm.GameStatus == GameManager.LostStatus, 4f, "the water");
        Assert.True(Gm.HideUI);
        // Wading on is the same loss, not a new one, and so is being shot dead in the water.
        s.Host.StepSeconds(1.5f);
        s.Robot.Stick(0f, 0f);
        var health = robot.GetComponent<DamageManager>()!;
        health.ApplyDamage(health.HP);
        Assert.True(health.IsDead);
        Assert.Equal(0, s.Host.LogSink.Count("Game loose being called multiple times !"));
    }

    [Fact]
    public void The_robot_walking_into_the_restricted_zone_loses_but_keeps_the_overlays_and_its_sonar_wave_does_not()
    {
        var robot = s.T.Transformer!;
        var near = Hazards.RestrictedCentre - new Vector3(Hazards.RestrictedRadius + 3f, 0f, 0f);
        robot.transform.SetPositionAndRotation(near + new Vector3(0f, 0.05f, 0f), Mathx.Euler(0f, 90f, 0f));
        s.Robot.LookToward(90f);
        s.Host.StepSeconds(0.3f);
        // The growing sonar sphere sweeps over the zone: only the robot's body counts.
        s.Robot.Tap(KeyCode.Q);
        // Waits half a second longer than the wave lasts, so its whole sweep is over before the
        // status is checked.
        s.Host.StepSeconds(BasicBehaviour.SonarDuration + 0.5f);
        Assert.Null(Gm.GameStatus);

        s.Robot.Stick(0f, 1f);
        s.Robot.Until(() => Gm.GameStatus == GameManager.LostStatus, 4f, "the zone");
        s.Robot.Stick(0f, 0f);
        Assert.False(Gm.HideUI);
    }

    [Theory]
    [InlineData(-30f, 0f, true)]   // 30° nose up
    [InlineData(-20f, 0f, false)]  // 20° nose up
    [InlineData(20f, 0f, false)]   // 20° nose down
    [InlineData(0f, 30f, true)]    // rolled 30°
    public void A_tipped_object_is_righted_on_its_heading_four_seconds_after_it_tipped(float pitch, float roll, bool rights)
    {
        var crate = new GameObject("Tipped crate");
        crate.transform.rotation = Mathx.Euler(pitch, 70f, roll);
        var reset = crate.AddComponent<FigitReset>();
        s.Host.Step();
        // The flag is set within one step when the tilt is large enough: 30° in pitch or roll sets
        // it, 20° does not.
        Assert.Equal(rights, reset.reststart);
        // The two waits enclose the delay: the first ends 0.1 s before it and the second about 0.1
        // s after it.
        s.Host.StepSeconds(FigitReset.ResetDelay - 0.1f);
        Assert.True(Mathx.Angle(crate.transform.rotation, Mathx.Euler(pitch, 70f, roll)) < 0.01f, "nothing before the delay");
        s.Host.StepSeconds(0.2f);
        // Righting clears pitch and roll but keeps the heading of 70°. An object tipped too little
        // keeps its whole rotation.
        var expected = rights ? Mathx.Euler(0f, 70f, 0f) : Mathx.Euler(pitch, 70f, roll);
        Assert.True(Mathx.Angle(crate.transform.rotation, expected) < 0.05f);
        Assert.False(reset.reststart);
        // The log line tells which axis was tipped: " up " for pitch and " down " for roll. The
        // row with pitch -30 expects one and none, the row with roll 30 none and one.
        Assert.Equal(rights && pitch != 0f ? 1 : 0, s.Host.LogSink.Count(" up "));
        Assert.Equal(rights && roll != 0f ? 1 : 0, s.Host.LogSink.Count(" down "));
    }

    [Fact]
    public void The_low_altitude_warning_shows_below_forty_metres()
    {
        s.ToJet();
        var warning = s.Jet.GetComponent<GroundDistance>()!.warning!;
        // Steering, flight and physics are switched off so that the height stays exactly as set.
        // At the limit of 40 m a single step of sinking would change the result.
        s.Pilot.Active = false;
        s.Flight.enabled = false;
        s.JetBody.isKinematic = true;
        // Shown and hidden alternate, so the warning has to switch at each height and can't pass
        // by keeping its old state. Exactly 40 m counts as high enough.
        foreach (var (y, shown) in new[] { (39.9f, true), (40f, false), (12f, true), (41f, false) })
        {
            s.Jet.transform.position = new Vector3(0f, y, 0f);
            s.Host.Step();
            Assert.Equal(shown, warning.activeSelf);
        }
        s.Jet.transform.position = new Vector3(0f, 20f, 0f);
        s.Host.Step();
        Assert.True(warning.activeSelf);
        // Back in robot form, nothing warns.
        s.Flight.enabled = true;
        s.JetBody.isKinematic = false;
        s.ToRobot();
        Assert.False(warning.activeSelf);
    }

    [Fact]
    public void Shot_down_the_helicopter_loses_the_level_and_falls_burning()
    {
        s.ToJet();
        s.Host.StepSeconds(0.5f);
        float y = s.Jet.transform.position.Y;
        s.Flight.ApplyDamage(s.Flight.HP);
        // No step lies between the damage and this check, so the loss is set within the
        // ApplyDamage call itself.
        Assert.Equal(GameManager.LostStatus, Gm.GameStatus);
        Assert.Equal(0f, Gm.PlayerHealth);
        var wreck = s.Jet.transform.GetChild(s.Jet.transform.childCount - 1).gameObject;
        Assert.True(wreck.activeSelf);
        s.Host.StepSeconds(1.5f);
        // Free fall from rest covers about 11 m in 1.5 s (half of 9.81 times 1.5 squared), so 5 m
        // leaves room for the motion it had when hit.
        Assert.True(s.Jet.transform.position.Y < y - 5f, "the wreck falls");
        // Its wreck striking the ground is the same loss.
        s.Host.StepSeconds(2.5f);
        Assert.True(s.Jet.transform.position.Y < 6f, "the wreck is down");
        Assert.Equal(0, s.Host.LogSink.Count("Game loose being called multiple times !"));
    }
}
