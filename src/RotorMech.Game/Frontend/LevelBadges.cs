using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>Marks each level button as won (below the saved level) or locked (not interactable).</summary>
public sealed class LevelBadges : Behaviour
{
    public Kivo_LevelSelection? selection;
    /// <summary>Per button, in the buttons' order: its won and its locked badge.</summary>
    public List<(GameObject won, GameObject locked)> badges = new();
    public Color openColour = Color.white, lockedColour = Color.gray;

    protected override void LateUpdate()
    {
        if (selection is null) return;
        int saved = SaveData.Instance?.Level ?? 1;
        var buttons = selection.LevelButtons;
        for (int i = 0; i < badges.Count && i < buttons.Count; i++)
        {
            bool won = i + 1 < saved, locked = !buttons[i].interactable;
            var (w, l) = badges[i];
            if (w.activeSelf != (won && !locked)) w.SetActive(won && !locked);
            if (l.activeSelf != locked) l.SetActive(locked);
            var face = buttons[i].targetGraphic;
            if (face is not null) face.color = locked ? lockedColour : openColour;
        }
    }
}
