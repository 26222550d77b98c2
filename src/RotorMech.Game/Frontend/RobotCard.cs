/*
 * Writes the selected robot's name, requirement text and lock icon in LateUpdate, and skips the
 * work unless the selection or the saved level differs from the pair last shown.
 */
using System.Globalization;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>The selected robot's name and what it takes to play it, kept in step with the selection.</summary>
public sealed class RobotCard : Behaviour
{
    public Kivo_PlayerSelection? selection;
    public Text? nameText;
    public Text? requirement;
    public GameObject? lockIcon;
    int shownIndex = -1, shownLevel = -1;

    protected override void LateUpdate()
    {
        if (selection is null || selection.Players.Count == 0) return;
        // The empty list has to be ruled out first: with no players the upper bound would be -1
        // and Math.Clamp throws.
        int i = Math.Clamp(selection.current, 0, selection.Players.Count - 1);
        int saved = SaveData.Instance?.Level ?? 1;
        if (i == shownIndex && saved == shownLevel) return;
        shownIndex = i;
        shownLevel = saved;
        var p = selection.Players[i];
        // Reaching the level is enough: with level 3 saved, a robot requiring 3 is ready and one
        // requiring 4 is locked.
        bool locked = p.LevelRequired > saved;
        if (nameText is not null) nameText.text = p.Name;
        if (requirement is not null)
            requirement.text = locked ? "Locked: needs level " + p.LevelRequired.ToString(CultureInfo.InvariantCulture) : "Ready to play";
        lockIcon?.SetActive(locked);
    }
}
