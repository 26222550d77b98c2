using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// An enemy that comes back where it first stood, as the same object: a respawning arena's enemies
/// die and return all session long, and building a whole new one each time would cost a fresh copy
/// of its model, animator, weapons and bodies. A drone or an aircraft that dies leaves at once as
/// it always does, but rests (deactivated) instead of being destroyed; a fallen robot lies where it
/// fell until it is revived.
/// </summary>
public sealed class Revivable : Behaviour
{
    Vector3 homePosition;
    Quaternion homeRotation;
    string homeTag = "Untagged";
    int fullHP;

    /// <summary>Dead and taken off the scene, waiting to be revived.</summary>
    public bool Resting { get; private set; }

    protected override void Awake()
    {
        homePosition = transform.position;
        homeRotation = transform.rotation;
        homeTag = gameObject.tag;
        if (GetComponent<DamageManager>() is { } unit) fullHP = unit.TotalHP > 0 ? unit.TotalHP : unit.HP;
    }

    /// <summary>Leaves the scene as a destroyed enemy would, but kept.</summary>
    public void Rest()
    {
        Resting = true;
        gameObject.SetActive(false);
    }

    /// <summary>Back at its first spot with full hit points, standing, tagged and on the map again.</summary>
    public void Revive()
    {
        transform.SetPositionAndRotation(homePosition, homeRotation);
        gameObject.tag = homeTag;
        if (GetComponent<DamageManager>() is { } unit)
        {
            unit.HP = fullHP;
            unit.LatestHit = null;
            if (unit.EnemySlider is { } bar) bar.fillAmount = 1f;
        }
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = true;
        // A fallen robot was handed to gravity; it stands on its kinematic body again.
        if (GetComponent<Rigidbody>() is { } body) body.useGravity = false;
        if (GetComponent<RobotControler>() is { } robot)
        {
            robot.death = false;
            if (GetComponent<MinimapIcon>() is { } icon) { icon.Restore(); if (robot.HideOnMap) icon.Hide(); }
        }
        else GetComponent<MinimapIcon>()?.Restore();
        if (GetComponent<AiContorlar>() is { } ai) { ai.death = false; ai.Fireing = false; }
        GetComponent<EnemyFeedback>()?.Revived();
        if (GetComponent<Animator>() is { } ani)
        {
            // Re-enabled, an animator starts again from its first state with no trigger set.
            ani.enabled = false;
            ani.enabled = true;
        }
        Resting = false;
        gameObject.SetActive(true);
    }
}
