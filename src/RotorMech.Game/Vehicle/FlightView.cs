using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// The chase camera of the helicopter form: it looks at a point ahead of the aircraft and glides
/// to a spot behind and above it, swinging after its heading and pitch; the farther it lags, the
/// faster it closes in. It can also cycle through a list of cameras.
/// </summary>
public class FlightView : Behaviour
{
    public GameObject? Target;
    public List<GameObject> Cameras = new();
    public float FollowSpeedMult = 0.5f;
    public float TurnSpeedMult = 5f;
    public int indexCamera;
    /// <summary>x: look-ahead distance; y: height of the view direction; z: distance behind.</summary>
    public Vector3 Offset = new(10f, 0.5f, 10f);
    /// <summary>The eased direction from the aircraft to the camera.</summary>
    public Vector3 positionTargetUp;

    protected override void Awake() => AddCamera(gameObject);

    /// <summary>How much wider the chase view is than the robot's, at whatever field of view the settings choose.</summary>
    public const float WiderThanRobot = 5f;

    protected override void OnEnable() => ApplyFieldOfView(Frontend.GameSettings.FieldOfView);

    /// <summary>The settings' field of view (the robot's), on every camera of the list.</summary>
    public void ApplyFieldOfView(float robotFov)
    {
        foreach (var c in Cameras)
            if (c != null && c.GetComponent<Camera>() is { } cam) cam.fieldOfView = robotFov + WiderThanRobot;
    }

    protected override void Start()
    {
        if (Target == null) Target = FindObjectOfType<PlayerController>()?.gameObject;
    }

    public void AddCamera(GameObject cam) => Cameras.Add(cam);

    /// <summary>Follows <paramref name="target"/> from now on.</summary>
    public void SetTarget(GameObject? target) => Target = target;

    public void SwitchCameras()
    {
        if (Cameras.Count == 0) return;
        indexCamera++;
        if (indexCamera >= Cameras.Count) indexCamera = 0;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (c == null) continue;
            bool on = i == indexCamera;
            if (c.GetComponent<Camera>() is { } camera) camera.enabled = on;
            if (c.GetComponent<AudioListener>() is { } listener) listener.enabled = on;
        }
    }

    // Where the chase has the camera, step by step; what is drawn glides between the last two
    // steps along with the aircraft's drawn pose, so the view moves on every frame.
    Vector3 chase, offsetBefore, offsetNow;
    Vector3 lastDrawn = new(float.NaN);
    bool chasing;

    /// <summary>The camera's place as the chase left it at the last physics step.</summary>
    public Vector3 ChasePosition => chasing ? chase : transform.position;

    protected override void FixedUpdate()
    {
        if (Target == null) return;
        // Placed from outside since the last frame (the transformation hands the view over): start there.
        if (!chasing || transform.position != lastDrawn) { chase = transform.position; chasing = true; offsetBefore = offsetNow = chase - Target.transform.position; }
        float dt = Time.fixedDeltaTime;
        var t = Target.transform;
        Vector3 p = t.position, f = t.forward, u = t.up;
        positionTargetUp = Mathx.Lerp(positionTargetUp, -f + u * Offset.Y, dt * TurnSpeedMult);
        var desired = p + positionTargetUp * Offset.Z;
        chase = Mathx.Lerp(chase, desired, dt * (desired - chase).Length() * FollowSpeedMult);
        offsetBefore = offsetNow;
        offsetNow = chase - p;
        Place(p, t.rotation, 1f);
    }

    protected override void LateUpdate()
    {
        if (Target == null || !chasing) return;
        var t = Target.transform;
        float alpha = Time.fixedDeltaTime > 0f ? Mathx.Clamp01((float)(Time.timeAsDouble - Time.fixedTimeAsDouble) / Time.fixedDeltaTime) : 1f;
        Place(t.drawnPosition, t.drawnRotation, alpha);
    }

    /// <summary>Looks at the point ahead of the aircraft from the chase spot, drawn in short of
    /// any solid scenery between the two: a building or the map's wall behind the aircraft would
    /// otherwise swallow the view.</summary>
    void Place(Vector3 target, Quaternion rotation, float alpha)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var offset = Vector3.Lerp(offsetBefore, offsetNow, alpha);
        float length = offset.Length();
        if (length > 1e-4f)
        {
            var dir = offset / length;
            float clear = ClearDistance(target, dir, length + WallMargin);
            if (clear < length + WallMargin) offset = dir * MathF.Max(clear - WallMargin, MinDistance);
        }
        transform.position = target + offset;
        transform.LookAt(target + f * Offset.X);
        lastDrawn = transform.position;
    }

    /// <summary>How far along the ray from inside <paramref name="b"/> it leaves the box.</summary>
    static float Exit(Bounds b, Vector3 o, Vector3 d)
    {
        float t = float.PositiveInfinity;
        if (d.X != 0f) t = MathF.Min(t, ((d.X > 0f ? b.max.X : b.min.X) - o.X) / d.X);
        if (d.Y != 0f) t = MathF.Min(t, ((d.Y > 0f ? b.max.Y : b.min.Y) - o.Y) / d.Y);
        if (d.Z != 0f) t = MathF.Min(t, ((d.Z > 0f ? b.max.Z : b.min.Z) - o.Z) / d.Z);
        return float.IsFinite(t) ? MathF.Max(t, 0f) : 0f;
    }

    /// <summary>How far the camera keeps off a wall, and how close to the aircraft it may come.</summary>
    public const float WallMargin = 0.6f, MinDistance = 2f;

    /// <summary>Distance along the ray to the first solid collider that is not the aircraft's own.
    /// The ray starts inside the aircraft, whose own boxes it steps through.</summary>
    float ClearDistance(Vector3 from, Vector3 dir, float max)
    {
        float travelled = 0f;
        var own = Target!.transform;
        for (int i = 0; i < 8 && travelled < max; i++)
        {
            var origin = from + dir * travelled;
            if (!Physics.Raycast(origin, dir, out var hit, max - travelled, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                return max;
            var body = hit.collider.attachedRigidbody;
            bool mine = (body != null && body.transform == own) || hit.collider.transform.IsChildOf(own);
            if (!mine) return travelled + hit.distance;
            // Past the far side of that box of its own.
            travelled += MathF.Max(hit.distance, Exit(hit.collider.bounds, origin, dir)) + 0.05f;
        }
        return MathF.Min(travelled, max);
    }

    protected override void Update()
    {
        // Whatever was switched, one camera stays on.
        foreach (var c in Cameras)
            if (c != null && c.GetComponent<Camera>() is { enabled: true }) return;
        if (GetComponent<Camera>() is { } own) own.enabled = true;
    }
}
