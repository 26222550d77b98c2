namespace RotorMech.Engine.Packages.Ads;

/// <summary>
/// The ad-mediation SDK of one run, offline: no network, no providers. A load request fills after
/// <see cref="LoadDelay"/> unscaled seconds (or never, or fills and then fails to show, by
/// <see cref="Mode"/>); one interstitial and one rewarded video are held ready at a time and a
/// show uses them up. Full-screen ads and banners are models that the overlay draws; their
/// clocks run on unscaled time, and <see cref="AdOverlay"/> puts them on screen. Events are queued and raised at the end of the frame, on the
/// frame loop's thread, never from inside the call that caused them.
/// </summary>
public sealed class AdMediationSdk : IEngineSystem
{
    enum Slot { Empty, Loading, Ready }

    readonly EngineContext ctx;
    readonly Dictionary<int, AdPlacementSettings> placements = new();
    readonly List<ShownBanner> banners = new();
    readonly List<Action> pendingEvents = new();
    readonly List<Action> raising = new();

    Slot interstitial, rewarded;
    float interstitialDue, rewardedDue;
    bool interstitialRequested, rewardedRequested; // asked for before initialisation
    bool hideAds;
    AdOverlay? overlay;

    public AdMediationSdk(EngineContext ctx, AdFillMode mode = AdFillMode.Fill)
    {
        this.ctx = ctx;
        Mode = mode;
    }

    public AdFillMode Mode { get; set; }
    /// <summary>Unscaled seconds from a load request to a ready ad.</summary>
    public float LoadDelay { get; set; } = 1f;
    /// <summary>Unscaled seconds before an interstitial's close button works.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;
    /// <summary>Unscaled seconds a rewarded video has to play to count as watched.</summary>
    public float RewardedVideoDuration { get; set; } = 5f;

    public bool IsInitialized { get; private set; }
    /// <summary>The consent passed at initialisation; null before it.</summary>
    public bool? UserConsent { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? FullScreen { get; private set; }
    /// <summary>Banners on screen, in the order they were shown (later ones drawn on top).</summary>
    public IReadOnlyList<ShownBanner> Banners => banners;
    public bool IsBannerShown(BannerView view)
    {
        // Asked every frame by the overlay: a loop, not a capturing lambda.
        for (int i = 0; i < banners.Count; i++) if (banners[i].View == view) return true;
        return false;
    }

    /// <summary>
    /// The SDK's own switch to hide ads: banners come down and stay down, interstitials are no
    /// longer offered. Rewarded videos are the player's choice and are unaffected.
    /// </summary>
    public bool HideAds
    {
        get => hideAds;
        set
        {
            hideAds = value;
            if (value) banners.Clear();
        }
    }

    // ---- placements ----

    public AdPlacementSettings SettingsFor(AdPlacementId placement) =>
        placements.TryGetValue(placement.Value, out var s) ? s : AdPlacementSettings.Default;

    public void ConfigurePlacement(AdPlacementId placement, AdPlacementSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        placements[placement.Value] = settings;
        if (!settings.Enabled) banners.RemoveAll(b => b.Placement.Value == placement.Value);
    }

    // ---- set-up and loads ----

    /// <summary>Starts mediation. Later calls change nothing.</summary>
    public void Initialize(bool userConsent)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        UserConsent = userConsent;
        if (interstitialRequested) LoadInterstitial();
        if (rewardedRequested) LoadRewardedVideo();
        interstitialRequested = rewardedRequested = false;
    }

    /// <summary>Prepares an interstitial. A request before initialisation starts with it; one
    /// while an interstitial is loading or ready changes nothing.</summary>
    public void LoadInterstitial()
    {
        if (!IsInitialized) { interstitialRequested = true; return; }
        if (interstitial != Slot.Empty) return;
        interstitial = Slot.Loading;
        interstitialDue = LoadDelay;
    }

    public void LoadRewardedVideo()
    {
        if (!IsInitialized) { rewardedRequested = true; return; }
        if (rewarded != Slot.Empty) return;
        rewarded = Slot.Loading;
        rewardedDue = LoadDelay;
    }

    // ---- availability ----

    public bool IsInterstitialAvailable(AdPlacementId placement) =>
        interstitial == Slot.Ready && !hideAds && FullScreen is null && SettingsFor(placement).Enabled;

    public bool IsRewardedVideoAvailable(AdPlacementId placement) =>
        rewarded == Slot.Ready && FullScreen is null && SettingsFor(placement).Enabled;

    // ---- full-screen ads ----

    /// <summary>Shows the ready interstitial. Without one, or in the failing mode, the
    /// failed-to-show event says so; otherwise the shown event follows.</summary>
    public void ShowInterstitial(AdPlacementId placement)
    {
        if (!IsInterstitialAvailable(placement))
        {
            Queue(h => h.InterstitialFailedToShow, placement);
            return;
        }
        interstitial = Slot.Empty; // a show, failed or not, uses the loaded ad up
        if (Mode == AdFillMode.FailToShow)
        {
            Queue(h => h.InterstitialFailedToShow, placement);
            return;
        }
        FullScreen = new FullScreenAd(this, FullScreenAdKind.Interstitial, placement);
        Queue(h => h.InterstitialShown, placement);
    }

    public void ShowRewardedVideo(AdPlacementId placement)
    {
        if (!IsRewardedVideoAvailable(placement))
        {
            Queue(h => h.RewardedVideoFailedToShow);
            return;
        }
        rewarded = Slot.Empty;
        if (Mode == AdFillMode.FailToShow)
        {
            Queue(h => h.RewardedVideoFailedToShow);
            return;
        }
        FullScreen = new FullScreenAd(this, FullScreenAdKind.RewardedVideo, placement);
        Queue(h => h.RewardedVideoShown);
    }

    internal void Dismiss(FullScreenAd ad)
    {
        if (FullScreen == ad) FullScreen = null;
    }

    internal void RewardEarned(FullScreenAd ad) => Queue(h => h.RewardedVideoCompleted);

    // ---- banners ----

    /// <summary>Puts the view's banner on screen, sized and placed by the view or else by the
    /// placement. Showing a view that is up already moves it to the new placement.</summary>
    public void ShowBanner(BannerView view, AdPlacementId placement)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!IsInitialized)
        {
            Log.Warning($"Ads: banner for {placement} not shown, the SDK is not initialised");
            return;
        }
        var settings = SettingsFor(placement);
        if (hideAds || !settings.Enabled || Mode != AdFillMode.Fill) return;
        var shown = new ShownBanner(view, placement, view.Size ?? settings.BannerSize, view.Position ?? settings.BannerPosition);
        int i = banners.FindIndex(b => b.View == view);
        if (i >= 0) banners[i] = shown; else banners.Add(shown);
    }

    /// <summary>Takes the view's banner off the screen; a view that is not up changes nothing.</summary>
    public void HideBanner(BannerView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        banners.RemoveAll(b => b.View == view);
    }

    // ---- frame hooks ----

    void IEngineSystem.PollInput() => Tick(ctx.Time.unscaledDeltaTime);

    void IEngineSystem.Animate(float dt) => SyncOverlay();

    void IEngineSystem.EndFrame() => RaisePending();

    /// <summary>The interface objects that show the ads; none until something was shown.</summary>
    public AdOverlay? Overlay => overlay is { IsAlive: true } ? overlay : null;

    void SyncOverlay()
    {
        if (overlay is not { IsAlive: true })
        {
            if (banners.Count == 0 && FullScreen is null) return;
            overlay = new AdOverlay(this);
        }
        overlay.Sync();
    }

    /// <summary>Advances loads and the full-screen ad by unscaled seconds (the frame loop does this).</summary>
    internal void Tick(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f)) return;
        Advance(ref interstitial, ref interstitialDue, unscaledDelta);
        Advance(ref rewarded, ref rewardedDue, unscaledDelta);
        FullScreen?.Advance(unscaledDelta);
    }

    void Advance(ref Slot slot, ref float due, float dt)
    {
        if (slot != Slot.Loading) return;
        due -= dt;
        if (due > 0f) return;
        // No fill: the request ends empty, and only a new request tries again.
        slot = Mode == AdFillMode.NoFill ? Slot.Empty : Slot.Ready;
    }

    void Queue(Func<AdEventHub, Action<AdPlacementId>?> pick, AdPlacementId placement) =>
        pendingEvents.Add(() => AdEventHub.Raise(ctx, pick(Hub), placement));

    void Queue(Func<AdEventHub, Action?> pick) =>
        pendingEvents.Add(() => AdEventHub.Raise(ctx, pick(Hub)));

    AdEventHub Hub => ctx.GetService<AdEventHub>();

    /// <summary>Raises what the frame queued. Events queued by the handlers wait for the next frame.</summary>
    internal void RaisePending()
    {
        if (pendingEvents.Count == 0) return;
        raising.AddRange(pendingEvents);
        pendingEvents.Clear();
        try
        {
            foreach (var raise in raising) raise();
        }
        finally { raising.Clear(); }
    }
}
