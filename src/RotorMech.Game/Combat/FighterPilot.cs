using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.State;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Combat;

/// <summary>
/// Flies a fighter after the player's current form on its flight system's autopilot and fires its
/// guns while the player is ahead and in range. It aims a little above a robot on foot and never
/// lower than <see cref="MinAltitude"/>, so the chase ends in passes overhead, not in the ground;
/// after the helicopter it aims a little below, away from the chase camera that rides behind and
/// above it. Its passes keep clear of the camera, and its trails and guns go quiet near it: a hull,
/// a flash or a ribbon drawn at the lens fills the screen.
/// </summary>
public class FighterPilot : Behaviour
{
    public FlightSystem? Flight;
    public WeaponLauncher[] Guns = [];
    public Transform? Player;
    public Transform? PlayerFigit;
    public float Range = 140f;
    /// <summary>Cosine of the cone in front inside which it fires.</summary>
    public float FireCone = 0.96f;
    public float MinAltitude = 18f;
    public float AimAbove = 4f;
    /// <summary>How far below the helicopter it aims.</summary>
    public float AimBelowAir = 4f;
    /// <summary>It turns away while its course <see cref="CameraLookAhead"/> seconds ahead comes
    /// within <see cref="CameraClearance"/> of the camera, holds fire within <see cref="QuietNear"/>
    /// of it, and hides its trails while they pass within <see cref="TrailNear"/> of it.</summary>
    public float CameraClearance = 14f, CameraLookAhead = 1.5f, QuietNear = 14f, TrailNear = 4f;
    /// <summary>Where it patrols; it breaks off a chase that leads farther than <see cref="Leash"/> from here.</summary>
    public Vector3 Home;
    public float Leash = 260f;
    /// <summary>An aircraft is chased farther: the leash while the player flies the helicopter.</summary>
    public float AirLeash = 520f;
    public float PatrolRadius = 70f, PatrolHeight = 45f;
    /// <summary>From the map's middle to its invisible walls. A fighter let near them scrapes along
    /// one, or slips behind it, out of the player's reach: it keeps its aim <see cref="EdgeMargin"/>
    /// inside them, and turns for the middle while its course <see cref="EdgeLookAhead"/> seconds
    /// ahead comes within <see cref="EdgeClearance"/> of them.</summary>
    public float HalfSize = SceneBuilders.GamePlayScene.LimitHalfSize;
    public float EdgeMargin = 40f, EdgeClearance = 10f, EdgeLookAhead = 1.5f;

    readonly List<GameObject> scratch = new();
    TrailRenderer[] trails = [];
    bool trailsHidden;

    protected override void Start()
    {
        trails = [.. GetComponentsInChildren<TrailRenderer>()];
        Flight ??= GetComponent<FlightSystem>();
        if (Flight is not null) { Flight.AutoPilot = true; Flight.FollowTarget = true; }
    }

    protected override void Update()
    {
        if (Flight is null) return;
        if (Player is null || !Player) Player = EnemyTargeting.FindRobot(scratch)?.transform;
        if (PlayerFigit is null || !PlayerFigit) PlayerFigit = EnemyTargeting.FindHelicopter()?.transform;
        var target = EnemyTargeting.Current(Player, PlayerFigit);
        Flight.FollowTarget = true;
        float leash = GameManager.Instance.Jet ? AirLeash : Leash;
        if (target is null || !target || Flat(target.position - Home) > leash)
        {
            // Circle home: aim at a point a quarter of the way round ahead.
            var from = transform.position - Home;
            float a = MathF.Atan2(from.X, from.Z) + MathF.PI / 2f;
            Flight.PositionTarget = KeepInside(Home + new Vector3(MathF.Sin(a) * PatrolRadius, PatrolHeight, MathF.Cos(a) * PatrolRadius));
            return;
        }
        var aim = target.position + new Vector3(0f, GameManager.Instance.Jet ? -AimBelowAir : AimAbove, 0f);
        aim.Y = MathF.Max(aim.Y, MinAltitude);
        var cam = Camera.main;
        if (cam is not null) aim = ClearOf(cam.transform.position, aim);
        Flight.PositionTarget = KeepInside(aim);

        var d = target.position - transform.position;
        float dist = d.Length();
        bool quiet = cam is not null && Vector3.DistanceSquared(cam.transform.position, transform.position) < QuietNear * QuietNear;
        if (!quiet && dist < Range && dist > 1e-3f && Vector3.Dot(d / dist, transform.forward) > FireCone)
            foreach (var gun in Guns) gun.Shoot();
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null || trails.Length == 0) return;
        // The ribbons run back from the engines about as far as it flies in a trail's time.
        float length = (Flight?.VelocitySpeed ?? 0f) * trails[0].time;
        var p = transform.position;
        bool near = Distance(cam.transform.position, p, p - transform.forward * length) < TrailNear;
        if (near == trailsHidden) return;
        trailsHidden = near;
        foreach (var t in trails)
        {
            if (near) t.Clear();
            t.enabled = !near;
        }
    }

    /// <summary><paramref name="aim"/>, or a point off to the camera's far side while the course
    /// ahead runs through it.</summary>
    Vector3 ClearOf(Vector3 camera, Vector3 aim)
    {
        var p = transform.position;
        var ahead = p + transform.forward * (Flight!.VelocitySpeed * CameraLookAhead);
        var closest = Closest(camera, p, ahead);
        var off = closest - camera;
        if (off.LengthSquared() >= CameraClearance * CameraClearance) return aim;
        // Straight at the lens: break to its right.
        var away = off.LengthSquared() > 1e-4f ? Vector3.Normalize(off) : transform.right;
        var clear = closest + away * (2f * CameraClearance);
        clear.Y = MathF.Max(clear.Y, MinAltitude);
        return clear;
    }

    static Vector3 Closest(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    static float Distance(Vector3 point, Vector3 a, Vector3 b) => Vector3.Distance(point, Closest(point, a, b));

    /// <summary><paramref name="aim"/> held inside the map, or the map's middle while the course runs
    /// at a wall.</summary>
    Vector3 KeepInside(Vector3 aim)
    {
        var p = transform.position;
        var ahead = new Vector3(transform.forward.X, 0f, transform.forward.Z) * (Flight!.VelocitySpeed * EdgeLookAhead);
        if (Beyond(p + ahead, HalfSize - EdgeClearance)) return new Vector3(0f, aim.Y, 0f);
        float m = HalfSize - EdgeMargin;
        return new Vector3(Math.Clamp(aim.X, -m, m), aim.Y, Math.Clamp(aim.Z, -m, m));
    }

    static bool Beyond(Vector3 p, float half) => MathF.Abs(p.X) > half || MathF.Abs(p.Z) > half;

    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
