using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages.Ads;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Frontend;

/// <summary>
/// Keeps a card or a strip clear of a banner along the bottom of the screen: while one would cover
/// it, it moves up by as much as that, but never past the top of the screen, and it goes back
/// down when the banner does. The banner's size is the ad network's, so the interface yields.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    /// <summary>Reference units left between the banner and what it would cover.</summary>
    public const float Margin = 8f;

    public RectTransform? target;
    Vector2 home;
    bool homeKnown;

    protected override void LateUpdate()
    {
        target ??= GetComponent<RectTransform>();
        if (target is null) return;
        if (!homeKnown) (home, homeKnown) = (target.anchoredPosition, true);
        target.anchoredPosition = home;
        float lift = LiftFor(target);
        if (lift > 0f) target.anchoredPosition = home + new Vector2(0f, lift);
    }

    /// <summary>How far up, in its parent's units, <paramref name="r"/> has to move to clear the
    /// bottom banners on screen now; 0 when none covers it.</summary>
    public static float LiftFor(RectTransform r)
    {
        if (AdMediation.Instance is not { Overlay: { } overlay } sdk) return 0f;
        var banners = sdk.Banners;
        if (banners.Count == 0) return 0f;
        var frame = r.frame;
        var box = frame.screenRect;
        float scale = frame.scale.Y;
        if (scale <= 0f) return 0f;
        // A line of text is only as wide as its words, not its box.
        if (r.GetComponent<Text>() is { } text) box = TextSpan(text, box, frame.scale.X);
        float need = 0f;
        for (int i = 0; i < banners.Count; i++)
        {
            if (banners[i].Position != BannerPosition.BottomCenter || overlay.BannerObject(banners[i].View) is not { } strip) continue;
            var s = strip.screenRect;
            if (s.xMax <= box.xMin || s.xMin >= box.xMax) continue;
            need = MathF.Max(need, s.yMax + Margin * scale - box.yMin);
        }
        if (need <= 0f) return 0f;
        // A card taller than the space above the banner keeps its top on screen instead.
        float room = EngineContext.Current.GetService<ScreenState>().Height - box.yMax;
        return MathF.Max(0f, MathF.Min(need, room)) / scale;
    }

    static Rect TextSpan(Text text, Rect box, float scale)
    {
        float width = MathF.Min(box.width, EngineContext.Current.GetService<UiSettings>().Measurer.Measure(text.text, text.fontSize) * scale);
        float x = ((int)text.alignment % 3) switch
        {
            0 => box.xMin,
            2 => box.xMax - width,
            _ => box.center.X - width / 2f,
        };
        return new Rect(x, box.y, width, box.height);
    }
}
