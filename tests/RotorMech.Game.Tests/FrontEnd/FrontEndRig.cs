using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.UI;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.FrontEnd;

/// <summary>The app's scenes on a headless host; a second rig on the same data directory is the
/// next start of the app.</summary>
sealed class FrontEndRig : IDisposable
{
    public HeadlessHost Host { get; }
    public AdMediationSdk? Sdk { get; }

    public FrontEndRig(string? scene = GameScenes.First, string? dataDirectory = null, string ads = "none")
    {
        Host = new HeadlessHost(dataDirectory, frameDelta: 0.05f);
        GameScenes.Configure(Host.Context, new LaunchOptions { Ads = ads });
        Sdk = AdMediation.Instance;
        if (Sdk is not null) Sdk.LoadDelay = 0f;
        if (scene is not null) Host.LoadScene(scene);
        Host.Step();
    }

    public string DataDirectory => Host.DataDirectory;
    public string SceneName => SceneManager.GetActiveScene().name;
    public InputState Input => Host.Context.Input;

    public static GameObject Object(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object {name}");
    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");

    /// <summary>The active button called <paramref name="name"/> under <paramref name="under"/> (the whole scene when null).</summary>
    public static Button ButtonNamed(string name, GameObject? under = null)
    {
        var all = under is not null
            ? under.GetComponentsInChildren<Button>()
            : EngineObject.FindObjectsOfType<Button>().ToArray();
        return all.Single(b => b.name == name && b.gameObject.activeInHierarchy);
    }

    public void Press(Button b)
    {
        Assert.True(b.isActiveAndEnabled && b.IsInteractable(), $"{b.name} cannot be pressed now");
        b.Press();
        Host.Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(KeyCode key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public bool RunUntilScene(string name, float seconds = 10f) => Host.RunUntil(() => SceneName == name, seconds);

    public void Dispose() => Host.Dispose();
}
