using System.Numerics;
using System.Text;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Input;

/// <summary>
/// Writes an <see cref="InputScript"/> of what the devices tell <see cref="InputState"/>, with
/// every frame's time, so that replaying it reproduces the run. Touches are not recorded (the
/// desktop has none besides the mouse, which is). <see cref="Save"/> writes the file atomically.
/// </summary>
public sealed class InputRecorder : IEngineSystem
{
    readonly EngineContext ctx;
    readonly StringBuilder text = new();
    double clock;
    bool? focused;
    int screenW, screenH;

    InputRecorder(EngineContext ctx)
    {
        this.ctx = ctx;
        text.Append(InputScript.Header).Append('\n');
    }

    /// <summary>Records the devices of <paramref name="ctx"/> from its next frame on.</summary>
    public static InputRecorder Start(EngineContext ctx)
    {
        var r = new InputRecorder(ctx);
        ctx.Input.recorder = r;
        ctx.SetService(r);
        if (ctx.Input.GamepadConnected) r.Gamepad(true, ctx.Input.GamepadName);
        return r;
    }

    /// <summary>Before anything reads the devices, after a script playing into this run (a replay
    /// recorded again keeps its times).</summary>
    public int Order => -999;

    public int Frames { get; private set; }

    /// <summary>The script so far.</summary>
    public string Text => text.ToString();

    public void PollInput()
    {
        // Focus and window size belong to the host, not to InputState: noted once a frame.
        bool f = ctx.GetService<ApplicationState>().IsFocused;
        if (focused != f) { focused = f; Line("focus").Append(f ? "on" : "off").Append('\n'); }
        var screen = ctx.GetService<ScreenState>();
        if (screen.Width != screenW || screen.Height != screenH)
        {
            screenW = screen.Width;
            screenH = screen.Height;
            Line("screen").Append(screenW).Append(' ').Append(screenH).Append('\n');
        }
        float dt = Math.Min(ctx.Time.unscaledDeltaTime, InputScript.MaxFrameSeconds);
        Line("frame").Append(InputScript.Format(dt)).Append('\n');
        clock += dt;
        Frames++;
    }

    /// <summary>Writes the recording to <paramref name="path"/> (replaced atomically); false if that failed (logged).</summary>
    public bool Save(string path)
    {
        bool ok = AtomicFile.WriteAllText(path, text.ToString());
        if (ok) Log.Info($"Input recorded to {path} ({Frames} frames)");
        else Log.Error($"Could not write the input recording to {path}");
        return ok;
    }

    /// <summary>Stops recording (what was recorded stays in <see cref="Text"/>).</summary>
    public void Stop()
    {
        if (ctx.Input.recorder == this) ctx.Input.recorder = null;
        if (ctx.FindService<InputRecorder>() == this) ctx.SetService<InputRecorder>(null);
    }

    StringBuilder Line(string verb) => text.Append(InputScript.Format(clock)).Append(' ').Append(verb).Append(' ');

    static string Updown(bool down) => down ? "down" : "up";

    internal void Key(KeyCode k, bool down) => Line("key").Append(k.ToString()).Append(' ').Append(Updown(down)).Append('\n');
    internal void Mouse(int button, bool down) => Line("mouse").Append(button).Append(' ').Append(Updown(down)).Append('\n');
    internal void Pad(GamepadButton b, bool down) => Line("pad").Append(b.ToString()).Append(' ').Append(Updown(down)).Append('\n');
    internal void Axis(GamepadAxis a, float v) => Line("axis").Append(a.ToString()).Append(' ').Append(InputScript.Format(v)).Append('\n');
    internal void Char(char c) => Line("char").Append((int)c).Append('\n');

    internal void Pair(string verb, Vector2 v) =>
        Line(verb).Append(InputScript.Format(v.X)).Append(' ').Append(InputScript.Format(v.Y)).Append('\n');

    internal void Gamepad(bool on, string name)
    {
        Line("gamepad").Append(on ? "on" : "off");
        // A name is the rest of the line: keep it on one line.
        if (on && name.Length > 0) text.Append(' ').Append(name.Replace('\n', ' ').Replace('\r', ' ').Trim());
        text.Append('\n');
    }
}
