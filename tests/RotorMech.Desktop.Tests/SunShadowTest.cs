/*
 * Renders a small scene in a real window and compares the brightness of two ground points, one
 * under a raised box's slanted shadow and one in the open, at the low and high shadow settings.
 * The headless host supplies the engine and its loop, while the test opens the window and adds the
 * desktop renderer itself. The window has to exist before the renderer is created and has to
 * outlive it.
 */
using System.Numerics;
using Raylib_cs;
using RotorMech.Engine;
using RotorMech.Engine.Desktop.Rendering;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using Color = RotorMech.Engine.Color;
using Material = RotorMech.Engine.Rendering.Material;

namespace RotorMech.Desktop.Tests;

[Collection(WindowedFactAttribute.Collection)]
public class SunShadowTest
{
    /// <summary>The shadow-map setting switches the lit surfaces to a program of their own: the
    /// ground must darken where a box blocks the slanted sun with it, and nowhere without it.</summary>
    [WindowedFact]
    public void The_high_setting_casts_the_sun_shadow_of_a_raised_box_and_the_low_one_does_not()
    {
        using var host = new HeadlessHost(rethrow: true, frameDelta: 1f / 60f);
        var ctx = host.Context;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "RotorMech shadow test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // The camera projects with this size, so it must match the real window for a projected
            // point to name the right pixel of the captured image.
            var screen = ctx.GetService<ScreenState>();
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();
            // Declared inside the try, so it is disposed before the finally block closes the
            // window and its OpenGL context goes away.
            using var renderer = new DesktopRenderer(ctx);
            ctx.AddSystem(renderer);

            // The sun from behind and above at 45°: the box 6 m up throws its shadow 6 m ahead of it.
            new GameObject("Sun") { transform = { rotation = Mathx.Euler(45f, 0f, 0f) } }.AddComponent<Light>(l => l.type = LightType.Directional);
            var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new Material(new Color(0.6f, 0.6f, 0.6f)));
            ground.transform.localScale = new Vector3(4f, 1f, 4f);
            var box = Primitives.Create(PrimitiveType.Cube, "Box", new Material(Color.red));
            box.transform.position = new Vector3(0f, 6f, 0f);
            box.transform.localScale = new Vector3(3f, 1f, 3f);
            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // From the side, so that neither spot is behind the box.
            cam.transform.SetPositionAndRotation(new Vector3(14f, 16f, 3f), Mathx.LookRotation(new Vector3(3f, 0f, 6f) - new Vector3(14f, 16f, 3f)));

            var settings = ctx.GetService<RenderSettingsState>();
            // Draws one whole frame at the given setting and returns the mean of red, green and
            // blue, from 0 to 255, at the pixel where the world point lands.
            float Brightness(ShadowQuality q, Vector3 at)
            {
                settings.shadowQuality = q;
                Raylib.BeginDrawing();
                host.Loop.RunFrame(1f / 60f);
                // Raylib batches its draws; this flushes them so that the capture on the next
                // line, taken before EndDrawing swaps the buffers, holds the finished picture.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                try
                {
                    var p = cam.WorldToScreenPoint(at);
                    // Screen points count y from the bottom and image rows from the top: in an
                    // image 240 high, y = 0 is row 239.
                    var c = Raylib.GetImageColor(img, (int)p.X, img.Height - 1 - (int)p.Y);
                    return (c.R + c.G + c.B) / 3f;
                }
                finally { Raylib.UnloadImage(img); }
            }

            // At 45° the shadow of a box 3 wide spans x from -1.5 to 1.5 and, with its height from
            // 5.5 to 6.5, z from 4 to 8. The first point is at its centre, the second 4.5 m to the
            // side.
            var shaded = new Vector3(0f, 0f, 6f);
            var open = new Vector3(6f, 0f, 6f);
            float lowShaded = Brightness(ShadowQuality.Low, shaded), lowOpen = Brightness(ShadowQuality.Low, open);
            float highShaded = Brightness(ShadowQuality.High, shaded), highOpen = Brightness(ShadowQuality.High, open);
            Assert.True(MathF.Abs(lowShaded - lowOpen) < 6f, $"low: {lowShaded} in the box's sun shadow, {lowOpen} in the open");
            // With the open ground at 150, the shaded spot must be below 120. The next check keeps
            // the high setting from passing by changing the brightness of lit ground.
            Assert.True(highShaded < highOpen * 0.8f, $"high: {highShaded} in the box's sun shadow, {highOpen} in the open");
            Assert.True(MathF.Abs(highOpen - lowOpen) < 6f, $"the open ground: {highOpen} high, {lowOpen} low");
            ctx.RemoveSystem(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
