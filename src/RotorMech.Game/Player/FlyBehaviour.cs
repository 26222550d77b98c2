using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Player;

/// <summary>
/// Robot flight: the "Fly" button toggles it. While flying, gravity is off, the body turns after
/// the camera (pitch included) and the animator flies; the fly animations' root motion carries
/// the robot. No force is applied.
/// </summary>
public class FlyBehaviour : GenericBehaviour
{
    public float flySpeed = 0.15f;
    public float flySprintSpeed = 1.0f;
    public float flyDampTime = 4.0f;
    public float flyMaxVerticalAngle = 60f;
    int flyBool;
    int groundedBool;
    internal bool fly;
    public Vector3 FlyPivotOffset = new(0f, 1.7f, -0.3f);
    public Vector3 FlyCamOffset = new(0.8f, 0f, -1f);
    public Vector3 FlyaimPivotOffset = new(0f, 1.7f, -0.3f);
    public Vector3 FlyaimCamOffset = new(0.8f, 0f, -1f);
    internal float speed;
    internal bool aim;

    int startFlyTrigger;

    protected override void Start()
    {
        flyBool = Animator.StringToHash("Fly");
        groundedBool = Animator.StringToHash("Grounded");
        startFlyTrigger = Animator.StringToHash("StartFly");
        behaviourManager?.SubscribeBehaviour(this);
    }

    /// <summary>A HUD control: aiming while flying.</summary>
    public void AimToggleFly() => aim = !aim;

    /// <summary>Hands flight control back to the move behaviour (the robot is leaving its helicopter
    /// form). <c>fly</c> clears in the next frame; gravity stays as it is.</summary>
    public void changeFlyState()
    {
        behaviourManager?.IsFlying(false);
        camScript?.ResetTargetOffsets();
        behaviourManager?.UnregisterBehaviour(behaviourCode);
    }

    protected override void Update()
    {
        var manager = behaviourManager;
        if (manager == null) return;
        manager.IsAiming(aim);

        if (VirtualInput.GetButtonDown("Fly"))
        {
            bool wasFlying = fly;
            fly = !fly;
            if (rbody != null) rbody.useGravity = wasFlying;
            if (fly)
            {
                manager.IsFlying(true);
                anim?.SetTrigger(startFlyTrigger);
                manager.RegisterBehaviour(behaviourCode);
            }
            else
            {
                manager.IsFlying(false);
                camScript?.ResetTargetOffsets();
                manager.UnregisterBehaviour(behaviourCode);
            }
        }

        // A refused take-off (another behaviour has the override) ends here, in the same frame.
        fly = fly && manager.IsCurrentBehaviour(behaviourCode);

        anim?.SetBool(groundedBool, IsGrounded());
        anim?.SetBool(flyBool, fly);
    }

    public override void LocalFixedUpdate()
    {
        var manager = behaviourManager;
        if (manager == null) return;
        camScript?.SetMaxVerticalAngle(flyMaxVerticalAngle);
        if (manager.isAiming) camScript?.SetTargetOffsets(FlyaimPivotOffset, FlyaimCamOffset);
        else camScript?.SetTargetOffsets(FlyPivotOffset, FlyCamOffset);
        FlyManagement(manager.GetH, manager.GetV);
    }

    internal void FlyManagement(float horizontal, float vertical)
    {
        var manager = behaviourManager!;
        if (manager.isAiming) AimRotate();
        // The stick's sideways push does not turn the robot in flight.
        else Rotating(0f, vertical);

        if (!fly && !manager.isAiming) return;

        bool sprinting = manager.isSprinting();
        if (sprinting && !manager.isAiming) speed = flySprintSpeed;
        else if (!sprinting && manager.isAiming) speed = flySpeed;

        anim?.SetFloat(speedFloat, speed, flyDampTime, Time.deltaTime);
    }

    /// <summary>Turns toward the stick's direction relative to the camera, pitch included.</summary>
    internal Vector3 Rotating(float horizontal, float vertical) => TurnWithStick(horizontal, vertical, keepVertical: true);

    internal void AimRotate()
    {
        var forward = CameraForward(keepVertical: false);
        TurnToward(forward, 15f * Time.deltaTime);
        behaviourManager!.SetLastDirection(forward);
    }
}
