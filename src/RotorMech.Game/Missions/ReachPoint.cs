using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.State;

namespace RotorMech.Game.Missions;

/// <summary>
/// A place the player has to reach: the first time the robot (or its helicopter) enters the
/// volume, one objective task is reported. Usually on a finish point, which the level controller
/// switches on only while its objective is the current one.
/// </summary>
public sealed class ReachPoint : Behaviour
{
    public bool reported;

    protected override void OnTriggerEnter(Collider other)
    {
        if (reported || !other.gameObject.CompareTag(LvlStrtScrpt.PlayerTag)) return;
        reported = true;
        GameManager.Instance.TaskComplete();
    }
}
