/*
 * Builds the helicopter's control panel once and then refreshes its live parts every frame. Build
 * creates the widgets under one stretched panel, hooks the land button to the boarding object and
 * adds a HeliHudDisplay to the same panel, handing it the widgets that change. From then on the
 * display reads the helicopter and its weapons in LateUpdate and writes the gauge, the four
 * figures and the reticle. The figures are tied together by index alone: the readout array, the
 * display's labels and its calls to Show must all keep the order gun, rockets, height, speed.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Content;

/// <summary>The helicopter's HUD as <see cref="HeliHud.Build"/> made it.</summary>
public sealed class HeliHudControls
{
    public required CanvasGroup Panel;
    public required VirtualJoystick Joystick;
    /// <summary>
    /// In the order climb, descend, turn left, turn right, as Build fills it.
    /// </summary>
    public required VirtualButton[] FlightButtons;
    public required Button LandButton;
    public required Image EngineGauge;
    /// <summary>Gun, rockets, height, speed.</summary>
    public required Text[] Readout;
    public required Image Reticle;
}

/// <summary>
/// The on-screen controls of the transport helicopter: the tilt stick, climb, descend and turn
/// buttons, the land-and-leave button; the engine gauge, ammunition, height and speed; and a reticle
/// where the gun's line meets the world. On the desktop a strip of key hints stands in for the
/// buttons until the screen is touched.
/// </summary>
public static class HeliHud
{
    static readonly Color Neutral = new(0.12f, 0.14f, 0.18f, 0.6f);
    static readonly Color Label = new(1f, 1f, 1f, 0.95f);

    public static HeliHudControls Build(Transform canvas, HeliController heli, HeliWeapons weapons, HeliBoarding boarding)
    {
        var panel = UiFactory.CreateStretched(canvas, "HeliControls");
        var group = panel.gameObject.AddComponent<CanvasGroup>();

        var stick = UiFactory.CreateJoystick(panel.transform, "HeliJoystick", UiFactory.BottomLeft, 220f, new Vector2(60f, 60f));
        var up = UiFactory.CreateVirtualButton(panel.transform, "ClimbButton", "UP", HeliBindings.Climb, UiFactory.BottomRight, 100f, new Vector2(-150f, 150f));
        var down = UiFactory.CreateVirtualButton(panel.transform, "DescendButton", "DOWN", HeliBindings.Descend, UiFactory.BottomRight, 100f, new Vector2(-150f, 30f));
        var left = UiFactory.CreateVirtualButton(panel.transform, "TurnLeftButton", "< TURN", HeliBindings.TurnLeft, UiFactory.BottomRight, 90f, new Vector2(-270f, 90f));
        var right = UiFactory.CreateVirtualButton(panel.transform, "TurnRightButton", "TURN >", HeliBindings.TurnRight, UiFactory.BottomRight, 90f, new Vector2(-30f, 90f));
        foreach (var b in new[] { up, down, left, right }) b.GetComponent<Image>()!.color = Neutral;

        var land = UiFactory.CreateButton(panel.transform, "LandButton", "LAND", UiFactory.BottomRight, new Vector2(130f, 56f), new Vector2(-160f, 262f), new Color(0.55f, 0.36f, 0f, 0.85f));
        land.onClick.AddListener(boarding.Interact);

        var gaugeBack = UiFactory.CreateImage(panel.transform, "EngineGauge Back", UiFactory.BottomLeft, new Vector2(260f, 26f), new Vector2(40f, 336f), new Color(0f, 0f, 0f, 0.45f));
        // Display pieces take no raycasts, so a touch on them is not caught here instead of by a
        // control beneath.
        gaugeBack.raycastTarget = false;
        var gauge = UiFactory.CreateStretched(gaugeBack.transform, "EngineGauge").gameObject.AddComponent<Image>(i =>
        {
            i.color = new Color(0.88f, 0.33f, 0.17f, 0.9f);
            // A filled image is cut off at its fillAmount, so the display drives the gauge with
            // one number from 0 to 1 and never resizes it.
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
        });
        var gaugeLabel = UiFactory.CreateText(gaugeBack.transform, "Label", "ENGINE", 16, TextAnchor.MiddleLeft, Label);
        gaugeLabel.GetComponent<RectTransform>()!.Stretch(8f, 0f, 0f, 0f);

        var readoutBack = UiFactory.CreateImage(panel.transform, "Readout Back", UiFactory.BottomLeft, new Vector2(260f, 64f), new Vector2(40f, 380f), new Color(0f, 0f, 0f, 0.45f));
        readoutBack.raycastTarget = false;
        // Four figures, each its own label, so that a changed one takes a string made once.
        Text Figure(string name, float left, float top)
        {
            var t = UiFactory.CreateText(readoutBack.transform, name, "", 17, TextAnchor.MiddleLeft, Label);
            var r = t.GetComponent<RectTransform>()!;
            // Each label fills a quarter of the backing, given as fractions of it with top as the
            // upper edge. Speed, with left 0.5 and top 0.5, spans (0.5, 0) to (1, 0.5), the lower
            // right quarter. The zero sizeDelta below keeps the label exactly that size.
            r.anchorMin = new Vector2(left, top - 0.5f);
            r.anchorMax = new Vector2(left + 0.5f, top);
            r.sizeDelta = Vector2.Zero;
            r.anchoredPosition = new Vector2(8f, 0f);
            return t;
        }
        var readout = new[] { Figure("Gun", 0f, 1f), Figure("Rockets", 0.5f, 1f), Figure("Height", 0f, 0.5f), Figure("Speed", 0.5f, 0.5f) };

        // Anchored bottom left because PlaceReticle writes a position measured from the screen's
        // lower left corner.
        var reticle = UiFactory.CreateImage(panel.transform, "Reticle", UiFactory.BottomLeft, new Vector2(34f, 34f), Vector2.Zero, new Color(0.6f, 1f, 1f, 0.85f), UiTextures.circle);
        reticle.raycastTarget = false;
        var dot = UiFactory.CreateImage(reticle.transform, "Dot", UiFactory.Center, new Vector2(10f, 10f), Vector2.Zero, new Color(0.05f, 0.1f, 0.12f, 0.9f), UiTextures.circle);
        dot.raycastTarget = false;

        // The display sits on the panel and not on the reticle, which it switches off itself: on
        // an inactive object it would stop updating and could not switch the reticle on again.
        panel.gameObject.AddComponent<HeliHudDisplay>(d =>
        {
            d.heli = heli;
            d.weapons = weapons;
            d.engine = gauge;
            d.readout = readout;
            d.reticle = reticle;
        });
        return new HeliHudControls { Panel = group, Joystick = stick, FlightButtons = [up, down, left, right], LandButton = land, EngineGauge = gauge, Readout = readout, Reticle = reticle };
    }
}

/// <summary>Keeps the helicopter HUD's gauge, readout and reticle up to date.</summary>
public sealed class HeliHudDisplay : Behaviour
{
    public HeliController? heli;
    public HeliWeapons? weapons;
    public Image? engine;
    public Text[] readout = [];
    public Image? reticle;

    /// <summary>
    /// The last number written for each figure. The start value is one no real reading takes, so
    /// the first Show always writes its text.
    /// </summary>
    readonly int[] shown = [int.MinValue, int.MinValue, int.MinValue, int.MinValue];
    static readonly FigureLabels[] Labels = [new("GUN "), new("ROCKETS "), new("HEIGHT ", " m"), new("SPEED ", " m/s")];
    Canvas? canvas;

    protected override void LateUpdate()
    {
        // While the controls are off the HUD keeps its last values.
        if (heli == null || !heli.EnableControls) return;
        if (engine != null) engine.fillAmount = Mathx.Clamp01(heli.GetEngineForceValue());
        if (readout.Length == 4 && weapons != null && heli._rigidbody is { } body)
        {
            Show(0, weapons.Bullets);
            Show(1, weapons.Rockets);
            // Height is the world Y coordinate, not the clearance above the ground below. Speed is
            // the length of the whole velocity, so climbing and sinking count too.
            Show(2, (int)MathF.Round(heli.transform.position.Y));
            Show(3, (int)MathF.Round(body.velocity.Length()));
        }
        PlaceReticle();
    }

    void Show(int i, int value)
    {
        // Compared as whole numbers, so an unchanged figure costs neither a string nor a text
        // update.
        if (shown[i] == value) return;
        shown[i] = value;
        readout[i].text = Labels[i].For(value);
    }

    /// <summary>"PREFIX n SUFFIX" for each figure, made the first time it is shown.</summary>
    sealed class FigureLabels(string prefix, string suffix = "")
    {
        readonly string?[] made = new string?[1000];

        /// <summary>
        /// 42 in the height figure gives "HEIGHT 42 m", stored in slot 42 and reused later. Numbers
        /// outside 0 to 999, such as a height of -3, have no slot and are joined afresh.
        /// </summary>
        public string For(int n) => n is >= 0 and < 1000 ? made[n] ??= prefix + n + suffix : prefix + n + suffix;
    }

    /// <summary>The reticle sits where the gun's line meets the world, or far along it.</summary>
    void PlaceReticle()
    {
        if (reticle == null || weapons == null || weapons.WeaponsPivot.Length == 0 || Camera.main is not { } cam) return;
        var muzzle = weapons.WeaponsPivot[0].transform;
        var aim = Physics.Raycast(muzzle.position, muzzle.forward, out var hit, 400f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? hit.point
            : muzzle.position + muzzle.forward * 400f;
        var screen = cam.WorldToScreenPoint(aim);
        // Z is the depth in front of the camera. A point behind it would still project to some X
        // and Y, so the reticle is hidden instead.
        bool visible = screen.Z > 0f;
        if (reticle.gameObject.activeSelf != visible) reticle.gameObject.SetActive(visible);
        if (!visible) return;
        var rt = reticle.GetComponent<RectTransform>()!;
        canvas ??= reticle.canvas;
        float scale = canvas is null ? 1f : canvas.scaleFactor;
        // Screen pixels become canvas units: pixel 960 at scale 1.5 lands at 640. A scale of zero
        // counts as 1 to avoid dividing by it.
        rt.anchoredPosition = new Vector2(screen.X, screen.Y) / (scale > 0f ? scale : 1f);
    }
}
