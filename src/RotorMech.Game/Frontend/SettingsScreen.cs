/*
 * Polls GameSettings.Version each frame and rewrites the rows when it differs from the version
 * last shown. Capture marks one row as waiting and suspends the menu focus; from the next frame
 * Update hands that row to Listen, which stores the first press it finds or gives up on Escape or
 * Select. Both ways end in EndCapture, which releases the focus and puts the row's labels back.
 */
using System.Globalization;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;
using EngineInput = RotorMech.Engine.Input.Input;

namespace RotorMech.Game.Frontend;

/// <summary>
/// Keeps the settings panel's sliders and switches in step with the settings, and takes the next
/// key or gamepad button for a binding being changed (Escape leaves it as it was).
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public sealed record SliderRow(Slider Slider, Text Value, Func<int> Get, Action<int> Set, Func<int, string> Show);
    public sealed record SwitchRow(Button Button, Text Label, Func<string> Show);
    public sealed record BindingRow(KeyBindingStore.Action Action, Button Key, Text KeyLabel, Button Pad, Text PadLabel);

    public List<SliderRow> sliders = new();
    public List<SwitchRow> switches = new();
    public List<BindingRow> bindings = new();
    public Text? conflicts;
    public MenuFocus? focus;

    int shownVersion = -1;
    BindingRow? capturing;
    bool capturePad;
    int captureFrame;

    public bool IsCapturing => capturing is not null;

    protected override void OnEnable()
    {
        shownVersion = -1;
        capturing = null;
    }

    /// <summary>The next key (or, with <paramref name="pad"/>, gamepad button) becomes the row's.</summary>
    public void Capture(BindingRow row, bool pad)
    {
        capturing = row;
        capturePad = pad;
        // The press that started the capture still counts as down in this frame, so listening
        // begins one later: started in frame 100, first heard in 101.
        captureFrame = Time.frameCount;
        (pad ? row.PadLabel : row.KeyLabel).text = pad ? "Press a button…" : "Press a key…";
        if (focus is not null) focus.suspended = true;
    }

    protected override void Update()
    {
        if (capturing is { } row && Time.frameCount > captureFrame) Listen(row);
        if (shownVersion != GameSettings.Version) Refresh();
    }

    void Listen(BindingRow row)
    {
        // Tested before the scans below and in both modes, so neither Escape nor Select can be
        // bound here.
        if (EngineInput.GetKeyDown(KeyCode.Escape) || EngineInput.GetGamepadButtonDown(GamepadButton.Select))
        {
            EndCapture();
            return;
        }
        if (capturePad)
        {
            foreach (var b in Enum.GetValues<GamepadButton>())
                if (EngineInput.GetGamepadButtonDown(b)) { KeyBindingStore.SetPad(row.Action, b); EndCapture(); return; }
            return;
        }
        // If two keys go down in the same frame, the one earlier in the enum's order wins.
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && EngineInput.GetKeyDown(k)) { KeyBindingStore.SetKey(row.Action, k); EndCapture(); return; }
    }

    void EndCapture()
    {
        // Cleared before RefreshBindings, which skips the capturing row and would otherwise leave
        // the prompt standing.
        capturing = null;
        if (focus is not null)
        {
            focus.suspended = false;
            // MenuFocus may update later in this same frame; without the hold, an Enter just bound
            // would also press the focused button.
            focus.holdUntilFrame = Time.frameCount;
        }
        RefreshBindings();
    }

    public void Refresh()
    {
        shownVersion = GameSettings.Version;
        foreach (var r in sliders)
        {
            int v = r.Get();
            // Raises no change event, so showing a value does not write it back as a new setting.
            r.Slider.SetValueWithoutNotify(v);
            r.Value.text = r.Show(v);
        }
        foreach (var s in switches) s.Label.text = s.Show();
        RefreshBindings();
    }

    public void RefreshBindings()
    {
        foreach (var b in bindings)
        {
            if (b == capturing) continue;
            b.KeyLabel.text = KeyBindingStore.KeyLabel(b.Action);
            b.PadLabel.text = KeyBindingStore.PadLabel(b.Action);
        }
        if (conflicts is not null)
        {
            var lines = KeyBindingStore.Conflicts().ToList();
            conflicts.text = lines.Count == 0 ? "" : "Two actions share a key: " + string.Join("; ", lines);
        }
    }

    public static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
    public static string Degrees(int v) => v.ToString(CultureInfo.InvariantCulture) + "°";
}
