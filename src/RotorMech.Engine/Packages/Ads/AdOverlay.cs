using System.Numerics;
using RotorMech.Engine.UI;

namespace RotorMech.Engine.Packages.Ads;

/// <summary>
/// Draws what the SDK has on screen as interface objects on a canvas of its own, above every
/// canvas of the game and kept across scene loads: each banner as a strip, a full-screen ad as a
/// panel that catches every pointer, with its close button and, for a rewarded video, its
/// progress bar. The SDK builds it when it first has something to show and syncs it every frame.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>Above any canvas the game makes.</summary>
    public const int SortingOrder = 30000;

    static readonly Color BannerColor = new(0.13f, 0.15f, 0.2f, 0.96f);
    static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.97f);
    static readonly Color Accent = new(1f, 0.75f, 0.2f);

    readonly AdMediationSdk sdk;
    readonly Dictionary<BannerView, (RectTransform rect, Text label)> bannerObjects = new();
    readonly List<BannerView> gone = new();

    internal AdOverlay(AdMediationSdk sdk)
    {
        this.sdk = sdk;
        Canvas = UiFactory.CreateCanvas("AdOverlay", SortingOrder);
        EngineObject.DontDestroyOnLoad(Canvas.gameObject);
        var root = Canvas.transform;

        BannerLayer = UiFactory.CreateStretched(root, "Banners");

        Panel = UiFactory.CreatePanel(root, "FullScreenAd", PanelColor);
        // While an ad covers the screen the game reads no input.
        Panel.gameObject.AddComponent<Input.InputContext>(c => { c.set = Input.InputBindings.Menu; c.modal = true; });
        var panel = Panel.transform;
        Title = UiFactory.CreateText(panel, "Title", "", 44, TextAnchor.MiddleCenter, Color.white);
        Title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.62f), new Vector2(900f, 80f), Vector2.Zero);
        Body = UiFactory.CreateText(panel, "Body", "", 24, TextAnchor.MiddleCenter, new Color(0.8f, 0.82f, 0.86f));
        Body.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 60f), Vector2.Zero);

        ProgressBar = UiFactory.CreateImage(panel, "Progress", new Vector2(0.5f, 0.35f), new Vector2(640f, 16f), Vector2.Zero, new Color(1f, 1f, 1f, 0.2f));
        ProgressBar.raycastTarget = false;
        ProgressFill = UiFactory.CreateStretched(ProgressBar.transform, "Fill").gameObject.AddComponent<Image>(i =>
        {
            i.color = Accent;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
        });
        ProgressLabel = UiFactory.CreateText(panel, "ProgressLabel", "", 22, TextAnchor.MiddleCenter, Color.white);
        ProgressLabel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.29f), new Vector2(640f, 40f), Vector2.Zero);

        CloseButton = UiFactory.CreateButton(panel, "Close", "", UiFactory.TopRight, new Vector2(180f, 56f), new Vector2(-24f, -24f));
        CloseLabel = CloseButton.GetComponentInChildren<Text>()!;
        CloseButton.onClick.AddListener(() => sdk.FullScreen?.Close());

        Panel.gameObject.SetActive(false);
    }

    public Canvas Canvas { get; }
    public RectTransform BannerLayer { get; }
    public Image Panel { get; }
    public Text Title { get; }
    public Text Body { get; }
    public Image ProgressBar { get; }
    public Image ProgressFill { get; }
    public Text ProgressLabel { get; }
    public Button CloseButton { get; }
    public Text CloseLabel { get; }

    /// <summary>The strip drawn for a banner view, if it is on screen.</summary>
    public RectTransform? BannerObject(BannerView view) => bannerObjects.TryGetValue(view, out var b) ? b.rect : null;

    internal bool IsAlive => Canvas;

    /// <summary>Matches the objects to the SDK's state; called once a frame, before drawing.</summary>
    internal void Sync()
    {
        SyncBanners();
        SyncFullScreen();
    }

    const string BannerText = "Advertisement · ";

    static bool ShowsPlacement(string text, string name) =>
        text.Length == BannerText.Length + name.Length && text.StartsWith(BannerText, StringComparison.Ordinal) && text.EndsWith(name, StringComparison.Ordinal);

    void SyncBanners()
    {
        foreach (var view in bannerObjects.Keys)
            if (!sdk.IsBannerShown(view)) gone.Add(view);
        foreach (var view in gone)
        {
            EngineObject.Destroy(bannerObjects[view].rect.gameObject);
            bannerObjects.Remove(view);
        }
        gone.Clear();

        var shown = sdk.Banners;
        for (int i = 0; i < shown.Count; i++)
        {
            var b = shown[i];
            if (!bannerObjects.TryGetValue(b.View, out var o))
            {
                var strip = UiFactory.CreateImage(BannerLayer.transform, "Banner " + b.View.Id, UiFactory.Center, b.Size, Vector2.Zero, BannerColor);
                var label = UiFactory.CreateText(strip.transform, "Text", "", 18, TextAnchor.MiddleCenter, Color.white);
                bannerObjects[b.View] = o = (strip.GetComponent<RectTransform>()!, label);
            }
            var anchor = b.Position == BannerPosition.TopCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
            o.rect.Place(anchor, b.Size, Vector2.Zero);
            // Written only when it changes: this runs every frame.
            if (!ShowsPlacement(o.label.text, b.Placement.Name)) o.label.text = BannerText + b.Placement.Name;
        }
    }

    void SyncFullScreen()
    {
        var ad = sdk.FullScreen;
        if (ad is null)
        {
            if (Panel.gameObject.activeSelf) Panel.gameObject.SetActive(false);
            return;
        }
        // Built after the banner layer, the panel is drawn over the banners.
        if (!Panel.gameObject.activeSelf) Panel.gameObject.SetActive(true);

        bool rewarded = ad.Kind == FullScreenAdKind.RewardedVideo;
        Title.text = rewarded ? "Rewarded video" : "Advertisement";
        Body.text = rewarded ? "Watch to the end to earn the reward" : "Sample interstitial · " + ad.Placement.Name;

        ProgressBar.gameObject.SetActive(rewarded);
        ProgressLabel.gameObject.SetActive(rewarded);
        if (rewarded)
        {
            ProgressFill.fillAmount = ad.Progress;
            ProgressLabel.text = ad.IsCompleted
                ? "Reward earned"
                : $"Reward in {MathF.Ceiling(ad.Duration - ad.Elapsed):0} s";
        }

        CloseButton.interactable = ad.CanClose;
        CloseLabel.text = ad.CanClose ? "Close" : $"Close in {MathF.Ceiling(ad.CloseCountdown):0}";
    }
}
