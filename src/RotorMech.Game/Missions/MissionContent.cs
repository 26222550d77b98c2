using RotorMech.Engine;

namespace RotorMech.Game.Missions;

/// <summary>Puts a mission's enemies and targets on the map when its level wakes (and not before,
/// so that the player and the map they need are all there), under the level's root, so that they go
/// with it.</summary>
public sealed class MissionContent : Behaviour
{
    public Action<Transform>? spawn;
    bool spawned;

    protected override void Start()
    {
        if (spawned) return;
        spawned = true;
        spawn?.Invoke(transform);
    }
}
