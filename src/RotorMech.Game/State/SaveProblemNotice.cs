using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;

namespace RotorMech.Game.State;

/// <summary>
/// A strip across the top of a menu telling the player that this session's progress is not
/// saved (the save file could not be read and was left untouched). Hidden while saving works.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string ObjectName = "SaveProblemNotice";

    public Text? label;

    /// <summary>Adds the strip to <paramref name="canvas"/>; one line in a menu's builder.</summary>
    public static SaveProblemNotice AddTo(Transform canvas)
    {
        var strip = UiFactory.CreateImage(canvas, ObjectName, new Vector2(0.5f, 1f), new Vector2(1180, 56), new Vector2(0, -40), new Color(0.55f, 0.12f, 0.1f, 0.92f));
        var text = UiFactory.CreateText(strip.transform, "Text", Kivo_SaveLoad.SavingBlockedNotice, 20, TextAnchor.MiddleCenter, Color.white);
        return strip.gameObject.AddComponent<SaveProblemNotice>(n => n.label = text);
    }

    // Decided after every Start of the first frame (the save is loaded in one) and before it is drawn.
    protected override void LateUpdate()
    {
        if (Kivo_SaveLoad.SavingBlockedReason is null) gameObject.SetActive(false);
    }
}
