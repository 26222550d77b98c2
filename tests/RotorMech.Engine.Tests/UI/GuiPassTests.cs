/*
 * Tests immediate-mode drawing from OnGUI by stepping a headless host and reading the records that
 * the GuiPass service holds afterwards. MarkerOverlay draws as a game component would, while
 * GuiProbe runs whatever delegate a test gives it. Camera.current links the two sides: it picks
 * the camera whose projection turns world points into reference units. Those units start at the
 * bottom left with y upwards, and the tests tie them to window pixels through the canvas scale.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Engine.Tests.UI;

/// <summary>An overlay as combat draws one: a marker on a world point and a label beside it.</summary>
sealed class MarkerOverlay : Behaviour
{
    public static readonly Picture Marker = new("Marker", 2, 2, new byte[16]);
    public Vector3 target;
    public int draws;

    protected internal override void OnGUI()
    {
        draws++;
        // Without a current camera there is nothing to project with, so the overlay records
        // nothing.
        if (Camera.current is not { } cam) return;
        var p = cam.WorldToGuiPoint(target);
        // Z is the depth in front of the camera. Zero or less means the point is not ahead, and
        // its X and Y must not be drawn.
        if (p.Z <= 0f) return;
        var at = new Vector2(p.X, p.Y);
        Gui.DrawPicture(at, new Vector2(40f, 40f), Marker, new Color(1f, 0f, 0f), rotation: 45f);
        // The label is built on the stack, so drawing it each frame needs no string. For depth 10,
        // n is 2: the digits fill places 6 and 7, "m" goes to place 8, and the slice is 7 + 2 = 9
        // characters long.
        Span<char> label = stackalloc char[16];
        "Drone ".AsSpan().CopyTo(label);
        ((int)p.Z).TryFormat(label[6..], out int n);
        "m".AsSpan().CopyTo(label[(6 + n)..]);
        Gui.DrawText(new Rect(at.X + 40f, at.Y - 15f, 200f, 30f), label[..(7 + n)], fontSize: 18, alignment: TextAnchor.MiddleLeft);
    }
}

public class GuiPassTests
{
    /// <summary>
    /// Each camera gets the main camera tag, so the tag cannot explain which one a test finds
    /// current.
    /// </summary>
    static Camera MakeCamera(string name = "Cam", CameraClearFlags clear = CameraClearFlags.Skybox, float depth = 0f)
    {
        var go = new GameObject(name) { tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>(c => { c.fieldOfView = 90f; c.clearFlags = clear; c.depth = depth; });
    }

    [Fact]
    public void A_component_draws_a_marker_and_label_on_a_world_point_and_each_frame_replaces_the_last()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        // With a 90° field of view the half height at depth 10 is 10 units, so y = -5 lies halfway
        // from the centre to the bottom edge: 360 - 0.5 * 360 = 180.
        var overlay = new GameObject("Launcher").AddComponent<MarkerOverlay>(o => o.target = new Vector3(0f, -5f, 10f));
        host.Step(2);

        var pass = host.Context.GetService<GuiPass>();
        // The frame number shows that the records belong to the latest frame and are not left over
        // from the first step.
        Assert.Equal(host.Context.Time.frameCount, pass.Frame);
        Assert.Equal(2, pass.Count);
        var marker = pass.Records[0];
        Assert.Equal(GuiRecordKind.Picture, marker.kind);
        Assert.Same(MarkerOverlay.Marker, marker.picture);
        Assert.Same(overlay, marker.source);
        // Centred on the point's reference position (640, 180), turned about its centre.
        Assert.Equal(640f, marker.pivotPoint.X, 2);
        Assert.Equal(180f, marker.pivotPoint.Y, 2);
        Assert.Equal(new Rect(620f, 160f, 40f, 40f), marker.rect with { x = MathF.Round(marker.rect.x), y = MathF.Round(marker.rect.y) });
        Assert.Equal(45f, marker.rotation);
        Assert.Equal(new Color(1f, 0f, 0f), marker.color);

        var label = pass.Records[1];
        Assert.Equal(GuiRecordKind.Text, label.kind);
        // The overlay's stack buffer is gone by now, so the pass must hold the characters itself.
        Assert.Equal("Drone 10m", label.text.ToString());
        // The label starts 40 units right of the point: 640 + 40.
        Assert.Equal(680f, label.rect.x, 2);
        Assert.Equal(TextAnchor.MiddleLeft, label.alignment);
        Assert.Equal(18, label.fontSize);

        overlay.target = new Vector3(0f, 0f, 30f);
        host.Step();
        // Still two records, not four: a frame's draws replace the earlier ones instead of adding
        // to them.
        Assert.Equal(2, pass.Count);
        Assert.Equal("Drone 30m", pass.Records[1].text.ToString());

        overlay.enabled = false;
        host.Step();
        // The pass must empty itself even when no component draws in the frame.
        Assert.Equal(0, pass.Count);
        overlay.target = new Vector3(0f, 0f, -10f); // behind the camera: the overlay skips it
        overlay.enabled = true;
        host.Step();
        Assert.Equal(0, pass.Count);
    }

    /// <summary>
    /// For 1280×800 the scale is sqrt(1 * 800/720), about 1.0541, so the canvas measures 1280 /
    /// 1.0541 = 1214.32 by 800 / 1.0541 = 758.95.
    /// </summary>
    [Theory]
    // Window size → the reference canvas is 1280×720 whenever the window is 16:9; other shapes
    // keep the geometric scale of the canvases, so the overlay lines up with the widgets.
    [InlineData(1280, 720, 1280f, 720f)]
    [InlineData(1920, 1080, 1280f, 720f)]
    [InlineData(640, 360, 1280f, 720f)]
    [InlineData(1280, 800, 1214.32f, 758.95f)]
    public void Reference_units_follow_the_canvas_scale_and_the_view_centre_is_the_middle(int w, int h, float gw, float gh)
    {
        using var host = new HeadlessHost();
        var screen = host.Context.GetService<ScreenState>();
        screen.Width = w;
        screen.Height = h;
        var cam = MakeCamera();
        Assert.Equal(gw, Gui.size.X, 0.05f);
        Assert.Equal(gh, Gui.size.Y, 0.05f);
        var centre = cam.WorldToGuiPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(gw / 2f, centre.X, 1);
        Assert.Equal(gh / 2f, centre.Y, 1);
        var world = new Vector3(2f, -1f, 7f);
        var px = cam.WorldToScreenPoint(world);
        var gui = cam.WorldToGuiPoint(world);
        // Going from world to reference units and on to pixels must land where the direct
        // projection does, otherwise overlays drift from what they mark. The point lies off centre
        // so that a wrong scale shows.
        Assert.Equal(px.X, Gui.GuiToScreen(new Vector2(gui.X, gui.Y)).X, 2);
        Assert.Equal(px.Y, Gui.GuiToScreen(new Vector2(gui.X, gui.Y)).Y, 2);
        Assert.Equal(px.Z, gui.Z, 4);
        // The offset counts from the anchor, so negative values move inwards from the top-right
        // corner.
        var corner = Gui.Point(UiFactory.TopRight, new Vector2(-20f, -20f));
        Assert.Equal(gw - 20f, corner.X, 0.05f);
        Assert.Equal(gh - 20f, corner.Y, 0.05f);
    }

    [Fact]
    public void Pictures_anchor_by_their_pivot_and_bad_draws_record_nothing()
    {
        using var host = new HeadlessHost();
        var pic = MarkerOverlay.Marker;
        var go = new GameObject("Hud");
        // Seven draws are issued and the first three are valid. The expected count of three
        // therefore also shows that a rejected draw leaves no empty record behind.
        go.AddComponent<GuiProbe>(p => p.draw = () =>
        {
            Gui.DrawPicture(new Vector2(1280f, 720f), new Vector2(100f, 50f), new Vector2(1f, 1f), pic); // top-right corner
            Gui.DrawRect(new Rect(10f, 20f, 30f, 40f), new Color(0f, 0f, 0f, 0.5f));
            Gui.DrawText(new Vector2(640f, 700f), "CENTRED", anchor: TextAnchor.UpperCenter);
            Gui.DrawPicture(new Rect(0f, 0f, 10f, 10f), null);                       // no picture
            Gui.DrawPicture(new Rect(float.NaN, 0f, 10f, 10f), pic);                  // broken position
            Gui.DrawPicture(new Rect(0f, 0f, 10f, 10f), pic, new Color(1f, 1f, 1f, 0f)); // invisible
            Gui.DrawText(new Vector2(0f, 0f), "");
        });
        host.Step();
        var r = host.Context.GetService<GuiPass>().Records;
        Assert.Equal(3, r.Length);
        // Pivot (1, 1) puts the rectangle's top-right corner on the given point: 1280 - 100 = 1180
        // and 720 - 50 = 670.
        Assert.Equal(new Rect(1180f, 670f, 100f, 50f), r[0].rect);
        Assert.Equal(new Vector2(1280f, 720f), r[0].pivotPoint);
        // A plain rectangle is recorded as the shared white picture, tinted by its colour.
        Assert.Same(UiTextures.white, r[1].picture);
        // Text drawn at a point gets a rectangle of zero size there, and the alignment decides
        // which way it extends.
        Assert.Equal(new Rect(640f, 700f, 0f, 0f), r[2].rect);
        Assert.Equal(TextAnchor.UpperCenter, r[2].alignment);
    }

    [Fact]
    public void Drawing_outside_the_interface_pass_warns_once_and_draws_nothing()
    {
        using var host = new HeadlessHost();
        new GameObject("Wrong").AddComponent<GuiProbe>(p => p.update = () => Gui.DrawText(new Vector2(5f, 5f), "from Update"));
        // Update makes the bad call in three frames, yet the log must hold the message once.
        host.Step(3);
        Assert.Equal(0, host.Context.GetService<GuiPass>().Count);
        Assert.Equal(1, host.LogSink.Count("Gui.DrawText called outside OnGUI; it draws only in the interface pass"));
    }

    [Fact]
    public void Current_camera_is_the_one_filling_the_screen_and_follows_switches()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.current);
        var robotCam = MakeCamera("Robot");
        var overlay = MakeCamera("Weapon", CameraClearFlags.Depth, depth: 5f);
        // The weapon camera has the higher depth but clears only depth, so it does not count as
        // filling the screen.
        Assert.Same(robotCam, Camera.current);
        var heliCam = MakeCamera("Heli", depth: 1f);
        // Among cameras that clear the picture, the higher depth wins: 1 over 0.
        Assert.Same(heliCam, Camera.current);
        // No step follows these switches, so the choice must reflect the present state at once,
        // both for an inactive object and for a disabled component.
        heliCam.gameObject.SetActive(false);
        Assert.Same(robotCam, Camera.current);
        robotCam.enabled = false;
        Assert.Same(overlay, Camera.current); // nothing clears: the first to draw
        overlay.enabled = false;
        Assert.Null(Camera.current);
    }
}

/// <summary>
/// Runs the delegates a test sets while adding the component; one left null is skipped.
/// </summary>
sealed class GuiProbe : Behaviour
{
    public Action? draw, update;
    protected internal override void OnGUI() => draw?.Invoke();
    protected override void Update() => update?.Invoke();
}
