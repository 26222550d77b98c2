using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Player;

/// <summary>
/// Base of the robot's locomotion behaviours. The behaviour manager on the same object runs the
/// one that is current, once per physics step, through <see cref="LocalFixedUpdate"/>.
/// </summary>
public abstract class GenericBehaviour : Behaviour
{
    protected Rigidbody? rbody;
    protected Animator? anim;
    protected int speedFloat;
    protected BasicBehaviour? behaviourManager;
    protected ThirdPersonOrbitCam? camScript;
    protected int behaviourCode;
    protected bool canSprint;
    protected float distToGround;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        rbody = GetComponent<Rigidbody>();
        behaviourManager = GetComponent<BasicBehaviour>();
        if (behaviourManager == null)
            Log.Error($"{GetType().Name} on {gameObject.name} has no BasicBehaviour beside it");
        camScript = behaviourManager?.playerCamera?.GetComponent<ThirdPersonOrbitCam>();
        speedFloat = Animator.StringToHash("Speed");
        canSprint = true;
        behaviourCode = BehaviourCode.Of(GetType());
        var col = GetComponent<Collider>();
        distToGround = col != null ? col.bounds.extents.Y : 0f;
    }

    /// <summary>One physics step of this behaviour while it is the current one.</summary>
    public abstract void LocalFixedUpdate();

    public int GetBehaviourCode() => behaviourCode;

    public bool AllowSprint() => canSprint;

    /// <summary>A ray straight down from the object, a little longer than half its collider.</summary>
    public bool IsGrounded() => Physics.Raycast(transform.position, -Vector3.UnitY, distToGround + 0.1f);

    /// <summary>The camera rig's forward direction; flattened onto the ground unless <paramref name="keepVertical"/>.</summary>
    private protected Vector3 CameraForward(bool keepVertical)
    {
        var rig = behaviourManager?.playerCamera;
        if (rig == null) return transform.forward;
        var forward = rig.forward;
        if (!keepVertical) forward.Y = 0f;
        return Mathx.NormalizedOrZero(forward);
    }

    /// <summary>
    /// The turning of the move and fly behaviours: target = camera forward × vertical + its right
    /// × horizontal. While the stick moves the body turns toward the target; while it rests, toward
    /// the camera's forward. The manager hears the target either way. Returns the target.
    /// </summary>
    private protected Vector3 TurnWithStick(float horizontal, float vertical, bool keepVertical)
    {
        var manager = behaviourManager!;
        var forward = CameraForward(keepVertical);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var targetDirection = forward * vertical + right * horizontal;
        float factor = manager.turnSmoothing * Time.deltaTime;

        if (manager.IsMoving() && targetDirection != Vector3.Zero)
        {
            TurnToward(targetDirection, factor);
            manager.SetLastDirection(targetDirection);
        }
        else if (!manager.IsMoving())
        {
            TurnToward(forward, factor);
            manager.SetLastDirection(targetDirection);
        }
        return targetDirection;
    }

    /// <summary>Turns the body toward <paramref name="direction"/> by a spherical blend of <paramref name="factor"/>.</summary>
    private protected void TurnToward(Vector3 direction, float factor)
    {
        if (rbody == null || direction.LengthSquared() < 1e-12f) return;
        var target = Mathx.LookRotation(direction, Vector3.UnitY);
        rbody.MoveRotation(Mathx.Slerp(rbody.rotation, target, factor));
    }
}

/// <summary>The identity of a behaviour class: the same for every instance of a class.</summary>
internal static class BehaviourCode
{
    /// <summary>FNV-1a of the class's full name: stable across runs, never 0 (0 means "none").</summary>
    public static int Of(Type type)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in type.FullName ?? type.Name)
            {
                h ^= c;
                h *= 16777619;
            }
            int code = (int)h;
            return code == 0 ? 1 : code;
        }
    }
}
