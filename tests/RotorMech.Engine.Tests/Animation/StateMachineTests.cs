/*
 * Checks how an animator runs its controller: parameters and damping, triggers, transitions and
 * exit times, Play and cross-fades, and what survives disabling or swapping a controller. A test
 * describes states and transitions on an AnimatorController, attaches it with AnimKit's Animate,
 * then sets parameters and steps the host, since transitions are taken during a step. The
 * controller is a description that several animators can share; current states, parameter values
 * and pending triggers belong to each animator. Mistakes made while building a controller throw at
 * once, whereas faults met at run time are logged and playback goes on.
 */
using RotorMech.Engine.Animation;
using RotorMech.Engine.Hosting;
using static RotorMech.Engine.Tests.Animation.AnimKit;

namespace RotorMech.Engine.Tests.Animation;

public class StateMachineTests
{
    [Fact]
    public void Damped_float_approaches_like_a_critically_damped_spring_and_never_overshoots()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddFloat("Speed");
        c.AddLayer("Base Layer").stateMachine.AddState("Idle");
        var anim = Animate(new GameObject("robot"), c);
        // Parameters can be reached by this hash or by name; the test mixes both and expects the
        // same value.
        int speed = Animator.StringToHash("Speed");

        // The move behaviour's call: target 2.0 (sprint), damp 0.1 s, once per 0.02 s physics step.
        var seen = new List<float>();
        // The host is not stepped here: each damped SetFloat call moves the value itself, by the
        // frame time passed to it.
        for (int i = 1; i <= 15; i++)
        {
            anim.SetFloat(speed, 2f, 0.1f, 0.02f);
            seen.Add(anim.GetFloat(speed));
        }
        // Index 4 is the fifth call, 5 × 0.02 s = 0.1 s or one damp time. The bounds agree with a
        // critically damped spring, whose share of the way after n damp times is 1 - (1 +
        // 2n)e^(-2n): 59 %, 91 % and 98 % for n = 1, 2, 3.
        Assert.InRange(seen[4] / 2f, 0.55f, 0.65f);   // one damp time: about 60 %
        Assert.InRange(seen[9] / 2f, 0.88f, 0.93f);   // two: about 90 %
        Assert.InRange(seen[14] / 2f, 0.97f, 0.995f); // three: about 98 %
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1] && seen[i] <= 2f, $"step {i}: {seen[i]}");

        // Heading back to 0 (idle) goes the same way down; a zero frame time changes nothing.
        anim.SetFloat(speed, 0f, 0.1f, 0f);
        Assert.Equal(seen[14], anim.GetFloat(speed));
        // 200 calls of 0.02 s are 4 s, or 40 damp times. The lower bound of 0 below also rules out
        // swinging past the target.
        for (int i = 0; i < 200; i++) anim.SetFloat("Speed", 0f, 0.1f, 0.02f);
        Assert.InRange(anim.GetFloat(speed), 0f, 1e-3f);

        // No damping sets the value at once.
        anim.SetFloat("Speed", 0.15f, 0f, 0.02f);
        Assert.Equal(0.15f, anim.GetFloat("Speed"));
        anim.SetFloat(speed, 1f);
        Assert.Equal(1f, anim.GetFloat(speed));
    }

    [Fact]
    public void Parameter_misuse_is_logged_once_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddFloat("Speed", 0.5f).AddBool("Grounded", true).AddTrigger("Fire").AddInt("Mode", 3);
        c.AddLayer("Base Layer").stateMachine.AddState("Idle");
        var anim = Animate(new GameObject("robot"), c);

        // Three rounds of five mistakes must leave five warnings, not fifteen, in the order they
        // first happened.
        for (int i = 0; i < 3; i++)
        {
            anim.SetBool("Speed", true);
            anim.SetFloat("Grounded", 1f);
            // The bad number goes through the damped overload, where letting it in would spoil the
            // stored value for later calls as well.
            anim.SetFloat("Speed", float.NaN, 0.1f, 0.02f);
            anim.SetTrigger("NoSuch");
            anim.SetInteger("Fire", 1);
        }
        Assert.Equal(0.5f, anim.GetFloat("Speed"));
        Assert.True(anim.GetBool("Grounded"));
        Assert.False(anim.GetBool("Fire"));
        Assert.Equal(3, anim.GetInteger("Mode"));
        var warnings = host.LogSink.Messages(LogLevel.Warning).ToList();
        Assert.Equal(
        [
            "Animator on robot: parameter 'Speed' is of type Float, not Bool",
            "Animator on robot: parameter 'Grounded' is of type Bool, not Float",
            "Animator on robot: non-finite value for 'Speed' ignored",
            "Animator on robot: no parameter 'NoSuch'",
            "Animator on robot: parameter 'Fire' is of type Trigger, not Int",
        ], warnings);

        // GetBool reads a trigger.
        anim.SetTrigger("Fire");
        Assert.True(anim.GetBool("Fire"));
        anim.ResetTrigger("Fire");
        Assert.False(anim.GetBool("Fire"));
    }

    /// <summary>
    /// Idle goes to Shoot when Fire and Armed hold together, since chained When calls must all be
    /// met. Both transitions last 0 s, so no fade blurs which state is current. Shoot returns by
    /// itself at exit time 1, the end of its 0.5 s clip.
    /// </summary>
    static (AnimatorController c, AnimatorState idle, AnimatorState shoot) FireController()
    {
        var c = new AnimatorController("Enemy").AddTrigger("Fire").AddBool("Armed");
        var sm = c.AddLayer("Base Layer").stateMachine;
        var idle = sm.AddState("Idle", Pose("IdleClip", "ArmR", 0f));
        var shoot = sm.AddState("Shoot", Pose("ShootClip", "ArmR", -90f, length: 0.5f, loop: false));
        idle.AddTransition(shoot).When("Fire").When("Armed").WithDuration(0f);
        shoot.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        return (c, idle, shoot);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_waits_while_no_transition_can_use_it()
    {
        using var host = new HeadlessHost();
        var (c, _, _) = FireController();
        var anim = Animate(Robot(), c);
        var entered = new List<int>();
        bool wasShooting = false;
        host.Step();

        // A trigger stays set until a transition uses it, so it survives these ten frames and
        // fires as soon as Armed turns true.
        anim.SetTrigger("Fire"); // not armed: nothing can take it
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
        Assert.True(anim.GetBool("Fire"));

        anim.SetBool("Armed", true);
        // 120 frames of 1/60 s are 2 s, four times the shooting clip, which leaves room for a
        // second shot if the trigger were not used up.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            bool shooting = anim.GetCurrentAnimatorStateInfo(0).IsName("Shoot");
            // Counts changes into Shoot rather than frames spent in it.
            if (shooting && !wasShooting) entered.Add(host.Context.Time.frameCount);
            wasShooting = shooting;
        }
        Assert.Single(entered); // the trigger was consumed by the one transition it fired
        Assert.False(anim.GetBool("Fire"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // back after its 0.5 s clip
    }

    [Fact]
    public void One_trigger_starts_transitions_in_every_layer_that_tests_it()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddTrigger("Attack");
        // Both layers wait for the same trigger. It may be cleared only after each layer has had
        // its turn; clearing it when the base layer takes it would leave Upper in Idle.
        foreach (var layer in new[] { "Base Layer", "Upper" })
        {
            var sm = c.AddLayer(layer).stateMachine;
            var idle = sm.AddState("Idle");
            idle.AddTransition(sm.AddState("Attack")).When("Attack").WithDuration(0f);
        }
        var anim = Animate(Robot(), c);
        anim.SetTrigger("Attack");
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        // The full name is the layer name, a dot and the state name.
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Upper.Attack"));
        Assert.False(anim.GetBool("Attack"));
    }

    /// <summary>How the enemy controllers watch their animator: each frame, is layer 0 in "Death"?</summary>
    sealed class DeathWatcher : Behaviour
    {
        public Animator anim = null!;
        public int reports;
        bool death;
        protected override void Update()
        {
            // The flag latches on the first frame in Death, so the report comes once however long
            // the state lasts. A restart that passed through another state would not be counted
            // again either.
            if (anim.GetCurrentAnimatorStateInfo(0).IsName("Death") && !death)
            {
                death = true;
                reports++;
            }
        }
    }

    [Fact]
    public void A_death_trigger_leads_once_into_the_one_way_state_which_reports_its_name()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Enemy").AddTrigger("Death").AddTrigger("Fire");
        var sm = c.AddLayer("Base Layer").stateMachine;
        var idle = sm.AddState("Idle", Pose("IdleClip", "Hips", 0f));
        var fire = sm.AddState("Fire", Pose("FireClip", "ArmR", -90f, 0.5f, loop: false));
        var death = sm.AddState("Death", new AnimationClip("DeathClip", 1f).Rotate("Hips", (0f, new System.Numerics.Vector3(0, 0, 0)), (1f, new System.Numerics.Vector3(-90, 0, 0))));
        idle.AddTransition(fire).When("Fire");
        fire.AddTransition(idle).WithExitTime(1f);
        // Can be taken from Idle and Fire alike, so neither needs a death transition of its own.
        sm.AddAnyStateTransition(death).When("Death").WithDuration(0.2f);
        var robot = Robot();
        var anim = Animate(robot, c);
        var watcher = robot.AddComponent<DeathWatcher>(w => w.anim = anim);
        host.Step(5);

        anim.SetTrigger("Fire");
        host.Step(3);
        anim.SetTrigger("Death"); // while fading into Fire: waits for the fade, then goes
        // The running fade into Fire has to finish before the Death transition can start, so the
        // test waits for the state, for at most 2 s, instead of counting frames.
        Assert.True(host.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Death"), 2f));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Death"));
        Assert.False(anim.GetBool("Death"));

        host.StepSeconds(2f);
        anim.SetTrigger("Death"); // a second hit after death does not restart it
        host.StepSeconds(1f);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Death"));
        Assert.False(info.loop);
        // Time goes on counting past the end of a clip that does not loop: about 3 s on a 1 s clip
        // gives about 3. Had the second trigger restarted the state, it would be near 1.
        Assert.True(info.normalizedTime > 2.5f, $"time {info.normalizedTime}");
        Assert.Equal(-90f, PitchOf(robot, "Hips"), 1); // holds its last pose
        Assert.Equal(1, watcher.reports);
    }

    [Fact]
    public void Exit_times_below_one_are_met_once_per_loop_and_others_from_then_on()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var c = new AnimatorController().AddBool("Go");
        var sm = c.AddLayer("Base Layer").stateMachine;
        var loop = sm.AddState("Loop", Pose("LoopClip", "Hips", 0f, length: 1f, loop: true));
        var after = sm.AddState("After");
        // The exit time is a fraction of the loop, so it comes round at 0.5 s, 1.5 s and so on.
        // "Go" must hold at the moment it is crossed; being past the half is not enough. Set at
        // 0.7 s, it has to wait for 1.5 s.
        loop.AddTransition(after).When("Go").WithExitTime(0.5f).WithDuration(0f);
        var anim = Animate(Robot(), c);
        host.StepSeconds(0.7f); // past the half of the first loop with "Go" false
        anim.SetBool("Go", true);
        host.StepSeconds(0.5f); // 1.2: not yet the next half
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
        host.StepSeconds(0.35f); // 1.55: passed it
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("After"));
    }

    [Fact]
    public void Play_cross_fade_speed_and_enabled_drive_the_layer_as_asked()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var c = new AnimatorController().AddBool("Fly", false).AddFloat("Speed");
        var sm = c.AddLayer("Base Layer").stateMachine;
        sm.AddState("Idle", Pose("IdleClip", "Hips", 0f, length: 2f));
        sm.AddState("Fly", Pose("FlyClip", "Hips", 60f, length: 2f));
        var robot = Robot();
        var anim = Animate(robot, c);
        host.Step(10); // 0.5 s
        // 0.5 s of a 2 s clip is 0.25. The next ten steps at double speed add 1 s of clip time,
        // another 0.5, which makes 0.75.
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        anim.speed = 2f;
        host.Step(10);
        Assert.Equal(0.75f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        anim.speed = 1f;

        anim.Play("Idle"); // already playing: goes on where it is
        Assert.Equal(0.75f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // Play changes the state at once, so it can be read before the step; the pose on the
        // joints follows only with the step.
        anim.Play("Fly", 0, 0.5f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Fly"));
        host.Step();
        Assert.Equal(60f, PitchOf(robot, "Hips"), 1);

        anim.CrossFadeInFixedTime("Idle", 0.5f);
        // Five steps cover 0.25 s of the 0.5 s fade, so the hips stand halfway between Fly's 60°
        // and Idle's 0°.
        host.Step(5); // halfway
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(30f, PitchOf(robot, "Hips"), 1);
        // Eleven steps in all make 0.55 s, one past the end of the fade.
        host.Step(6);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        anim.Play("Nowhere");
        Assert.Contains("Animator on Robot: no state 'Nowhere'", host.LogSink.Messages(LogLevel.Warning));

        // Disabled: no progress. Enabled again: default state, values kept.
        anim.Play("Fly");
        anim.SetFloat("Speed", 1.5f);
        anim.enabled = false;
        float t = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.Step(10);
        Assert.Equal(t, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        anim.enabled = true;
        // Enabling puts the layer back in its default state straight away, before any step, while
        // parameter values are kept.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1.5f, anim.GetFloat("Speed"));

        // Keeping the state across a deactivation of the object.
        anim.keepAnimatorStateOnDisable = true;
        anim.Play("Fly");
        robot.SetActive(false);
        robot.SetActive(true);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Fly"));
    }

    [Fact]
    public void Swapping_the_controller_restarts_states_keeps_shared_values_and_frees_unkeyed_joints()
    {
        using var host = new HeadlessHost();
        // "Speed" has the same type in both controllers, while "Go" is a trigger here and an Int
        // in the other. A value is carried over when name and type both match.
        var a = new AnimatorController("A").AddFloat("Speed").AddTrigger("Go");
        a.AddLayer("Base Layer").stateMachine.AddState("Wave", Pose("WaveClip", "ArmL", -80f));
        var b = new AnimatorController("B").AddFloat("Speed").AddInt("Go");
        b.AddLayer("Base Layer").stateMachine.AddState("Kneel", Pose("KneelClip", "LegL", 90f));
        var robot = Robot();
        var anim = Animate(robot, a);
        anim.SetFloat("Speed", 0.7f);
        anim.SetTrigger("Go");
        host.Step();
        Assert.Equal(-80f, PitchOf(robot, "ArmL"), 1);

        anim.runtimeAnimatorController = b;
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Kneel"));
        Assert.Equal(0.7f, anim.GetFloat("Speed"));
        Assert.Equal(0, anim.GetInteger("Go")); // another type: the new default
        // The new controller does not key this arm, so it must return to its rest pose instead of
        // staying at -80°.
        Assert.Equal(0f, PitchOf(robot, "ArmL"), 1);
        Assert.Equal(90f, PitchOf(robot, "LegL"), 1);
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_values_and_states()
    {
        using var host = new HeadlessHost();
        var (c, _, _) = FireController();
        var one = Animate(Robot("one"), c);
        var two = Animate(Robot("two"), c);
        // Both get the trigger but only the first is armed. If values lived in the shared
        // controller, the second would shoot too, or lose its trigger to the first.
        one.SetBool("Armed", true);
        one.SetTrigger("Fire");
        two.SetTrigger("Fire");
        host.Step();
        Assert.True(one.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        Assert.True(two.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(two.GetBool("Fire"));
    }

    [Fact]
    public void Faults_in_a_controller_are_logged_once_and_the_rest_still_plays()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Bad").AddFloat("Speed").AddBool("Aim");
        var sm = c.AddLayer("Base Layer").stateMachine;
        // The robot has no such joint: the clip's curve is skipped with a warning and the state
        // still plays.
        var idle = sm.AddState("Idle", Pose("IdleClip", "Tail", 10f));
        var run = sm.AddState("Run", Pose("RunClip", "LegL", 30f));
        idle.AddTransition(run).When("Speed", AnimatorConditionMode.If);   // If on a float
        idle.AddTransition(run).When("Missing");
        idle.AddTransition(run);                                           // no way to take it
        // The one sound transition comes last, so it is reached only if the three faulty ones
        // before it are passed over.
        idle.AddTransition(run).When("Aim").WithDuration(0f);
        var robot = Robot();
        var anim = Animate(robot, c);
        host.Step(3);
        anim.SetBool("Aim", true);
        host.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(30f, PitchOf(robot, "LegL"), 1);
        var w = host.LogSink.Messages(LogLevel.Warning).ToList();
        // The controller's own faults come first, in the order its transitions were added, then
        // the missing joint. Six steps of play add no repeats.
        Assert.Equal(
        [
            "Animator controller 'Bad', layer 'Base Layer', transition Idle -> Run: condition If does not apply to the Float parameter 'Speed'; it never holds",
            "Animator controller 'Bad', layer 'Base Layer', transition Idle -> Run: no parameter 'Missing'; the condition never holds",
            "Animator controller 'Bad', layer 'Base Layer', transition Idle -> Run has neither conditions nor an exit time; it is never taken",
            "Animator on Robot: no joint 'Tail' for clip 'IdleClip'",
        ], w);
    }

    /// <summary>
    /// Assert.Throws accepts the exact exception type and no derived one, so changing which
    /// exception a builder throws breaks this test.
    /// </summary>
    [Fact]
    public void Building_mistakes_fail_at_once()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddFloat("Speed");
        // A parameter name can be used once across all types, not once per type.
        Assert.Throws<ArgumentException>(() => c.AddBool("Speed"));
        var sm = c.AddLayer("Base Layer").stateMachine;
        sm.AddState("Idle");
        Assert.Throws<ArgumentException>(() => sm.AddState("Idle"));
        var other = c.AddLayer("Other").stateMachine.AddState("X");
        // The target belongs to another layer's state machine, and a transition cannot leave its
        // own.
        Assert.Throws<ArgumentException>(() => sm.AddAnyStateTransition(other));
        // Keys must be given in rising time, and the next line's key at 2 s lies beyond the clip's
        // 1 s length.
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 1f).Rotate("Arm", (0.5f, Vector3Zero), (0.2f, Vector3Zero)));
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 1f).Rotate("Arm", (2f, Vector3Zero)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 0f));
        var tree = new BlendTree("t", "Speed");
        var outer = new BlendTree("o", "Speed").AddChild(tree, 0f);
        // The outer tree already holds this one, so adding it here would close a loop that
        // evaluation could never leave.
        Assert.Throws<ArgumentException>(() => tree.AddChild(outer, 1f));
        // A tree built with one parameter takes number thresholds; a 2D position needs a second
        // parameter.
        Assert.Throws<InvalidOperationException>(() => tree.AddChild(new AnimationClip("c"), new System.Numerics.Vector2(0, 0)));
    }

    static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;
}
