using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The player's hit points: a damage receiver on the robot, the helicopter's flight
/// system (already one) told of the bar, both kept to one health, and the bar on the HUD that
/// stays on screen in both forms.</summary>
public static class PlayerHealthScene
{
    public const string BarName = "HealthBar";
    public const int RobotHitPoints = 200;

    /// <summary>The player's two forms as the enemies are told of them.</summary>
    public static EnemyTargets Targets()
    {
        var robot = GameObject.Find(GamePlayScene.PlayerName);
        var heli = GameObject.Find(HeliFormScene.TransformationName)?.GetComponent<Transformation>()?.Jet;
        return new EnemyTargets(robot?.transform, heli?.transform);
    }

    public static void Build()
    {
        var hud = GameObject.Find("RobotHud")?.transform;
        var targets = Targets();
        if (hud is null || targets.Robot is null) return;
        var fill = Bar(hud);

        var robot = targets.Robot.gameObject;
        // One receiver only: two would take every hit twice.
        var unit = robot.GetComponent<DamageManager>() ?? robot.AddComponent<DamageManager>();
        unit.HP = RobotHitPoints;
        unit.Player = true;
        unit.Healthbar = fill;
        robot.AddComponent<PlayerHealthLink>(l => l.FreshStart = true);
        if (targets.Helicopter?.GetComponent<DamageManager>() is { } heli)
        {
            heli.Healthbar = fill;
            heli.gameObject.AddComponent<PlayerHealthLink>();
        }
    }

    /// <summary>Top left, under the countdown's place: a dark strip, a cross, the fill and the number.</summary>
    static Image Bar(Transform hud)
    {
        var back = UiFactory.CreateImage(hud, BarName, UiFactory.TopLeft, new Vector2(250f, 30f), new Vector2(20f, -128f), new Color(0.06f, 0.07f, 0.09f, 0.85f));
        back.raycastTarget = false;
        var cross = UiFactory.CreateImage(back.transform, "Cross", new Vector2(0f, 0.5f), new Vector2(22f, 22f), new Vector2(6f, 0f), new Color(0f, 0f, 0f, 0f));
        cross.raycastTarget = false;
        var v = UiFactory.CreateImage(cross.transform, "Upright", new Vector2(0.5f, 0.5f), new Vector2(7f, 20f), Vector2.Zero, new Color(0.95f, 0.25f, 0.2f));
        var h = UiFactory.CreateImage(cross.transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(20f, 7f), Vector2.Zero, new Color(0.95f, 0.25f, 0.2f));
        v.raycastTarget = h.raycastTarget = false;
        var fill = UiFactory.CreateImage(back.transform, "Fill", new Vector2(0f, 0.5f), new Vector2(170f, 18f), new Vector2(34f, 0f), new Color(0.3f, 0.85f, 0.35f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var value = UiFactory.CreateRect(back.transform, "Value", new Vector2(1f, 0.5f), new Vector2(40f, 26f), new Vector2(-6f, 0f));
        var label = value.gameObject.AddComponent<Text>(t => { t.text = "200"; t.fontSize = 18; t.alignment = TextAnchor.MiddleRight; t.color = Color.white; });
        back.gameObject.AddComponent<PlayerHealthDisplay>(d => { d.Fill = fill; d.Label = label; });
        return fill;
    }
}
