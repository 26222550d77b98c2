using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// Aims an aircraft's launcher where its nose points. The chase camera looks down on the aircraft
/// from behind, so the camera's centre line would send every shot well below anything flying at
/// the aircraft's own height; along the nose, the pilot aims by flying, and the crosshair (drawn
/// where the launcher's line meets something) shows it. A target the launcher has locked that lies
/// close to the nose line draws the aim onto it, led by its speed: a gentle assist, never a turn
/// of the aircraft.
/// </summary>
public sealed class NoseAim : Behaviour
{
    public WeaponLauncher? launcher;
    /// <summary>The aircraft whose nose gives the line; the launcher's root when unset.</summary>
    public Transform? aircraft;
    /// <summary>Layers the sight passes through (projectiles, shells, debris).</summary>
    public int ignoreLayers;
    /// <summary>Half-angle, degrees, of the cone round the nose in which a locked target pulls the aim.</summary>
    public float assistAngle = 8f;
    /// <summary>Speed of the launcher's shots, m/s, for leading a moving target; 0 aims where it is.</summary>
    public float shotSpeed;

    GameObject? tracked;
    Vector3 trackedLast, trackedVelocity;

    /// <summary>Whether the last aim went to a locked target rather than along the nose.</summary>
    public bool Assisting { get; private set; }

    protected override void Awake() => launcher ??= GetComponent<WeaponLauncher>();

    protected override void LateUpdate()
    {
        // Every launcher of the rig keeps aiming, so that the first shot after a switch goes true too.
        if (launcher is null || !launcher) return;
        var body = aircraft is not null && aircraft ? aircraft : launcher.transform.root;
        var from = launcher.transform.position;
        var nose = body.forward;
        var point = LockedPoint(from, nose) ?? CameraAim.SightPoint(body.position, nose, launcher.Owner, launcher.MaxAimRange, ~ignoreLayers);
        var to = point - from;
        if (to.LengthSquared() > 1e-6f) launcher.transform.rotation = Mathx.LookRotation(to);
    }

    /// <summary>Where to aim to meet the locked target, if it is near enough to the nose line.</summary>
    Vector3? LockedPoint(Vector3 from, Vector3 nose)
    {
        Assisting = false;
        var target = launcher!.target;
        if (target is null || !target || !target.activeInHierarchy) { tracked = null; return null; }
        var at = target.transform.position;
        float dt = Time.deltaTime;
        if (target != tracked) { tracked = target; trackedVelocity = Vector3.Zero; }
        else if (dt > 0f) trackedVelocity = Vector3.Lerp(trackedVelocity, (at - trackedLast) / dt, Mathx.Clamp01(dt * 10f));
        trackedLast = at;

        var lead = at;
        if (shotSpeed > 0f)
            for (int i = 0; i < 2; i++) lead = at + trackedVelocity * (Vector3.Distance(from, lead) / shotSpeed);
        var to = lead - from;
        if (to.LengthSquared() < 1e-6f || Mathx.Angle(nose, to) > assistAngle) return null;
        Assisting = true;
        return lead;
    }
}
