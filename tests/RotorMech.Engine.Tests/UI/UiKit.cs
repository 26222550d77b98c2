using RotorMech.Engine.Input;
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.UI;

namespace RotorMech.Engine.Tests.UI;

/// <summary>A headless host with one canvas and a mouse that clicks through the pointer path.</summary>
sealed class UiKit : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Canvas Canvas { get; }

    /// <summary>A canvas, with the bindings of context <paramref name="set"/> in force.</summary>
    public UiKit(string set = InputBindings.Robot)
    {
        Host.Context.GetService<InputBindings>().defaultSet = set;
        Canvas = UiFactory.CreateCanvas();
    }

    public EngineContext Ctx => Host.Context;
    public Transform Root => Canvas.transform;

    public void Step(int frames = 1) => Host.Step(frames);

    public void MoveMouse(Vector2 to) => Ctx.Input.SetMousePosition(to);

    public void Press(Vector2 at) { MoveMouse(at); Ctx.Input.SetMouseButton(0, true); Step(); }
    public void Release(Vector2 at) { MoveMouse(at); Ctx.Input.SetMouseButton(0, false); Step(); }

    public void Click(Vector2 at) { Press(at); Release(at); }

    public void Dispose() => Host.Dispose();
}
