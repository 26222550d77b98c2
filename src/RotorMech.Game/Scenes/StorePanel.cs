/*
 * Builds the store card from the Offers table. For each offer, Build makes a button, attaches an
 * UpgradeLabel for its level and price, and records a VirtualItem that points back to the button.
 * The finished list and the coin label then go to one Kivo_StoreManager on the panel, which also
 * supplies the close action; no buying is done here.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The coin store's panel: the balance and one button per upgrade.</summary>
internal static class StorePanel
{
    sealed record Offer(string Name, string Key, int Price, string Blurb, Engine.Services.Picture Icon);

    /// <summary>
    /// The blurbs take their amounts from StoreUpgrades, so they follow a change of step. The :0
    /// format rounds to a whole number, so a step of 12.4 would read 12.
    /// </summary>
    static readonly Offer[] Offers =
    [
        new("Armour plating", StoreUpgrades.Armour, 300, $"+{StoreUpgrades.ArmourPerStep:0} HP", FrontEndArt.Armour),
        new("Missile rack", StoreUpgrades.Missiles, 250, $"+{StoreUpgrades.MissilesPerStep} missiles", FrontEndArt.Missiles),
        new("Sprint cells", StoreUpgrades.Sprint, 200, $"+{StoreUpgrades.SprintPerStep:0} s of sprint", FrontEndArt.Sprint),
    ];

    public static GameObject Build(Transform canvas, out Button close)
    {
        var panel = MenuKit.Card(canvas, "StorePanel", "Store", new Vector2(1000f, 560f), out var card);
        var balance = UiFactory.CreateImage(card, "Balance", new Vector2(1f, 1f), new Vector2(220f, 50f), new Vector2(-24f, -22f), FrontEndArt.Graphite);
        balance.raycastTarget = false;
        MenuKit.Picture(balance.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(28f, 0f), FrontEndArt.Coin);
        var coins = MenuKit.Label(balance.transform, "Coins", "0", 28, FrontEndArt.Text, new Vector2(1f, 0.5f), new Vector2(150f, 46f), new Vector2(-16f, 0f), TextAnchor.MiddleRight);
        MenuKit.Label(card, "Hint", "Coins come from missions won fast. Upgrades last for every mission.", 20, FrontEndArt.Dim, UiFactory.Center, new Vector2(900f, 30f), new Vector2(0f, 190f));

        var items = new List<VirtualItem>();
        for (int i = 0; i < Offers.Length; i++)
        {
            var o = Offers[i];
            // Centres fall at -310, 0 and 310, leaving 30 between buttons 280 wide. The i - 1
            // centres exactly three offers; a fourth would sit at 620, outside the card's half
            // width of 500.
            var button = MenuKit.Button(card, "Item " + o.Key, "", UiFactory.Center, new Vector2(280f, 300f), new Vector2((i - 1) * 310f, -10f), FrontEndArt.Graphite);
            // The button's own blank caption goes, as the labels below take its place.
            EngineObject.Destroy(button.transform.Find("Text")!.gameObject);
            // Icon and Name are created empty; the offer's picture and name travel in the
            // VirtualItem together with the button.
            var icon = UiFactory.CreateImage(button.transform, "Icon", new Vector2(0.5f, 1f), new Vector2(96f, 96f), new Vector2(0f, -24f));
            icon.raycastTarget = false;
            MenuKit.Label(button.transform, "Name", "", 26, FrontEndArt.Text, new Vector2(0.5f, 1f), new Vector2(260f, 40f), new Vector2(0f, -128f));
            MenuKit.Label(button.transform, "Blurb", o.Blurb, 20, FrontEndArt.Dim, new Vector2(0.5f, 1f), new Vector2(260f, 30f), new Vector2(0f, -170f));
            var level = MenuKit.Label(button.transform, "Level", "", 20, FrontEndArt.Edge, new Vector2(0.5f, 1f), new Vector2(260f, 30f), new Vector2(0f, -202f));
            MenuKit.Picture(button.transform, "Coin", new Vector2(0.5f, 0f), new Vector2(30f, 30f), new Vector2(-40f, 24f), FrontEndArt.Coin);
            var price = MenuKit.Label(button.transform, "Price", "", 28, FrontEndArt.Text, new Vector2(0.5f, 0f), new Vector2(120f, 40f), new Vector2(42f, 19f), TextAnchor.MiddleLeft);
            int cost = o.Price;
            // The label and the VirtualItem below take key, price and button from the same offer,
            // so the two cannot disagree about what is sold or for how much.
            button.gameObject.AddComponent<UpgradeLabel>(u => { u.itemKey = o.Key; u.text = level; u.button = button; u.price = price; u.cost = cost; });
            items.Add(new VirtualItem { Name = o.Name, ItemKey = o.Key, Price = o.Price, AmountToGive = 1, Icon = o.Icon, ItemButton = button });
        }
        // Added after the loop so that the store receives the complete list, and before the Close
        // button, whose listener needs it.
        var store = panel.AddComponent<Kivo_StoreManager>(s => { s.VirtualItems = items; s.Coins = coins; });
        close = MenuKit.Button(card, "Close", "Close", UiFactory.Center, new Vector2(260f, 60f), new Vector2(0f, -230f), FrontEndArt.Accent);
        // Closing goes through the store instead of hiding the panel directly, as the settings
        // panel does.
        close.onClick.AddListener(store.CloseStore);
        return panel;
    }
}
