using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>One item for sale. Its button has children "Name" (text), "Price" (text) and "Icon" (image).</summary>
public sealed class VirtualItem
{
    public string Name = "";
    /// <summary>The upgrade it raises (see <see cref="StoreUpgrades"/>).</summary>
    public string ItemKey = "";
    public int Price;
    /// <summary>Upgrade steps one purchase gives.</summary>
    public int AmountToGive = 1;
    public Picture? Icon;
    public Button? ItemButton;
}

/// <summary>The coin store: fills the item buttons, shows the balance, and sells an item only when
/// the balance covers its price.</summary>
public sealed class Kivo_StoreManager : Behaviour
{
    public List<VirtualItem> VirtualItems = new();
    public Text? Coins;

    protected override void Start() => InitializeStore();

    public void InitializeStore()
    {
        for (int i = 0; i < VirtualItems.Count; i++)
        {
            var item = VirtualItems[i];
            if (item.ItemButton is not { } button) continue;
            if (Child<Text>(button, "Name") is { } name) name.text = item.Name;
            if (Child<Text>(button, "Price") is { } price) price.text = item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Child<Image>(button, "Icon") is { } icon) icon.sprite = item.Icon;
            int id = i;
            button.onClick.AddListener(() => PurchaseVirtualItem(id));
        }
    }

    static T? Child<T>(Button b, string name) where T : class => b.transform.Find(name)?.GetComponent<T>();

    public void PurchaseVirtualItem(int id)
    {
        if (id < 0 || id >= VirtualItems.Count || SaveData.Instance is not { } save) return;
        var item = VirtualItems[id];
        if (!CoinsCheck(item.Price)) return;
        // Coins are never taken for an upgrade that cannot go higher.
        if (StoreUpgrades.IsMaxed(item.ItemKey)) return;
        save.Coins -= item.Price;
        Kivo_SaveLoad.SaveProgress();
        GameManager.Instance.UpdateInventory();
        StoreUpgrades.Grant(item.ItemKey, item.AmountToGive);
    }

    public bool CoinsCheck(int amount) => (SaveData.Instance?.Coins ?? 0) >= amount;

    protected override void LateUpdate() => UpdateCoins();

    public void UpdateCoins()
    {
        if (Coins is not null) Coins.text = (SaveData.Instance?.Coins ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void CloseStore()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        gameObject.SetActive(false);
    }
}
