using System.Numerics;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;
using static RotorMech.Engine.Tests.Animation.AnimKit;

namespace RotorMech.Engine.Tests.Animation;

/// <summary>Root motion moving a robot's rigid body in the physics step, one step per frame.</summary>
public class RootMotionBodyTests
{
    static HeadlessHost Host() => new(frameDelta: 0.02f);

    static void Floor()
    {
        var g = GameObject.Create("Ground", new Vector3(0f, -0.5f, 0f));
        g.AddComponent<BoxCollider>(b => b.size = new Vector3(200f, 1f, 200f));
    }

    /// <summary>A 2 m capsule standing on the ground at <paramref name="y"/> = 1, kept upright.</summary>
    static (GameObject robot, Rigidbody body) BodyRobot(float y, Quaternion rotation, bool gravity = true, bool kinematic = false)
    {
        var robot = Robot();
        robot.transform.SetPositionAndRotation(new Vector3(0, y, 0), rotation);
        robot.AddComponent<CapsuleCollider>(c => { c.radius = 0.4f; c.height = 2f; });
        var body = robot.AddComponent<Rigidbody>(r =>
        {
            r.useGravity = gravity;
            r.isKinematic = kinematic;
            r.constraints = RigidbodyConstraints.FreezeRotation;
        });
        return (robot, body);
    }

    [Theory]
    [InlineData("sprinting on the ground", 1f, 90f, 0f, true, false, 6f, 1f, 0f)]
    [InlineData("sprinting off a height: gravity keeps the fall", 20f, 90f, 0f, true, false, 6f, 14.85f, 0f)]
    [InlineData("kinematic: moved, not pushed", 1f, 90f, 0f, true, true, 6f, 1f, 0f)]
    [InlineData("flying nose up without gravity", 10f, 0f, -30f, false, false, 0f, 15f, 8.66f)]
    public void Root_motion_drives_the_body_at_the_blended_velocity(string what, float y, float yaw, float pitch, bool gravity, bool kinematic,
        float x1, float y1, float z1)
    {
        using var host = Host();
        Floor();
        var (robot, _) = BodyRobot(y, Mathx.Euler(pitch, yaw, 0), gravity, kinematic);
        bool flight = pitch != 0f;
        var anim = Animate(robot, flight ? Flight() : Locomotion(), rootMotion: true);
        anim.SetFloat("Speed", flight ? 1f : 2f);
        host.Step(51); // the first frame only works out the velocity
        var p = robot.transform.position;
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), p) < 0.25f, $"{what}: at {p}");
    }

    /// <summary>The move behaviour's jump: an upward velocity change in FixedUpdate.</summary>
    sealed class Jumper : Behaviour
    {
        public Rigidbody body = null!;
        public int jumpAtStep;
        public float peak;
        int steps;
        protected override void FixedUpdate()
        {
            if (++steps == jumpAtStep) body.AddForce(new Vector3(0, 5f, 0), ForceMode.VelocityChange);
            peak = MathF.Max(peak, body.position.Y);
        }
    }

    [Fact]
    public void A_jump_impulse_keeps_its_height_while_ground_root_motion_drives_the_run()
    {
        using var host = Host();
        Floor();
        var (robot, body) = BodyRobot(1f, Mathx.Euler(0, 90, 0));
        var anim = Animate(robot, Locomotion(), rootMotion: true);
        var jumper = robot.AddComponent<Jumper>(j => { j.body = body; j.jumpAtStep = 5; });
        anim.SetFloat("Speed", 2f);
        host.Step(70); // up and down again takes about 1 s
        Assert.InRange(jumper.peak, 2.1f, 2.4f); // 5 m/s up: about 1.27 m above the start
        Assert.InRange(robot.transform.position.X, 8.0f, 8.35f); // 6 m/s all along, in the air too
        Assert.InRange(robot.transform.position.Y, 0.95f, 1.05f); // landed
        Assert.Equal(6f, anim.velocity.X, 3);
    }

    [Fact]
    public void A_fade_from_ground_to_flight_hands_the_vertical_velocity_over_by_its_share()
    {
        using var host = Host();
        var c = new AnimatorController("Robot").AddTrigger("StartFly");
        var sm = c.AddLayer("Base Layer").stateMachine;
        var run = sm.AddState("Run", new AnimationClip("Run", 1f, true).WithRootMotion(new Vector3(0, 0, 4)));
        var climb = sm.AddState("Climb", new AnimationClip("Climb", 1f, true).WithRootMotion(new Vector3(0, 6, 0), RootMotionKind.Flight));
        run.AddTransition(climb).When("StartFly").WithDuration(1f);
        var (robot, body) = BodyRobot(50f, Quaternion.Identity, gravity: false);
        var anim = Animate(robot, c, rootMotion: true);
        host.Step(2);
        body.velocity = new Vector3(0, -2f, 0); // say, still sinking from a fall
        anim.SetTrigger("StartFly");
        host.Step(3); // the fade has barely begun: the body keeps nearly all of its own
        Assert.InRange(body.velocity.Y, -2f, -1.5f);
        Assert.InRange(body.velocity.Z, 3.8f, 4f);
        host.Step(23); // half way: half the run, and the climb has taken over most of the vertical
        Assert.InRange(body.velocity.Z, 1.8f, 2.2f);
        Assert.InRange(body.velocity.Y, 2f, 6f);
        host.Step(30);
        Assert.Equal(6f, body.velocity.Y, 2);
        Assert.Equal(0f, body.velocity.Z, 2);
    }
}
