using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Missions;

/// <summary>
/// A mission marker: walking into it freezes the game and offers its level on the offer panel.
/// Accepting hands the level to the level controller, which starts it at its next frame;
/// declining resumes free play and leaves the marker in place.
/// </summary>
public sealed class LvlStrtScrpt : Behaviour
{
    public const string PlayerTag = "Player";
    /// <summary>The helicopter form carries the player's tag but takes no missions.</summary>
    public const string HelicopterName = "jet";
    /// <summary>The markers' group: its first this many children carry minimap icons.</summary>
    public const int MarkerIcons = 8;

    /// <summary>The level this marker offers, from 1.</summary>
    public int LvlNmb;
    public Kivo_GameController? gmcntrlr;
    /// <summary>The offer panel; the first label under its first child shows the statement.</summary>
    public GameObject? LvlTskPnl;
    /// <summary>The group of all mission markers of the scene.</summary>
    public GameObject? spenpnts;
    public Picture? MsnStmnt;
    /// <summary>The mission statement shown on the offer panel.</summary>
    public string msnText = "";
    /// <summary>Plays <see cref="ChckClp"/> when the offer shows.</summary>
    public AudioSource? ChckSrc;
    public AudioClip? ChckClp;

    protected override void OnTriggerEnter(Collider other)
    {
        var who = other.gameObject;
        if (!who.CompareTag(PlayerTag) || who.name == HelicopterName) return;

        if (LvlTskPnl is null)
        {
            Log.Warning($"Mission marker {gameObject.name} has no offer panel; level {LvlNmb} cannot be offered");
            return;
        }
        LvlTskPnl.SetActive(true);
        var label = LvlTskPnl.transform.childCount > 0 ? LvlTskPnl.transform.GetChild(0).gameObject.GetComponentInChildren<Text>() : null;
        if (label is not null) label.text = msnText;
        else Log.Warning($"Offer panel {LvlTskPnl.name} has no label for the mission statement");
        Time.timeScale = 0f;
        if (gmcntrlr is not null) gmcntrlr.StrtLvlInt = LvlNmb;
        else Log.Warning($"Mission marker {gameObject.name} has no level controller");
        if (ChckSrc is not null && ChckClp is not null) ChckSrc.PlayOneShot(ChckClp);
    }

    /// <summary>The offer's accept button.</summary>
    public void AcptCal()
    {
        if (gmcntrlr is not null) gmcntrlr.StrtLvlBool = true;
        LvlTskPnl?.SetActive(false);
        Time.timeScale = 1f;
        if (spenpnts is null) return;
        spenpnts.SetActive(false);
        var markers = spenpnts.transform;
        for (int i = 0; i < MarkerIcons && i < markers.childCount; i++)
            Minimap.HideIcon(markers.GetChild(i).gameObject);
    }

    /// <summary>The offer's decline button: back to free play; the marker offers again next time.</summary>
    public void dclineCal()
    {
        Time.timeScale = 1f;
        LvlTskPnl?.SetActive(false);
    }
}
