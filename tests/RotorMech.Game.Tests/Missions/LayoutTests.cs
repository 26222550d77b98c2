using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Tests.Missions;

/// <summary>What the player sees of the gameplay interface: nothing covers anything else.</summary>
public sealed class LayoutTests
{
    static Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.screenRect;

    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.01f && inner.xMax <= outer.xMax + 0.01f && inner.yMin >= outer.yMin - 0.01f && inner.yMax <= outer.yMax + 0.01f;

    static GameObject Named(string name) =>
        new[] { "GamePlayCanvas", "RobotHud" }.SelectMany(c => GameObject.Find(c)!.GetComponentsInChildren<RectTransform>(includeInactive: true))
            .Single(r => r.name == name).gameObject;

    static readonly string[] HudPieces =
    [
        "InstructionStrip", "Timer", "PauseButton", "Minimap", "SonarPanel", "SonarButton", "FireButton", "JumpButton",
        "FlyButton", "AttackButton", "SprintButton", "AimButton", "ShoulderButton", "Joystick", "SprintSlider Back", "AttackSlider Back",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(1000, 700)]
    [InlineData(1920, 1080)]
    [InlineData(1440, 900)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_hud_pieces_never_cover_one_another_with_the_timer_and_the_sonar_result_up(int width, int height)
    {
        using var rig = new GamePlayRig();
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        var pieces = HudPieces.Select(n => (name: n, go: Named(n))).ToArray();
        foreach (var (_, go) in pieces) go.SetActive(true);

        var rects = pieces.Select(p => (p.name, rect: ScreenRect(p.go))).ToArray();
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
        for (var t = shade.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
        var face = shade.transform.Find("Card")!.Find("Face")!;
        var faceRect = ScreenRect(face.gameObject);

        var parts = Enumerable.Range(0, face.childCount).Select(i => face.GetChild(i).gameObject).ToArray();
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
}
