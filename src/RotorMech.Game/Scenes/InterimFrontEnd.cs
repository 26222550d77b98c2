using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.State;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Plain stand-ins for the consent, splash and menu scenes until they are built: each runs the
/// scene-start steps and hands over, so that starting the game leads a player to the gameplay.
/// </summary>
internal static class InterimFrontEnd
{
    static readonly Color Backdrop = new(0.08f, 0.1f, 0.14f);
    static readonly Color Accent = new(0.95f, 0.68f, 0.16f);

    /// <summary>Passes straight on to <paramref name="next"/> after a short beat.</summary>
    public static Action<Scene> PassThrough(string title, string next, float seconds) => _ =>
    {
        Basics();
        var canvas = UiFactory.CreateCanvas();
        UiFactory.CreatePanel(canvas.transform, "Backdrop", Backdrop);
        var t = UiFactory.CreateText(canvas.transform, "Title", title, 64, TextAnchor.MiddleCenter, Accent);
        t.rectTransform!.anchorMin = Vector2.Zero;
        t.rectTransform!.anchorMax = Vector2.One;
        new GameObject("Handover").AddComponent<Handover>(h => { h.next = next; h.seconds = seconds; });
    };

    /// <summary>A title with Play and Quit.</summary>
    public static void Menu(Scene scene)
    {
        Basics();
        var canvas = UiFactory.CreateCanvas();
        UiFactory.CreatePanel(canvas.transform, "Backdrop", Backdrop);
        UiFactory.CreateText(canvas.transform, "Title", "RotorMech", 72, TextAnchor.MiddleCenter, Accent)
            .rectTransform!.Place(UiFactory.Center, new Vector2(800, 120), new Vector2(0, 160));
        var play = UiFactory.CreateButton(canvas.transform, "Play", "Play", UiFactory.Center, new Vector2(320, 80), new Vector2(0, -10), Accent);
        play.onClick.AddListener(() => SceneManager.LoadSceneAsync(GameScenes.GamePlay));
        var quit = UiFactory.CreateButton(canvas.transform, "Quit", "Quit", UiFactory.Center, new Vector2(320, 80), new Vector2(0, -110), new Color(0.3f, 0.33f, 0.4f));
        quit.onClick.AddListener(Application.Quit);
        SaveProblemNotice.AddTo(canvas.transform);
        new GameObject("Menu").AddComponent<MenuKeys>();
    }

    static void Basics()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Backdrop; });
        new GameObject("SceneStart").AddComponent<SceneStart>();
    }

    /// <summary>The scene-start steps every scene controller runs.</summary>
    sealed class SceneStart : Behaviour
    {
        protected override void Start() => GameInit.OnSceneStart();
    }

    sealed class Handover : Behaviour
    {
        public string next = "";
        public float seconds;
        float started;

        protected override void Start()
        {
            started = Time.unscaledTime;
            // The splash is where the ad SDK starts and the first ads are prepared.
            if (next == GameScenes.MainMenu && AdMediation.Instance is { } sdk)
            {
                sdk.Initialize(userConsent: true);
                sdk.LoadInterstitial();
                sdk.LoadRewardedVideo();
            }
        }

        protected override void Update()
        {
            if (Time.unscaledTime - started >= seconds) { enabled = false; SceneManager.LoadScene(next); }
        }
    }

    /// <summary>Enter (or the gamepad's A) plays, Escape (the back key) quits.</summary>
    sealed class MenuKeys : Behaviour
    {
        // The gameplay's banner must not follow the player back to the menu.
        protected override void Start()
        {
            if (Kivo_AdsManager.CurrentBanner is not null) Kivo_AdsManager.HideBanner();
        }

        protected override void Update()
        {
            if (Engine.Input.Input.GetButtonDown("Submit")) SceneManager.LoadSceneAsync(GameScenes.GamePlay);
            else if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape)) Application.Quit();
        }
    }
}
