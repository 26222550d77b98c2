using RotorMech.Engine;
using RotorMech.Game.Missions;
using static RotorMech.Game.Tests.Missions.GamePlayRig;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Play through the keyboard only, as an input script drives it: the bindings, the robot,
/// the marker and the dialog's keys together.</summary>
public sealed class ScriptedPlayTests
{
    [Fact]
    public void W_walks_the_robot_into_a_marker_and_Enter_accepts_the_mission()
    {
        using var rig = new GamePlayRig(frameDelta: 1f / 60f);
        var marker = EngineObject.FindObjectsOfType<LvlStrtScrpt>().Single(m => m.LvlNmb == 1);
        StandBefore(marker.transform.position);
        rig.Host.PlayInput("""
            0    key W down
            4    key W up
            4.5  key Return down
            4.6  key Return up
            """);
        Assert.True(rig.Host.RunUntil(() => marker.LvlTskPnl!.activeSelf, 4f), "the offer never showed");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(rig.Host.RunUntil(() => rig.C.currentLevel == 1, 3f), "Enter did not accept the mission");
        Assert.Equal(1f, Time.timeScale);
    }
}
