/*
 * Exercises the robot's behaviour manager, and the parts it drives, in the full robot scene. The
 * tests call the manager directly, press keys or click on-screen buttons, then step the host and
 * read flags, animator layers and UI objects. They cover the behaviour registry, stick thresholds,
 * the attack clock, the sonar scan, the HUD, head tracking and the camera at a wall. Much of this
 * runs on timers, so most waits use Until with a limit slightly above the expected time.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.Player;

public sealed class ManagerTests : IDisposable
{
    readonly RobotScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void Behaviour_codes_name_the_class_and_the_registry_takes_one_override_at_a_time()
    {
        // A second robot shows that the codes depend on the class and not on the instance: both
        // robots' move and aim behaviours share theirs.
        var other = RobotPrefab.Create(new Vector3(20f, 0.05f, -5f), Quaternion.Identity, "Second Robot");
        s.Host.Step();
        Assert.Equal(s.Move.GetBehaviourCode(), other.Move.GetBehaviourCode());
        Assert.Equal(s.Aim.GetBehaviourCode(), other.Aim.GetBehaviourCode());
        int move = s.Move.GetBehaviourCode(), fly = s.Fly.GetBehaviourCode(), aim = s.Aim.GetBehaviourCode();
        Assert.Equal(3, new[] { move, fly, aim }.Distinct().Count());
        Assert.DoesNotContain(0, new[] { move, fly, aim });

        var m = s.Manager;
        // The registration order is part of the check, and the move behaviour is both the default
        // and the current one at the start.
        Assert.Equal(new GenericBehaviour[] { s.Move, s.Fly, s.Aim }, m.behaviours);
        Assert.Equal((move, move), (m.defaultBehaviour, m.currentBehaviour));
        // An override is taken while the default is in control. Dropping the current override
        // returns control to the default, which is what lets fly in afterwards.
        m.RegisterBehaviour(aim);
        m.RegisterBehaviour(fly);          // refused: the aim override got in first
        Assert.True(m.IsCurrentBehaviour(aim));
        m.UnregisterBehaviour(fly);        // not current: nothing happens
        Assert.True(m.IsCurrentBehaviour(aim));
        m.UnregisterBehaviour(aim);
        Assert.True(m.IsCurrentBehaviour(move));
        m.RegisterBehaviour(fly);
        Assert.True(m.IsCurrentBehaviour(fly));
        m.UnregisterBehaviour(fly);
    }

    /// <summary>
    /// Each axis is tested on its own against 0.1, by size and not by sign. IsHorizontalMoving
    /// looks at h alone: with h 0 and v -0.5 the robot is moving, but not horizontally.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, true, true)]        // 0.1f widened is a little above the double 0.1
    [InlineData(0.099f, 0f, false, false)]
    [InlineData(-0.1f, 0f, true, true)]
    [InlineData(0f, 0.1f, true, false)]
    [InlineData(0f, -0.5f, true, false)]
    [InlineData(0.05f, 0.05f, false, false)]
    public void Moving_means_a_stick_past_a_tenth_on_either_axis(float h, float v, bool moving, bool horizontal)
    {
        s.Stick(h, v);
        s.Host.Step();
        Assert.Equal((h, v), (s.Manager.GetH, s.Manager.GetV));
        Assert.Equal(moving, s.Manager.IsMoving());
        Assert.Equal(horizontal, s.Manager.IsHorizontalMoving());
    }

    [Fact]
    public void Holding_attack_swings_once_per_attack_time_and_the_layer_drops_unless_aiming()
    {
        Assert.Equal(RobotPrefab.AttackTime, s.Manager.AttackTime);
        s.Hold(KeyCode.V, true);
        s.Host.Step();
        // The clock starts full: the first attack is at once.
        Assert.True(s.Manager.isAttacking);
        Assert.True(s.Anim.GetBool("Attack"));
        // While attacking without aiming, the attack layer has full weight and the aim layer none.
        Assert.Equal((1f, 0f), (s.Anim.GetLayerWeight(BasicBehaviour.AttackLayer), s.Anim.GetLayerWeight(BasicBehaviour.AimLayer)));
        s.Until(() => s.Anim.GetCurrentAnimatorStateInfo(BasicBehaviour.AttackLayer).IsName("Swing"), 0.5f, "the swing");

        // Held: a new attack every second, and the flags never drop in between.
        int starts = 0;
        float last = s.Manager.CurrAttackTime;
        for (int i = 0; i < 150; i++)
        {
            s.Host.Step();
            // The clock counts up and falls back when a new attack begins, so a value lower than
            // the last one marks a start. The 150 frames hold three of these.
            if (s.Manager.CurrAttackTime < last) starts++;
            last = s.Manager.CurrAttackTime;
            Assert.True(s.Manager.isAttacking && s.Anim.GetBool("Attack"));
        }
        Assert.Equal(3, starts);

        s.Hold(KeyCode.V, false);
        // Letting go of the key does not cut the swing short. The running attack finishes its time
        // first, hence a limit just over one second.
        s.Until(() => !s.Manager.isAttacking, 1.1f, "the attack to end");
        Assert.False(s.Anim.GetBool("Attack"));
        Assert.Equal(0f, s.Anim.GetLayerWeight(BasicBehaviour.AttackLayer));

        // An attack that ends while aiming leaves the attack layer up.
        s.Aim.AimToggle();
        s.Host.Step();
        s.Hold(KeyCode.V, true);
        s.Host.Step();
        s.Hold(KeyCode.V, false);
        s.Until(() => !s.Manager.isAttacking, 1.1f, "the aimed attack to end");
        // The same ending as above, but with aim on the weight stays at 1 instead of dropping to
        // 0.
        Assert.Equal(1f, s.Anim.GetLayerWeight(BasicBehaviour.AttackLayer));
    }

    [Fact]
    public void Q_scans_with_the_sonar_and_reports_what_the_sphere_met()
    {
        var sonarButton = GameObject.Find("SonarButton")!.GetComponent<Button>()!;
        var text = s.Manager.Sonar_Text!;
        var panel = text.transform.parent!.gameObject;
        var sphere = s.Sonar.transform;
        // Only these two: the practice range's targets and the free-roam enemies would count too.
        GameObject.Find(CombatSceneContent.RangeName)!.SetActive(false);
        foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        // The sonar's count depends on the "Enemy" tag, and the box collider gives the sphere
        // something to meet. The two stand on opposite sides, so the sphere has to grow well out
        // to reach both.
        foreach (var (name, at) in new[] { ("Drone", new Vector3(20f, 2f, 30f)), ("Tank", new Vector3(-25f, 0.5f, -30f)) })
        {
            var enemy = GameObject.Create(name, at);
            enemy.tag = "Enemy";
            enemy.AddComponent<BoxCollider>();
        }

        s.Tap(KeyCode.Q);
        Assert.True(s.Manager.isSonar);
        Assert.False(sonarButton.interactable);
        s.Host.StepSeconds(1f);
        Assert.True(sphere.localScale.X > 40f, "the sphere grows every frame");
        Assert.False(panel.activeSelf);

        // One second has already passed, so the scan takes about 5 s in all.
        s.Until(() => panel.activeSelf, 4.2f, "the result");
        Assert.Equal("2 enemies detected!", text.text);
        Assert.Equal(0.1f, sphere.localScale.X);
        Assert.False(s.Manager.isSonar);
        // The button stays blocked while the result shows, about 2 s more, although the scan
        // itself is over.
        Assert.False(sonarButton.interactable);
        s.Until(() => !panel.activeSelf, 2.1f, "the result to go");
        Assert.True(sonarButton.interactable);
        // The count goes back to zero with the result, so the next scan does not add to this one.
        Assert.Equal(0, s.Sonar.enemy_count);

        // Nobody about this time.
        foreach (var e in GameObject.FindGameObjectsWithTag("Enemy")) EngineObject.Destroy(e);
        s.Host.Step();
        s.Tap(KeyCode.Q);
        s.Until(() => panel.activeSelf, 5.2f, "the second result");
        // An empty scan has its own sentence instead of a count of 0.
        Assert.Equal("There were no enemies detected!", text.text);
    }

    [Fact]
    public void A_scan_started_while_the_last_result_shows_runs_its_full_time()
    {
        var sonarButton = GameObject.Find("SonarButton")!.GetComponent<Button>()!;
        var panel = s.Manager.Sonar_Text!.transform.parent!.gameObject;
        s.Manager.SonarActivate();
        s.Until(() => panel.activeSelf, 5.1f, "the first result");
        s.Host.StepSeconds(1f);
        // Called directly, because the button is still blocked while the first result shows.
        s.Manager.SonarActivate();

        // The first scan's result goes and frees the button; the second sphere keeps growing.
        s.Until(() => !panel.activeSelf, 1.1f, "the first result to go");
        Assert.True(sonarButton.interactable);
        s.Host.StepSeconds(0.5f);
        Assert.True(s.Manager.isSonar);
        // The second sphere has grown for about 1.5 s by now. Had the end of the first result
        // reset it, it would have had just the last 0.5 s to grow.
        Assert.True(s.Sonar.transform.localScale.X > 30f, $"sphere at {s.Sonar.transform.localScale.X}");

        s.Until(() => panel.activeSelf, 4f, "the second result");
        Assert.False(s.Manager.isSonar);
        Assert.Equal(0.1f, s.Sonar.transform.localScale.X);
    }

    /// <summary>
    /// Hiding the robot stops a scan about 2 s in, and the sonar must then be fully reset rather
    /// than stuck half-way. That means flag off, button usable, sphere back at 0.1 and no result
    /// panel.
    /// </summary>
    [Fact]
    public void A_scan_cut_short_by_hiding_the_robot_leaves_the_sonar_ready()
    {
        var sonarButton = GameObject.Find("SonarButton")!.GetComponent<Button>()!;
        s.Manager.SonarActivate();
        s.Host.StepSeconds(2f);
        // The robot turns into its helicopter form: its object goes inactive mid-scan.
        s.Robot.SetActive(false);
        s.Host.Step();
        s.Robot.SetActive(true);
        // About 3 s after the start a scan of 5 s would still be running, so a cleared flag here
        // shows that it was dropped and did not finish normally.
        s.Host.StepSeconds(1f);
        Assert.False(s.Manager.isSonar);
        Assert.True(sonarButton.interactable);
        Assert.Equal(0.1f, s.Sonar.transform.localScale.X);
        Assert.False(s.Manager.Sonar_Text!.transform.parent!.gameObject.activeSelf);
    }

    /// <summary>
    /// The order of clicks matters. The shoulder is swapped while aiming, aim is off again before
    /// the flight, and the jump waits until the robot has landed and settled.
    /// </summary>
    [Fact]
    public void Every_on_screen_control_reaches_the_robot()
    {
        // On the desktop the controls wait for a touch; these clicks are meant for them from the start.
        GameSettings.TouchControls = TouchControlsMode.Always;
        s.Host.Step();
        var joystick = GameObject.Find("Joystick")!.GetComponent<VirtualJoystick>()!;
        Assert.NotNull(joystick);

        s.Click("SprintButton");
        Assert.True(s.Manager.sprint);
        s.Click("AimButton");
        Assert.True(s.Aim.aim);
        s.Click("ShoulderButton");
        Assert.True(s.Aim.aimCamOffset.X < 0f);
        s.Click("AimButton");
        // The click is handled after the behaviours have run in its frame, so the manager drops
        // its aiming flag one frame later.
        s.Host.Step();
        Assert.False(s.Manager.isAiming);
        s.Click("FlyButton");
        Assert.True(s.Manager.isflying);
        s.Click("FlyButton");
        Assert.False(s.Manager.isflying);
        s.Until(() => s.Move.IsGrounded(), 3f, "landing");
        s.Host.StepSeconds(0.5f);
        s.Click("JumpButton");
        Assert.True(s.Anim.GetBool("Jump"));
        s.Click("SonarButton");
        Assert.True(s.Manager.isSonar);
        s.Click("FireButton");
        Assert.True(s.Manager.Weapon!.ShotsFired >= 1, "FIRE fires the blaster");

        // The gauges show the sprint gauge and the attack clock.
        var sprintGauge = s.Manager.SprintSlider!;
        // Half of the full sprint time should fill half of the gauge. One decimal is enough, since
        // the sprint value may change a little during the frame.
        s.Manager.currentSprint = s.Manager.SprintTime / 2f;
        s.Host.Step();
        Assert.Equal(0.5f, sprintGauge.fillAmount, 1);
    }

    [Fact]
    public void The_head_looks_at_the_aim_target_only_with_the_look_at_on_and_a_target()
    {
        var ik = s.Robot.GetComponent<CharacterIK>()!;
        var head = s.Robot.transform.FindDeep("Head")!;
        // The target is 10 m to the side at about head height, so a head at rest points well away
        // from it.
        var target = GameObject.Create("Look here", s.Position + new Vector3(10f, 1.8f, 0.5f)).transform;
        // Gives the cosine of the angle between the head's forward and the target: 1 is straight
        // at it, 0.6 about 53 degrees off and 0.3 about 73 degrees off. The head is read afresh on
        // each call, after the frame has posed it.
        float Toward() => Vector3.Dot(head.forward, Vector3.Normalize(target.position - head.position));

        ik.AimTarget = target;
        ik.EnableIK = true;
        s.Host.Step();
        Assert.True(Toward() > 0.6f, $"head turned only to {Toward()}");

        ik.EnableIK = false;
        s.Host.Step();
        Assert.True(Toward() < 0.3f);

        ik.EnableIK = true;
        // With the look-at on but no target, the head must return to its animated pose and not
        // keep its last direction.
        ik.AimTarget = null;
        s.Host.Step();
        Assert.True(Toward() < 0.3f);
    }

    [Fact]
    public void The_camera_stays_on_the_robot_s_side_of_a_wall_behind_it()
    {
        // Back to the wall beside the start, looking away from it.
        s.Robot.transform.SetPositionAndRotation(new Vector3(CityBlocks.StartWallX + 0.8f, 0.05f, 0f), Mathx.Euler(0f, 90f, 0f));
        s.LookToward(90f);
        s.Host.StepSeconds(2f);
        // The robot stands 0.8 m in front of the wall, too close for the normal walking view. The
        // camera has to stay at least 0.25 m on the robot's side of StartWallX.
        Assert.True(s.Orbit.transform.position.X > CityBlocks.StartWallX + 0.25f, $"camera at {s.Orbit.transform.position}");
        // Offsets behind the robot are negative in z, so a greater value means that the camera has
        // come in closer.
        Assert.True(s.Orbit.lastNoCollisionOffset.Z > RobotPrefab.WalkCamOffset.Z);

        // Away from the wall the camera goes back out.
        s.Robot.transform.position = new Vector3(10f, 0.05f, 0f);
        s.Host.StepSeconds(2f);
        // Compared exactly, because this is the offset chosen by the collision test and not the
        // eased one.
        Assert.Equal(RobotPrefab.WalkCamOffset.Z, s.Orbit.lastNoCollisionOffset.Z);
    }
}
