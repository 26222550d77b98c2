using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;
using RotorMech.Game.Player;

namespace RotorMech.Game.Content;

/// <summary>The robot form's on-screen controls, as built by <see cref="RobotHud.Build"/>.</summary>
public sealed class RobotHudControls
{
    public required CanvasGroup Panel;
    public required VirtualJoystick Joystick;
    public required LookPad LookPad;
    public required Button SprintButton;
    public required Button FireButton;
    public required Button SonarButton;
    public required Button AimButton;
    public required VirtualButton JumpButton;
    public required VirtualButton FlyButton;
    public required VirtualButton AttackButton;
    public required VirtualButton ShoulderButton;
    public required Image SprintSlider;
    public required Image AttackSlider;
    public required GameObject SonarPanel;
    public required Text SonarText;
}

/// <summary>
/// Builds the HUD that drives the robot: joystick, look pad, the action buttons (each also on a
/// key and a gamepad button, see the binding table), the sprint and attack gauges and the sonar
/// result panel, and wires them to the robot's behaviour manager and aim behaviour.
/// </summary>
public static class RobotHud
{
    static readonly Vector2 TopCenter = new(0.5f, 1f);
    static readonly Color Label = new(1f, 1f, 1f, 0.95f);
    static readonly Color Neutral = new(0.12f, 0.14f, 0.18f, 0.6f);

    public static RobotHudControls Build(Transform canvas, BasicBehaviour manager, AimBehaviour? aim)
    {
        var panel = UiFactory.CreateStretched(canvas, "TransformerControls");
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        panel.gameObject.AddComponent<MouseLook>();

        // The look pad first, so that every button lies above it.
        var look = UiFactory.CreateLookPad(panel.transform, "LookPad", new Vector2(0.35f, 0f), Vector2.One);
        var stick = UiFactory.CreateJoystick(panel.transform, "Joystick", UiFactory.BottomLeft, 220f, new Vector2(60f, 60f));

        var fire = ActionButton(panel.transform, "FireButton", "FIRE", "Fire", UiFactory.BottomRight, new Vector2(-40f, 40f), 140f, new Color(0.8f, 0.15f, 0.1f, 0.75f));
        fire.onClick.AddListener(manager.FireWeapon);

        var jump = UiFactory.CreateVirtualButton(panel.transform, "JumpButton", "JUMP", "Jump", UiFactory.BottomRight, 100f, new Vector2(-200f, 30f));
        var fly = UiFactory.CreateVirtualButton(panel.transform, "FlyButton", "FLY", "Fly", UiFactory.BottomRight, 95f, new Vector2(-200f, 150f));
        // Above the banner's height: on a 4:3 or 5:4 screen the bottom-centre banner reaches under this column.
        var attack = UiFactory.CreateVirtualButton(panel.transform, "AttackButton", "HIT", "Attack", UiFactory.BottomRight, 90f, new Vector2(-320f, 58f));

        var sprint = ActionButton(panel.transform, "SprintButton", "SPRINT", "Sprint", UiFactory.BottomRight, new Vector2(-320f, 160f), 90f, new Color(0.05f, 0.4f, 0.65f, 0.75f));
        sprint.onClick.AddListener(manager.RunToggle);

        var aimButton = ActionButton(panel.transform, "AimButton", "AIM", "", UiFactory.BottomRight, new Vector2(-50f, 205f), 95f, new Color(0.55f, 0.36f, 0f, 0.75f));
        // The aim button answers clicks through a trigger list, so that robot variants can add theirs.
        var trigger = aimButton.gameObject.AddComponent<EventTrigger>();
        if (aim != null)
        {
            var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
            entry.callback.AddListener(_ => aim.AimToggle());
            trigger.triggers.Add(entry);
        }
        aimButton.gameObject.AddComponent<TriggerShortcut>(s => s.buttonName = "Aim");

        var shoulder = UiFactory.CreateVirtualButton(panel.transform, "ShoulderButton", "SWAP", "Fire3", UiFactory.BottomRight, 70f, new Vector2(-160f, 265f));
        // Dark and fairly opaque, like the coloured buttons, so that the white labels read over a
        // bright sky or concrete as well as over grass.
        foreach (var b in new[] { jump, fly, attack, shoulder }) b.GetComponent<Image>()!.color = Neutral;

        var sonar = ActionButton(panel.transform, "SonarButton", "SONAR", "Sonar", UiFactory.TopRight, new Vector2(-300f, -200f), 90f, new Color(0.05f, 0.45f, 0.25f, 0.75f));
        sonar.onClick.AddListener(manager.SonarActivate);

        var sprintGauge = Gauge(panel.transform, "SprintSlider", "SPRINT", new Vector2(40f, 336f), new Color(0.1f, 0.45f, 0.7f, 0.9f));
        var attackGauge = Gauge(panel.transform, "AttackSlider", "ATTACK", new Vector2(40f, 300f), new Color(0.8f, 0.28f, 0.15f, 0.9f));
        panel.gameObject.AddComponent<GaugeDisplay>(g => { g.manager = manager; g.sprint = sprintGauge; g.attack = attackGauge; });

        // Just under the instruction strip, clear of the SONAR button, the minimap and the countdown.
        var sonarPanel = UiFactory.CreateImage(panel.transform, "SonarPanel", TopCenter, new Vector2(560f, 72f), new Vector2(0f, -112f), new Color(0f, 0.15f, 0.1f, 0.7f));
        sonarPanel.raycastTarget = false;
        var sonarText = UiFactory.CreateText(sonarPanel.transform, "SonarText", "", 28, TextAnchor.MiddleCenter, new Color(0.5f, 1f, 0.7f));
        sonarPanel.gameObject.SetActive(false);

        manager.sonar_button = sonar;
        manager.Sonar_Text = sonarText;
        manager.SprintSlider = sprintGauge;
        manager.AttackSlider = attackGauge;

        return new RobotHudControls
        {
            Panel = group,
            Joystick = stick,
            LookPad = look,
            SprintButton = sprint,
            FireButton = fire,
            SonarButton = sonar,
            AimButton = aimButton,
            JumpButton = jump,
            FlyButton = fly,
            AttackButton = attack,
            ShoulderButton = shoulder,
            SprintSlider = sprintGauge,
            AttackSlider = attackGauge,
            SonarPanel = sonarPanel.gameObject,
            SonarText = sonarText,
        };
    }

    /// <summary>A round push button with a label, pressed also by the virtual button <paramref name="shortcut"/>.</summary>
    static Button ActionButton(Transform parent, string name, string label, string shortcut, Vector2 anchor, Vector2 position, float diameter, Color color)
    {
        var image = UiFactory.CreateImage(parent, name, anchor, new Vector2(diameter, diameter), position, color, UiTextures.circle);
        UiFactory.CreateText(image.transform, "Text", label, (int)MathF.Max(12f, diameter * 0.22f), TextAnchor.MiddleCenter, Label);
        var button = image.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
        if (shortcut.Length > 0) image.gameObject.AddComponent<ButtonShortcut>(s => s.buttonName = shortcut);
        return button;
    }

    static Image Gauge(Transform parent, string name, string label, Vector2 position, Color color)
    {
        var back = UiFactory.CreateImage(parent, name + " Back", UiFactory.BottomLeft, new Vector2(260f, 26f), position, new Color(0f, 0f, 0f, 0.45f));
        back.raycastTarget = false;
        var fill = UiFactory.CreateStretched(back.transform, name).gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
        });
        var text = UiFactory.CreateText(back.transform, "Label", label, 16, TextAnchor.MiddleLeft, Label);
        text.GetComponent<RectTransform>()!.Stretch(8f, 0f, 0f, 0f);
        return fill;
    }
}

/// <summary>Gameplay looks around with the mouse: the cursor is captured while this scene runs
/// (hold Alt to free it and click the on-screen controls).</summary>
public sealed class MouseLook : Behaviour
{
    protected override void Start() => Input.captureCursor = true;
}

/// <summary>Shows the sprint gauge and the attack clock on the HUD's two gauge images.</summary>
public sealed class GaugeDisplay : Behaviour
{
    public BasicBehaviour? manager;
    public Image? sprint;
    public Image? attack;

    protected override void Update()
    {
        if (manager == null) return;
        if (sprint != null) sprint.fillAmount = manager.SprintTime > 0f ? Mathx.Clamp01(manager.currentSprint / manager.SprintTime) : 0f;
        if (attack != null) attack.fillAmount = manager.AttackTime > 0f ? Mathx.Clamp01(manager.CurrAttackTime / manager.AttackTime) : 1f;
    }
}

/// <summary>Gives a button that answers clicks through a trigger list a key: when the virtual
/// button goes down, its click entries run as if it were clicked, while it can be pressed.</summary>
public sealed class TriggerShortcut : Behaviour
{
    public string buttonName = "";

    protected override void Update()
    {
        if (string.IsNullOrEmpty(buttonName) || !EngineContext.Current.VirtualInput.GetButtonDown(buttonName)) return;
        var button = GetComponent<Selectable>();
        if (button != null && !button.IsInteractable()) return;
        if (!CanvasGroup.Evaluate(gameObject).interactable) return;
        GetComponent<EventTrigger>()?.OnPointerClick(new PointerEventData());
    }
}
