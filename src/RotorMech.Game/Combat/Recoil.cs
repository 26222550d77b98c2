using System.Numerics;
using RotorMech.Engine;

namespace RotorMech.Game.Combat;

/// <summary>Kicks a weapon's visible barrel back at every shot of its launcher and lets it settle,
/// so that each shot shows on the weapon itself.</summary>
public sealed class Recoil : Behaviour
{
    public WeaponLauncher? launcher;
    public Transform? barrel;
    /// <summary>The kick, in the barrel's parent's frame (metres).</summary>
    public Vector3 kick = new(0f, 0f, -0.06f);
    /// <summary>Seconds to settle back.</summary>
    public float settle = 0.09f;

    Vector3 rest;
    int seen;
    float since = float.MaxValue;

    protected override void Start()
    {
        if (barrel is not null) rest = barrel.localPosition;
        if (launcher is not null) seen = launcher.ShotsFired;
    }

    protected override void LateUpdate()
    {
        if (barrel is null || launcher is null) return;
        if (launcher.ShotsFired != seen)
        {
            seen = launcher.ShotsFired;
            since = 0f;
        }
        else since += Time.deltaTime;
        float k = settle > 0f ? 1f - Mathx.Clamp01(since / settle) : 0f;
        barrel.localPosition = rest + kick * k;
    }

    protected override void OnDisable()
    {
        if (barrel is not null) barrel.localPosition = rest;
    }
}
