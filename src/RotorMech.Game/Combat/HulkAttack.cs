using System.Collections;
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// A brute walking its path: a parked car that comes into its reach stops it, it smashes the car,
/// the car gives way to a wreck, and the walk goes on.
/// </summary>
public class HulkAttack : Behaviour
{
    public const string DamageCarTag = "DamageCar";
    public const string AttackTrigger = "Attack";
    public const float SmashTime = 1.5f, RecoverTime = 0.5f;

    public Animator? ani;
    /// <summary>The wreck that replaces a smashed car.</summary>
    public Prefab? DummyCar;

    /// <summary>Raised as a car turns into its wreck, for the camera shake and the sound.</summary>
    public event Action<GameObject>? Smashed;

    protected override void Start() => ani = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.gameObject;
        if (!car.CompareTag(DamageCarTag)) return;
        // Without its box the car cannot come into reach a second time.
        if (car.GetComponent<BoxCollider>() is { } box) Destroy(box);
        GetComponent<PathFollower>()?.Pause();
        ani?.SetTrigger(AttackTrigger);
        StartCoroutine(Smash(car));
    }

    IEnumerator Smash(GameObject car)
    {
        yield return new WaitForSeconds(SmashTime);
        if (car != null)
        {
            var at = car.transform.position;
            Destroy(car);
            if (DummyCar is not null) Instantiate(DummyCar, at, Quaternion.Identity);
            Smashed?.Invoke(car);
        }
        yield return new WaitForSeconds(RecoverTime);
        GetComponent<PathFollower>()?.Resume();
    }
}
