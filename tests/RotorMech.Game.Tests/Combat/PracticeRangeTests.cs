/*
 * Checks in the running gameplay scene that a practice board knocked down by a hit stands up again
 * while roaming, and that starting a level switches the range off.
 */
using RotorMech.Engine;
using RotorMech.Game.Combat;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.Combat;

public sealed class PracticeRangeTests : IDisposable
{
    readonly GamePlayRig rig = new(frameDelta: 0.02f);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Targets_stand_again_after_a_hit_while_roaming_and_the_range_goes_while_a_mission_runs()
    {
        var content = GameObject.Find(CombatSceneContent.RangeName)!.transform.GetChild(0).gameObject;
        // Kept as a reference, because GameObject.Find sees active objects only and could not
        // fetch the board while it is down.
        var board = GameObject.Find("Practice Target 1")!;
        Assert.Equal(ProjectileHitRules.TargetTag, board.tag);
        ProjectileHitRules.Apply(board, 20);
        Assert.False(board.activeSelf);
        Assert.Equal(0, GamePlayRig.Gm.Objectives);
        Assert.True(rig.Host.RunUntil(() => board.activeSelf, 5f), "the board stands up again");

        rig.StartLevel(2);
        rig.Host.Step();
        Assert.False(content.activeSelf);
        Assert.Null(GameObject.Find("Practice Target 1"));
    }
}
