using System.Numerics;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into its engine: at the start of each frame, before the
/// devices latch, every event due by then goes to <see cref="InputState"/> exactly as a device
/// would send it. A host asks <see cref="NextFrameDelta"/> for the length of each frame, so a
/// recording replays on its own clock. While a script plays, the desktop backend leaves the real
/// devices (and the window focus) alone.
/// </summary>
public sealed class InputScriptPlayer : IEngineSystem
{
    const double Tolerance = 1e-6;

    readonly InputScript script;
    readonly EngineContext ctx;
    int next, nextFrame;
    double clock;
    Vector2 leftStick, rightStick;

    InputScriptPlayer(EngineContext ctx, InputScript script)
    {
        this.ctx = ctx;
        this.script = script;
        nextFrame = FindFrame(0);
    }

    /// <summary>Starts <paramref name="script"/> in <paramref name="ctx"/>, replacing one already playing;
    /// its times count from the next frame.</summary>
    public static InputScriptPlayer Start(EngineContext ctx, InputScript script)
    {
        var player = new InputScriptPlayer(ctx, script);
        ctx.SetService(player);
        return player;
    }

    /// <summary>The script playing in <paramref name="ctx"/>, if any.</summary>
    public static InputScriptPlayer? Of(EngineContext ctx) => ctx.FindService<InputScriptPlayer>();

    public InputScript Script => script;

    /// <summary>Before every other system reads the devices.</summary>
    public int Order => -1000;

    /// <summary>Every event has been played (and, for a recording, every frame run).</summary>
    public bool Finished => next >= script.Events.Count && (!script.HasFrames || nextFrame >= script.Events.Count);

    /// <summary>A recording's frames are all played: the replay is over.</summary>
    public bool RecordingEnded => script.HasFrames && nextFrame >= script.Events.Count;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>The length of the coming frame: the recording's, else <paramref name="fallback"/>.</summary>
    public float NextFrameDelta(float fallback) =>
        nextFrame < script.Events.Count ? script.Events[nextFrame].X : fallback;

    int FindFrame(int from)
    {
        var ev = script.Events;
        for (int i = from; i < ev.Count; i++) if (ev[i].Verb == InputVerb.Frame) return i;
        return ev.Count;
    }

    public void PollInput()
    {
        var ev = script.Events;
        while (next < ev.Count && ev[next].Time <= clock + Tolerance)
        {
            var e = ev[next++];
            if (e.Verb != InputVerb.Frame) Apply(e);
        }
        if (nextFrame < ev.Count) nextFrame = FindFrame(nextFrame + 1);
        clock += ctx.Time.unscaledDeltaTime;
        FramesPlayed++;
    }

    void Apply(in InputEvent e)
    {
        var s = ctx.Input;
        switch (e.Verb)
        {
            case InputVerb.Key: s.SetKey((KeyCode)e.Code, e.On); break;
            case InputVerb.Mouse: s.SetMouseButton(e.Code, e.On); break;
            case InputVerb.Move: s.AddMouseMotion(new Vector2(e.X, e.Y)); break;
            case InputVerb.Point: s.SetMousePosition(new Vector2(e.X, e.Y)); break;
            case InputVerb.Warp: s.WarpMouse(new Vector2(e.X, e.Y)); break;
            case InputVerb.Scroll: s.AddMouseScroll(new Vector2(e.X, e.Y)); break;
            case InputVerb.Gamepad: s.SetGamepad(e.On, e.Text ?? ""); break;
            case InputVerb.Pad:
                PlugPad(s);
                s.SetGamepadButton((GamepadButton)e.Code, e.On);
                break;
            case InputVerb.Axis:
                PlugPad(s);
                switch ((GamepadAxis)e.Code)
                {
                    case GamepadAxis.LeftX: leftStick.X = e.X; s.SetGamepadStick(true, leftStick); break;
                    case GamepadAxis.LeftY: leftStick.Y = e.X; s.SetGamepadStick(true, leftStick); break;
                    case GamepadAxis.RightX: rightStick.X = e.X; s.SetGamepadStick(false, rightStick); break;
                    case GamepadAxis.RightY: rightStick.Y = e.X; s.SetGamepadStick(false, rightStick); break;
                    case GamepadAxis.LeftTrigger: s.SetGamepadTrigger(true, e.X); break;
                    default: s.SetGamepadTrigger(false, e.X); break;
                }
                break;
            case InputVerb.Char: s.AddText((char)e.Code); break;
            case InputVerb.Text: s.AddText(e.Text ?? ""); break;
            case InputVerb.Focus:
                ctx.GetService<ApplicationState>().IsFocused = e.On;
                // What was held is let go, as a window losing the focus does.
                if (!e.On) s.ReleaseAll();
                break;
            case InputVerb.Screen:
                var screen = ctx.GetService<ScreenState>();
                screen.Width = (int)e.X;
                screen.Height = (int)e.Y;
                break;
        }
    }

    static void PlugPad(InputState s)
    {
        if (!s.GamepadConnected) s.SetGamepad(true, "Script pad");
    }
}
