using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.UI;
using static RotorMech.Engine.UI.UiFactory;

namespace RotorMech.Bench;

/// <summary>A gameplay HUD of about 200 interface objects (buttons, sticks, gauges, texts, a
/// minimap) with the mouse moving over it and a finger held on the stick: one headless frame,
/// which lays the HUD out and routes both pointers, and one layout walk as the painter does it.</summary>
[MemoryDiagnoser]
public class InterfaceBenchmark
{
    HeadlessHost host = null!;
    Canvas canvas = null!;
    readonly List<UiNode> nodes = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(rethrow: true);
        canvas = CreateCanvas("HUD");
        var root = canvas.transform;
        CreateJoystick(root, "Joystick", BottomLeft, 220f, new Vector2(60f, 60f));
        CreateLookPad(root, "LookPad", new Vector2(0.5f, 0f), Vector2.One);
        CreateMinimap(root, "Minimap", TopRight, 200f, new Vector2(-20f, -20f));
        for (int i = 0; i < 40; i++)
        {
            var panel = CreateStretched(root, "Panel" + i);
            panel.gameObject.AddComponent<CanvasGroup>();
            CreateButton(panel.transform, "Button" + i, "Button " + i, Center, new Vector2(120f, 40f), new Vector2(i * 10f - 200f, i * 5f - 100f));
            var gauge = CreateImage(panel.transform, "Gauge" + i, TopLeft, new Vector2(100f, 10f), new Vector2(20f, -20f - i * 12f));
            gauge.type = ImageType.Filled;
        }
        host.Context.Input.SetTouch(1, new Vector2(170f, 170f));
        host.Step(10);
    }

    [Benchmark]
    public void FrameWithPointers()
    {
        frame++;
        host.Context.Input.SetMousePosition(new Vector2(400f + frame % 400, 300f));
        host.Context.Input.SetTouch(1, new Vector2(170f + frame % 50, 170f));
        host.Step();
    }

    [Benchmark]
    public int LayoutWalk()
    {
        EventSystem.Collect(canvas, nodes);
        return nodes.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
