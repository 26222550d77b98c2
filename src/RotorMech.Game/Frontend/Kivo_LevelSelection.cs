/*
 * Offers one button per level and starts the gameplay scene for the level pressed. Start copies
 * the scene's settings into the shared handover object, collects and wires the buttons, then sets
 * which can be pressed from the saved progress. That order matters, because LevelsInit works only
 * on the list CacheButtons has filled. A press runs PlayLevel, which stores the choice in
 * GameManager and starts the handover's coroutine, while Update refreshes its bar and watches the
 * back key.
 */
using System.Globalization;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>One button per level, playable up to the saved progress; a press records the level
/// and hands over to the gameplay.</summary>
public sealed class Kivo_LevelSelection : Behaviour
{
    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.GamePlay;
    public bool Locked = true;
    public int PlayableLevels = 6;
    public GameObject? LoadingScreen;
    public GameObject? LevelsPanel;
    public Slider? FillBar;
    public AudioSource? ButtonClick;
    public AdPlacement SequenceID = AdPlacement.SelectionScene;
    public bool LoadingSequence;
    public AdPlacement LoadingSequenceID = AdPlacement.LoadingScene1;
    public List<Button> LevelButtons = new();
    public MenuFocus? focus;

    readonly SceneHandover handover = new();

    public AsyncOperation? async => handover.async;

    protected override void Start()
    {
        SyncHandover();
        if (FillBar is not null) FillBar.value = 0f;
        // Time scale and audio pause are global, so a pause left by another scene would carry over
        // into this one.
        Time.timeScale = 1f;
        AudioListener.pause = false;
        LoadingScreen?.SetActive(false);
        if (!GameManager.Instance.Initialized) InitializeGame();
        CacheButtons();
        LevelsInit();
        ShowAds(SequenceID);
    }

    /// <summary>
    /// The handover holds copies of these fields, so a change made to them after Start reaches it
    /// only through another call; PlayLevel makes one just before the load.
    /// </summary>
    void SyncHandover()
    {
        handover.NextScene = NextScene;
        handover.LoadingScreen = LoadingScreen;
        handover.FillBar = FillBar;
        handover.LoadingSequence = LoadingSequence;
        handover.LoadingSequenceID = LoadingSequenceID;
    }

    public void InitializeGame() => GameInit.InitializeGame();

    public void ShowAds(AdPlacement placement) => MenuAds.ShowAds(placement, "Level Selection");

    /// <summary>Collects the buttons under the panel, orders them by the number each one's name
    /// spells, and wires each to the level of its rank.</summary>
    public void CacheButtons()
    {
        if (LevelsPanel is null) return;
        var numbered = new List<(int number, Button button)>();
        foreach (var b in LevelsPanel.GetComponentsInChildren<Button>())
        {
            if (int.TryParse(b.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) numbered.Add((n, b));
            else
            {
                // One misnamed button must not leave every level unlocked: it is left out, locked.
                Log.Error($"Level button '{b.name}' is not named with its level number; it is left out");
                b.interactable = false;
            }
        }
        // Sorting by the parsed number puts "10" after "2", which sorting by text would not. The
        // level comes from the position: names 1, 2 and 10 open levels 1, 2 and 3. Buttons already
        // in the list stay in front and take the lower levels.
        LevelButtons.AddRange(numbered.OrderBy(p => p.number).Select(p => p.button));
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            // A copy per pass, because the lambda captures the variable: with i itself, every
            // button would see the value i has after the loop.
            int level = i + 1;
            LevelButtons[i].onClick.AddListener(() => PlayLevel(level));
            LevelButtons[i].onClick.AddListener(() => ButtonClick?.Play());
        }
    }

    public void LevelsInit()
    {
        // Without a save the progress counts as 1, so only the first level opens.
        int saved = SaveData.Instance?.Level ?? 1;
        if (Locked)
        {
            // Both limits apply: with 3 saved and 6 playable, indexes 0 to 2 open levels 1 to 3;
            // with 9 saved, the sixth is still the last.
            foreach (var b in LevelButtons) b.interactable = false;
            for (int i = 0; i < LevelButtons.Count; i++)
                if (i < saved && i < PlayableLevels) LevelButtons[i].interactable = true;
        }
        else
        {
            for (int i = 0; i < LevelButtons.Count; i++) LevelButtons[i].interactable = i < PlayableLevels;
        }
    }

    /// <summary>
    /// The level counts from 1 and is recorded before the coroutine starts the change of scene.
    /// </summary>
    public void PlayLevel(int level)
    {
        GameManager.Instance.CurrentLevel = level;
        GameManager.Instance.SessionStatus = 1;
        LoadingScreen?.SetActive(true);
        SyncHandover();
        StartCoroutine(handover.LevelStart(ShowAds));
    }

    public void BackBtn() => SceneManager.LoadScene(PreviousScene.ToString());

    protected override void Update()
    {
        bool back = focus is not null ? focus.BackHeld : MenuFocus.RawBackHeld;
        if (Application.hasBackKey && back) SceneManager.LoadScene(PreviousScene.ToString());
        handover.UpdateBar();
    }
}
