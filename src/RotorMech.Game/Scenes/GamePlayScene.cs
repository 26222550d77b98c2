using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;
using RotorMech.Game.Missions;
using RotorMech.Game.Player;
using RotorMech.Game.State;
using RobotPad = RotorMech.Game.Missions.Player;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The gameplay scene: open ground where the robot roams, six mission markers that offer the
/// levels, six robot pads, the level controller with its dialogs, and the player.
/// </summary>
public static class GamePlayScene
{
    public const string ControllerName = "GameController";
    public const string MarkersName = "MissionMarkers";
    public const string PlayerName = "Player";

    /// <summary>Where the player starts, facing the markers (+z).</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, 0f);

    public static void Build(Scene scene)
    {
        _ = scene;
        BuildGround();
        BuildLimits();
        var ui = BuildInterface();
        var controller = BuildController(ui);
        var levels = BuildLevels(ui.Canvas);
        controller.Levels = levels;
        BuildMarkers(controller, ui);
        MissionGuideScene.Build(controller);
        BuildRobotPads(ui);
        CreatePlayer();
        HelipadScene.Build();
        CombatSceneContent.Build();
        PlayerHealthScene.Build();
        RobotVariantsScene.Build();
        CombatArenaScene.Build();
        BruteStreetScene.Build();
        BallCourtScene.Build();
        BuildDialogKeys(ui);
    }

    // ===================================================================== ground and scenery

    /// <summary>The map, kept clear where the missions lead.</summary>
    internal static void BuildGround() =>
        WorldMap.Build(Plans.SelectMany(p => p.Steps).Select(s => s.Finish ?? s.Hidden).OfType<Vector3>().ToArray());

    /// <summary>How high the robot can fly: the lid of the invisible box round the map.</summary>
    public const float CeilingHeight = 300f;

    /// <summary>Invisible walls that rise from the low wall round the ground, and a lid: a jump
    /// clears the low wall and flight has no ceiling of its own, and off the map the robot would
    /// fall for ever.</summary>
    static void BuildLimits()
    {
        var limits = new GameObject("Map Limits");
        const float thick = 2f;
        float inner = LimitHalfSize, across = GroundSize + 2f * thick;
        void Limit(string name, Vector3 centre, Vector3 size)
        {
            var go = GameObject.Create(name, centre, limits.transform);
            go.AddComponent<BoxCollider>(b => b.size = size);
        }
        float y = CeilingHeight / 2f, side = inner + thick / 2f;
        Limit("Limit North", new Vector3(0f, y, side), new Vector3(across, CeilingHeight, thick));
        Limit("Limit South", new Vector3(0f, y, -side), new Vector3(across, CeilingHeight, thick));
        Limit("Limit East", new Vector3(side, y, 0f), new Vector3(thick, CeilingHeight, across));
        Limit("Limit West", new Vector3(-side, y, 0f), new Vector3(thick, CeilingHeight, across));
        Limit("Ceiling", new Vector3(0f, CeilingHeight + thick / 2f, 0f), new Vector3(across, thick, across));
    }

    /// <summary>Metres across the square map: the districts in the middle 300 m, open country
    /// round them, so that the helicopter form flies a while before the edge turns it back.</summary>
    public const float GroundSize = 800f;

    /// <summary>From the map's middle to the inner faces of its invisible walls, which stand where
    /// the low wall's do.</summary>
    public const float LimitHalfSize = GroundSize / 2f - 1f;

    /// <summary>A volume that notices the player; standing objects need no rigid body.</summary>
    static T Trigger<T>(GameObject go, Action<T> shape) where T : Collider, new() =>
        go.AddComponent<T>(c => { shape(c); c.isTrigger = true; });

    // ===================================================================== controller and dialogs

    /// <summary>The interface objects the controller, the markers and the pads are wired to.</summary>
    sealed class Interface
    {
        public required Transform Canvas;
        public required Game_Dialogues Dialogs;
        public required Image TimerImage;
        public required GameObject OfferPanel;
        public required Button OfferAccept;
        public required Button OfferDecline;
        public required GameObject PadPanel;
        public required Text PadText;
        public required GameObject OfferWall;
        public required Button PauseButton;
        public required Button[] PauseMenuButtons;
        public required Button[] ResultButtons;
        public required Button HelpClose;
        public required Button[] ExitButtons;
        public required Button PadOk;
        public required GameObject OfferWallPanel;
        public required Button OfferWallClose;
        public required Button OfferWallWatch;
        public required GameObject OfferResult;
        public required Button OfferResultOk;
        public required GameObject LoadingScreen;
    }

    static Interface BuildInterface()
    {
        var canvas = UiFactory.CreateCanvas("GamePlayCanvas").transform;

        // HUD: the current objective, the countdown and the pause button.
        // Narrow enough to stay clear of the countdown beside it on 4:3 and 5:4 screens too.
        var strip = UiFactory.CreateImage(canvas, "InstructionStrip", new Vector2(0.5f, 1f), new Vector2(560f, 56f), new Vector2(0f, -44f), MissionPalette.Strip);
        strip.raycastTarget = false;
        var instruction = Label(strip.transform, "InstructionText", "Walk into a yellow marker to take a mission", 24, MissionPalette.Body);
        instruction.gameObject.AddComponent<InstructionFit>(f => f.label = instruction);

        var timer = UiFactory.CreateImage(canvas, "Timer", UiFactory.TopLeft, new Vector2(230f, 96f), new Vector2(20f, -20f), MissionPalette.Strip);
        timer.raycastTarget = false;
        var dial = UiFactory.CreateImage(timer.transform, "Dial", new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(10f, 0f), new Color(0.1f, 0.12f, 0.15f), UiTextures.circle);
        dial.raycastTarget = false;
        var timerImage = UiFactory.CreateImage(timer.transform, "Timer_image", new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(10f, 0f), MissionPalette.TimerFill, UiTextures.circle);
        timerImage.type = ImageType.Filled;
        timerImage.fillMethod = FillMethod.Radial360;
        timerImage.fillOrigin = FillOrigin.RadialTop;
        timerImage.raycastTarget = false;
        var clock = UiFactory.CreateImage(timer.transform, "Clock", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(20f, 0f), Color.white, MissionIcons.Clock);
        clock.raycastTarget = false;
        var timerTextRect = UiFactory.CreateRect(timer.transform, "Timer_txt", new Vector2(1f, 0.5f), new Vector2(136f, 70f), new Vector2(-6f, 0f));
        var timerText = timerTextRect.gameObject.AddComponent<Text>(t => { t.text = "00:00"; t.fontSize = 44; t.alignment = TextAnchor.MiddleCenter; t.color = Color.white; });
        timer.gameObject.SetActive(false);

        var pause = UiFactory.CreateButton(canvas, "PauseButton", "II", UiFactory.TopRight, new Vector2(72f, 72f), new Vector2(-20f, -20f), MissionPalette.Button);

        // Dialogs, later siblings over earlier ones: the result dialogs over the HUD, the loading
        // screen over everything.
        var pauseMenu = Dialog(canvas, "PauseMenu", "Paused", MissionPalette.Title, new Vector2(460f, 460f), out var pauseCard);
        var resume = DialogButton(pauseCard, "Resume", "Resume", 80f, MissionPalette.Good);
        var help = DialogButton(pauseCard, "Help", "Help", 0f, MissionPalette.Button);
        var quit = DialogButton(pauseCard, "Quit", "Leave mission", -80f, MissionPalette.ButtonQuiet);
        var menuFromPause = DialogButton(pauseCard, "Menu", "Main menu", -160f, MissionPalette.ButtonQuiet);
        SettingsPanel.AttachToPause(canvas, pauseCard);

        var helpScreen = Dialog(canvas, "HelpScreen", "How to play", MissionPalette.Title, new Vector2(760f, 500f), out var helpCard);
        var helpText = UiFactory.CreateRect(helpCard, "Text", UiFactory.Center, new Vector2(680f, 300f), new Vector2(0f, 5f));
        helpText.gameObject.AddComponent<Text>(t =>
        {
            t.text = "Move with WASD, the on-screen stick or the left gamepad stick; look with the mouse "
                + "(hold Alt to free the cursor for the on-screen buttons).\n"
                + "Shift sprints, Space jumps, F flies, the right mouse button aims, Q scans with the sonar, "
                + "Escape pauses.\n"
                + "Walk into a yellow marker to take its mission, then follow the instruction at the top: "
                + "blue beacons show where to go next. Timed missions pay more the sooner you finish.\n"
                + "Step on a pad behind the start to pick your robot's paint or model.\n"
                + "Outside missions, E beside the helicopter on its pad takes it up; E near the ground lands and gets out.";
            t.fontSize = 22;
            t.color = MissionPalette.Body;
            t.alignment = TextAnchor.UpperLeft;
        });
        var helpClose = DialogButton(helpCard, "Close", "Close", -190f, MissionPalette.Button);

        var gameExit = Dialog(canvas, "GameExit", "Leave this mission?", MissionPalette.Title, new Vector2(520f, 260f), out var exitCard);
        var exitYes = DialogButton(exitCard, "Yes", "Leave", -40f, MissionPalette.Bad, x: -110f, width: 190f);
        var exitNo = DialogButton(exitCard, "No", "Stay", -40f, MissionPalette.Good, x: 110f, width: 190f);

        var complete = Dialog(canvas, "LevelComplete", "Mission complete", MissionPalette.Good, new Vector2(600f, 380f), out var completeCard);
        var rewardRect = UiFactory.CreateRect(completeCard, "RewardText", UiFactory.Center, new Vector2(520f, 60f), new Vector2(0f, 40f));
        var rewardText = rewardRect.gameObject.AddComponent<Text>(t => { t.fontSize = 34; t.color = MissionPalette.Title; t.alignment = TextAnchor.MiddleCenter; });
        var retryWon = DialogButton(completeCard, "Retry", "Retry", -110f, MissionPalette.ButtonQuiet, x: -190f, width: 160f);
        var next = DialogButton(completeCard, "Next", "Next", -110f, MissionPalette.Good, x: 0f, width: 160f);
        var menuWon = DialogButton(completeCard, "Menu", "Menu", -110f, MissionPalette.ButtonQuiet, x: 190f, width: 160f);

        var final = Dialog(canvas, "FinalComplete", "Every mission complete", MissionPalette.Good, new Vector2(600f, 300f), out var finalCard);
        var menuFinal = DialogButton(finalCard, "Menu", "Menu", -70f, MissionPalette.Button);

        var failed = Dialog(canvas, "LevelFailed", "Mission failed", MissionPalette.Bad, new Vector2(600f, 400f), out var failedCard);
        var reason = UiFactory.CreateRect(failedCard, "Reason", UiFactory.Center, new Vector2(520f, 90f), new Vector2(0f, 30f));
        var reasonIcon = UiFactory.CreateImage(reason.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(10f, 0f));
        reasonIcon.raycastTarget = false;
        var reasonTextRect = UiFactory.CreateRect(reason.transform, "Text", new Vector2(1f, 0.5f), new Vector2(410f, 90f), new Vector2(-10f, 0f));
        var reasonText = reasonTextRect.gameObject.AddComponent<Text>(t => { t.fontSize = 26; t.color = MissionPalette.Body; t.alignment = TextAnchor.MiddleLeft; });
        reason.gameObject.SetActive(false);
        var retryLost = DialogButton(failedCard, "Retry", "Retry", -120f, MissionPalette.Good, x: -110f, width: 190f);
        var menuLost = DialogButton(failedCard, "Menu", "Menu", -120f, MissionPalette.ButtonQuiet, x: 110f, width: 190f);

        // The mission offer: the statement is the first label under the panel's first child.
        var offer = Dialog(canvas, "MissionOffer", "", MissionPalette.Title, new Vector2(640f, 360f), out var offerCard, titleFirst: false);
        var statement = UiFactory.CreateRect(offerCard, "Statement", UiFactory.Center, new Vector2(560f, 150f), new Vector2(0f, 20f));
        statement.gameObject.AddComponent<Text>(t => { t.fontSize = 28; t.color = MissionPalette.Body; t.alignment = TextAnchor.MiddleCenter; });
        Label(offerCard, "Title", "New mission", 38, MissionPalette.Title, new Vector2(0f, 130f), new Vector2(560f, 60f));
        var accept = DialogButton(offerCard, "Accept", "Accept", -120f, MissionPalette.Good, x: -130f, width: 220f);
        var decline = DialogButton(offerCard, "Decline", "Not now", -120f, MissionPalette.ButtonQuiet, x: 130f, width: 220f);

        var pad = Dialog(canvas, "PadPanel", "Robot pad", MissionPalette.Title, new Vector2(600f, 300f), out var padCard);
        var padTextRect = UiFactory.CreateRect(padCard, "Message", UiFactory.Center, new Vector2(540f, 110f), new Vector2(0f, 10f));
        var padText = padTextRect.gameObject.AddComponent<Text>(t => { t.fontSize = 26; t.color = MissionPalette.Body; t.alignment = TextAnchor.MiddleCenter; });
        var padOk = DialogButton(padCard, "Ok", "OK", -100f, MissionPalette.Good);
        padOk.onClick.AddListener(() => { pad.SetActive(false); Time.timeScale = 1f; });

        // The in-game rewarded-video offer's object; its panel and its result card are its children.
        var offerWall = new GameObject("OfferWall", canvas);
        offerWall.AddComponent<RectTransform>(r => r.Stretch());
        var wallPanel = Dialog(offerWall.transform, "OfferPanel", "A new robot for you", MissionPalette.Title, new Vector2(600f, 340f), out var wallCard);
        Label(wallCard, "Text", "Watch a short video to unlock the next robot.", 26, MissionPalette.Body, new Vector2(0f, 40f), new Vector2(540f, 70f));
        var wallMessage = Label(wallCard, "Message", "", 21, MissionPalette.Title, new Vector2(0f, -25f), new Vector2(540f, 56f));
        var wallWatch = DialogButton(wallCard, "Watch", "Watch video", -115f, MissionPalette.Good, x: -135f, width: 240f);
        var wallClose = DialogButton(wallCard, "Close", "No thanks", -115f, MissionPalette.ButtonQuiet, x: 135f, width: 240f);
        wallClose.onClick.AddListener(() => offerWall.SetActive(false));
        var wallResult = Dialog(offerWall.transform, "OfferResult", "Robot unlocked", MissionPalette.Good, new Vector2(600f, 300f), out var resultCard);
        var resultText = Label(resultCard, "Text", "", 26, MissionPalette.Body, new Vector2(0f, 15f), new Vector2(540f, 110f));
        var resultOk = DialogButton(resultCard, "Ok", "OK", -95f, MissionPalette.Good);
        resultOk.onClick.AddListener(() => offerWall.SetActive(false));
        var wall = offerWall.AddComponent<Kivo_OfferWall>(o =>
        {
            o.GamePlay = true;
            o.OfferWall = wallPanel;
            o.SequenceID = AdPlacement.onReward;
            o.Message = wallMessage;
            o.ResultPanel = wallResult;
            o.ResultText = resultText;
        });
        wallWatch.onClick.AddListener(wall.ShowRewardedVideo);
        offerWall.SetActive(false);

        var loading = UiFactory.CreatePanel(canvas, "LoadingScreen", new Color(0.03f, 0.04f, 0.05f, 1f));
        Label(loading.transform, "Text", "Loading…", 40, MissionPalette.Body, Vector2.Zero, new Vector2(600f, 80f));
        loading.gameObject.AddComponent<InputContext>(c => { c.set = InputBindings.Menu; c.modal = true; });
        loading.gameObject.SetActive(false);

        var dialogs = new Game_Dialogues
        {
            LevelComplete = complete,
            FinalComplete = final,
            LevelFailed = failed,
            ReasonObject = reason.gameObject,
            GameOverLogo = reasonIcon,
            GameOverText = reasonText,
            GameExit = gameExit,
            PauseMenu = pauseMenu,
            HelpScreen = helpScreen,
            LoadingScreen = loading.gameObject,
            Timer = timer.gameObject,
            Timer_txt = timerText,
            InstructionText = instruction,
            RewardText = rewardText,
        };
        return new Interface
        {
            Canvas = canvas,
            Dialogs = dialogs,
            TimerImage = timerImage,
            OfferPanel = offer,
            OfferAccept = accept,
            OfferDecline = decline,
            PadPanel = pad,
            PadText = padText,
            OfferWall = offerWall,
            PauseButton = pause,
            PauseMenuButtons = [resume, help, quit, menuFromPause],
            ResultButtons = [retryWon, next, menuWon, menuFinal, retryLost, menuLost],
            HelpClose = helpClose,
            ExitButtons = [exitYes, exitNo],
            PadOk = padOk,
            OfferWallPanel = wallPanel,
            OfferWallClose = wallClose,
            OfferWallWatch = wallWatch,
            OfferResult = wallResult,
            OfferResultOk = resultOk,
            LoadingScreen = loading.gameObject,
        };
    }

    static Kivo_GameController BuildController(Interface ui)
    {
        var sfx = new GameObject(Kivo_GameController.SfxControllerName);
        var music = new GameObject("Music", sfx.transform);
        music.AddComponent<AudioSource>(a => { a.clip = MissionSounds.RoamingMusic; a.loop = true; a.volume = 0.6f; a.music = true; });
        var countDown = new GameObject("CountDown", sfx.transform);
        countDown.AddComponent<AudioSource>(a => { a.clip = MissionSounds.CountdownTick; a.loop = true; });
        countDown.SetActive(false);

        var go = new GameObject(ControllerName) { tag = GameManager.GameControllerTag };
        var c = go.AddComponent<Kivo_GameController>(c =>
        {
            c.PreviousScene = Scenes.MainMenu;
            c.NextScene = Scenes.GamePlay;
            c.Game_Elements = ui.Dialogs;
            c.Timer_image = ui.TimerImage;
            c.SFX_Elements = new SFX_Objects
            {
                BGMusicLoops = [music],
                LevelCompleteSFX = MissionSounds.LevelComplete,
                LevelFailedSFX = MissionSounds.LevelFailed,
                CountDown = countDown,
            };
            c.PlayableLevels = 6;
            c.ReasonBased = true;
            c.States = [new GameOver { Icon = MissionIcons.Failed, Reason = "Destroyed, crashed, sunk or out of time. Try again!" }];
            c.GameWinDelay = 2f;
            c.GameLooseDelay = 2f;
            c.offerwall = ui.OfferWall;
        });

        var d = ui.Dialogs;
        ui.PauseButton.onClick.AddListener(() => { c.PauseGame(); d.PauseMenu!.SetActive(true); });
        var (resume, help, quit, menuFromPause) = (ui.PauseMenuButtons[0], ui.PauseMenuButtons[1], ui.PauseMenuButtons[2], ui.PauseMenuButtons[3]);
        resume.onClick.AddListener(() => { d.PauseMenu!.SetActive(false); c.ResumeGame(); });
        help.onClick.AddListener(() => d.HelpScreen!.SetActive(true));
        quit.onClick.AddListener(() => d.GameExit!.SetActive(true));
        menuFromPause.onClick.AddListener(c.MainMenu);
        ui.HelpClose.onClick.AddListener(() => d.HelpScreen!.SetActive(false));
        ui.ExitButtons[0].onClick.AddListener(c.MainMenu);
        ui.ExitButtons[1].onClick.AddListener(() => d.GameExit!.SetActive(false));
        var r = ui.ResultButtons;
        r[0].onClick.AddListener(c.RetryLevel);
        r[1].onClick.AddListener(c.NextLevel);
        r[2].onClick.AddListener(c.MainMenu);
        r[3].onClick.AddListener(c.MainMenu);
        r[4].onClick.AddListener(c.RetryLevel);
        r[5].onClick.AddListener(c.MainMenu);
        return c;
    }

    /// <summary>The keys that answer the dialogs, topmost dialog first (later siblings draw over
    /// earlier ones). The loading screen takes no keys but keeps them from what lies beneath.</summary>
    static void BuildDialogKeys(Interface ui)
    {
        var d = ui.Dialogs;
        var r = ui.ResultButtons;
        var resume = ui.PauseMenuButtons[0];
        new GameObject("DialogKeys").AddComponent<DialogKeys>(k =>
        {
            k.pauseButton = ui.PauseButton;
            k.pauseMenu = d.PauseMenu;
            k.dialogs =
            [
                new(ui.LoadingScreen, null, null),
                new(ui.OfferResult, ui.OfferResultOk, ui.OfferResultOk),
                new(ui.OfferWallPanel, ui.OfferWallWatch, ui.OfferWallClose),
                new(ui.PadPanel, ui.PadOk, ui.PadOk),
                new(ui.OfferPanel, ui.OfferAccept, ui.OfferDecline),
                new(d.LevelFailed!, r[4], r[5]),
                new(d.FinalComplete!, r[3], r[3]),
                new(d.LevelComplete!, r[1], r[2]),
                new(d.GameExit!, ui.ExitButtons[0], ui.ExitButtons[1]),
                new(d.HelpScreen!, ui.HelpClose, ui.HelpClose),
                new(d.PauseMenu!, resume, resume),
            ];
        });
    }

    /// <summary>A full-screen shade that catches every touch, with a card in the middle and its title.</summary>
    static GameObject Dialog(Transform parent, string name, string title, Color titleColor, Vector2 size, out Transform card, bool titleFirst = true)
    {
        var shade = UiFactory.CreatePanel(parent, name, MissionPalette.Shade);
        var edge = UiFactory.CreateImage(shade.transform, "Card", UiFactory.Center, size + new Vector2(6f, 6f), Vector2.Zero, MissionPalette.CardEdge);
        card = UiFactory.CreateImage(edge.transform, "Face", UiFactory.Center, size, Vector2.Zero, MissionPalette.Card).transform;
        if (titleFirst && title.Length > 0)
            Label(card, "Title", title, 40, titleColor, new Vector2(0f, size.Y / 2f - 50f), new Vector2(size.X - 40f, 60f));
        // Up, it has the input: the game under it reads none.
        shade.gameObject.AddComponent<InputContext>(c => { c.set = InputBindings.Menu; c.modal = true; });
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    static Button DialogButton(Transform card, string name, string label, float y, Color color, float x = 0f, float width = 300f)
    {
        var b = UiFactory.CreateButton(card, name, label, UiFactory.Center, new Vector2(width, 64f), new Vector2(x, y), color);
        return b;
    }

    static Text Label(Transform parent, string name, string text, int size, Color color) =>
        UiFactory.CreateText(parent, name, text, size, TextAnchor.MiddleCenter, color);

    static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 position, Vector2 box)
    {
        var rt = UiFactory.CreateRect(parent, name, UiFactory.Center, box, position);
        return rt.gameObject.AddComponent<Text>(t => { t.text = text; t.fontSize = size; t.color = color; t.alignment = TextAnchor.MiddleCenter; });
    }

    // ===================================================================== levels and markers

    /// <summary>One objective: the instruction, and where it leads. A finish point is a beacon
    /// that reports the task when reached; a hidden spot reports it without any marker.</summary>
    /// <summary>An objective with neither a finish point nor a search spot is reported by the
    /// mission's own content (an enemy destroyed, a target hit).</summary>
    internal sealed record Step(string Instruction, Vector3? Finish = null, Vector3? Hidden = null);

    /// <summary>A mission: its offer, its objectives in order, its clock and rewards, and what it
    /// puts on the map, made under the level's root when the mission starts.</summary>
    /// <remarks>A mission with a <c>Custom</c> builder makes its own record (on the scene's canvas,
    /// under the given root name); its steps then only name its objectives.</remarks>
    internal sealed record Plan(string Statement, Step[] Steps, int Minutes = 0, int Seconds = 0, bool Timed = false, Reward_Data[]? Rewards = null, Action<Transform>? Content = null, Func<Transform, string, Level_Data>? Custom = null);

    internal static Reward_Data Bracket(int min, int max, int coins) =>
        new() { MinTime = min, MaxTime = max, RewardInfo = [new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = coins }] };

    static readonly Plan[] Plans =
    [
        new(TutorialMission.Statement, [new(TutorialMission.Objective)], Custom: TutorialMission.Build),
        YardMission.Plan,
        DroneMission.Plan,
        BruteMission.Plan,
        AirRaidMission.Plan,
        AssaultMission.Plan,
    ];

    /// <summary>How close the player must come to a beacon or a search spot.</summary>
    public const float BeaconRadius = 2.5f;
    /// <summary>How close to the middle of a gate in the air counts as flown through.</summary>
    public const float AirGateRadius = 5f;

    static Level_Data[] BuildLevels(Transform canvas)
    {
        var levels = new Level_Data[Plans.Length];
        for (int i = 0; i < Plans.Length; i++)
            levels[i] = Plans[i].Custom?.Invoke(canvas, $"Level {i + 1}") ?? BuildLevel(Plans[i], i + 1);
        return levels;
    }

    /// <summary>The record of mission <paramref name="number"/>, its beacons, search spots and
    /// content under an inactive root that the controller wakes when the mission starts.</summary>
    internal static Level_Data BuildLevel(Plan plan, int number)
    {
        var root = new GameObject($"Level {number}");
        var objectives = new Objectives_Info[plan.Steps.Length];
        for (int k = 0; k < plan.Steps.Length; k++)
        {
            var step = plan.Steps[k];
            GameObject? finish = null;
            if (step.Finish is { } at)
            {
                finish = GameObject.Create($"Finish {k + 1}", at, root.transform);
                // A finish point in the air is a gate to fly through; on the ground, a beacon to walk into.
                bool air = at.Y > 1f;
                if (air) MissionProps.AirGate(finish.transform, AirGateRadius);
                else MissionProps.Beacon(finish.transform);
                // On the map's rim while far away, so the next place is always findable.
                finish.AddComponent<MinimapIcon>(i => { i.color = ToVector(MissionPalette.Beacon); i.shape = MinimapIconShape.Dot; i.size = 14f; i.clampToEdge = true; });
                Trigger<SphereCollider>(finish, c => { c.radius = air ? AirGateRadius : BeaconRadius; c.center = air ? Vector3.Zero : new Vector3(0f, 1f, 0f); });
                finish.AddComponent<ReachPoint>();
            }
            if (step.Hidden is { } spot)
            {
                var hidden = GameObject.Create($"Search spot {k + 1}", spot, root.transform);
                MissionProps.DroneWreck(hidden.transform);
                Trigger<SphereCollider>(hidden, c => { c.radius = BeaconRadius; c.center = new Vector3(0f, 1f, 0f); });
                hidden.AddComponent<ReachPoint>();
            }
            objectives[k] = new Objectives_Info { FinishPoint = finish, Instruction = step.Instruction };
        }
        if (plan.Content is { } content) root.AddComponent<MissionContent>(c => c.spawn = content);
        root.SetActive(false);
        return new Level_Data
        {
            LevelObject = root,
            Objectives = objectives,
            isTimeBased = plan.Timed,
            Minutes = plan.Minutes,
            Seconds = plan.Seconds,
            GiveReward = plan.Rewards is not null,
            RewardLevels = plan.Rewards ?? [],
        };
    }

    /// <summary>Where the marker of level n stands: an arc ahead of the start.</summary>
    public static Vector3 MarkerPosition(int level)
    {
        float angle = (-62.5f + (level - 1) * 25f) * Mathx.Deg2Rad;
        return new Vector3(MathF.Sin(angle) * 18f, 0f, MathF.Cos(angle) * 18f);
    }

    static void BuildMarkers(Kivo_GameController controller, Interface ui)
    {
        var group = new GameObject(MarkersName);
        var chime = new GameObject("MarkerChime").AddComponent<AudioSource>(a => a.playOnAwake = false);
        var markers = new List<LvlStrtScrpt>();
        for (int n = 1; n <= Plans.Length; n++)
        {
            var marker = GameObject.Create($"Mission {n}", MarkerPosition(n), group.transform);
            Trigger<BoxCollider>(marker, b => { b.size = new Vector3(3f, 3f, 3f); b.center = new Vector3(0f, 1.5f, 0f); });
            MissionProps.Marker(marker.transform);
            marker.AddComponent<MinimapIcon>(i => { i.color = ToVector(MissionPalette.Marker); i.shape = MinimapIconShape.Diamond; i.size = 14f; i.clampToEdge = true; });
            int number = n;
            markers.Add(marker.AddComponent<LvlStrtScrpt>(m =>
            {
                m.LvlNmb = number;
                m.gmcntrlr = controller;
                m.LvlTskPnl = ui.OfferPanel;
                m.spenpnts = group;
                m.msnText = Plans[number - 1].Statement;
                m.ChckSrc = chime;
                m.ChckClp = MissionSounds.MarkerChime;
            }));
        }
        // One offer panel serves every marker: its buttons answer for the marker that opened it.
        LvlStrtScrpt Offered() => markers.Find(m => m.LvlNmb == controller.StrtLvlInt) ?? markers[0];
        ui.OfferAccept.onClick.AddListener(() => Offered().AcptCal());
        ui.OfferDecline.onClick.AddListener(() => Offered().dclineCal());
    }

    static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    // ===================================================================== robot pads

    const string TakesOver = "from your next retry, next mission or return to the map.";

    static readonly string[] PadMessages =
    [
        "Red paint chosen.\nThe " + RobotLineup.Default.Name + " wears it " + TakesOver,
        "Blue paint chosen.\nThe " + RobotLineup.Default.Name + " wears it " + TakesOver,
        "Gold paint chosen.\nThe " + RobotLineup.Default.Name + " wears it " + TakesOver,
        .. RobotLineup.Variants.Select(v => v.Name + " chosen: " + v.Role + ".\nIt takes over " + TakesOver),
    ];

    /// <summary>Where pad n (1 to 6) lies: a row behind the start.</summary>
    public static Vector3 PadPosition(int pad) => new((pad - 3.5f) * 5f, 0f, -14f);

    static void BuildRobotPads(Interface ui)
    {
        var group = new GameObject("RobotPads");
        for (int n = 1; n <= 6; n++)
        {
            var pad = GameObject.Create($"Pad {n}", PadPosition(n), group.transform);
            pad.tag = "Player" + n;
            Trigger<BoxCollider>(pad, b => { b.size = new Vector3(3.2f, 1f, 3.2f); b.center = new Vector3(0f, 0.5f, 0f); });
            MissionProps.Pad(pad.transform, n <= 3 ? MissionPalette.Paints[n - 1] : MissionPalette.Variants[n - 4], model: n > 3);
            string message = PadMessages[n - 1];
            pad.AddComponent<RobotPad>(p => { p.popup = ui.PadPanel; p.msnTxt = ui.PadText; p.MsnStmnt = message; });
        }
    }

    // ===================================================================== player

    /// <summary>The one place the player is made: the robot with its orbit camera rig, the
    /// HUD that drives it, the minimap that follows it.</summary>
    static void CreatePlayer()
    {
        // A hair above the ground, so that it settles onto it rather than out of it.
        var robot = RobotPrefab.Create(PlayerStart + new Vector3(0f, 0.05f, 0f), Quaternion.Identity, PlayerName);
        var player = robot.Robot;

        // Under the mission dialogs, which live on the scene's main canvas.
        var hud = UiFactory.CreateCanvas("RobotHud", sortingOrder: -1).transform;
        var controls = RobotHud.Build(hud, robot.Manager, robot.Aim);
        TouchControlsGroup.Attach(controls);
        UiFactory.CreateMinimap(hud, "Minimap", UiFactory.TopRight, 170f, new Vector2(-20f, -110f)).gameObject.AddComponent<Combat.HudPiece>();
        Minimap.Follow(player.transform);
        Minimap.State.radius = 70f;
        player.AddComponent<MinimapIcon>(i => { i.color = Vector4.One; i.shape = MinimapIconShape.Triangle; i.rotateWithObject = true; i.size = 16f; });
        HeliFormScene.Build(robot, hud, controls);
    }
}
