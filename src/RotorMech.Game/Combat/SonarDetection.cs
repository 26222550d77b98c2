using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Combat;

/// <summary>
/// The counter on the robot's sonar sphere: every enemy or target collider that enters the growing
/// sphere counts once per entry and shows up on the minimap. The sonar scan reads and resets it.
/// </summary>
public class SonarDetection : Behaviour
{
    public int enemy_count = 0;
    /// <summary>Metres the scan reaches. The sphere grows by a step every frame for a fixed time, so
    /// unbounded its reach followed the display: 150 m at 60 frames a second, 360 m at 144, far past
    /// anything a player scanning the street in front of them means to find.</summary>
    public float Reach = 60f;

    SphereCollider? sphere;

    protected override void Awake() => sphere = GetComponent<SphereCollider>();

    protected override void LateUpdate()
    {
        if (sphere is null || !sphere) return;
        var s = transform.lossyScale;
        float radius = sphere.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (radius > Reach && Reach > 0f) transform.localScale *= Reach / radius;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (!go.CompareTag("Enemy") && !go.CompareTag("Target")) return;
        enemy_count += 1;
        var icon = go.GetComponent<MinimapIcon>();
        if (icon == null) return;
        icon.enabled = true;
        // An enemy robot hides its icon when the scene starts; the sonar is how it is found.
        icon.Show();
    }
}
