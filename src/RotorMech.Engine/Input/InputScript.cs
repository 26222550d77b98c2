using System.Globalization;
using System.Text;

namespace RotorMech.Engine.Input;

public enum InputVerb { Frame, Key, Mouse, Move, Point, Warp, Scroll, Pad, Axis, Gamepad, Char, Text, Focus, Screen }

/// <summary>One line of an input script. <see cref="Code"/> is the key, mouse button, gamepad
/// button or gamepad axis; <see cref="On"/> is down / on; <see cref="X"/> and <see cref="Y"/> the numbers.</summary>
public readonly record struct InputEvent(double Time, InputVerb Verb, int Code = 0, bool On = false, float X = 0f, float Y = 0f, string? Text = null);

/// <summary>
/// A timestamped run of device input, played into the engine through the same calls a real
/// keyboard, mouse and gamepad make (<see cref="InputState"/>), so that the game cannot tell it
/// apart. `--input FILE` plays one into a run, `--record-input FILE` writes one while a person
/// plays, and tests use the same text through <c>HeadlessHost.PlayInput</c>.
/// <para>
/// The format is plain text, one event a line: <c>TIME VERB ARGUMENTS</c>. TIME is seconds on the
/// run's clock (the sum of the frame times since the script started; frozen game time does not
/// stop it), and an event reaches the first frame that starts at or after it. Times never go
/// back. Empty lines and lines starting with # are comments.
/// </para>
/// <code>
/// 0     key W down           keys by KeyCode name: W, Space, LeftShift, Return, Escape, Alpha1 …
/// 1.5   key W up
/// 2     mouse 0 down         mouse buttons 0 left, 1 right, 2 middle
/// 2.02  mouse 0 up
/// 2.5   move 120 -4          mouse travel in pixels, y up (a captured cursor's look)
/// 3     point 640 360        pointer position in window pixels from the bottom-left corner
/// 3     warp 640 360         the pointer put there without that being movement
/// 3     scroll 0 1           wheel
/// 4     gamepad on Pad       a gamepad plugged in (the name is optional) or "gamepad off"
/// 4     pad South down       gamepad buttons: South, East, West, North, LeftBumper, Start, DpadUp …
/// 4     axis LeftY 0.8       gamepad axes as the device reads them (before the dead zone):
///                            LeftX, LeftY, RightX, RightY −1 … 1 (y up), LeftTrigger, RightTrigger 0 … 1
/// 5     text hello           typed characters (the rest of the line); "char 32" types one UTF-16 unit
/// 6     focus off            the window loses (or gains, "on") the focus
/// 6     screen 1600 900      the window's size in pixels
/// 0     frame 0.016666668    recordings: one frame of that many seconds
/// </code>
/// A script with <c>frame</c> lines is a recording: a replay runs exactly its frames with their
/// times, which reproduces the run when it starts from the same data directory. A script without
/// them runs on the host's own clock. Pad and axis lines plug a gamepad in if none is.
/// </summary>
public sealed class InputScript
{
    /// <summary>Scripts are outside input: bounded before they are read.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    const int MaxLineLength = 4096;
    /// <summary>The longest frame a script may hold (a window dragged about, a machine asleep).</summary>
    public const float MaxFrameSeconds = 600f;
    public const string Header = "# RotorMech input script: TIME VERB ARGUMENTS, one event a line (see InputScript)";

    public IReadOnlyList<InputEvent> Events => events;
    public bool HasFrames { get; }
    readonly List<InputEvent> events;

    InputScript(List<InputEvent> events)
    {
        this.events = events;
        HasFrames = events.Exists(static e => e.Verb == InputVerb.Frame);
    }

    /// <summary>Reads a script; a line it cannot understand throws a <see cref="FormatException"/>
    /// naming <paramref name="source"/> and the line.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var list = new List<InputEvent>();
        double last = 0;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line.Length > MaxLineLength) throw Bad(source, lineNo, "the line is too long");
            var e = ParseLine(line, out string? problem);
            if (problem is not null) throw Bad(source, lineNo, problem);
            if (e.Time < last - 1e-9) throw Bad(source, lineNo, $"time {e.Time.ToString(CultureInfo.InvariantCulture)} goes back before {last.ToString(CultureInfo.InvariantCulture)}");
            last = Math.Max(last, e.Time);
            list.Add(e);
        }
        return new InputScript(list);
    }

    /// <summary>Reads a script file, size-capped.</summary>
    public static InputScript Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"Input script {path} does not exist", path);
        if (info.Length > MaxBytes) throw new FormatException($"Input script {path} is larger than {MaxBytes / (1024 * 1024)} MB");
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path)); }
        catch (DecoderFallbackException) { throw new FormatException($"Input script {path} is not UTF-8 text"); }
        return Parse(text, path);
    }

    static FormatException Bad(string source, int line, string problem) => new($"{source}, line {line}: {problem}");

    static InputEvent ParseLine(string line, out string? problem)
    {
        problem = null;
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) { problem = "expected TIME VERB ARGUMENTS"; return default; }
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0 || time > 1e7)
        {
            problem = $"'{parts[0]}' is not a time in seconds";
            return default;
        }
        string rest = parts.Length > 2 ? parts[2] : "";
        var args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (parts[1])
        {
            case "frame":
                // 0 for a frame held while the window was in the background; long ones for hitches.
                if (args.Length == 1 && Num(args[0], 0f, MaxFrameSeconds, out float dt)) return new(time, InputVerb.Frame, X: dt);
                problem = $"frame wants one frame time in seconds (0 … {MaxFrameSeconds})";
                return default;
            case "key":
                if (args.Length == 2 && Name<KeyCode>(args[0], out var key) && key != KeyCode.None && UpDown(args[1], out bool kd))
                    return new(time, InputVerb.Key, (int)key, kd);
                problem = "key wants a KeyCode name and down or up";
                return default;
            case "mouse":
                if (args.Length == 2 && args[0] is "0" or "1" or "2" && UpDown(args[1], out bool md))
                    return new(time, InputVerb.Mouse, args[0][0] - '0', md);
                problem = "mouse wants a button 0, 1 or 2 and down or up";
                return default;
            case "move" or "point" or "warp" or "scroll":
                if (args.Length == 2 && Num(args[0], -1e6f, 1e6f, out float x) && Num(args[1], -1e6f, 1e6f, out float y))
                {
                    var verb = parts[1] switch { "move" => InputVerb.Move, "point" => InputVerb.Point, "warp" => InputVerb.Warp, _ => InputVerb.Scroll };
                    return new(time, verb, X: x, Y: y);
                }
                problem = $"{parts[1]} wants two numbers";
                return default;
            case "pad":
                if (args.Length == 2 && Name<GamepadButton>(args[0], out var b) && UpDown(args[1], out bool pd))
                    return new(time, InputVerb.Pad, (int)b, pd);
                problem = "pad wants a gamepad button name and down or up";
                return default;
            case "axis":
                if (args.Length == 2 && Name<GamepadAxis>(args[0], out var a) && Num(args[1], -1f, 1f, out float v))
                    return new(time, InputVerb.Axis, (int)a, X: v);
                problem = "axis wants a gamepad axis name and a value from -1 to 1";
                return default;
            case "gamepad":
                if (args.Length >= 1 && args[0] is "on" or "off")
                {
                    string name = rest.Length > args[0].Length ? rest[args[0].Length..].Trim() : "";
                    return new(time, InputVerb.Gamepad, On: args[0] == "on", Text: name);
                }
                problem = "gamepad wants on [NAME] or off";
                return default;
            case "char":
                if (args.Length == 1 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int unit) && unit is > 0 and <= 0xFFFF)
                    return new(time, InputVerb.Char, unit);
                problem = "char wants a UTF-16 code unit (1 … 65535)";
                return default;
            case "text":
                if (rest.Length > 0) return new(time, InputVerb.Text, Text: rest);
                problem = "text wants the characters to type";
                return default;
            case "focus":
                if (args.Length == 1 && args[0] is "on" or "off") return new(time, InputVerb.Focus, On: args[0] == "on");
                problem = "focus wants on or off";
                return default;
            case "screen":
                if (args.Length == 2 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                    && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
                    return new(time, InputVerb.Screen, X: w, Y: h);
                problem = "screen wants a width and a height in pixels";
                return default;
            default:
                problem = $"unknown verb '{parts[1]}'";
                return default;
        }
    }

    static bool UpDown(string s, out bool down)
    {
        down = s == "down";
        return s is "down" or "up";
    }

    static bool Num(string s, float min, float max, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= min && v <= max;

    /// <summary>Member names only: a number would name any value of the enumeration.</summary>
    static bool Name<T>(string s, out T value) where T : struct, Enum
    {
        value = default;
        return s.Length > 0 && char.IsLetter(s[0]) && Enum.TryParse(s, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    // ---- writing ----

    internal static string Format(double t) => t.ToString("0.######", CultureInfo.InvariantCulture);
    internal static string Format(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
