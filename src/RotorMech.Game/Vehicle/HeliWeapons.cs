using System.Collections;
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// The gun and the two rocket pods of a helicopter flown by <see cref="HeliController"/>. Shots
/// are rays: after a flight time that grows with the distance, what was hit is pushed, and a
/// rocket also pushes everything round the impact. They damage nothing. They fire from the
/// engine's "Fire1" and "Fire2" while the helicopter's controls are on.
/// </summary>
public sealed class HeliWeapons : Behaviour
{
    /// <summary>Seconds of flight per metre: about 83 m/s for bullets, 56 m/s for rockets.</summary>
    public const float BulletFlight = 0.012f, RocketFlight = 0.018f;
    public const float BulletPush = 300f, RocketPush = 600f;
    public const float BlastRadius = 10f, BlastForce = 300f, BlastLift = 3f;

    /// <summary>[0] the gun muzzle, [1] and [2] the rocket pods; each fires along its forward axis
    /// and carries its shot sound and its flash.</summary>
    public GameObject[] WeaponsPivot = [];
    public int Rockets;
    public int Bullets;
    public float RocketReloadTime;
    internal float _curRocketReload;
    public float BulletReloadTime;
    internal float _curBulletReload;
    internal bool _rightRocketSide;
    internal GameObject? _heli;

    /// <summary>Optional looks: what shows a shot on its way, and where it lands.</summary>
    public Prefab? BulletTrail, RocketTrail, BulletImpact, RocketBlast;

    /// <summary>How far a shot that hits nothing is shown flying.</summary>
    public const float MissShown = 200f;

    HeliController? controller;
    readonly Collider[] nearby = new Collider[64];

    protected override void Awake()
    {
        _heli = transform.parent?.gameObject;
        controller = _heli?.GetComponent<HeliController>();
        if (WeaponsPivot.Length < 3 || Array.Exists(WeaponsPivot, p => p is null))
        {
            Log.Error($"HeliWeapons on {gameObject.name} needs a gun muzzle and two rocket pods; it does not fire");
            enabled = false;
        }
        else if (controller is null) Log.Warning($"HeliWeapons on {gameObject.name} is not under a HeliController; it does not fire");
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_curBulletReload > 0f) _curBulletReload -= dt;
        if (_curRocketReload > 0f) _curRocketReload -= dt;
        if (controller is null || !controller.EnableControls) return;

        // Exactly 1: a trigger half pulled does not fire.
        if (Input.GetAxis("Fire1") == 1f && Bullets >= 1 && _curBulletReload <= 0f)
        {
            var muzzle = WeaponsPivot[0].transform;
            if (Physics.Raycast(muzzle.position, muzzle.forward, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                float flight = Vector3.Distance(muzzle.position, hit.point) * BulletFlight;
                StartCoroutine(BulletFlightTo(hit.point, hit.collider.gameObject, flight));
                Trail(BulletTrail, muzzle.position, hit.point, flight, HeliShots.BulletTrailTime);
            }
            else Trail(BulletTrail, muzzle.position, muzzle.position + muzzle.forward * MissShown, MissShown * BulletFlight, HeliShots.BulletTrailTime);
            Shot(WeaponsPivot[0], 0.8f, 1.2f);
            Bullets -= 1;
            _curBulletReload = BulletReloadTime;
        }

        if (Input.GetAxis("Fire2") == 1f && Rockets >= 1 && _curRocketReload <= 0f)
        {
            var pod = _rightRocketSide ? WeaponsPivot[1] : WeaponsPivot[2];
            Shot(pod, 0.9f, 1.1f);
            _rightRocketSide = !_rightRocketSide;
            var at = pod.transform;
            if (Physics.Raycast(at.position, at.forward, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                float flight = Vector3.Distance(at.position, hit.point) * RocketFlight;
                StartCoroutine(RocketFlightTo(hit.point, hit.collider.gameObject, flight));
                Trail(RocketTrail, at.position, hit.point, flight, HeliShots.RocketTrailTime);
            }
            else Trail(RocketTrail, at.position, at.position + at.forward * MissShown, MissShown * RocketFlight, HeliShots.RocketTrailTime);
            Rockets -= 1;
            _curRocketReload = RocketReloadTime;
        }
    }

    /// <summary>The sound at a random pitch and one flash particle.</summary>
    void Shot(GameObject pivot, float minPitch, float maxPitch)
    {
        if (pivot.GetComponent<AudioSource>() is { } sound)
        {
            sound.pitch = Rng.Range(minPitch, maxPitch);
            sound.Play();
        }
        pivot.GetComponent<ParticleSystem>()?.Emit(1);
    }

    IEnumerator BulletFlightTo(Vector3 point, GameObject target, float flight)
    {
        yield return new WaitForSeconds(flight);
        // The push goes the way the helicopter faces now, not when it fired.
        if (target != null && target.GetComponent<Rigidbody>() is { } body)
            body.AddForce(_heli!.transform.forward * BulletPush);
        Effect(BulletImpact, point);
    }

    IEnumerator RocketFlightTo(Vector3 point, GameObject target, float flight)
    {
        yield return new WaitForSeconds(flight);
        if (target != null && target.GetComponent<Rigidbody>() is { } body)
            body.AddForce(_heli!.transform.forward * RocketPush);
        int n = Physics.OverlapSphereNonAlloc(point, BlastRadius, nearby, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (nearby[i].attachedRigidbody is { } around)
                around.AddExplosionForce(BlastForce, point, BlastRadius, BlastLift);
        Effect(RocketBlast, point);
    }

    static void Trail(Prefab? look, Vector3 from, Vector3 to, float seconds, float trailTime)
    {
        if (look is not null) HeliShots.Fly(look, from, to, seconds, trailTime);
    }

    static void Effect(Prefab? look, Vector3 at)
    {
        if (look is not null) WeaponSystem.Spawn(look, at, Quaternion.Identity, 3f);
    }
}
