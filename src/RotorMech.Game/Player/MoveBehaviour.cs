using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Player;

/// <summary>
/// The robot on foot, the default behaviour: it turns the body toward the stick's direction
/// relative to the camera, picks the walk or sprint "Speed" (the animation's root motion does the
/// moving) and jumps.
/// </summary>
public class MoveBehaviour : GenericBehaviour
{
    public float walkSpeed = 0.15f;
    public float runSpeed = 1.0f;
    public float sprintSpeed = 2.0f;
    public float speedDampTime = 0.1f;
    public float jumpHeight = 1.0f;
    internal float speed;
    int jumpBool;
    int groundedBool;
    internal bool run;
    internal bool jump;

    protected override void Start()
    {
        jumpBool = Animator.StringToHash("Jump");
        groundedBool = Animator.StringToHash("Grounded");
        anim?.SetBool(groundedBool, true);
        behaviourManager?.SubscribeBehaviour(this);
        behaviourManager?.RegisterDefaultBehaviour(behaviourCode);
    }

    protected override void Update()
    {
        // The key or pad button, or the HUD's jump button.
        if (Input.GetButtonDown("Jump") || VirtualInput.GetButtonDown("Jump"))
            jump = true;
    }

    public override void LocalFixedUpdate()
    {
        if (behaviourManager == null) return;
        MovementManagement(behaviourManager.GetH, behaviourManager.GetV, run);
        JumpManagement();
    }

    internal void JumpManagement()
    {
        if (anim == null || rbody == null) return;
        if (anim.GetBool(jumpBool) && rbody.velocity.Y < 0f)
        {
            jump = false;
            anim.SetBool(jumpBool, false);
        }

        if (jump && !anim.GetBool(jumpBool) && IsGrounded())
        {
            anim.SetBool(jumpBool, true);
            // From a standstill only the animation plays.
            if (speed > 0f)
                rbody.AddForce(new Vector3(0f, jumpHeight * rbody.mass * 10f, 0f), ForceMode.Impulse);
        }
    }

    internal void MovementManagement(float horizontal, float vertical, bool running)
    {
        var manager = behaviourManager!;
        if (anim != null && rbody != null && anim.GetBool(groundedBool)) rbody.useGravity = true;

        Rotating(horizontal, vertical);

        if (!manager.IsMoving()) speed = 0f;
        else if (manager.isSprinting()) speed = sprintSpeed;
        else if (running) speed = runSpeed;
        else speed = walkSpeed;

        anim?.SetFloat(speedFloat, speed, speedDampTime, Time.deltaTime);
    }

    /// <summary>Turns toward the stick's direction on the ground, relative to the camera's
    /// flattened heading; an idle robot keeps turning to face where the camera looks.</summary>
    internal Vector3 Rotating(float horizontal, float vertical) => TurnWithStick(horizontal, vertical, keepVertical: false);
}
