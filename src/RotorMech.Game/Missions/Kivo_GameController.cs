using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.State;

namespace RotorMech.Game.Missions;

/// <summary>
/// Runs the missions of the gameplay scene. The robot roams until a mission marker's offer is
/// accepted; the controller then prepares that level (its content on, every other level's content
/// destroyed), presents its objectives one at a time, runs its countdown, and decides the win or
/// the loss from the reports that reach it through <see cref="GameManager"/>. One level is played
/// per load of the scene.
/// </summary>
public sealed partial class Kivo_GameController : Behaviour, ILevelController
{
    public const string FxAudioSourceName = "FX_AudioSource";
    public const string SfxControllerName = "SFXController";

    public const string NoObjectivesMessage = "No Objectives have been defined in the inspector !";
    public const string NoRewardsAtStartMessage = "No Rewards have been defined in the inspector !";
    public const string LevelActivatedMessage = "Level Activated ";

    // ---- settings (authored with the scene) ----

    /// <summary>Carries the robot appearance controller, rewired on retry and next level.</summary>
    public GameObject? tc;
    /// <summary>Loaded by the main-menu button.</summary>
    public Scenes PreviousScene = Scenes.MainMenu;
    /// <summary>Loaded by the next-level button.</summary>
    public Scenes NextScene = Scenes.GamePlay;
    public Game_Dialogues Game_Elements = new();
    /// <summary>Countdown fill: full at 370 seconds left or more.</summary>
    public Image? Timer_image;
    public SFX_Objects SFX_Elements = new();
    /// <summary>Number of the last playable level; the next-level button wraps to 1 after it.</summary>
    public int PlayableLevels = 6;
    /// <summary>Level n is entry n − 1.</summary>
    public Level_Data[] Levels = [];
    /// <summary>Show the game-over reason in the failure dialog.</summary>
    public bool ReasonBased;
    /// <summary>Game-over reasons by reason index.</summary>
    public GameOver[] States = [];
    /// <summary>Seconds of game time between the win and its dialog.</summary>
    public float GameWinDelay;
    /// <summary>Seconds of game time between the loss and its dialog.</summary>
    public float GameLooseDelay;
    /// <summary>Placement of this scene's banner and interstitials.</summary>
    public AdPlacement SequenceID = AdPlacement.Gameplay;
    /// <summary>The in-game rewarded-video offer, shown after the third, sixth and ninth win of a run.</summary>
    public GameObject? offerwall;

    // ---- working state ----

    /// <summary>The reload started by the retry button.</summary>
    public AsyncOperation? async;
    public GameObject? PlayerMain;
    /// <summary>The object named "SFXController", parent of the effects audio object.</summary>
    public GameObject? AudioSource_Parent;
    /// <summary>The object named "FX_AudioSource" that plays the result sounds.</summary>
    public GameObject? FX_AudioSource;
    public GameObject? SpwnPoints;
    public int minutes;
    public int seconds;
    /// <summary>The countdown text shown last.</summary>
    public string? time;
    /// <summary>Amount of the last matching reward entry.</summary>
    public int reward;
    /// <summary>Percentage of the time limit left at the win.</summary>
    public float TimePerct;
    /// <summary>The level being played, from 1; 0 while roaming.</summary>
    public int currentLevel;
    public int currentPlayer;
    /// <summary>Objectives presented so far: the index of the next one to present.</summary>
    public int FinishCount;
    public bool isTimerEnabled;
    public int Rewardamount;
    /// <summary>The countdown holds while set; set and cleared through the game state.</summary>
    public bool TimerPaused { get; set; }
    /// <summary>Set by a mission marker's accept button: start level <see cref="StrtLvlInt"/> at the next frame.</summary>
    public bool StrtLvlBool;
    /// <summary>Level offered by the mission marker the player walked into.</summary>
    public int StrtLvlInt;
    public GameObject? MzlFlsh;
    public GameObject? DthFlsh;
    public bool JstckWrk = true;
    public int StartLevel = 1;
    /// <summary>The game state's objective count as last checked.</summary>
    public int ObjectivesLeft;
    /// <summary>Seconds left in the level; starts at its time limit.</summary>
    public float LevelTime;

    /// <summary>Coins the matching reward brackets gave this level; banked with the win.</summary>
    public int EarnedCoins { get; private set; }

    /// <summary>Whether the result sequence of this level has begun; the outcome is decided once.</summary>
    public bool ResultDecided { get; private set; }

    /// <summary>Whether the result dialog is up.</summary>
    public bool ResultShown { get; private set; }

    /// <summary>A level has started in this scene; the other levels' content is gone.</summary>
    bool levelStarted;

    /// <summary>A level started in this scene and its outcome is still open.</summary>
    public bool LevelRunning => levelStarted && !ResultDecided;

    Level_Data? CurrentDefinition =>
        currentLevel >= 1 && currentLevel <= Levels.Length ? Levels[currentLevel - 1] : null;

    static GameManager Gm => GameManager.Instance;

    // ---- scene start and per-frame check ----

    protected override void Start()
    {
        StrtLvlBool = false;
        Gm.GameStatus = null;
        Gm.Jet = false;
        // A crash in the last run hid the weapon overlays; this run shows them again.
        Gm.HideUI = false;
        Time.timeScale = 1f;
        AudioListener.pause = false;
        // A run started straight into this scene has not read its progress yet; without it the
        // banner below would ignore the saved no-ads choice.
        if (!Gm.Initialized) InitializeGame();
        _ = GA_TestLogEvents.Instance;
        Kivo_AdsManager.HideBanner();
        Kivo_AdsManager.ShowBanner(SequenceID, AdSceneName);
        InitializeAudio(null, FxAudioSourceName);
        FX_AudioSource = GameObject.Find(FxAudioSourceName);
        ReportMissingSettings();
    }

    protected override void Update()
    {
        if (!StrtLvlBool) return;
        Init();
        StrtLvlBool = false;
    }

    /// <summary>Sets the level number without starting it (for scene controls).</summary>
    public void SpecifyCurrentLevel(int LvlInt) => currentLevel = LvlInt;

    // ---- level start ----

    void Init()
    {
        if (!Gm.Initialized) InitializeGame();
        // Asked of the start itself, not of currentLevel: a scene control may have set the number
        // without starting anything.
        if (levelStarted)
        {
            // The other levels' content is gone; a second start would run on a broken scene.
            Log.Warning($"Level {currentLevel} is already running; the start of level {StrtLvlInt} is ignored");
            return;
        }
        if (StrtLvlInt < 1 || StrtLvlInt > Levels.Length)
        {
            Log.Error($"Level {StrtLvlInt} cannot start: the scene has levels 1 to {Levels.Length}");
            return;
        }
        levelStarted = true;
        currentLevel = StrtLvlInt;
        InitializeLevel();
        ActivateLevel();
        LevelSpecificDecisions();
    }

    static void InitializeGame() => GameInit.InitializeGame();

    void InitializeLevel()
    {
        var level = CurrentDefinition!;
        Time.timeScale = 1f;
        var d = Game_Elements;
        foreach (var dialog in new[] { d.LevelComplete, d.FinalComplete, d.LevelFailed, d.GameExit, d.LoadingScreen, d.PauseMenu, d.HelpScreen })
            dialog?.SetActive(false);

        if (level.Objectives.Length > 0)
        {
            for (int i = 0; i < level.Objectives.Length; i++)
            {
                var objective = level.Objectives[i];
                objective.FinishPoint?.SetActive(false);
                if (string.IsNullOrEmpty(objective.Instruction))
                    Log.Warning("Please write insctruction for Level->" + Gm.CurrentLevel + " Objective->" + (i + 1) + " in the inspector !");
            }
        }
        else Log.Error(NoObjectivesMessage);

        foreach (var item in level.Items)
            SetItemPosition(item.Item, item.SpawnPoint);

        if (level.GiveReward && level.RewardLevels.Length == 0) Log.Error(NoRewardsAtStartMessage);
        if (level.isTimeBased && level.TimeLimitSeconds <= 0)
            Log.Warning($"Level {currentLevel} runs against a countdown but has no time limit; it is lost at once");

        InitializeAudio(null, FxAudioSourceName);
        FX_AudioSource = GameObject.Find(FxAudioSourceName);
    }

    void ActivateLevel()
    {
        Log.Info(LevelActivatedMessage);
        for (int i = 0; i < Levels.Length; i++)
        {
            if (i + 1 == currentLevel) Levels[i].LevelObject?.SetActive(true);
            else Destroy(Levels[i].LevelObject);
        }
        var level = CurrentDefinition!;
        Gm.Objectives = level.Objectives.Length;
        ObjectivesLeft = Gm.Objectives;
        // Never below 0: a limit authored below zero counts as none, so its countdown reads 00:00
        // and is lost at once like a zero one.
        LevelTime = Math.Max(0, level.TimeLimitSeconds);
    }

    void LevelSpecificDecisions()
    {
        var level = CurrentDefinition!;
        if (level.Objectives.Length > 0) ActivateFinishPoint();
        isTimerEnabled = level.isTimeBased;
        Game_Elements.Timer?.SetActive(isTimerEnabled);
        if (isTimerEnabled)
        {
            WarmCountdownTexts((int)LevelTime);
            InvokeRepeating(GameTimer, 0f, TimerStep);
        }
    }

    static void SetItemPosition(GameObject? Item, Transform? Position)
    {
        if (Item is null || Position is null)
        {
            Log.Warning("A level item or its spawn point is missing; the item stays where it is");
            return;
        }
        Item.transform.position = Position.position;
        Item.transform.rotation = Position.rotation;
    }

    // ---- objectives ----

    void ActivateFinishPoint()
    {
        var e = CurrentDefinition!.Objectives;
        int n = FinishCount, count = e.Length;
        if (n == 0)
        {
            e[0].FinishPoint?.SetActive(true);
            ShowInstruction();
        }
        else if (n < count)
        {
            e[n - 1].FinishPoint?.SetActive(false);
            e[n].FinishPoint?.SetActive(true);
            ShowInstruction();
        }
        else
        {
            e[count - 1].FinishPoint?.SetActive(false);
        }
    }

    void ShowInstruction()
    {
        if (Game_Elements.InstructionText is { } label)
            label.text = CurrentDefinition!.Objectives[FinishCount].Instruction;
        FinishCount++;
    }

    // ---- decisions ----

    /// <summary>Re-evaluates the level after a task report or a loss; the first test that holds decides.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        ObjectivesLeft = Gm.Objectives;
        Log.Info("Objectives " + ObjectivesLeft);

        bool lost = Gm.GameStatus == GameManager.LostStatus;
        if (ResultDecided)
        {
            // One result sequence per level: a second one would stack a second dialog, count the win
            // twice and pay its rewards twice. A loss that comes while the win's dialog is still on its
            // way is not lost, though: the running sequence shows the failure dialog instead.
            Log.Info(lost && !ResultShown
                ? $"Level {currentLevel} was lost before its result showed; the failure dialog follows"
                : $"Level {currentLevel} is already decided; the report changes nothing");
            return;
        }

        var level = CurrentDefinition;
        if (Gm.Objectives >= 1 && !lost)
        {
            // Roaming: a count left over from an earlier level has nothing to advance.
            if (level is null) return;
            if (level.Objectives.Length > 0) ActivateFinishPoint();
            else Log.Warning(NoObjectivesMessage);
        }
        else if (Gm.Objectives == 0 && currentLevel != 0 && level is not null)
        {
            if (level.Objectives.Length > 0) ActivateFinishPoint();
            else Log.Warning(NoObjectivesMessage);
            if (level.GiveReward) GiveRewards();
            DisableAudio();
            PlayResultSound(SFX_Elements.LevelCompleteSFX);
            BeginResult();
        }
        else if (lost)
        {
            DisableAudio();
            if (ReasonBased) SetGameOverReason(reasonIndex);
            PlayResultSound(SFX_Elements.LevelFailedSFX);
            BeginResult();
        }
    }

    void BeginResult()
    {
        ResultDecided = true;
        StartCoroutine(OnLevelStatus());
    }

    void SetGameOverReason(int reasonIndex)
    {
        if (States.Length > 0 && reasonIndex >= 0 && reasonIndex < States.Length)
        {
            var d = Game_Elements;
            d.ReasonObject?.SetActive(true);
            if (d.GameOverLogo is { } logo) logo.sprite = States[reasonIndex].Icon;
            if (d.GameOverText is { } text) text.text = States[reasonIndex].Reason;
        }
        else Log.Error("Game over reason for index " + reasonIndex + " does not exist !");
    }

    // ---- audio ----

    /// <summary>Adds a fresh effects object under "SFXController" (<paramref name="obj"/> is not used).</summary>
    void InitializeAudio(GameObject? obj, string name)
    {
        _ = obj;
        AudioSource_Parent = GameObject.Find(SfxControllerName);
        var parent = AudioSource_Parent?.transform;
        if (parent is null) Log.Warning($"No object named \"{SfxControllerName}\" in the scene; the result sounds play from the scene root");
        var go = new GameObject(name, parent);
        if (parent is not null) go.transform.SetPositionAndRotation(parent.position, parent.rotation);
        go.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.priority = 128; });
    }

    void PlayResultSound(AudioClip? sound)
    {
        if (sound is null) return;
        if (FX_AudioSource?.GetComponent<AudioSource>() is { } source) source.PlayOneShot(sound);
        else Log.Warning($"No \"{FxAudioSourceName}\" audio source; the result sound is not played");
    }

    /// <summary>Switches every background music object off.</summary>
    void DisableAudio()
    {
        foreach (var music in SFX_Elements.BGMusicLoops) music?.SetActive(false);
    }

    // ---- configuration ----

    void ReportMissingSettings()
    {
        var d = Game_Elements;
        var missing = new List<string>();
        void Check(object? o, string name) { if (o is null) missing.Add(name); }
        Check(d.LevelComplete, nameof(d.LevelComplete));
        Check(d.LevelFailed, nameof(d.LevelFailed));
        Check(d.PauseMenu, nameof(d.PauseMenu));
        Check(d.LoadingScreen, nameof(d.LoadingScreen));
        Check(d.Timer, nameof(d.Timer));
        Check(d.Timer_txt, nameof(d.Timer_txt));
        Check(d.InstructionText, nameof(d.InstructionText));
        if (missing.Count > 0)
            Log.Warning($"Level controller on {gameObject.name} has no {string.Join(", ", missing)}; those dialogs and labels stay hidden");
        if (Levels.Length == 0) Log.Warning($"Level controller on {gameObject.name} has no levels");
    }
}
