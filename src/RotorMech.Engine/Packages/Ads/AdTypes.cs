using System.Numerics;

namespace RotorMech.Engine.Packages.Ads;

/// <summary>A placement as the game names it: its number and its name, passed through untouched.</summary>
public readonly record struct AdPlacementId(int Value, string Name)
{
    public override string ToString() => $"{Name} ({Value})";
}

/// <summary>How the offline stand-in answers: every request filled, none filled, or every show failing.</summary>
public enum AdFillMode { Fill, NoFill, FailToShow }

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// What the mediation configuration says about one placement. Banner views created without a
/// size or a position take them from here.
/// </summary>
public sealed record AdPlacementSettings
{
    /// <summary>A capped placement reports nothing available and shows no banner.</summary>
    public bool Enabled { get; init; } = true;
    /// <summary>Reference pixels (the 1280×720 canvas).</summary>
    public Vector2 BannerSize { get; init; } = new(320f, 50f);
    public BannerPosition BannerPosition { get; init; } = BannerPosition.BottomCenter;

    public static AdPlacementSettings Default { get; } = new();
}

/// <summary>
/// A banner the game asked for. Size and position left null take the placement's configuration.
/// The view identifies the banner: hiding a view removes exactly the banner it showed.
/// </summary>
public sealed class BannerView
{
    static int nextId;

    public BannerView(Vector2? size = null, BannerPosition? position = null)
    {
        Id = Interlocked.Increment(ref nextId);
        Size = size;
        Position = position;
    }

    public int Id { get; }
    public Vector2? Size { get; }
    public BannerPosition? Position { get; }

    public override string ToString() => $"banner view {Id}";
}

/// <summary>A banner on screen: its view, its placement and the size and position it took.</summary>
public sealed record ShownBanner(BannerView View, AdPlacementId Placement, Vector2 Size, BannerPosition Position);

public enum FullScreenAdKind { Interstitial, RewardedVideo }

/// <summary>
/// A full-screen ad on screen. Its clock is unscaled time, so an ad shown while the game is
/// frozen still runs. An interstitial can be closed once <see cref="AdMediationSdk.InterstitialCloseDelay"/>
/// has passed; a rewarded video can be closed at any time, but only one watched for
/// <see cref="AdMediationSdk.RewardedVideoDuration"/> counts as completed.
/// </summary>
public sealed class FullScreenAd
{
    readonly AdMediationSdk sdk;

    internal FullScreenAd(AdMediationSdk sdk, FullScreenAdKind kind, AdPlacementId placement)
    {
        this.sdk = sdk;
        Kind = kind;
        Placement = placement;
        Duration = kind == FullScreenAdKind.RewardedVideo ? sdk.RewardedVideoDuration : 0f;
        CloseDelay = kind == FullScreenAdKind.Interstitial ? sdk.InterstitialCloseDelay : 0f;
    }

    public FullScreenAdKind Kind { get; }
    public AdPlacementId Placement { get; }
    /// <summary>Unscaled seconds on screen.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Length of the video; 0 for an interstitial.</summary>
    public float Duration { get; }
    public float CloseDelay { get; }
    public bool IsClosed { get; private set; }
    /// <summary>A rewarded video watched to the end.</summary>
    public bool IsCompleted { get; private set; }

    // Summed frame deltas drift by a few ulps; a hair of slack keeps "after 3 s" on the frame it means.
    const float Slack = 1e-4f;

    public bool CanClose => !IsClosed && Elapsed >= CloseDelay - Slack;
    /// <summary>Seconds until the close button works (0 once it does).</summary>
    public float CloseCountdown => Elapsed >= CloseDelay - Slack ? 0f : CloseDelay - Elapsed;
    /// <summary>How much of the video has played, 0 … 1 (1 for an interstitial).</summary>
    public float Progress => Duration <= 0f || IsCompleted ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>The close button. Refused (false) while the interstitial's countdown runs.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsClosed = true;
        sdk.Dismiss(this);
        return true;
    }

    internal void Advance(float unscaledDelta)
    {
        if (IsClosed) return;
        Elapsed += unscaledDelta;
        if (Kind == FullScreenAdKind.RewardedVideo && !IsCompleted && Elapsed >= Duration - Slack)
        {
            IsCompleted = true;
            sdk.RewardEarned(this);
        }
    }
}
