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
