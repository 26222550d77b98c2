using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.State;

namespace RotorMech.Game.Missions;

/// <summary>
/// A robot pad. Pads tagged "Player1" to "Player3" pick the paint of the default robot (stored
/// under the preference "player"); pads "Player4" to "Player6" pick alternative robot 0, 1 or 2.
/// Stepping on one shows its message and freezes the game until the panel is closed.
/// </summary>
public sealed class Player : Behaviour
{
    /// <summary>The preference that holds the chosen paint, 1 to 3.</summary>
    public const string PaintPreference = "player";

    public GameObject? popup;
    public string MsnStmnt = "";
    public Text? msnTxt;
    public int count;

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the player picks: a missile or a prop crossing the pad must not swap the robot
        // and freeze the game.
        if (!other.gameObject.CompareTag(LvlStrtScrpt.PlayerTag)) return;

        var gm = GameManager.Instance;
        switch (gameObject.tag)
        {
            case "Player1": gm.SetRobotVariant(-1); PlayerPrefs.SetInt(PaintPreference, 1); break;
            case "Player2": gm.SetRobotVariant(-1); PlayerPrefs.SetInt(PaintPreference, 2); break;
            case "Player3": gm.SetRobotVariant(-1); PlayerPrefs.SetInt(PaintPreference, 3); break;
            case "Player4": gm.SetRobotVariant(0); break;
            case "Player5": gm.SetRobotVariant(1); break;
            case "Player6": gm.SetRobotVariant(2); break;
            default: return;
        }
        popup?.SetActive(true);
        if (msnTxt is not null) msnTxt.text = MsnStmnt;
        Time.timeScale = 0f;
    }
}
