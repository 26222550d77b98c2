/*
 * Lays out the consent screen: a flat camera, a canvas with the title, and a dialog card with two
 * link buttons and two answer buttons. Build makes the ConsentScript first, gives it the two
 * addresses, then creates the buttons and wires each click to one of its methods. What an answer
 * leads to is decided in that script, not here. Menu focus is set last because it needs the
 * finished holder and the agree button.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The app's first scene: agreement to the privacy policy and the terms.</summary>
public static class ConsentScene
{
    public const string PrivacyPolicyAddress = "https://rotormech.example/privacy";
    public const string TermsAddress = "https://rotormech.example/terms";

    public static void Build(Scene scene)
    {
        _ = scene;
        MenuKit.FlatCamera();
        var canvas = MenuKit.Canvas("ConsentCanvas");
        MenuKit.Label(canvas, "Game", "ROTORMECH", 40, FrontEndArt.Edge, new Vector2(0.5f, 1f), new Vector2(600f, 60f), new Vector2(0f, -40f));

        var holder = UiFactory.CreateStretched(canvas, "Consent");
        var consent = holder.gameObject.AddComponent<ConsentScript>(c =>
        {
            c.PrivacyPolicyLink = PrivacyPolicyAddress;
            c.TermConditionsLink = TermsAddress;
        });
        // The dialog is the first child of the consent object.
        var dialog = MenuKit.Card(holder.transform, "Dialog", "Before you play", new Vector2(760f, 440f), out var card);
        // Text and buttons go on the card rather than the holder, which keeps the dialog as the
        // holder's first child.
        MenuKit.Label(card, "Text",
            "RotorMech keeps your progress on this computer and shows ads from its ad partner. "
            + "Please read our privacy policy and terms of use, and agree to them to play.",
            24, FrontEndArt.Text, UiFactory.Center, new Vector2(680f, 130f), new Vector2(0f, 80f));
        // Buttons pair up at x -170 and 170; at 300 wide they span -320 to -20 and 20 to 320,
        // inside the 760 wide card.
        var privacy = MenuKit.Button(card, "PrivacyPolicy", "Privacy policy", UiFactory.Center, new Vector2(300f, 52f), new Vector2(-170f, -20f), FrontEndArt.Quiet, 22);
        var terms = MenuKit.Button(card, "Terms", "Terms of use", UiFactory.Center, new Vector2(300f, 52f), new Vector2(170f, -20f), FrontEndArt.Quiet, 22);
        var yes = MenuKit.Button(card, "Yes", "I agree", UiFactory.Center, new Vector2(300f, 64f), new Vector2(-170f, -140f), FrontEndArt.Good);
        var no = MenuKit.Button(card, "No", "Not now", UiFactory.Center, new Vector2(300f, 64f), new Vector2(170f, -140f), FrontEndArt.Graphite);
        privacy.onClick.AddListener(consent.openPrivacyPolicy);
        terms.onClick.AddListener(consent.openTermPolicy);
        yes.onClick.AddListener(consent.Yes);
        no.onClick.AddListener(consent.No);
        _ = dialog;

        // The agree button is named as the first one in the focus layer.
        MenuKit.Focus(canvas, new MenuFocus.Layer { Root = holder.gameObject, First = yes });
    }
}
