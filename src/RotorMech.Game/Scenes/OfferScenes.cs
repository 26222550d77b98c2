using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The menus' rewarded-video offer: a card at the bottom right that offers a run without
/// ads once a video is ready.</summary>
public static class OfferScenes
{
    public const string MenuOfferName = "MenuOffer";

    public static Kivo_OfferWall MenuOffer(Transform canvas)
    {
        var root = UiFactory.CreateStretched(canvas, MenuOfferName);
        var edge = UiFactory.CreateImage(root.transform, "OfferPanel", UiFactory.BottomRight, new Vector2(446f, 186f), new Vector2(-27f, 57f), FrontEndArt.Edge);
        var card = UiFactory.CreateImage(edge.transform, "Face", UiFactory.Center, new Vector2(440f, 180f), Vector2.Zero, FrontEndArt.Panel with { a = 1f }).transform;
        MenuKit.Label(card, "Title", "Play without ads", 30, FrontEndArt.Edge, new Vector2(0.5f, 1f), new Vector2(400f, 44f), new Vector2(0f, -12f));
        var message = MenuKit.Label(card, "Message", "Watch one short video: no banners or breaks until you close the game.", 19, FrontEndArt.Text, new Vector2(0.5f, 1f), new Vector2(400f, 56f), new Vector2(0f, -58f));
        var watch = MenuKit.Button(card, "Watch", "Watch video", UiFactory.BottomLeft, new Vector2(230f, 50f), new Vector2(16f, 14f), FrontEndArt.Accent, 22);
        var close = MenuKit.Button(card, "Close", "Not now", UiFactory.BottomRight, new Vector2(160f, 50f), new Vector2(-16f, 14f), FrontEndArt.Quiet, 22);

        // A short note that stays where the card was, so the player sees the reward land.
        var note = UiFactory.CreateImage(root.transform, "OfferResult", UiFactory.BottomRight, new Vector2(446f, 70f), new Vector2(-27f, 57f), FrontEndArt.Panel with { a = 1f });
        note.raycastTarget = false;
        var noteText = MenuKit.Label(note.transform, "Text", "", 22, FrontEndArt.Text, UiFactory.Center, new Vector2(420f, 60f), Vector2.Zero);
        note.gameObject.SetActive(false);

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
        close.onClick.AddListener(() => edge.gameObject.SetActive(false));
        return offer;
    }
}
