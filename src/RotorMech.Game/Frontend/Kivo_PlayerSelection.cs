/*
 * Lets the player browse the robots, showing each one's stats and whether the saved progress
 * unlocks it, and starts the next scene with the chosen one. Next and Previous move the shared
 * index current and leave the rest to GetPlayerInfo, which corrects the index and redraws the
 * whole screen from it. Start prepares the handover and the variant markers but draws no robot
 * itself. PlayLevel turns the index into the player number kept in GameManager and runs the
 * handover's coroutine, whose bar Update refreshes.
 */
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>One selectable robot.</summary>
public sealed class PlayerAttributes
{
    public string Name = "";
    /// <summary>Shown while the robot is locked.</summary>
    public string Info = "";
    public GameObject? PlayerObject;
    /// <summary>
    /// Percentages: GetPlayerInfo divides them by 100 to fill the bars, so 100 is a full bar.
    /// </summary>
    public int Speed, Handling, Acceleration;
    /// <summary>
    /// Worked out again from LevelRequired each time the robot is displayed, so a value set
    /// beforehand does not last.
    /// </summary>
    public bool Locked;
    /// <summary>
    /// The default of 1 equals the progress assumed without a save, so such a robot is open from
    /// the beginning.
    /// </summary>
    public int LevelRequired = 1;
}

/// <summary>The widgets of the robot selection screen.</summary>
public sealed class Selection_Elements
{
    public GameObject? LoadingScreen;
    public Slider? FillBar;
    public Image? Speed_Bar, Handling_Bar, Acceleration_Bar;
    public Text? InfoText;
    public Button? PlayBtn;
    public GameObject? NextBtn, PrevBtn;
}

/// <summary>Steps through the robots, locks those the progress has not reached, shows the markers
/// of unlocked variants, and on play records the robot and hands over.</summary>
public sealed class Kivo_PlayerSelection : Behaviour
{
    public Scenes NextScene = Scenes.LevelSelection;
    public Selection_Elements Selection_UI = new();
    public List<GameObject> hoop = new();
    public List<PlayerAttributes> Players = new();
    public AdPlacement SequenceID = AdPlacement.SelectionScene;
    public bool LoadingSequence;
    public AdPlacement LoadingSequenceID = AdPlacement.LoadingScene2;
    public GameObject? popup;
    /// <summary>
    /// Counts from 0, while GameManager's CurrentPlayer counts from 1.
    /// </summary>
    public int current;

    readonly SceneHandover handover = new();

    public AsyncOperation? async => handover.async;

    protected override void Start()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        // Must come before Prepare, so that the handover already has this screen's widgets when it
        // runs.
        SyncHandover();
        handover.Prepare();
        if (!GameManager.Instance.Initialized) InitializeGame();
        var robots = SaveData.Instance?.robots;
        Log.Info("Bool " + Flag(robots, 1));
        Log.Info("Bool " + Flag(robots, 2));
        ShowAds(SequenceID);
        HoopWork();
    }

    /// <summary>
    /// A missing array or one too short for the index reads as "False" instead of throwing.
    /// </summary>
    static string Flag(bool[]? robots, int i) => robots is not null && i < robots.Length && robots[i] ? "True" : "False";

    void SyncHandover()
    {
        handover.NextScene = NextScene;
        handover.LoadingScreen = Selection_UI.LoadingScreen;
        handover.FillBar = Selection_UI.FillBar;
        handover.LoadingSequence = LoadingSequence;
        handover.LoadingSequenceID = LoadingSequenceID;
    }

    public void InitializeGame() => GameInit.InitializeGame();

    public void ShowAds(AdPlacement placement) => MenuAds.ShowAds(placement, "Player Selection");

    /// <summary>
    /// Only switches markers on, for the first three at most; where the flag is false or missing,
    /// the marker stays as the scene set it.
    /// </summary>
    public void HoopWork()
    {
        var robots = SaveData.Instance?.robots;
        for (int i = 0; i < 3 && i < hoop.Count; i++)
            if (robots is not null && i < robots.Length && robots[i]) hoop[i].SetActive(true);
    }

    public void Next()
    {
        // May step past the last robot for a moment; GetPlayerInfo clamps the index before using
        // it.
        current++;
        GetPlayerInfo();
    }

    public void Previous()
    {
        current--;
        GetPlayerInfo();
    }

    public void GetPlayerInfo()
    {
        if (Players.Count == 0) return;
        // The buttons at the ends keep the index in range; a script that steps past them stops there.
        current = Math.Clamp(current, 0, Players.Count - 1);
        for (int i = 0; i < Players.Count; i++) Players[i].PlayerObject?.SetActive(i == current);
        var p = Players[current];
        var ui = Selection_UI;
        // Dividing by 100f keeps the fraction: a Speed of 75 fills 0.75 of the bar, where integer
        // division would give 0.
        if (ui.Speed_Bar is not null) ui.Speed_Bar.fillAmount = p.Speed / 100f;
        if (ui.Handling_Bar is not null) ui.Handling_Bar.fillAmount = p.Handling / 100f;
        if (ui.Acceleration_Bar is not null) ui.Acceleration_Bar.fillAmount = p.Acceleration / 100f;
        int saved = SaveData.Instance?.Level ?? 1;
        // Reaching the required level is enough: a robot requiring 4 is locked at progress 3 and
        // open at 4.
        p.Locked = p.LevelRequired > saved;
        if (ui.InfoText is not null) ui.InfoText.text = p.Locked ? p.Info : "";
        if (ui.PlayBtn is not null) ui.PlayBtn.interactable = !p.Locked;
        // Each button hides at its own end of the list; with a single robot index 0 is both ends,
        // so both hide.
        ui.PrevBtn?.SetActive(current != 0);
        ui.NextBtn?.SetActive(current != Players.Count - 1);
    }

    public void PlayLevel()
    {
        GameManager.Instance.SessionStatus = 1;
        GameManager.Instance.CurrentPlayer = current + 1;
        handover.ShowLoadingScreen();
        SyncHandover();
        StartCoroutine(handover.LevelStart(ShowAds));
    }

    /// <summary>Closes the robot popup and lets time run again.</summary>
    public void BackBtn()
    {
        Time.timeScale = 1f;
        popup?.SetActive(false);
    }

    /// <summary>
    /// Runs from the first frame on, so the bar is also updated before PlayLevel has started a
    /// load.
    /// </summary>
    protected override void Update() => handover.UpdateBar();
}
