/*
 * Checks the pose and root motion an animator gives its robot: layer weights and masks, 1D and 2D
 * blend trees, ground and flight motion, and the look-at IK pass. The tests build a controller,
 * attach it to the jointed robot from AnimKit, set weights or parameters, and step a headless host
 * before they read joint angles, velocity and position. Values set on the animator reach the
 * joints in a step, so reading a pose straight after a setter would show the old one. Warnings are
 * compared as whole lists, so an extra message fails a test too.
 */
using System.Numerics;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Hosting;
using static RotorMech.Engine.Tests.Animation.AnimKit;

namespace RotorMech.Engine.Tests.Animation;

public class PoseTests
{
    /// <summary>The robot's layout: a base layer, then aiming (2) and attack (3) upper-body layers.</summary>
    static AnimatorController UpperBodyLayers()
    {
        // Layers are addressed by the order they are added: Base Layer 0, Fly 1, Aim 2, Attack 3.
        // Moving one breaks the indices the tests pass to SetLayerWeight.
        var c = new AnimatorController("Robot");
        c.AddLayer("Base Layer").stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, true)
            .Rotate("ArmL", (0f, new Vector3(0, 0, 0)))
            .Rotate("LegL", (0f, new Vector3(20, 0, 0))));
        // Plays nothing; it holds index 1, so that Aim and Attack get 2 and 3.
        c.AddLayer("Fly", 0f).stateMachine.AddState("Empty");
        var aim = c.AddLayer("Aim", 0f);
        aim.mask = ["Chest"]; // the arms and head, not the legs
        // Keys the leg as well, although the mask leaves it out: a leak through the mask would
        // pull the leg from 20° towards 60°.
        aim.stateMachine.AddState("Aim", new AnimationClip("Aim", 1f, true)
            .Rotate("ArmL", (0f, new Vector3(-90, 0, 0)))
            .Rotate("LegL", (0f, new Vector3(60, 0, 0))));
        // Needs no mask, because its clip keys the left arm alone.
        c.AddLayer("Attack", 0f).stateMachine.AddState("Punch", Pose("Punch", "ArmL", -30f));
        return c;
    }

    /// <summary>
    /// Each layer pulls the arm from the result below it towards its own pose by its weight. Aim at
    /// 0.5 goes halfway from 0° to -90°, giving -45°. With both at 1, aim reaches -90° and attack
    /// then replaces it with -30°. Attack at 0.5 over an unweighted aim goes halfway from 0° to
    /// -30°, giving -15°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, -45f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(1f, 1f, -30f)]   // attack over aim
    [InlineData(0f, 0.5f, -15f)]
    public void Layer_weights_mix_the_poses_of_the_layers_over_each_other(float aimWeight, float attackWeight, float armPitch)
    {
        using var host = new HeadlessHost();
        var robot = Robot();
        var anim = Animate(robot, UpperBodyLayers());
        Assert.Equal(0f, anim.GetLayerWeight(2));
        anim.SetLayerWeight(2, aimWeight);
        anim.SetLayerWeight(3, attackWeight);
        host.Step();
        Assert.Equal(armPitch, PitchOf(robot, "ArmL"), 1);
        Assert.Equal(20f, PitchOf(robot, "LegL"), 1); // masked out of the aim layer
        Assert.Equal(0f, PitchOf(robot, "Head"), 1);  // keyed by no layer: left alone
        Assert.Equal(aimWeight, anim.GetLayerWeight(2));
    }

    [Fact]
    public void Layer_weight_faults_are_refused()
    {
        using var host = new HeadlessHost();
        var anim = Animate(Robot(), UpperBodyLayers());
        // Too large a weight is clamped to 1 without a warning, while NaN leaves the last weight
        // standing and is logged.
        anim.SetLayerWeight(2, 3f);
        Assert.Equal(1f, anim.GetLayerWeight(2));
        anim.SetLayerWeight(2, float.NaN);
        Assert.Equal(1f, anim.GetLayerWeight(2));
        anim.SetLayerWeight(0, 0f);
        Assert.Equal(1f, anim.GetLayerWeight(0)); // the base layer always counts fully
        anim.SetLayerWeight(7, 1f);
        // Asking for a layer that does not exist gives an info that matches no state rather than
        // an exception, and adds no second warning to the list below.
        Assert.False(anim.GetCurrentAnimatorStateInfo(7).IsName("Idle"));
        Assert.Equal(
            ["Animator on Robot: non-finite weight for layer 2 ignored", "Animator on Robot: no layer 7"],
            host.LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The two children around the speed are mixed by distance. 0.075 is halfway between idle and
    /// walk: 0.75 m/s and 15°. 1.075 is halfway between walk at 0.15 and sprint at 2: (1.5 + 6) / 2
    /// = 3.75 m/s and (30 + 60) / 2 = 45°. Past the last threshold, 3 stays at the sprint.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.075f, 0.75f, 15f)]
    [InlineData(0.15f, 1.5f, 30f)]
    [InlineData(1.075f, 3.75f, 45f)]
    [InlineData(2f, 6f, 60f)]
    [InlineData(3f, 6f, 60f)]
    public void A_speed_blend_mixes_the_poses_and_moves_the_body_at_the_blended_speed(float speed, float metresPerSecond, float legPitch)
    {
        using var host = new HeadlessHost();
        var robot = Robot();
        // The clips move along the body's own +z, so after this turn the distance must show up in
        // X and none in Z.
        robot.transform.rotation = Mathx.Euler(0, 90, 0); // facing +x
        var anim = Animate(robot, Locomotion(), rootMotion: true);
        anim.SetFloat("Speed", speed);
        host.StepSeconds(1f);
        Assert.Equal(metresPerSecond, robot.transform.position.X, 2);
        Assert.Equal(0f, robot.transform.position.Z, 3);
        Assert.Equal(metresPerSecond, anim.velocity.X, 3);
        // The host's default frame is 1/60 s, so one frame covers a sixtieth of the speed.
        Assert.Equal(metresPerSecond / 60f, anim.deltaPosition.X, 4);
        Assert.Equal(legPitch, PitchOf(robot, "LegL"), 1);
    }

    [Fact]
    public void Blended_clips_play_in_step_and_root_motion_follows_speed_and_the_switch()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var robot = Robot();
        var anim = Animate(robot, Locomotion());
        anim.SetFloat("Speed", 1.075f); // walk (1 s) and sprint (0.5 s) half each
        host.Step(20);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        // The blended length is 0.5 × 1 s + 0.5 × 0.5 s = 0.75 s. Twenty steps of 0.05 s make 1 s,
        // which is 1 / 0.75 = 1.33 loops; the count runs on past 1.
        Assert.Equal(0.75f, info.length, 4);
        Assert.Equal(1f / 0.75f, info.normalizedTime, 3);
        Assert.Equal(Vector3.Zero, robot.transform.position); // root motion off: reported, not applied
        Assert.Equal(3.75f, anim.velocity.Z, 3);

        anim.applyRootMotion = true;
        anim.speed = 2f;
        host.Step(20);
        // Another second at 3.75 m/s and double speed gives 7.5 m, measured from the origin,
        // because nothing was applied during the first second.
        Assert.Equal(7.5f, robot.transform.position.Z, 2);
    }

    [Fact]
    public void Blending_one_rotation_keyed_with_opposite_signs_keeps_that_rotation()
    {
        using var host = new HeadlessHost();
        // q and -q are the same rotation, but adding them half and half component by component
        // gives zero. The blend has to bring the signs into line first, or the head loses its
        // 120°.
        var q = Mathx.Euler(0, 120, 0);
        var c = new AnimatorController().AddFloat("Speed", 0.5f);
        c.AddLayer("Base Layer").stateMachine.AddState("Turn", new BlendTree("Turn", "Speed")
            .AddChild(new AnimationClip("A").Rotate("Head", (0f, q)), 0f)
            .AddChild(new AnimationClip("B").Rotate("Head", (0f, Quaternion.Negate(q))), 1f));
        var robot = Robot();
        Animate(robot, c);
        host.Step();
        Assert.Equal(120f, Joint(robot, "Head").localEulerAngles.Y, 1);
        Assert.Empty(host.LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Speed and V place a point among hover (0, 0), forward (1, 0), climb (0, 1) and dive (0, -1).
    /// Halfway to forward gives 5 of its 10 m/s. In the last row the 10 m/s follow the raised nose:
    /// 10 × sin 30° = 5 up and 10 × cos 30° = 8.66 ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 10f)]
    [InlineData(0.5f, 0f, 0f, 0f, 5f)]
    [InlineData(0f, 0.5f, 0f, 2.5f, 0f)]
    [InlineData(0f, -1f, 0f, -5f, 0f)]
    [InlineData(1f, 0f, -30f, 5f, 8.660254f)] // nose up 30°: the whole velocity turns with the body
    public void A_flight_blend_gives_the_whole_velocity_in_the_body_frame(float speed, float v, float pitch, float up, float forward)
    {
        using var host = new HeadlessHost();
        var robot = Robot();
        robot.transform.rotation = Mathx.Euler(pitch, 0, 0);
        var anim = Animate(robot, Flight(), rootMotion: true);
        anim.SetFloat("Speed", speed);
        anim.SetFloat("V", v);
        host.StepSeconds(1f);
        Assert.Equal(up, anim.velocity.Y, 3);
        Assert.Equal(forward, anim.velocity.Z, 3);
        Assert.Equal(up, robot.transform.position.Y, 2);
        Assert.Equal(forward, robot.transform.position.Z, 2);
    }

    [Fact]
    public void A_ground_clip_moves_a_tilted_body_only_horizontally()
    {
        using var host = new HeadlessHost();
        var robot = Robot();
        // Same tilt as the last flight row, but ground motion drops the vertical part: 6 m/s leave
        // 6 × cos 30° ≈ 5.2 m ahead after 1 s, and the height stays at 0.
        robot.transform.rotation = Mathx.Euler(-30, 0, 0);
        var anim = Animate(robot, Locomotion(), rootMotion: true);
        anim.SetFloat("Speed", 2f);
        host.StepSeconds(1f);
        Assert.Equal(0f, robot.transform.position.Y, 4);
        Assert.Equal(6f * MathF.Cos(30f * Mathx.Deg2Rad), robot.transform.position.Z, 2);
    }

    /// <summary>The look-at component's pattern: target and weights set in each IK pass.</summary>
    sealed class LookAt : Behaviour
    {
        /// <summary>
        /// Must be set in the AddComponent initialiser, because the IK pass uses it without a null
        /// check.
        /// </summary>
        public Animator anim = null!;
        public Transform? target;
        public bool enableIK = true;
        public float weight = 1f, body, head = 1f, eyes, clamp;
        public int passes;
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            // Counted before the early return, so it tells how often the pass ran, whether or not
            // a look-at was set.
            passes++;
            if (!enableIK || target == null) return;
            anim.SetLookAtPosition(target.position);
            anim.SetLookAtWeight(weight, body, head, eyes, clamp);
        }
    }

    /// <summary>
    /// Maps 0..360 to -180..180, so a turn to the left compares as a negative angle: 315° becomes
    /// -45°.
    /// </summary>
    static float Yaw(Transform t)
    {
        float y = t.eulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    [Theory]
    // weight, body, head, clamp, target offset from the head (x, z) → head's world yaw, spine's local yaw
    [InlineData(1f, 0f, 1f, 0f, 5f, 0f, 90f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f, 5f, 0f, 45f, 0f)]
    [InlineData(1f, 0f, 0.5f, 0f, -5f, 0f, -45f, 0f)]
    [InlineData(1f, 0f, 1f, 0.5f, 5f, -5f, 90f, 0f)]    // 135° off the facing, clamped to 90°
    [InlineData(1f, 1f, 0f, 0f, 5f, 0f, 90f, 90f)]      // the body turns and carries the head
    [InlineData(1f, 0.5f, 1f, 0f, 5f, 0f, 90f, 45f)]    // half by the body, the rest by the head
    [InlineData(0f, 1f, 1f, 0f, 5f, 0f, 0f, 0f)]
    public void The_ik_pass_turns_head_and_body_toward_the_target_by_the_weights(
        float weight, float body, float head, float clamp, float dx, float dz, float headYaw, float spineYaw)
    {
        using var host = new HeadlessHost();
        var robot = Robot();
        var c = new AnimatorController("Robot");
        var layer = c.AddLayer("Base Layer");
        // Without this flag the layer makes no OnAnimatorIK call and the look-at component stays
        // idle.
        layer.iKPass = true;
        layer.stateMachine.AddState("Idle", Pose("Idle", "ArmL", 10f));
        var anim = Animate(robot, c);
        var headJoint = Joint(robot, "Head");
        // Level with the head, so the turn is pure yaw; an offset of (5, 0) lies 90° from the
        // robot's +z facing.
        var target = GameObject.Create("target", headJoint.position + new Vector3(dx, 0, dz));
        var ik = robot.AddComponent<LookAt>(l =>
        {
            l.anim = anim; l.target = target.transform;
            l.weight = weight; l.body = body; l.head = head; l.clamp = clamp;
        });
        // No clip keys the head or spine, so each pass has to start from their rest pose. Starting
        // from the last result, a half weight would creep from 45° to 67.5° and on towards 90°.
        host.Step(5); // repeated passes must not add up
        Assert.Equal(headYaw, Yaw(headJoint), 1);
        Assert.Equal(spineYaw, Yaw(Joint(robot, "Spine")), 1);
        Assert.Equal(5, ik.passes);

        ik.enableIK = false; // no look-at set: the joints go back to their pose
        host.Step();
        Assert.Equal(0f, Yaw(headJoint), 3);
        Assert.Equal(0f, Yaw(Joint(robot, "Spine")), 3);
    }

    [Fact]
    public void The_eyes_weight_turns_only_the_eyes()
    {
        using var host = new HeadlessHost();
        var robot = Robot();
        var c = new AnimatorController("Robot");
        var layer = c.AddLayer("Base Layer");
        layer.iKPass = true;
        layer.stateMachine.AddState("Idle");
        var anim = Animate(robot, c);
        // Names the joints that the eyes weight turns.
        anim.lookAtEyes = ["EyeL"];
        var eye = Joint(robot, "EyeL");
        var target = GameObject.Create("target", eye.position + new Vector3(5, 0, 0));
        // Head is set to 0 because the component defaults it to 1, which would turn the head and
        // carry the eye along.
        robot.AddComponent<LookAt>(l => { l.anim = anim; l.target = target.transform; l.head = 0f; l.eyes = 1f; });
        host.Step(2);
        Assert.Equal(90f, Yaw(eye), 1);
        Assert.Equal(0f, Yaw(Joint(robot, "Head")), 3);
    }

    [Fact]
    public void Look_at_outside_the_ik_pass_or_without_it_does_nothing()
    {
        using var host = new HeadlessHost();
        var robot = Robot();
        var c = new AnimatorController("Robot");
        c.AddLayer("Base Layer").stateMachine.AddState("Idle"); // no IK pass on the layer
        var anim = Animate(robot, c);
        var target = GameObject.Create("target", new Vector3(10, 2, 0));
        var ik = robot.AddComponent<LookAt>(l => { l.anim = anim; l.target = target.transform; });
        // Called from the test body, not from OnAnimatorIK, so both calls are refused with a
        // warning each and leave nothing behind for later frames.
        anim.SetLookAtWeight(1f);
        anim.SetLookAtPosition(target.transform.position);
        host.Step(3);
        Assert.Equal(0, ik.passes);
        Assert.Equal(0f, Yaw(Joint(robot, "Head")), 3);
        Assert.Equal(
            ["Animator on Robot: SetLookAtWeight outside OnAnimatorIK has no effect", "Animator on Robot: SetLookAtPosition outside OnAnimatorIK has no effect"],
            host.LogSink.Messages(LogLevel.Warning));
    }
}
