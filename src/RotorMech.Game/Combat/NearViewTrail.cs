using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Combat;

/// <summary>
/// Puts out a shot's tracer once the shot comes within <see cref="Near"/> metres of the camera, for
/// the rest of its flight: enemy fire comes at the player, and a ribbon drawn past the camera's
/// nose smeared across the whole screen like a beam. A shot handed out again shows its tracer anew.
/// </summary>
public sealed class NearViewTrail : Behaviour
{
    public float Near = 3f;

    TrailRenderer? trail;

    protected override void Awake() => trail = GetComponent<TrailRenderer>();

    protected override void OnEnable()
    {
        if (trail is not null) trail.enabled = true;
    }

    protected override void LateUpdate()
    {
        if (trail is null || !trail.enabled) return;
        var cam = Camera.main;
        if (cam is null) return;
        if (Vector3.DistanceSquared(cam.transform.position, transform.position) >= Near * Near) return;
        trail.Clear();
        trail.enabled = false;
    }
}
