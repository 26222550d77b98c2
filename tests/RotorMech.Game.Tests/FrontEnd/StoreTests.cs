/*
 * Checks the upgrade store from the button press to the saved file, and then the effect of bought
 * upgrades on the player's robot. Store tests begin in the main menu with a chosen balance, buy
 * through the item's button or PurchaseVirtualItem, and compare the balance in memory, the save
 * file and the recorded steps. The gameplay test skips the store and grants steps directly before
 * the scene is built.
 */
using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Frontend;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.FrontEnd;

public class StoreTests
{
    /// <summary>
    /// Sets and saves the balance before the store is opened, so memory and file agree at the
    /// start. The caller owns the returned rig and must dispose it.
    /// </summary>
    static (FrontEndRig rig, Kivo_StoreManager store) OpenStore(int coins)
    {
        var rig = new FrontEndRig(GameScenes.MainMenu);
        SaveData.Instance!.Coins = coins;
        Kivo_SaveLoad.SaveProgress();
        rig.Press(FrontEndRig.ButtonNamed("Store"));
        return (rig, FrontEndRig.Find<Kivo_StoreManager>());
    }

    static int SavedCoins()
    {
        var text = File.ReadAllText(Kivo_SaveLoad.GetSavePath());
        // The search text is 9 characters long, so the index lands on the first digit, and the
        // number runs to the next comma: "Coins": 100, gives 100. Coins must therefore not be the
        // last field in the file.
        int at = text.IndexOf("\"Coins\": ", StringComparison.Ordinal) + 9;
        return int.Parse(text[at..text.IndexOf(',', at)], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The rows sit on and around the edge: 100 against 100 buys and leaves 0, 99 against 100
    /// changes nothing, and 160 against 60 leaves 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, 1)]
    [InlineData(99, 100, 99, 0)]
    [InlineData(160, 60, 100, 1)]
    public void A_purchase_takes_the_price_only_when_the_balance_covers_it(int balance, int price, int left, int steps)
    {
        var (rig, store) = OpenStore(balance);
        using var _ = rig;
        var item = store.VirtualItems[0];
        item.Price = price;
        item.ItemButton!.Press();
        Assert.Equal(left, SaveData.Instance!.Coins);
        Assert.Equal(left, SavedCoins());
        Assert.Equal(steps, StoreUpgrades.Steps(item.ItemKey));
        // The label is compared after one more frame, while balance, file and steps must be right
        // immediately after the press.
        rig.Host.Step();
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), store.Coins!.text);
    }

    [Fact]
    public void Items_show_their_record_and_a_finished_upgrade_costs_nothing_more()
    {
        var (rig, store) = OpenStore(5000);
        using var _ = rig;
        var item = store.VirtualItems[2];
        var button = item.ItemButton!;
        Assert.Equal(item.Name, button.transform.Find("Name")!.GetComponent<Text>()!.text);
        Assert.Equal(item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), button.transform.Find("Price")!.GetComponent<Text>()!.text);
        Assert.Same(item.Icon, button.transform.Find("Icon")!.GetComponent<Image>()!.sprite);

        // The two calls beyond the limit must neither charge nor add a step: if MaxSteps were 3,
        // five calls would take three prices. The 5000 coins have to cover all the steps.
        for (int i = 0; i < StoreUpgrades.MaxSteps + 2; i++) store.PurchaseVirtualItem(2);
        Assert.Equal(5000 - StoreUpgrades.MaxSteps * item.Price, SaveData.Instance!.Coins);
        Assert.Equal(StoreUpgrades.MaxSteps * StoreUpgrades.SprintPerStep, StoreUpgrades.SprintBonus);
        rig.Host.Step();
        Assert.False(button.IsInteractable());

        // A hand-edited preference out of range reads as the nearest valid step.
        PlayerPrefs.SetInt("upgrade." + StoreUpgrades.Armour, 99);
        Assert.Equal(StoreUpgrades.MaxSteps, StoreUpgrades.Steps(StoreUpgrades.Armour));

        rig.Press(FrontEndRig.ButtonNamed("Close"));
        Assert.False(store.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}

public class StoreUpgradeTests
{
    [Fact]
    public void Bought_upgrades_fit_the_robot_in_the_gameplay()
    {
        // Starts without a scene so that the upgrades are granted before GamePlay is loaded and
        // the robot is set up.
        using var rig = new FrontEndRig(scene: null);
        StoreUpgrades.Grant(StoreUpgrades.Armour, 2);
        StoreUpgrades.Grant(StoreUpgrades.Missiles, 1);
        StoreUpgrades.Grant(StoreUpgrades.Sprint, 3);
        rig.Host.LoadScene(GameScenes.GamePlay);
        rig.Host.Step(2);
        var player = GameObject.FindWithTag("Player")!;
        Assert.Equal((int)RotorMech.Game.State.GameManager.FullHealth + 2 * (int)StoreUpgrades.ArmourPerStep, player.GetComponent<RotorMech.Game.Combat.DamageManager>()!.HP);
        Assert.Equal(RotorMech.Game.Content.RobotPrefab.SprintTime + 3 * StoreUpgrades.SprintPerStep, player.GetComponent<RotorMech.Game.Player.BasicBehaviour>()!.SprintTime);
        // Inactive launchers are searched too, and Single throws unless exactly one of them is a
        // seeker.
        var rack = player.GetComponentsInChildren<RotorMech.Game.Combat.WeaponLauncher>(includeInactive: true).Single(w => w.Seeker);
        Assert.Equal(4 + StoreUpgrades.MissilesPerStep, rack.AmmoMax);
    }
}
