/*
 * Builds the gameplay scene at several screen sizes, switches on the listed HUD pieces and
 * compares their screen rectangles pair by pair. Pieces are found by name across three canvases,
 * and problems are gathered so that one failure reports them all.
 */
using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.Vehicle;

/// <summary>Aboard the transport helicopter nothing on screen covers anything else.</summary>
public sealed class HeliLayoutTests
{
    /// <summary>
    /// Names must match the scene objects exactly, or First throws. A new HUD piece is checked only
    /// once it is listed here.
    /// </summary>
    static readonly string[] Pieces =
    [
        "InstructionStrip", "Timer", "PauseButton", "Minimap", "TransformButton",
        "HeliJoystick", "ClimbButton", "DescendButton", "TurnLeftButton", "TurnRightButton", "LandButton",
        "EngineGauge Back", "Readout Back", "HeliPrompt", "HeliHint",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 700)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_helicopter_hud_pieces_never_cover_one_another(int width, int height)
    {
        using var rig = new GamePlayRig();
        var screen = rig.Host.Context.GetService<ScreenState>();
        (screen.Width, screen.Height) = (width, height);
        var all = new[] { "GamePlayCanvas", "RobotHud", "HeliHud" }
            .SelectMany(c => GameObject.Find(c)?.GetComponentsInChildren<RectTransform>(includeInactive: true) ?? []).ToArray();
        var rects = Pieces.Select(n =>
        {
            var go = all.First(r => r.name == n).gameObject;
            go.SetActive(true);
            return (name: n, rect: go.GetComponent<RectTransform>()!.screenRect);
        }).ToArray();
        // ToArray above has already activated every piece, so no rectangle is read lazily during
        // the comparison.
        var clashes = new List<string>();
        for (int i = 0; i < rects.Length; i++)
        {
            var a = rects[i].rect;
            if (a.xMin < -0.01f || a.yMin < -0.01f || a.xMax > width + 0.01f || a.yMax > height + 0.01f) clashes.Add($"{rects[i].name} leaves the screen");
            for (int k = i + 1; k < rects.Length; k++)
            {
                var b = rects[k].rect;
                // Strict comparisons let edges touch: a piece ending at x = 100 does not clash
                // with one starting at 100.
                if (a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax) clashes.Add($"{rects[i].name} covers {rects[k].name}");
            }
        }
        Assert.Empty(clashes);
    }
}
