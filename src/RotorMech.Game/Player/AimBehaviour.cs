using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Player;

/// <summary>
/// Aiming on the ground: the body faces the camera's heading, the camera moves over the shoulder,
/// sprinting is forbidden and the animator's aiming layer comes up.
/// </summary>
public class AimBehaviour : GenericBehaviour
{
    public float aimTurnSmoothing = 15f;
    public Vector3 aimPivotOffset = new(0f, 1.7f, -0.3f);
    public Vector3 aimCamOffset = new(0.8f, 0f, -1f);
    int aimBool;
    internal bool aim;

    protected override void Start()
    {
        aimBool = Animator.StringToHash("Aim");
        behaviourManager?.SubscribeBehaviour(this);
    }

    /// <summary>The HUD's aim button.</summary>
    public void AimToggle() => aim = !aim;

    protected override void Update()
    {
        var manager = behaviourManager;
        if (manager == null) return;
        if (aim)
        {
            manager.IsAiming(true);
            manager.RegisterBehaviour(behaviourCode);
        }
        else if (manager.IsCurrentBehaviour(behaviourCode))
        {
            manager.IsAiming(false);
            camScript?.ResetTargetOffsets();
            camScript?.ResetMaxVerticalAngle();
            manager.UnregisterBehaviour(behaviourCode);
        }

        canSprint = !aim;

        // The key or pad button, or the HUD's shoulder button.
        if (aim && (Input.GetButtonDown("Fire3") || VirtualInput.GetButtonDown("Fire3")))
            aimCamOffset.X = -aimCamOffset.X;

        anim?.SetBool(aimBool, aim);
    }

    public override void LocalFixedUpdate()
    {
        camScript?.SetTargetOffsets(aimPivotOffset, aimCamOffset);
        Rotating();
    }

    internal void Rotating()
    {
        var forward = CameraForward(keepVertical: false);
        TurnToward(forward, aimTurnSmoothing * Time.deltaTime);
        if (behaviourManager != null) behaviourManager.lastDirection = forward;
    }
}
