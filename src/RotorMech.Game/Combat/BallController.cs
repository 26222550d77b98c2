using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// A ball rolled by physics from the keyboard. The heading holder follows the ball and gives the
/// frame the keys push in; Q and E turn it a quarter turn, Space jumps while the ball is on the
/// ground. It reads the keys wherever the player is, so the scene enables it only while the robot
/// stands on its court.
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
        if (Input.GetKeyUp(KeyCode.Space)) inputJump = true;
        if (Input.GetKeyUp(KeyCode.Q)) Turn(-90f);
        if (Input.GetKeyUp(KeyCode.E)) Turn(90f);
    }

    void Turn(float degrees)
    {
        forwardVector = Vector3.Transform(forwardVector, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad));
        if (parent is not null) parent.rotation = Mathx.LookRotation(forwardVector, Vector3.UnitY);
    }

    protected override void FixedUpdate()
    {
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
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
        if (ball is not null) ball.enabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsRobot(other)) return;
        inside = Math.Max(0, inside - 1);
        if (inside == 0 && ball is not null) ball.enabled = false;
    }

    static bool IsRobot(Collider c) => c.gameObject.CompareTag("Player") && !c.isTrigger;
}
