using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Frontend;

/// <summary>
/// The rebindable actions and their keys and gamepad buttons, kept in the preferences
/// ("bind.SET.ACTION" keys, "bindpad.SET.ACTION" buttons) and put back into the binding table
/// at the start of a run. A stored name that is no key or button is ignored with a warning.
/// </summary>
public static class KeyBindingStore
{
    /// <summary>A rebindable action of one set; <paramref name="AlsoIn"/> names the sets where the
    /// same action follows it (the helicopter form fires and turns back with the robot's keys).</summary>
    public sealed record Action(string Set, string Name, string Label, params string[] AlsoIn)
    {
        public IEnumerable<string> Sets => AlsoIn.Prepend(Set);
    }

    public static readonly Action[] Actions =
    [
        new(InputBindings.Robot, "Jump", "Jump"),
        new(InputBindings.Robot, "Sprint", "Sprint"),
        new(InputBindings.Robot, "Fly", "Fly"),
        new(InputBindings.Robot, "Aim", "Aim"),
        new(InputBindings.Robot, "Fire", "Fire", InputBindings.Helicopter),
        new(InputBindings.Robot, "Attack", "Melee attack"),
        new(InputBindings.Robot, "Sonar", "Sonar"),
        new(InputBindings.Robot, "Fire3", "Swap shoulder"),
        new(InputBindings.Robot, "Transform", "Transform", InputBindings.Helicopter),
        new(InputBindings.Robot, "Interact", "Interact"),
        new(InputBindings.Robot, "SwitchWeapon", "Switch weapon"),
        new(InputBindings.Robot, InputBindings.BallTurnLeft, "Ball: turn left"),
        new(InputBindings.Robot, InputBindings.BallTurnRight, "Ball: turn right"),
        new(InputBindings.Robot, InputBindings.BallJump, "Ball: jump"),
        new(InputBindings.Helicopter, "Fire2", "Helicopter second fire"),
        new(InputBindings.ArcadeHelicopter, "HeliClimb", "Transport: climb"),
        new(InputBindings.ArcadeHelicopter, "HeliDescend", "Transport: descend"),
        new(InputBindings.ArcadeHelicopter, "HeliTurnLeft", "Transport: turn left"),
        new(InputBindings.ArcadeHelicopter, "HeliTurnRight", "Transport: turn right"),
        new(InputBindings.ArcadeHelicopter, "Interact", "Transport: board, leave"),
        new(InputBindings.ArcadeHelicopter, "Fire1", "Transport: fire"),
        new(InputBindings.ArcadeHelicopter, "Fire2", "Transport: second fire"),
    ];

    /// <summary>The action <paramref name="name"/> of binding set <paramref name="set"/>.</summary>
    public static Action Find(string set, string name) => Actions.First(a => a.Set == set && a.Name == name);

    static string KeyPref(Action a) => $"bind.{a.Set}.{a.Name}";
    static string PadPref(Action a) => $"bindpad.{a.Set}.{a.Name}";

    static IEnumerable<ButtonBinding> Bindings(Action a)
    {
        foreach (var name in a.Sets)
        {
            var set = Input.bindings.FindSet(name);
            if (set is null) continue;
            if (set.FindEngineButton(a.Name) is { } e) yield return e;
            if (set.FindVirtualButton(a.Name) is { } v) yield return v;
        }
    }

    static bool Rebind(Action a, KeyCode key)
    {
        bool any = false;
        foreach (var name in a.Sets) any |= Input.bindings.FindSet(name)?.Rebind(a.Name, key) ?? false;
        return any;
    }

    public static KeyCode[] Keys(Action a) => Bindings(a).FirstOrDefault()?.keys ?? [];

    public static string PadLabel(Action a)
    {
        var b = Bindings(a).FirstOrDefault();
        if (b is null) return "—";
        if (b.pad.Length > 0) return string.Join(" / ", b.pad.Select(PadName));
        return b.trigger is { } t ? PadName(t) : "—";
    }

    /// <summary>A gamepad button as it is printed on the usual pad ("A", "LB"), the one naming of
    /// the hints and the bindings page.</summary>
    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "L-stick press",
        GamepadButton.RightStick => "R-stick press",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    };

    /// <summary>A trigger bound as a button: "LT", "RT".</summary>
    public static string PadName(GamepadAxis trigger) => trigger switch
    {
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        _ => trigger.ToString(),
    };

    public static string KeyLabel(Action a)
    {
        var names = Keys(a).Select(KeyName).Distinct().ToArray();
        return names.Length == 0 ? "—" : string.Join(" / ", names);
    }

    /// <summary>The first key of an action as a player reads it ("Shift", "Right mouse").</summary>
    public static string FirstKeyName(Action a) => Keys(a) is [var k, ..] ? KeyName(k) : "—";

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "\u2191",
        KeyCode.DownArrow => "\u2193",
        KeyCode.LeftArrow => "\u2190",
        KeyCode.RightArrow => "\u2192",
        _ when k.ToString() is ['A', 'l', 'p', 'h', 'a', .. var digit] => digit,
        _ => k.ToString(),
    };

    public static void SetKey(Action a, KeyCode key)
    {
        if (!Rebind(a, key)) return;
        Prefs.SetString(KeyPref(a), key.ToString());
    }

    public static void SetPad(Action a, GamepadButton button)
    {
        bool any = false;
        foreach (var b in Bindings(a)) { b.pad = [button]; b.trigger = null; any = true; }
        if (any) Prefs.SetString(PadPref(a), button.ToString());
    }

    /// <summary>Every set back to the keys it was made with, and the stored bindings forgotten.</summary>
    public static void ResetToDefaults()
    {
        Input.bindings.ResetAllToDefaults();
        foreach (var a in Actions) { Prefs.DeleteKey(KeyPref(a)); Prefs.DeleteKey(PadPref(a)); }
    }

    /// <summary>Puts the stored bindings into the table (start of a run).</summary>
    public static void Load()
    {
        foreach (var a in Actions)
        {
            if (Prefs.HasKey(KeyPref(a)))
            {
                string name = Prefs.GetString(KeyPref(a));
                if (Enum.TryParse<KeyCode>(name, out var key) && Enum.IsDefined(key)) Rebind(a, key);
                else Log.Warning($"Key binding {KeyPref(a)} = \"{name}\" is no key; keeping the default");
            }
            if (Prefs.HasKey(PadPref(a)))
            {
                string name = Prefs.GetString(PadPref(a));
                if (Enum.TryParse<GamepadButton>(name, out var pad) && Enum.IsDefined(pad))
                    foreach (var b in Bindings(a)) { b.pad = [pad]; b.trigger = null; }
                else Log.Warning($"Gamepad binding {PadPref(a)} = \"{name}\" is no button; keeping the default");
            }
        }
    }

    /// <summary>Readable lines for inputs that now mean two things, naming keys and pad buttons
    /// as the rest of the page does.</summary>
    public static IEnumerable<string> Conflicts() =>
        Actions.SelectMany(a => a.Sets).Distinct().SelectMany(s => Input.bindings.Conflicts(s)).Select(Readable);

    static readonly System.Text.RegularExpressions.Regex InputToken = new(@"\b(key|pad|axis) (\w+)");

    /// <summary>The binding table writes "pad North", "key LeftShift": what the page shows is "pad Y", "key Shift".</summary>
    static string Readable(string line) => InputToken.Replace(line, m =>
    {
        string kind = m.Groups[1].Value, name = m.Groups[2].Value;
        string? shown = kind switch
        {
            "key" when Enum.TryParse<KeyCode>(name, out var k) => KeyName(k),
            "pad" when Enum.TryParse<GamepadButton>(name, out var b) => PadName(b),
            "axis" when Enum.TryParse<GamepadAxis>(name, out var t) && t is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => PadName(t),
            _ => null,
        };
        return shown is null ? m.Value : kind + " " + shown;
    });

    static PrefsStore Prefs => EngineContext.Current.GetService<PrefsStore>();
}
