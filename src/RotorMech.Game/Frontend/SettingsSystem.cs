using System.Globalization;
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Player;

namespace RotorMech.Game.Frontend;

/// <summary>
/// Applies the settings: at the start of the run, whenever one changes, and to each new scene
/// (the field of view of its orbit camera). It also keeps the frame-rate counter, which lives
/// across scenes.
/// </summary>
public sealed class SettingsSystem : IEngineSystem
{
    public int Order => 900;

    int appliedVersion = -1;
    Scene? appliedScene;
    bool bindingsLoaded;
    FrameCounter? counter;

    public void EndFrame()
    {
        if (!bindingsLoaded)
        {
            bindingsLoaded = true;
            KeyBindingStore.Load();
        }
        var scene = SceneManager.GetActiveScene();
        bool changed = appliedVersion != GameSettings.Version;
        if (!changed && scene == appliedScene) return;
        appliedVersion = GameSettings.Version;
        appliedScene = scene;
        Apply();
    }

    void Apply()
    {
        var ctx = EngineContext.Current;
        var audio = ctx.GetService<AudioSystem>();
        audio.MasterVolume = GameSettings.MasterVolume / 100f;
        audio.MusicVolume = GameSettings.MusicVolume / 100f;
        audio.EffectsVolume = GameSettings.EffectsVolume / 100f;
        var screen = ctx.GetService<ScreenState>();
        screen.TargetFrameRate = GameSettings.FrameCap;
        screen.VSync = GameSettings.VSync;
        ctx.GetService<RenderSettingsState>().shadowQuality = GameSettings.Shadows;

        float fov = GameSettings.FieldOfView;
        foreach (var orbit in EngineObject.FindObjectsOfType<ThirdPersonOrbitCam>())
        {
            orbit.SetDefaultFOV(fov);
            if (orbit.GetComponent<Camera>() is { } cam) cam.fieldOfView = fov;
        }
        // The helicopter form's view takes it up the next time it shows, or now while it flies.
        foreach (var view in EngineObject.FindObjectsOfType<Vehicle.FlightView>()) view.ApplyFieldOfView(fov);
        foreach (var group in EngineObject.FindObjectsOfType<TouchControlsGroup>()) group.Refresh();

        if (GameSettings.FrameCounter && counter is null) counter = FrameCounter.Create();
        counter?.gameObject.SetActive(GameSettings.FrameCounter);
    }
}

/// <summary>Frames per second, top left, over every scene; the text changes twice a second.</summary>
public sealed class FrameCounter : Behaviour
{
    public Text? text;
    float elapsed;
    int frames;

    public static FrameCounter Create()
    {
        var canvas = UiFactory.CreateCanvas("FrameCounter", sortingOrder: 20000);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var label = UiFactory.CreateText(canvas.transform, "Text", "", 16, TextAnchor.UpperLeft, new Color(1f, 1f, 0.6f));
        label.GetComponent<RectTransform>()!.Place(UiFactory.TopLeft, new Vector2(120f, 22f), new Vector2(4f, -2f));
        return canvas.gameObject.AddComponent<FrameCounter>(f => f.text = label);
    }

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        frames++;
        if (elapsed < 0.5f || text is null) return;
        text.text = (frames / elapsed).ToString("0", CultureInfo.InvariantCulture) + " FPS";
        elapsed = 0f;
        frames = 0;
    }
}
