/*
 * Pins the data records that levels are built from: scene enum values must match the build list by
 * index and name, and a new record must hold empty tables and texts, not nulls.
 */
using RotorMech.Engine.Hosting;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.Missions;

public sealed class LevelRecordTests
{
    [Fact]
    public void Every_scene_value_names_the_scene_at_its_own_build_index()
    {
        using var host = new HeadlessHost();
        host.SetBuildList(GameScenes.BuildList());

        // The numbers are used as build indexes, so inserting or reordering a scene has to change
        // the enum and the build list together.
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<Scenes>().Select(s => (int)s));
        foreach (var s in Enum.GetValues<Scenes>())
            Assert.Equal((int)s, host.Context.Scenes.IndexOf(s.ToString()));
        Assert.Equal(["SplashScreen", "MainMenu", "LevelSelection", "PlayerSelection", "GamePlay"], Enum.GetNames<Scenes>());
    }

    [Fact]
    public void An_unauthored_level_reads_as_empty_tables_not_missing_ones()
    {
        var level = new Level_Data { Minutes = 2, Seconds = 5 };

        Assert.Empty(level.Objectives);
        Assert.Empty(level.RewardLevels);
        Assert.Empty(level.Items);
        Assert.Empty(level.SecondaryPlayers);
        Assert.NotNull(level.PrimaryPlayer);
        // 2 minutes and 5 seconds make 2 * 60 + 5 = 125.
        Assert.Equal(125, level.TimeLimitSeconds);
        Assert.Empty(new Reward_Data().RewardInfo);
        Assert.Empty(new SFX_Objects().BGMusicLoops);
        Assert.Equal("", new Objectives_Info().Instruction);
        Assert.Equal("", new GameOver().Reason);
    }
}
