/*
 * Builds two pieces of menu UI on a canvas the caller supplies and hands their widgets to the
 * components that run them. Promotion makes the banner and the frame layout side by side,
 * whichever one is asked for, and gives both to Kivo_CrossPromotion together with the chosen
 * layout. MenuOffer makes a card and a result note in the same corner and gives both to
 * Kivo_OfferWall. In each method the widgets come first, then the component that refers to them,
 * and last the button listeners, because those call into the component.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The menus' rewarded-video offer (a card at the bottom right that offers a run without
/// ads once a video is ready) and the cross-promotion panels.</summary>
public static class OfferScenes
{
    public const string PromotionName = "PromotionPanel";
    /// <summary>
    /// Alpha 0 keeps the two icon pictures, which are built with null for their art, from showing
    /// as blank white squares.
    /// </summary>
    static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>The promotion panel: a pressable card with the icon and, in the banner layout, the
    /// game's name beside it. Hidden until the promotion has a game to show.</summary>
    public static Kivo_CrossPromotion Promotion(Transform canvas, Promo layout, Developers account, Vector2 anchor, Vector2 position)
    {
        // Only the card's size depends on this flag; the contents of both layouts are built either
        // way.
        bool banner = layout == Promo.Banner;
        var size = banner ? new Vector2(420f, 104f) : new Vector2(112f, 132f);
        // The edge is 4 units larger than the face each way, so a 2-unit border shows around it: a
        // banner edge is 424 by 108 around a face of 420 by 104.
        var edge = UiFactory.CreateImage(canvas, PromotionName, anchor, size + new Vector2(4f, 4f), position, FrontEndArt.Edge);
        var button = edge.gameObject.AddComponent<Button>(b => b.targetGraphic = edge);
        var face = UiFactory.CreateImage(edge.transform, "Face", UiFactory.Center, size, Vector2.Zero, FrontEndArt.Panel with { a = 1f });
        // The face covers nearly the whole card, so it lets the pointer through to the edge, which
        // is the button's target graphic.
        face.raycastTarget = false;

        var bannerPanel = UiFactory.CreateStretched(face.transform, "BannerPanel");
        var iconBanner = MenuKit.Picture(bannerPanel.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(10f, 0f), null!, Clear);
        MenuKit.Label(bannerPanel.transform, "More", "MORE GAMES", 16, FrontEndArt.Edge, new Vector2(1f, 1f), new Vector2(300f, 26f), new Vector2(-12f, -10f), TextAnchor.MiddleLeft);
        var name = MenuKit.Label(bannerPanel.transform, "Name", "", 26, FrontEndArt.Text, new Vector2(1f, 0.5f), new Vector2(300f, 44f), new Vector2(-12f, -8f), TextAnchor.MiddleLeft);
        MenuKit.Label(bannerPanel.transform, "Hint", "Open in the store", 16, FrontEndArt.Dim, new Vector2(1f, 0f), new Vector2(300f, 24f), new Vector2(-12f, 8f), TextAnchor.MiddleLeft);

        var framePanel = UiFactory.CreateStretched(face.transform, "FramePanel");
        var iconFrame = MenuKit.Picture(framePanel.transform, "Icon", new Vector2(0.5f, 1f), new Vector2(92f, 92f), new Vector2(0f, -8f), null!, Clear);
        MenuKit.Label(framePanel.transform, "More", "MORE GAMES", 14, FrontEndArt.Edge, new Vector2(0.5f, 0f), new Vector2(108f, 26f), new Vector2(0f, 4f));

        // The component sits on the same object it receives as PromotionPanel, so deactivating
        // that panel also deactivates the component.
        var promo = edge.gameObject.AddComponent<Kivo_CrossPromotion>(p =>
        {
            p.EnabePromotion = true;
            p.Developr = account;
            p.PromoType = layout;
            p.PromotionPanel = edge.gameObject;
            p.BannerPanel = bannerPanel.gameObject;
            p.FramePanel = framePanel.gameObject;
            p.Icon_banner = iconBanner;
            p.Icon_frame = iconFrame;
            p.Name_banner = name;
        });
        button.onClick.AddListener(promo.OpenPromoGame);
        return promo;
    }

    public const string MenuOfferName = "MenuOffer";

    /// <summary>
    /// Builds the offer and returns its component. The card starts visible and the note hidden, and
    /// nothing here checks whether a video is ready; that is left to the component.
    /// </summary>
    public static Kivo_OfferWall MenuOffer(Transform canvas)
    {
        // The root is an empty stretched holder for the card, the note and the component. Since
        // the card and the note are siblings, either can be hidden without the other.
        var root = UiFactory.CreateStretched(canvas, MenuOfferName);
        // The border is 3 units wide: 446 by 216 around a face of 440 by 210. The note below uses
        // the same anchor, offset and width, so it lands on the card's lower part.
        var edge = UiFactory.CreateImage(root.transform, "OfferPanel", UiFactory.BottomRight, new Vector2(446f, 216f), new Vector2(-27f, 57f), FrontEndArt.Edge);
        var card = UiFactory.CreateImage(edge.transform, "Face", UiFactory.Center, new Vector2(440f, 210f), Vector2.Zero, FrontEndArt.Panel with { a = 1f }).transform;
        MenuKit.Label(card, "Title", "Play without ads", 30, FrontEndArt.Edge, new Vector2(0.5f, 1f), new Vector2(400f, 44f), new Vector2(0f, -10f));
        MenuKit.Label(card, "Text", "Watch one short video: no banners or breaks until you close the game.", 19, FrontEndArt.Text, new Vector2(0.5f, 1f), new Vector2(400f, 50f), new Vector2(0f, -54f));
        var message = MenuKit.Label(card, "Message", "", 17, FrontEndArt.Edge, new Vector2(0.5f, 1f), new Vector2(420f, 40f), new Vector2(0f, -104f));
        var watch = MenuKit.Button(card, "Watch", "Watch video", UiFactory.BottomLeft, new Vector2(230f, 50f), new Vector2(16f, 14f), FrontEndArt.Accent, 22);
        var close = MenuKit.Button(card, "Close", "Not now", UiFactory.BottomRight, new Vector2(160f, 50f), new Vector2(-16f, 14f), FrontEndArt.Quiet, 22);

        // A short note that stays where the card was, so the player sees the reward land.
        var note = UiFactory.CreateImage(root.transform, "OfferResult", UiFactory.BottomRight, new Vector2(446f, 70f), new Vector2(-27f, 57f), FrontEndArt.Panel with { a = 1f });
        note.raycastTarget = false;
        var noteText = MenuKit.Label(note.transform, "Text", "", 22, FrontEndArt.Text, UiFactory.Center, new Vector2(420f, 60f), Vector2.Zero);
        note.gameObject.SetActive(false);

        // The component goes on the root and not on the card, so closing the card does not switch
        // it off and it can still show the result note.
        var offer = root.gameObject.AddComponent<Kivo_OfferWall>(o =>
        {
            o.GamePlay = false;
            o.OfferWall = edge.gameObject;
            o.SequenceID = AdPlacement.onReward;
            o.Message = message;
            o.ResultPanel = note.gameObject;
            o.ResultText = noteText;
        });
        watch.onClick.AddListener(offer.ShowRewardedVideo);
        // Declining only hides the card. The root, the component and the note are untouched, so
        // whatever shows the card again finds them as they were.
        close.onClick.AddListener(() => edge.gameObject.SetActive(false));
        return offer;
    }
}
