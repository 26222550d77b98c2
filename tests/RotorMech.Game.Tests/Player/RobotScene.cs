using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Player;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.Player;

/// <summary>The gameplay scene with the player's robot, one physics step per frame, and the
/// ways a player reaches the robot: keys, the mouse on the HUD, the virtual sticks.</summary>
sealed class RobotScene : IDisposable
{
    public const float Dt = 0.02f;

    readonly GamePlayRig rig = new(frameDelta: Dt);

    public HeadlessHost Host => rig.Host;
    public GameObject Robot { get; }
    public BasicBehaviour Manager { get; }
    public MoveBehaviour Move { get; }
    public FlyBehaviour Fly { get; }
    public AimBehaviour Aim { get; }
    public Rigidbody Body { get; }
    public Animator Anim { get; }
    public ThirdPersonOrbitCam Orbit { get; }
    public Camera Camera { get; }
    public SonarDetection Sonar { get; }

    public RobotScene()
    {
        Robot = GameObject.FindWithTag("Player")!;
        Manager = Robot.GetComponent<BasicBehaviour>()!;
        Move = Robot.GetComponent<MoveBehaviour>()!;
        Fly = Robot.GetComponent<FlyBehaviour>()!;
        Aim = Robot.GetComponent<AimBehaviour>()!;
        Body = Robot.GetComponent<Rigidbody>()!;
        Anim = Robot.GetComponent<Animator>()!;
        Orbit = Manager.playerCamera!.GetComponent<ThirdPersonOrbitCam>()!;
        Camera = Orbit.GetComponent<Camera>()!;
        Sonar = Robot.transform.GetChild(Robot.transform.childCount - 1).GetComponent<SonarDetection>()!;
        // Settle onto the ground.
        Host.StepSeconds(0.5f);
    }

    InputState Devices => Host.Context.Input;

    public Vector3 Position => Robot.transform.position;
    public Vector3 Velocity => Body.velocity;
    public Vector3 HorizontalVelocity => Body.velocity with { Y = 0f };
    public bool InState(string name) => Anim.GetCurrentAnimatorStateInfo(0).IsName(name);

    /// <summary>Turns the camera at once to look along the compass heading <paramref name="yaw"/>.</summary>
    public void LookToward(float yaw) => Orbit.tempAngleH = Orbit.angleH = yaw;

    public void Stick(float horizontal, float vertical)
    {
        VirtualInput.SetAxis("Horizontal", horizontal);
        VirtualInput.SetAxis("Vertical", vertical);
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public void Tap(KeyCode key) { Devices.TapKey(key); Host.Step(); }

    public void Hold(KeyCode key, bool down) => Devices.SetKey(key, down);

    /// <summary>Clicks an on-screen control with the mouse (Alt frees the captured cursor).</summary>
    public void Click(string controlName)
    {
        var control = GameObject.Find(controlName) ?? throw new InvalidOperationException($"no control {controlName}");
        var r = control.GetComponent<RectTransform>()!.screenRect;
        var centre = r.min + r.size / 2f;
        Devices.SetKey(KeyCode.LeftAlt, true);
        Devices.SetMousePosition(centre);
        Host.Step();
        Devices.SetMouseButton(0, true);
        Host.Step();
        Devices.SetMouseButton(0, false);
        Host.Step();
        Devices.SetKey(KeyCode.LeftAlt, false);
    }

    /// <summary>Steps until <paramref name="condition"/> holds, failing after <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, float seconds, string what) =>
        Assert.True(Host.RunUntil(condition, seconds), $"{what} within {seconds} s");

    public void Dispose() => rig.Dispose();
}
