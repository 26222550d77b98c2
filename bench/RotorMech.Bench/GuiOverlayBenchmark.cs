/*
 * Measures a frame in which one behaviour marks 30 world points on the screen. Setup puts the
 * camera and the Overlay on one object and hands over the targets; each step then has OnGUI
 * project them anew. The label is written into a char buffer the Overlay keeps, so no string is
 * built for it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Bench;

/// <summary>One headless frame of a combat overlay drawn in the interface pass: a crosshair, 30
/// lock-on markers projected from world points and one distance label. The goal is 0 B a frame.</summary>
[MemoryDiagnoser]
public class GuiOverlayBenchmark
{
    HeadlessHost host = null!;

    sealed class Overlay : Behaviour
    {
        public Transform[] targets = [];
        public Picture crosshair = UiTextures.circle, marker = UiTextures.white;
        readonly char[] label = new char[32];

        protected internal override void OnGUI()
        {
            if (Camera.current is not { } cam) return;
            Gui.DrawPicture(Gui.size / 2f, new Vector2(48f, 48f), crosshair);
            foreach (var t in targets)
            {
                var p = cam.WorldToGuiPoint(t.position);
                // Only points with a positive Z, in front of the camera, get a marker.
                if (p.Z > 0f) Gui.DrawPicture(new Vector2(p.X, p.Y), new Vector2(40f, 40f), marker, new Color(1f, 0.3f, 0.2f), 45f);
            }
            var first = cam.WorldToGuiPoint(targets[0].position);
            "Drone ".AsSpan().CopyTo(label);
            ((int)first.Z).TryFormat(label.AsSpan(6), out int n);
            // The prefix fills 0 to 5 and n counts the digits from 6 on, so the unit lands at 6 +
            // n and the text is 7 + n long: 20 gives n = 2 and the nine characters of "Drone 20m".
            label[6 + n] = 'm';
            Gui.DrawText(new Rect(first.X + 40f, first.Y - 15f, 200f, 30f), label.AsSpan(0, 7 + n), fontSize: 18, alignment: TextAnchor.MiddleLeft);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(rethrow: true);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var targets = new Transform[30];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new GameObject("Drone" + i).transform;
            // Spreads x from -15 to 14, y over 0 to 4 and z from 20 to 49.
            targets[i].position = new Vector3(i - 15f, i % 5, 20f + i);
        }
        cam.AddComponent<Overlay>(o => o.targets = targets);
        host.Step(10);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
