using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.UI;
using EngineInput = RotorMech.Engine.Input.Input;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Lets the keyboard and the gamepad answer the gameplay dialogs, which otherwise only take
/// clicks: "Submit" (Enter, A) presses a dialog's main button and "Cancel" (Escape, B) its way
/// back; with no dialog open, "Cancel" presses the pause button, as the gamepad's Start does. Each key presses the same
/// on-screen button a click would, so the dialog's own rules apply unchanged.
/// </summary>
public sealed class DialogKeys : Behaviour
{
    /// <summary>A dialog and the buttons its two keys press; either may be missing.</summary>
    public sealed record Entry(GameObject Dialog, Button? Submit, Button? Cancel);

    /// <summary>The dialogs, the one drawn on top first.</summary>
    public List<Entry> dialogs = new();

    /// <summary>Pressed by "Cancel" (or the gamepad's Start) while play runs with no dialog open.</summary>
    public Button? pauseButton;

    /// <summary>The pause dialog, which the gamepad's Start also closes again.</summary>
    public GameObject? pauseMenu;

    Entry? lastOpen;
    bool lastAd;

    protected override void Update()
    {
        bool submit = EngineInput.GetButtonDown("Submit"), cancel = EngineInput.GetButtonDown("Cancel");
        // Alt+Enter switches the window to full screen; it answers nothing.
        if (EngineInput.GetKey(KeyCode.LeftAlt) || EngineInput.GetKey(KeyCode.RightAlt)) submit = false;
        var ad = AdMediation.Instance?.Overlay;
        bool adShown = AdMediation.Instance?.FullScreen is not null;
        var open = dialogs.Find(d => d.Dialog != null && d.Dialog.activeInHierarchy);

        // A press in the frame something new appears was meant for what was there before: the
        // jump that walked the robot into a marker must not also accept its mission.
        bool changed = open != lastOpen || adShown != lastAd;
        lastOpen = open;
        lastAd = adShown;
        // Start is the gamepad's pause key, and nothing else: it answers no other dialog.
        bool start = EngineInput.GetGamepadButtonDown(GamepadButton.Start);
        if (start && (open is null || open.Dialog == pauseMenu)) cancel = true;
        if (changed || !(submit || cancel)) return;

        // A full-screen ad covers everything; its close button works once the ad allows it.
        if (adShown)
        {
            ad?.CloseButton.Press();
            return;
        }
        if (open is null)
        {
            if (cancel && Time.timeScale > 0f) pauseButton?.Press();
            return;
        }
        (cancel ? open.Cancel : open.Submit)?.Press();
    }
}
