/*
 * Builds a fresh gameplay rig for each case and compares on-screen rectangles: HUD pieces, dialog
 * parts, key hints and the weapon readout must stay apart and within their bounds. Tests that
 * change the screen size write it to ScreenState and step the host before reading rectangles, so
 * the layout has had a frame to follow. Clashes are gathered as messages and asserted empty at the
 * end, so one failing run names them all. The label contrast test works from colours alone.
 */
using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Tests.Missions;

/// <summary>What the player sees of the gameplay interface: nothing covers anything else.</summary>
public sealed class LayoutTests
{
    static Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.screenRect;

    /// <summary>
    /// The comparisons are strict, so pieces that only share an edge do not overlap: spans 0 to 100
    /// and 100 to 200 fail on 100 &lt; 100.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// The 0.01 slack absorbs float rounding, so a piece laid exactly on the outer edge still
    /// counts as inside.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.01f && inner.xMax <= outer.xMax + 0.01f && inner.yMin >= outer.yMin - 0.01f && inner.yMax <= outer.yMax + 0.01f;

    /// <summary>
    /// Searches both canvases, inactive objects included. Single throws when a name is missing or
    /// occurs twice, so a renamed piece fails the test instead of dropping out of it.
    /// </summary>
    static GameObject Named(string name) =>
        new[] { "GamePlayCanvas", "RobotHud" }.SelectMany(c => GameObject.Find(c)!.GetComponentsInChildren<RectTransform>(includeInactive: true))
            .Single(r => r.name == name).gameObject;

    /// <summary>
    /// The robot form's pieces. The lists are kept by hand, so a new HUD piece is checked only once
    /// its name is added.
    /// </summary>
    static readonly string[] HudPieces =
    [
        "InstructionStrip", "Timer", "PauseButton", "Minimap", "SonarPanel", "SonarButton", "FireButton", "JumpButton",
        "FlyButton", "AttackButton", "SprintButton", "AimButton", "ShoulderButton", "Joystick", "SprintSlider Back", "AttackSlider Back",
        "TransformButton", "TutorialPanel",
    ];

    /// <summary>The helicopter form's panel, with what stays on screen in both forms.</summary>
    static readonly string[] JetPieces =
    [
        "InstructionStrip", "Timer", "PauseButton", "Minimap", "LowAltitudeWarning", "TransformButton",
        "ThrottleStrip", "FlightStick", "GunButton", "RocketButton",
    ];

    public static TheoryData<int, int, bool> Screens()
    {
        var d = new TheoryData<int, int, bool>();
        // Seven sizes in both forms give 14 cases, with shapes from 16:9 to 5:4.
        foreach (var (w, h) in new[] { (1280, 720), (1600, 900), (1000, 700), (1920, 1080), (1440, 900), (1024, 768), (1280, 1024) })
            foreach (bool jet in new[] { false, true }) d.Add(w, h, jet);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_hud_pieces_never_cover_one_another_with_the_timer_and_the_sonar_result_up(int width, int height, bool jet)
    {
        using var rig = new GamePlayRig();
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        var pieces = (jet ? JetPieces : HudPieces).Select(n => (name: n, go: Named(n))).ToArray();
        // Switches on each listed piece, whatever the game has hidden at this moment, so they are
        // checked all at once. The robot does not transform here; only the list differs with jet.
        foreach (var (_, go) in pieces) go.SetActive(true);

        rig.Host.Step();
        // The level's banner along the bottom is one more piece that nothing may lie under.
        var banner = rig.Sdk.Overlay!.BannerObject(Assert.Single(rig.Sdk.Banners).View)!;
        var rects = pieces.Select(p => (p.name, rect: ScreenRect(p.go))).Append((name: "the banner", rect: banner.screenRect)).ToArray();
        var screenRect = new Rect(0f, 0f, width, height);
        var clashes = new List<string>();
        for (int i = 0; i < rects.Length; i++)
        {
            if (!Inside(rects[i].rect, screenRect)) clashes.Add($"{rects[i].name} leaves the screen");
            for (int k = i + 1; k < rects.Length; k++)
                if (Overlap(rects[i].rect, rects[k].rect)) clashes.Add($"{rects[i].name} covers {rects[k].name}");
        }
        Assert.Empty(clashes);
    }

    [Theory]
    [InlineData("PauseMenu")]
    [InlineData("HelpScreen")]
    [InlineData("GameExit")]
    [InlineData("LevelComplete")]
    [InlineData("FinalComplete")]
    [InlineData("LevelFailed")]
    [InlineData("MissionOffer")]
    [InlineData("PadPanel")]
    [InlineData("OfferPanel")]
    public void A_dialog_keeps_its_title_texts_and_buttons_apart_and_on_its_card(string dialog)
    {
        using var rig = new GamePlayRig();
        var shade = Named(dialog);
        // An object is active in the hierarchy only when its ancestors are too, so the walk
        // switches on the whole chain up to the root.
        for (var t = shade.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
        var face = shade.transform.Find("Card")!.Find("Face")!;
        var faceRect = ScreenRect(face.gameObject);

        var parts = Enumerable.Range(0, face.childCount).Select(i => face.GetChild(i).gameObject).ToArray();
        // With fewer than two parts there would be no pair to compare, and an empty card would
        // pass.
        Assert.True(parts.Length >= 2, $"{dialog} has {parts.Length} parts");
        var clashes = new List<string>();
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Inside(ScreenRect(parts[i]), faceRect)) clashes.Add($"{parts[i].name} sticks out of the card");
            for (int k = i + 1; k < parts.Length; k++)
                if (Overlap(ScreenRect(parts[i]), ScreenRect(parts[k]))) clashes.Add($"{parts[i].name} covers {parts[k].name}");
        }
        Assert.Empty(clashes);
    }

    /// <summary>
    /// Turns an sRGB channel between 0 and 1 into linear light, with a straight segment near black;
    /// 0.5 becomes about 0.214.
    /// </summary>
    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> by its alpha.</summary>
    static Color Over(Color top, Color under) =>
        new(top.r * top.a + under.r * (1f - top.a), top.g * top.a + under.g * (1f - top.a), top.b * top.a + under.b * (1f - top.a), 1f);

    /// <summary>What stays on screen while the on-screen controls are hidden behind their key hints.</summary>
    static readonly string[] HintedRobotPieces =
        ["InstructionStrip", "Timer", "PauseButton", "Minimap", "SonarPanel", "SprintSlider Back", "AttackSlider Back", "TransformButton"];

    static readonly string[] HintedJetPieces =
        ["InstructionStrip", "Timer", "PauseButton", "Minimap", "LowAltitudeWarning", "TransformButton", "ThrottleStrip"];

    static bool Under(Transform t, string ancestor)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.name == ancestor) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_key_hint_strip_covers_nothing_that_stays_on_screen(int width, int height, bool jet)
    {
        using var rig = new GamePlayRig();
        if (jet)
        {
            rig.Host.Context.Input.TapKey(KeyCode.T);
            // Steps past the change to the helicopter with 0.3 seconds to spare, so its controls
            // are up before the hints are looked for.
            rig.Host.StepSeconds(Game.Player.Transformation.ToJetTime + 0.3f);
        }
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        // More than one object is named KeyHints. Comparing Under with jet picks the one below
        // JetControls for the helicopter and the one outside it for the robot; Single fails unless
        // exactly one is left.
        var hints = new[] { "GamePlayCanvas", "RobotHud" }.SelectMany(c => GameObject.Find(c)!.GetComponentsInChildren<RectTransform>(includeInactive: true))
            .Single(r => r.name == "KeyHints" && Under(r.transform, "JetControls") == jet).gameObject;
        Assert.True(hints.activeInHierarchy, "the key hints are up");
        // The throttle gauge, and the hints above it, follow the screen on the next frames.
        rig.Host.Step(2);
        var strip = ScreenRect(hints);

        var clashes = (jet ? HintedJetPieces : HintedRobotPieces).Where(n => Overlap(strip, ScreenRect(Named(n)))).ToList();
        if (!Inside(strip, new Rect(0f, 0f, width, height))) clashes.Add("the strip leaves the screen");
        // The level's banner is up along the bottom.
        var banner = rig.Sdk.Overlay!.BannerObject(Assert.Single(rig.Sdk.Banners).View)!.screenRect;
        if (Overlap(strip, banner)) clashes.Add("the banner covers the strip");
        var text = hints.GetComponentInChildren<Text>()!;
        var box = text.GetComponent<RectTransform>()!.rect;
        // The rectangle checks see only the strip's box, so the text is measured separately; a
        // line longer than its box would otherwise go unnoticed.
        if (rig.Host.Context.GetService<UiSettings>().Measurer.Measure(text.text, text.fontSize) > box.width)
            clashes.Add($"the hints run past the strip at size {text.fontSize}");
        Assert.Empty(clashes);
    }

    [Theory]
    [InlineData("FireButton")]
    [InlineData("JumpButton")]
    [InlineData("FlyButton")]
    [InlineData("AttackButton")]
    [InlineData("SprintButton")]
    [InlineData("AimButton")]
    [InlineData("ShoulderButton")]
    [InlineData("SonarButton")]
    [InlineData("SprintSlider Back")]
    [InlineData("AttackSlider Back")]
    public void A_hud_label_reads_even_over_a_white_sky_or_concrete(string control)
    {
        using var rig = new GamePlayRig();
        var go = Named(control);
        // What lies under the label: the control's own image, and a gauge's full fill over it.
        var under = Over(go.GetComponent<Image>()!.color, Color.white);
        // GetComponentsInChildren also returns the control's own image, which is already blended
        // in, so it is skipped here. A control without a child image has no fill to add.
        var fill = go.GetComponentsInChildren<Image>().FirstOrDefault(i => i.gameObject != go);
        if (fill is not null) under = Over(fill.color, under);
        var label = go.GetComponentsInChildren<Text>().Single();
        var text = Over(label.color, under);

        float a = Luminance(text), b = Luminance(under);
        // The WCAG contrast ratio runs from 1 for equal colours to 21 for black on white. White
        // text on half-transparent black over white: the backing blends to 0.5, luminance 0.214,
        // so 1.05 / 0.264 gives about 3.98 and passes.
        float ratio = (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
        Assert.True(ratio >= 3f, $"{label.text} on {control}: contrast {ratio:0.00}:1");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_weapon_readout_sits_on_its_plate_clear_of_the_crosshair_the_model_and_the_hud(int width, int height, bool jet)
    {
        using var rig = new GamePlayRig();
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        if (jet)
        {
            rig.Host.Context.Input.TapKey(KeyCode.T);
            rig.Host.StepSeconds(Game.Player.Transformation.ToJetTime + 0.3f);
        }
        rig.Host.Step(3);
        var readout = GameObject.FindObjectsOfType<Game.Content.AmmoReadout>().Single(r => r.isActiveAndEnabled);
        // Keeps only what the readout itself drew. Its first picture is taken as the plate and its
        // last text as the line to check, so the drawing order matters here.
        var drawn = rig.Host.Context.GetService<GuiPass>().Records.ToArray().Where(r => r.source == readout).ToArray();
        var plate = drawn.First(r => r.kind == GuiRecordKind.Picture).rect;
        var text = drawn.Last(r => r.kind == GuiRecordKind.Text);
        Assert.Equal(jet ? "ROCKETS  8/8" : "BLASTER  30/30", text.text.ToString());

        var clashes = new List<string>();
        float textWidth = rig.Host.Context.GetService<UiSettings>().Measurer.Measure(text.text.ToString(), text.fontSize);
        var at = text.pivotPoint;
        // The pivot is used as the text's left edge, so the width is added to the right only.
        // Vertically just that point is tested, not the height of the letters.
        if (at.X < plate.xMin || at.X + textWidth > plate.xMax || at.Y < plate.yMin || at.Y > plate.yMax) clashes.Add("the text runs off its plate");
        // In a view of 1000 by 600 the area to keep clear spans x 300 to 700 and y 0 to 420.
        if (Overlap(plate, CentreOfView(Gui.size))) clashes.Add("the plate lies on the crosshair or the model");
        // The plate is in GUI units and ScreenRect in screen pixels; scaling the corners makes the
        // two comparable.
        float k = Gui.scale;
        var onScreen = Rect.MinMax(plate.xMin * k, plate.yMin * k, plate.xMax * k, plate.yMax * k);
        foreach (var name in (jet ? JetPieces : HudPieces).Append("HealthBar"))
        {
            var go = Named(name);
            if (go.activeInHierarchy && Overlap(onScreen, ScreenRect(go))) clashes.Add($"the plate covers {name}");
        }
        Assert.Empty(clashes);
    }

    /// <summary>The middle of the view, where the crosshair and the player's robot or helicopter are.</summary>
    static Rect CentreOfView(System.Numerics.Vector2 size) => Rect.MinMax(size.X * 0.3f, 0f, size.X * 0.7f, size.Y * 0.7f);
}
