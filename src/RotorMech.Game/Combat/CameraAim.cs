using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Combat;

/// <summary>
/// Turns a launcher toward what lies under the centre of its camera's view, so that a shot lands
/// where the crosshair is although the weapon sits on an arm or a shoulder beside the camera.
/// The firer's own colliders, projectiles and debris do not stop the sight.
/// </summary>
public sealed class CameraAim : Behaviour
{
    public WeaponLauncher? launcher;
    /// <summary>Layers the sight passes through (projectiles, shells, debris).</summary>
    public int ignoreLayers;

    protected override void Awake() => launcher ??= GetComponent<WeaponLauncher>();

    protected override void LateUpdate()
    {
        // Every launcher of the rig keeps aiming, so that the first shot after a switch goes true too.
        if (launcher is null || !launcher) return;
        var cam = launcher.CurrentCamera is { } c && c ? c : Camera.main;
        if (cam is null) return;
        var point = SightPoint(cam, launcher.Owner, launcher.MaxAimRange, ~ignoreLayers);
        var to = point - launcher.transform.position;
        if (to.LengthSquared() > 1e-6f) launcher.transform.rotation = Mathx.LookRotation(to);
    }

    /// <summary>Where the camera's centre line first meets something that is not the firer.</summary>
    public static Vector3 SightPoint(Camera cam, GameObject? owner, float range, int mask) =>
        SightPoint(cam.transform.position, cam.transform.forward, owner, range, mask);

    /// <summary>Where the line from <paramref name="start"/> along <paramref name="dir"/> first meets
    /// something that is not the firer; <paramref name="range"/> metres along it if nothing.</summary>
    public static Vector3 SightPoint(Vector3 start, Vector3 dir, GameObject? owner, float range, int mask)
    {
        var origin = start;
        var ownerRoot = owner is not null && owner ? owner.transform.root : null;
        float left = range;
        // The line may first cross the firer standing in front of the camera: step past it.
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(origin, dir, out var hit, left, mask, QueryTriggerInteraction.Ignore)) break;
            if (ownerRoot is null || !hit.transform.IsChildOf(ownerRoot)) return hit.point;
            float step = hit.distance + 0.05f;
            origin += dir * step;
            left -= step;
            if (left <= 0f) break;
        }
        return start + dir * range;
    }
}

/// <summary>Keeps firing while the fire control is held; the launcher's own interval paces the shots.</summary>
public sealed class HoldToFire : Behaviour
{
    public string buttonName = "Fire";
    public Action? fire;

    protected override void Update()
    {
        // The press itself is the on-screen button's click; holding it on repeats the shot.
        var input = EngineContext.Current.VirtualInput;
        if (fire is not null && input.GetButton(buttonName) && !input.GetButtonDown(buttonName)) fire();
    }
}
