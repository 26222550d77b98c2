using System.Numerics;
using RotorMech.Engine;

namespace RotorMech.Game.Player;

/// <summary>
/// A chase camera a fixed distance behind and above its target, at a fixed downward pitch, whose
/// heading follows the target's with smoothing. Scenery on <see cref="lineOfSightMask"/> between
/// the pivot and the camera shortens the distance.
/// </summary>
public class FollowCamera : Behaviour
{
    public Transform? Target;
    internal Transform? target;
    public float smooth = 0.3f;
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
    /// <summary>Layers that block the view; none by default.</summary>
    public int lineOfSightMask;
    internal float yVelocity;

    readonly CameraView view = new();
    bool reportedNoTarget;

    protected override void Awake() => view.Bind(gameObject);

    protected override void Start() => target = Target;

    protected override void LateUpdate()
    {
        // A target configured after the scene started is still followed.
        if (target == null) target = Target;
        if (target == null)
        {
            if (!reportedNoTarget) Log.Warning($"FollowCamera on {gameObject.name} has no target");
            reportedNoTarget = true;
            return;
        }

        view.fieldOfView = 60f;
        // The target as drawn this frame: an interpolated body moves on every frame.
        float y = Mathx.SmoothDampAngle(transform.eulerAngles.Y, Mathx.ToEuler(target.drawnRotation).Y, ref yVelocity, smooth, Time.deltaTime);
        transform.eulerAngles = new Vector3(Angle, y, 0f);

        var back = Vector3.Transform(-Vector3.UnitZ, transform.rotation);
        var pivot = target.drawnPosition + new Vector3(0f, height, 0f);
        transform.position = pivot + back * AdjustLineOfSight(pivot, back);
    }

    internal float AdjustLineOfSight(Vector3 pivot, Vector3 back) =>
        SightLine.FirstHitDistance(pivot, back, distance, lineOfSightMask) ?? distance;
}

/// <summary>
/// A softer chase camera: every physics step it eases toward a point behind (or in front of) and
/// above its target, in the target's own axes, and eases its rotation toward the target.
/// </summary>
public class CameraSmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 3f;
    public float height = 3f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10f;

    protected override void FixedUpdate()
    {
        if (target == null) return;
        float dt = Time.deltaTime;
        var wanted = target.TransformPoint(0f, height, followBehind ? -distance : distance);
        transform.position = Mathx.Lerp(transform.position, wanted, dt * damping);

        if (smoothRotation)
        {
            var look = target.position - transform.position;
            if (look.LengthSquared() < 1e-12f) return;
            var wantedRotation = Mathx.LookRotation(look, target.up);
            transform.rotation = Mathx.Slerp(transform.rotation, wantedRotation, dt * rotationDamping);
        }
        else
            transform.LookAt(target.position, target.up);
    }
}

/// <summary>Turns its object toward the main camera every frame (the camera is looked up anew each frame).</summary>
public class CameraLookAt : Behaviour
{
    protected override void Update()
    {
        var main = GameObject.FindWithTag("MainCamera");
        if (main != null) transform.LookAt(main.transform.position);
    }
}
