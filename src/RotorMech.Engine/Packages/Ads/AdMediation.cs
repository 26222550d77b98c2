namespace RotorMech.Engine.Packages.Ads;

/// <summary>
/// The ad SDK's entry point: the run's instance (none when ads are off) and its events.
/// Subscriptions belong to the running host, not to the instance, so a component may join
/// and leave at any time, also when the SDK is absent.
/// </summary>
public static class AdMediation
{
    /// <summary>The SDK of the current run, or null when the run has none.</summary>
    public static AdMediationSdk? Instance => EngineContext.CurrentOrNull?.FindService<AdMediationSdk>();

    /// <summary>Gives the run its SDK, replacing any earlier one.</summary>
    public static AdMediationSdk Install(EngineContext ctx, AdFillMode mode)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var sdk = new AdMediationSdk(ctx, mode);
        ctx.SetService(sdk);
        return sdk;
    }

    /// <summary>
    /// Sets the run up from the command line's word: "fill", "none", "fail", or "off" for no SDK.
    /// An unknown word falls back to "fill" with a warning.
    /// </summary>
    public static AdMediationSdk? Install(EngineContext ctx, string mode)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (!TryParseMode(mode, out var parsed))
        {
            Log.Warning($"Ads: unknown mode '{mode}', using fill (known: fill, none, fail, off)");
            parsed = AdFillMode.Fill;
        }
        if (parsed is { } m) return Install(ctx, m);
        ctx.SetService<AdMediationSdk>(null);
        return null;
    }

    /// <summary>Reads a mode word; "off" gives null (no SDK).</summary>
    public static bool TryParseMode(string? text, out AdFillMode? mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdFillMode.Fill; return true;
            case "none": mode = AdFillMode.NoFill; return true;
            case "fail": mode = AdFillMode.FailToShow; return true;
            case "off": mode = null; return true;
            default: mode = AdFillMode.Fill; return false;
        }
    }

    static AdEventHub Hub => EngineContext.Current.GetService<AdEventHub>();
    static AdEventHub? HubOrNull => EngineContext.CurrentOrNull?.FindService<AdEventHub>();

    /// <summary>An interstitial went on screen (with its placement).</summary>
    public static event Action<AdPlacementId>? InterstitialShown
    {
        add => Hub.InterstitialShown += value;
        remove { if (HubOrNull is { } h) h.InterstitialShown -= value; }
    }

    /// <summary>An interstitial could not be shown (with its placement).</summary>
    public static event Action<AdPlacementId>? InterstitialFailedToShow
    {
        add => Hub.InterstitialFailedToShow += value;
        remove { if (HubOrNull is { } h) h.InterstitialFailedToShow -= value; }
    }

    public static event Action? RewardedVideoShown
    {
        add => Hub.RewardedVideoShown += value;
        remove { if (HubOrNull is { } h) h.RewardedVideoShown -= value; }
    }

    public static event Action? RewardedVideoFailedToShow
    {
        add => Hub.RewardedVideoFailedToShow += value;
        remove { if (HubOrNull is { } h) h.RewardedVideoFailedToShow -= value; }
    }

    /// <summary>A rewarded video was watched to the end: raised once per such video, and the
    /// only signal that earns its reward.</summary>
    public static event Action? RewardedVideoCompleted
    {
        add => Hub.RewardedVideoCompleted += value;
        remove { if (HubOrNull is { } h) h.RewardedVideoCompleted -= value; }
    }
}

/// <summary>The subscribers of one run. Each handler is called on its own, so one that throws
/// is reported and the others still hear the event.</summary>
internal sealed class AdEventHub
{
    public Action<AdPlacementId>? InterstitialShown;
    public Action<AdPlacementId>? InterstitialFailedToShow;
    public Action? RewardedVideoShown;
    public Action? RewardedVideoFailedToShow;
    public Action? RewardedVideoCompleted;

    internal static void Raise(EngineContext ctx, Action<AdPlacementId>? handlers, AdPlacementId placement)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<AdPlacementId>)d)(placement); }
            catch (Exception e) { ctx.ReportException(e, $"Ad event handler {d.Method.DeclaringType?.Name}.{d.Method.Name}"); }
        }
    }

    internal static void Raise(EngineContext ctx, Action? handlers)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { ctx.ReportException(e, $"Ad event handler {d.Method.DeclaringType?.Name}.{d.Method.Name}"); }
        }
    }
}
