/*
 * Checks what the objective guide and the marker badges draw by reading the records the GUI pass
 * leaves after a frame, together with the guide's own target and marker. Each test changes the
 * game state, the player's stance or the screen size, then steps the host so that the guide and
 * the records catch up before it reads them. The layout tests turn those records into boxes and
 * look for overlaps, between badges and guide in one and between the edge arrow and the HUD in the
 * other.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>Finding the way: the guide to the objective, the markers' badges, the instruction under
/// the result, and the mission asked for on the command line.</summary>
public sealed class GuideTests
{
    /// <summary>
    /// Looked up afresh at each use, because a reload replaces the guide and a kept reference would
    /// point at the destroyed one.
    /// </summary>
    static ObjectiveGuide Guide => GameObject.Find(MissionGuideScene.GuideName)!.GetComponent<ObjectiveGuide>()!;

    /// <summary>
    /// Picks out the records that one behaviour drew. They tell of the last frame drawn, so step
    /// the host after a change before calling this.
    /// </summary>
    static GuiRecord[] Drawn(GamePlayRig rig, Behaviour by) =>
        rig.Host.Context.GetService<GuiPass>().Records.ToArray().Where(r => r.source == by).ToArray();

    [Theory]
    [InlineData(2, "LevelComplete", "Next", 3)]
    [InlineData(6, "LevelComplete", "Next", 1)]
    [InlineData(3, "LevelComplete", "Retry", 3)]
    [InlineData(5, "LevelFailed", "Retry", 5)]
    public void After_the_result_button_the_reloaded_scene_points_at_the_right_marker(int level, string dialog, string button, int marker)
    {
        using var rig = new GamePlayRig();
        rig.StartLevel(level);
        if (dialog == "LevelComplete") rig.Win();
        else
        {
            GameManager.Instance.GameLoose(0);
            Assert.True(rig.Host.RunUntil(() => rig.D.LevelFailed!.activeSelf, 10f));
        }
        var d = dialog == "LevelComplete" ? rig.D.LevelComplete! : rig.D.LevelFailed!;
        rig.Press(GamePlayRig.ButtonIn(d, button));
        // Both conditions are needed: the finished mission keeps a nonzero currentLevel in the old
        // scene, and the new scene's guide may not have its target on the first frame.
        Assert.True(rig.Host.RunUntil(() => Guide.HasTarget && rig.C.currentLevel == 0, 5f), "the reloaded scene roams with a target");

        Assert.Equal(marker, Guide.marker);
        Assert.Equal(GamePlayScene.MarkerPosition(marker), Guide.Target);
    }

    [Fact]
    public void From_the_level_selection_it_points_at_the_chosen_mission_then_at_each_finish_point_and_not_at_the_result()
    {
        using var rig = new GamePlayRig();
        GameManager.Instance.CurrentLevel = 3;
        rig.Host.LoadScene(GameScenes.GamePlay);
        rig.Host.Step(2);
        Assert.Equal(3, Guide.marker);
        // The steps below need the first level to have at least two objectives with finish points,
        // so this comes before the level starts.
        rig.UseBeaconRun();

        rig.StartLevel(1);
        rig.Host.Step();
        var finish = rig.C.Levels[0].Objectives[0].FinishPoint!;
        Assert.Equal(finish.transform.position, Guide.Target);
        GameManager.Instance.TaskComplete();
        rig.Host.Step();
        Assert.Equal(rig.C.Levels[0].Objectives[1].FinishPoint!.transform.position, Guide.Target);

        // Facing it: the diamond over it; turned away: an arrow at the screen's edge.
        var target = Guide.Target;
        GamePlayRig.StandBefore(target, 20f);
        rig.Host.Step(5);
        Assert.Contains(Drawn(rig, Guide), r => r.picture == MissionIcons.GuideDiamond);
        var here = GamePlayRig.Player.transform.position;
        // The point mirrored through the player is as far away as the target but on the opposite
        // side: with the player at z 0 and the target at z 20 it is z -20. Facing it puts the
        // target straight behind.
        GamePlayRig.StandBefore(here + (here - target), Vector3.Distance(here, target));
        rig.Host.Step(5);
        var arrow = Assert.Single(Drawn(rig, Guide), r => r.picture == MissionIcons.GuideArrow);
        var size = Gui.size;
        var at = arrow.pivotPoint;
        // The smallest of the four distances to the edges. In a 1280 by 720 view an arrow at
        // (1240, 300) is 40 from the right edge, and that is what must fit the margin, give or
        // take one unit.
        Assert.True(MathF.Min(MathF.Min(at.X, size.X - at.X), MathF.Min(at.Y, size.Y - at.Y)) <= ObjectiveGuide.EdgeMargin + 1f, $"arrow at {at}");

        while (GameManager.Instance.Objectives > 0) GameManager.Instance.TaskComplete();
        rig.Host.Step();
        // With no objectives left the target goes within a frame, before the result dialog has
        // been waited for.
        Assert.False(Guide.HasTarget);
        Assert.True(rig.Host.RunUntil(() => rig.D.LevelComplete!.activeSelf, 10f));
        // Passes when the strip is missing as well as when it is inactive.
        Assert.False(GameObject.Find("InstructionStrip") is { activeInHierarchy: true }, "the last instruction stays under the result");
    }

    [Fact]
    public void Markers_of_won_missions_turn_green_and_say_so()
    {
        using var rig = new GamePlayRig();
        // A saved level of 3 means missions 1 and 2 are won, so badges numbered below 3 turn.
        SaveData.Instance!.Level = 3;
        rig.Host.Step(2);
        var badges = GameObject.Find(GamePlayScene.MarkersName)!.GetComponentsInChildren<MarkerBadge>().OrderBy(b => b.number).ToArray();
        Assert.Equal([true, true, false, false, false, false], badges.Select(b => b.Won));
        // A won badge must have the won material on all its parts; one not won must have at least
        // one part without it.
        Assert.All(badges, b => Assert.Equal(b.Won, b.parts.All(p => p.sharedMaterial!.name.EndsWith(" won"))));
        GamePlayRig.StandBefore(GamePlayScene.MarkerPosition(2), 12f);
        rig.Host.Step(2);
        var texts = Drawn(rig, badges[1]).Where(r => r.kind == GuiRecordKind.Text).Select(r => r.text.ToString()).ToArray();
        Assert.Equal(["2", "WON"], texts);
    }

    /// <summary>Where the robot stands and what it faces: the start as the scene begins, turned
    /// toward marker 1 (the guided one) from there, and from the east with the arc end on.</summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 0f, 1)]
    [InlineData(36f, 10f, 1)]
    [InlineData(-30f, 4f, 6)]
    public void Markers_badges_and_the_guides_mark_never_stack(float x, float z, int facing)
    {
        using var rig = new GamePlayRig();
        SaveData.Instance!.Level = 3;
        // Zero leaves the player where the scene put it; otherwise the robot is placed first and
        // then turned toward the marker from its own ground distance.
        if (facing > 0)
        {
            GamePlayRig.Player.transform.position = new Vector3(x, 0f, z);
            var at = GamePlayScene.MarkerPosition(facing);
            GamePlayRig.StandBefore(at, Vector2.Distance(new(x, z), new(at.X, at.Z)));
        }
        rig.Host.Step(3);
        // The guide still points at mission 1 although the save has reached 3: won missions colour
        // the badges but do not move the guide.
        Assert.Equal(1, Guide.GuidedMarker);

        var measurer = rig.Host.Context.GetService<UiSettings>().Measurer;
        var boxes = rig.Host.Context.GetService<GuiPass>().Records.ToArray()
            .Where(r => r.source is MarkerBadge || r.source == Guide)
            .Select(r =>
            {
                var c = r.pivotPoint;
                // Boxes are centred on the pivot. Text is as wide as it measures and as high as
                // its font size, so a 40 wide text of size 20 at (100, 50) covers x 80 to 120 and
                // y 40 to 60.
                var half = r.kind == GuiRecordKind.Text ? new Vector2(measurer.Measure(r.text.ToString(), r.fontSize), r.fontSize) / 2f : r.rect.size / 2f;
                string who = r.source is MarkerBadge b ? $"badge {b.number}" : "the guide";
                return (who, what: r.kind == GuiRecordKind.Text ? $"\"{r.text}\"" : "a picture", box: Rect.MinMax(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y));
            }).ToArray();
        // Guards against an empty pass: with fewer than three owners in view there would be little
        // to overlap.
        Assert.True(boxes.Select(b => b.who).Distinct().Count() >= 3, "too few badges in view to tell");
        var stacked = from a in boxes from b in boxes
                      where string.CompareOrdinal(a.who, b.who) < 0 && Overlap(a.box, b.box)
                      select $"{a.who}'s {a.what} on {b.who}'s {b.what}";
        Assert.Empty(stacked.Distinct());
        // The guided marker's badge wears the guide's mark and distance; the guide adds none of its own.
        Assert.DoesNotContain(Drawn(rig, Guide), r => r.picture == MissionIcons.GuideDiamond);
    }

    [Theory]
    [InlineData(3, 3, null)]
    [InlineData(9, 0, "There is no mission 9; the game starts roaming instead")]
    public void A_mission_asked_for_at_launch_starts_at_once(int asked, int running, string? warning)
    {
        using var rig = new GamePlayRig();
        // The request lives in the host's services, not in the scene, so it must be set before the
        // load that reads it.
        rig.Host.Context.GetService<LaunchLevel>().Level = asked;
        rig.Host.LoadScene(GameScenes.GamePlay);
        rig.Host.Step(4);
        Assert.Equal(running, rig.C.currentLevel);
        if (warning is not null) Assert.True(rig.Host.LogSink.Contains(LogLevel.Warning, warning));
        // Taken once: a retry roams from the start.
        rig.Host.LoadScene(GameScenes.GamePlay);
        rig.Host.Step(4);
        Assert.Equal(0, rig.C.currentLevel);
    }

    /// <summary>The HUD pieces a wrongly placed arrow would hide or be hidden by, of both forms.</summary>
    static readonly string[] Aimed =
        ["TransformButton", "SprintSlider Back", "AttackSlider Back", "Minimap", "PauseButton", "HealthBar", "FireButton", "JumpButton", "ThrottleStrip", "GunButton", "RocketButton"];

    /// <summary>
    /// Strict comparisons: boxes that only share an edge, such as 0 to 10 and 10 to 20, do not
    /// overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 768, false)]
    [InlineData(1000, 700, true)]
    [InlineData(1280, 1024, true)]
    public void The_edge_arrow_and_its_distance_stay_off_the_huds_controls_and_gauges(int width, int height, bool jet)
    {
        using var rig = new GamePlayRig();
        if (jet)
        {
            // The jet form has its own HUD pieces, so the morph has to be over before the pieces
            // are gathered.
            rig.Host.Context.Input.TapKey(KeyCode.T);
            rig.Host.StepSeconds(Game.Player.Transformation.ToJetTime + 0.3f);
        }
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        rig.Host.Step(3);
        // Only pieces that can be seen count: active in the hierarchy and not faded out by a
        // canvas group. Those of the other form drop out here.
        var pieces = new[] { "GamePlayCanvas", "RobotHud" }.SelectMany(c => GameObject.Find(c)!.GetComponentsInChildren<RectTransform>())
            .Where(r => Aimed.Contains(r.name) && r.gameObject.activeInHierarchy && CanvasGroup.Evaluate(r.gameObject).alpha > 0f).ToArray();
        Assert.Contains(pieces, p => p.name == "TransformButton");
        var measurer = rig.Host.Context.GetService<UiSettings>().Measurer;
        var markerAt = GamePlayScene.MarkerPosition(Guide.marker);
        // Clashes are collected rather than asserted one by one, so a failure lists them for all
        // the pieces aimed at.
        var clashes = new List<string>();
        foreach (var aimedAt in pieces)
        {
            // The objective far out beyond the piece, seen from the camera: the arrow's first choice is on it.
            var cam = Camera.main!;
            var centre = new Vector2(cam.pixelWidth, cam.pixelHeight) / 2f;
            // Four times the piece's offset from the centre. With the centre at (640, 360) and a
            // piece at (1200, 100) the offset (560, -260) becomes (2880, -680), well off the
            // screen in the same direction.
            var beyond = centre + (aimedAt.screenRect.center - centre) * 4f;
            var ray = cam.ScreenPointToRay(new Vector3(beyond, 0f));
            // Moving the guided marker moves the guide's target. Marker numbers start at 1 and the
            // array at 0, hence the minus one.
            Guide.markers[Guide.marker - 1].position = ray.origin + ray.direction * 60f - new Vector3(0f, 4.5f, 0f);
            rig.Host.Step(2);

            var drawn = Drawn(rig, Guide);
            var arrow = Assert.Single(drawn, r => r.picture == MissionIcons.GuideArrow);
            var label = Assert.Single(drawn, r => r.kind == GuiRecordKind.Text);
            // Records are in GUI units and screenRect in screen pixels, so everything drawn is
            // multiplied by the scale before comparing. At a scale of 1.5 a pivot of (100, 40)
            // becomes (150, 60).
            float k = Gui.scale;
            var a = arrow.pivotPoint * k;
            float half = arrow.rect.width / 2f * k;
            var arrowBox = Rect.MinMax(a.X - half, a.Y - half, a.X + half, a.Y + half);
            var l = label.pivotPoint * k;
            float lw = measurer.Measure(label.text.ToString(), label.fontSize) / 2f * k, lh = label.fontSize / 2f * k;
            var labelBox = Rect.MinMax(l.X - lw, l.Y - lh, l.X + lw, l.Y + lh);
            // The weapon readout is not among the named pieces, so its area is worked out and
            // tested separately.
            var readout = AmmoReadout.Area(Gui.size);
            var plate = Rect.MinMax(readout.xMin * k, readout.yMin * k, readout.xMax * k, readout.yMax * k);
            if (Overlap(arrowBox, plate) || Overlap(labelBox, plate)) clashes.Add($"aimed past {aimedAt.name}, the arrow lies on the weapon readout");
            // Tests against all the pieces, not just the one aimed at, since an arrow pushed off
            // one could land on its neighbour.
            foreach (var p in pieces)
            {
                if (Overlap(arrowBox, p.screenRect)) clashes.Add($"aimed past {aimedAt.name}, the arrow lies on {p.name}");
                if (Overlap(labelBox, p.screenRect)) clashes.Add($"aimed past {aimedAt.name}, the distance lies on {p.name}");
            }
            var g = arrow.pivotPoint;
            var size = Gui.size;
            // Keeps the guide from avoiding the HUD by drifting inward. Pivot, size and margin are
            // all in GUI units here, so no scale is applied.
            if (MathF.Min(MathF.Min(g.X, size.X - g.X), MathF.Min(g.Y, size.Y - g.Y)) > ObjectiveGuide.EdgeMargin + 1f)
                clashes.Add($"aimed past {aimedAt.name}, the arrow left the edge for {g}");
        }
        Guide.markers[Guide.marker - 1].position = markerAt;
        Assert.Empty(clashes);
    }
}
