using System.Globalization;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>Shows the coin balance of the save record, rewriting the text only when it changes.</summary>
public sealed class CoinBalance : Behaviour
{
    public Text? text;
    int shown = int.MinValue;

    protected override void LateUpdate()
    {
        int coins = SaveData.Instance?.Coins ?? 0;
        if (coins == shown || text is null) return;
        shown = coins;
        text.text = coins.ToString("N0", CultureInfo.InvariantCulture);
    }
}

/// <summary>The no-ads button reads "Ads removed" and stops taking presses once ads are off.</summary>
public sealed class NoAdsButton : Behaviour
{
    public Button? button;
    public Text? label;
    public string offText = "Remove ads", doneText = "Ads removed";

    protected override void LateUpdate()
    {
        bool removed = SaveData.Instance?.RemoveAds ?? false;
        if (button is not null) button.interactable = !removed;
        if (label is not null) label.text = removed ? doneText : offText;
    }
}

/// <summary>An upgrade's bought steps on its store button ("2/3", or "MAX"), and the button
/// locked once the upgrade can go no higher.</summary>
public sealed class UpgradeLabel : Behaviour
{
    public string itemKey = "";
    public Text? text;
    public Button? button;
    /// <summary>The price, shown red while the balance does not cover it.</summary>
    public Text? price;
    public int cost;
    int shown = -1;

    protected override void LateUpdate()
    {
        int steps = StoreUpgrades.Steps(itemKey);
        if (price is not null) price.color = (SaveData.Instance?.Coins ?? 0) >= cost ? Color.white : new Color(1f, 0.45f, 0.4f);
        if (button is not null) button.interactable = !StoreUpgrades.IsMaxed(itemKey);
        if (steps == shown || text is null) return;
        shown = steps;
        text.text = StoreUpgrades.IsMaxed(itemKey) ? "MAX" : "Level " + StoreUpgrades.Label(itemKey);
    }
}
