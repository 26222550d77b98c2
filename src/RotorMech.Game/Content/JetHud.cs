using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Content;

/// <summary>The helicopter form's on-screen controls and the transformation button, as built.</summary>
public sealed class JetHudControls
{
    public required CanvasGroup Panel;
    public required VirtualJoystick Joystick;
    public required ThrottleStrip Throttle;
    public required VirtualButton FireButton;
    public required VirtualButton RocketButton;
    public required Button TransformButton;
    public required Image TransformImage;
    public required GameObject LowAltitudeWarning;
    public required GameObject EdgeWarning;
    /// <summary>Shown a moment when a transformation is asked for with the stick held.</summary>
    public GameObject? StickNotice;
}

/// <summary>
/// The helicopter form's control panel <c>JetControls</c> (joystick, throttle strip along the
/// bottom left, gun and rocket buttons), the transformation button outside both panels (T or the
/// left bumper), and the low-altitude warning.
/// </summary>
public static class JetHud
{
    /// <summary>Become a helicopter: a rotor over a fuselage and tail.</summary>
    public static Picture JetSprite { get; } = MissionIcons.Draw("JetSprite", 64, (x, y) =>
    {
        bool rotor = MathF.Abs(y - 0.55f) < 0.07f && MathF.Abs(x) < 0.9f;
        bool mast = MathF.Abs(x) < 0.06f && y > 0.25f && y < 0.55f;
        bool cabin = (x - 0.15f) * (x - 0.15f) / 0.2f + (y + 0.05f) * (y + 0.05f) / 0.09f < 1f;
        bool tail = x < -0.2f && x > -0.9f && MathF.Abs(y - 0.02f) < 0.07f;
        bool fin = x < -0.78f && x > -0.92f && y > 0f && y < 0.3f;
        bool skid = MathF.Abs(y + 0.52f) < 0.05f && x > -0.3f && x < 0.65f;
        return rotor || mast || cabin || tail || fin || skid ? Color.white : Disc(x, y);
    });

    /// <summary>Become a robot: head, body, arms and legs.</summary>
    public static Picture RobotSprite { get; } = MissionIcons.Draw("RobotSprite", 64, (x, y) =>
    {
        bool head = MathF.Abs(x) < 0.2f && y > 0.5f && y < 0.85f;
        bool body = MathF.Abs(x) < 0.32f && y > -0.15f && y < 0.45f;
        bool arms = MathF.Abs(x) > 0.38f && MathF.Abs(x) < 0.52f && y > -0.1f && y < 0.42f;
        bool legs = MathF.Abs(x) > 0.06f && MathF.Abs(x) < 0.28f && y > -0.85f && y < -0.2f;
        return head || body || arms || legs ? Color.white : Disc(x, y);
    });

    /// <summary>The button's round face behind the figure.</summary>
    static Color? Disc(float x, float y)
    {
        float d = x * x + y * y;
        if (d > 1f) return null;
        return d > 0.86f ? new Color(0.85f, 0.9f, 0.95f) : new Color(0.08f, 0.36f, 0.5f);
    }

    static readonly Color Label = new(1f, 1f, 1f, 0.95f);

    public static JetHudControls Build(Transform canvas, PlayerController pilot)
    {
        var panel = UiFactory.CreateStretched(canvas, "JetControls");
        var group = panel.gameObject.AddComponent<CanvasGroup>();

        // The throttle strip lies where the pilot reads it: the bottom-left half of the screen.
        var throttle = UiFactory.CreateThrottleStrip(panel.transform, "ThrottleStrip", pilot.sliceTouch);
        var throttleLabel = UiFactory.CreateText(throttle.transform, "Label", "THROTTLE  (E / Q)", 18, TextAnchor.MiddleLeft, Label);
        throttleLabel.GetComponent<RectTransform>()!.Stretch(12f, 0f, 0f, 0f);
        throttleLabel.raycastTarget = false;

        var stick = UiFactory.CreateJoystick(panel.transform, "FlightStick", UiFactory.BottomLeft, 200f, new Vector2(60f, 80f));
        var fire = UiFactory.CreateVirtualButton(panel.transform, "GunButton", "GUN", "Fire", UiFactory.BottomRight, 130f, new Vector2(-40f, 40f));
        fire.GetComponent<Image>()!.color = new Color(0.8f, 0.15f, 0.1f, 0.75f);
        var rockets = UiFactory.CreateVirtualButton(panel.transform, "RocketButton", "ROCKETS", "Fire2", UiFactory.BottomRight, 100f, new Vector2(-190f, 40f));
        rockets.GetComponent<Image>()!.color = new Color(0.7f, 0.35f, 0.05f, 0.75f);

        // Outside both panels, so that hiding one never hides it.
        var image = UiFactory.CreateImage(canvas, "TransformButton", UiFactory.BottomRight, new Vector2(100f, 100f), new Vector2(-45f, 330f), Color.white, JetSprite);
        var key = UiFactory.CreateText(image.transform, "Key", "T", 16, TextAnchor.LowerRight, Label);
        key.GetComponent<RectTransform>()!.Stretch(0f, 6f, 14f, 0f);
        key.raycastTarget = false;
        var button = image.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
        image.gameObject.AddComponent<ButtonShortcut>(s => s.buttonName = "Transform");
        image.gameObject.AddComponent<Combat.HudPiece>();
        image.gameObject.AddComponent<Frontend.BoundKeyLabel>(l => { l.action = "Transform"; l.text = key; });

        // Left of the button, so that a refused press is not a silent one.
        var notice = UiFactory.CreateImage(canvas, "StickNotice", UiFactory.BottomRight, new Vector2(330f, 44f), new Vector2(-160f, 358f), new Color(0f, 0f, 0f, 0.6f));
        notice.raycastTarget = false;
        UiFactory.CreateText(notice.transform, "Text", "Let go of the stick to transform", 20, TextAnchor.MiddleCenter, Label).raycastTarget = false;
        notice.gameObject.SetActive(false);

        var warning = UiFactory.CreateImage(canvas, "LowAltitudeWarning", new Vector2(0.5f, 1f), new Vector2(440f, 64f), new Vector2(0f, -112f), new Color(0.6f, 0.05f, 0.03f, 0.8f));
        warning.raycastTarget = false;
        UiFactory.CreateText(warning.transform, "Text", "LOW ALTITUDE — PULL UP", 30, TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.85f)).raycastTarget = false;
        warning.gameObject.SetActive(false);

        var edge = UiFactory.CreateImage(canvas, "EdgeWarning", new Vector2(0.5f, 1f), new Vector2(440f, 50f), new Vector2(0f, -186f), new Color(0.55f, 0.4f, 0.02f, 0.8f));
        edge.raycastTarget = false;
        UiFactory.CreateText(edge.transform, "Text", "EDGE OF THE MAP — TURNING BACK", 24, TextAnchor.MiddleCenter, new Color(1f, 0.96f, 0.85f)).raycastTarget = false;
        edge.gameObject.SetActive(false);

        return new JetHudControls
        {
            Panel = group,
            Joystick = stick,
            Throttle = throttle,
            FireButton = fire,
            RocketButton = rockets,
            TransformButton = button,
            TransformImage = image,
            LowAltitudeWarning = warning.gameObject,
            EdgeWarning = edge.gameObject,
            StickNotice = notice.gameObject,
        };
    }
}
