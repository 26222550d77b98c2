using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Combat;

/// <summary>
/// A ball rolled by physics from the keyboard. The heading holder follows the ball and gives the
/// frame the keys push in (I, K, J, L); U and O turn it a quarter turn, M jumps while the ball is
/// on the ground. The keys are its own, so the robot keeps its walk, sonar and boarding beside it.
/// It reads them wherever the player is, so the scene enables it only while the robot stands on
/// its court.
/// </summary>
public class BallController : Behaviour
{
    public const float GroundRay = 0.6f;

    public float speed = 500f;
    public float jumpStrength = 1000f;
    /// <summary>The heading holder.</summary>
    public Transform? parent;
    /// <summary>What counts as ground.</summary>
    public LayerMask layerMask = LayerMask.AllLayers;
    public Rigidbody? rb;
    public Vector3 movement;
    public bool inputJump;
    public Vector3 forwardVector;
    public bool grounded;

    protected override void Start()
    {
        inputJump = false;
        movement = Vector3.Zero;
        grounded = false;
        rb = GetComponent<Rigidbody>();
        forwardVector = transform.forward;
        if (parent is not null) parent.rotation = Mathx.LookRotation(forwardVector, Vector3.UnitY);
    }

    protected override void Update()
    {
        if (parent is not null) parent.position = transform.position;
        if (VirtualInput.GetButtonUp(InputBindings.BallJump)) inputJump = true;
        if (VirtualInput.GetButtonUp(InputBindings.BallTurnLeft)) Turn(-90f);
        if (VirtualInput.GetButtonUp(InputBindings.BallTurnRight)) Turn(90f);
    }

    void Turn(float degrees)
    {
        forwardVector = Vector3.Transform(forwardVector, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad));
        if (parent is not null) parent.rotation = Mathx.LookRotation(forwardVector, Vector3.UnitY);
    }

    protected override void FixedUpdate()
    {
        float h = VirtualInput.GetAxis(InputBindings.BallHorizontal), v = VirtualInput.GetAxis(InputBindings.BallVertical);
        var frame = parent is not null ? parent.rotation : Quaternion.Identity;
        movement = Vector3.Transform(new Vector3(h, 0f, v), frame);
        // A zero force still wakes a sleeping body; with no keys the ball rolls on by itself.
        if (rb is not null && movement != Vector3.Zero) rb.AddForce(movement * speed);
        grounded = Physics.Raycast(transform.position, -Vector3.UnitY, out _, GroundRay, layerMask, QueryTriggerInteraction.Ignore);
        if (inputJump && grounded && rb is not null) rb.AddForce(Vector3.UnitY * jumpStrength);
        inputJump = false;
    }
}

/// <summary>Switches the ball's keys on while the robot stands on the court, off when it leaves.</summary>
public sealed class BallCourt : Behaviour
{
    public BallController? ball;
    int inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsRobot(other)) return;
        inside++;
        if (ball is null) return;
        // The keys may have been rebound in the settings since the last visit.
        if (!ball.enabled) hint = MakeHint();
        ball.enabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsRobot(other)) return;
        inside = Math.Max(0, inside - 1);
        if (inside == 0 && ball is not null) ball.enabled = false;
    }

    static bool IsRobot(Collider c) => c.gameObject.CompareTag("Player") && !c.isTrigger;

    static readonly Color HintColour = new(1f, 0.85f, 0.45f);
    string hint = "";

    /// <summary>The ball's keys as the binding table has them, shown while it answers them.</summary>
    public string Hint => hint;

    static string MakeHint()
    {
        var set = Input.bindings.FindSet(InputBindings.Robot);
        string Key(string button) => set?.FindVirtualButton(button)?.keys is [var k, ..] ? k.ToString() : "-";
        return $"BALL  I J K L roll   {Key(InputBindings.BallTurnLeft)} {Key(InputBindings.BallTurnRight)} turn   {Key(InputBindings.BallJump)} jump";
    }

    protected override void OnGUI()
    {
        if (ball is null || !ball.enabled || State.GameManager.Instance.HideUI) return;
        Gui.DrawText(Gui.ScreenToGui(new Vector2(Screen.width / 2f, Screen.height * 0.3f)), hint, HintColour, 20);
    }
}
