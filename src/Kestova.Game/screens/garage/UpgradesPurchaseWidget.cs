/*
 * Sells the next level of the upgrade kind selected in UpgradesPartsWidget. The kind arrives
 * through UpgradeChanged, or is read in DoBeforeShow, and RefreshWidget turns it into title,
 * prices and visible buttons. A buy button goes through GarageLinks, which checks the money and
 * may open a confirmation or short-on-money window; BuyWithCurrency1 or BuyWithCurrency2 then runs
 * as its callback, checks again, pays and calls Bought. Bought raises the level, saves and
 * refreshes both widgets, so the panel moves on to the following level.
 */
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The upgrades page's purchase panel: the next level's prices of the selected upgrade, or select at the top level.</summary>
public sealed class UpgradesPurchaseWidget : UisWidgetMove
{
    // Design data.
    internal TextBinder? _title;
    internal Button? _cur1Button, _cur2Button, _selectButton;
    internal Economy.VideoButton? _videoHelper;

    /// <summary>
    /// Prices of the next level as last set by RefreshWidget. At the top level they keep their old
    /// values, so they count only while CanBuyNext is true.
    /// </summary>
    private int _currency1Cost;
    private int _currency2Cost;
    private UpgradeType _selectedUpgradeType;

    [BindableProperty]
    public int Bind_Currency1Cost
    {
        get => _currency1Cost;
        set
        {
            _currency1Cost = value;
            OnBindablePropertyChanged(nameof(Bind_Currency1Cost), value);
        }
    }

    [BindableProperty]
    public int Bind_Currency2Cost
    {
        get => _currency2Cost;
        set
        {
            _currency2Cost = value;
            OnBindablePropertyChanged(nameof(Bind_Currency2Cost), value);
        }
    }

    public ulong OwnedCurrency1 => GameConfig.Instance.Profile.Inventory.Currency1ReadOnly;

    public ulong OwnedCurrency2 => GameConfig.Instance.Profile.Inventory.Currency2ReadOnly;

    public UpgradeType SelectedUpgradeType => _selectedUpgradeType;

    public string TitleCode { get; private set; } = "upgr_speed";

    public Button? Cur1Button => _cur1Button;

    public Button? Cur2Button => _cur2Button;

    public Button? SelectButton => _selectButton;

    public void Configure(TextBinder title, Button cur1, Button cur2, Button select)
    {
        (_title, _cur1Button, _cur2Button, _selectButton) = (title, cur1, cur2, select);
    }

    /// <summary>The free-gold video offer shown with the panel (its show and hide hooks follow the panel's).</summary>
    public void ConfigureVideo(Economy.VideoButton video) => _videoHelper = video;

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        _videoHelper?.DoAfterShow();
    }

    protected override void DoBeforeHide()
    {
        base.DoBeforeHide();
        _videoHelper?.DoBeforeHide();
    }

    /// <summary>
    /// Paired with OnDisable: the event is static, so a missed removal would leave this panel
    /// refreshing while disabled, or handling a change twice after the next enable.
    /// </summary>
    protected override void OnEnable()
    {
        UpgradesPartsWidget.UpgradeChanged += OnUpgradeChanged;
        _cur1Button?.OnClick.AddListener(ActionBuyCurrency1);
        _cur2Button?.OnClick.AddListener(ActionBuyCurrency2);
        _selectButton?.OnClick.AddListener(ActionSelect);
    }

    protected override void OnDisable()
    {
        UpgradesPartsWidget.UpgradeChanged -= OnUpgradeChanged;
        _cur1Button?.OnClick.RemoveListener(ActionBuyCurrency1);
        _cur2Button?.OnClick.RemoveListener(ActionBuyCurrency2);
        _selectButton?.OnClick.RemoveListener(ActionSelect);
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        _videoHelper?.DoBeforeShow();
        // Read directly, because a selection made while this panel was disabled did not reach
        // OnUpgradeChanged.
        _selectedUpgradeType = UisManager.Get<UpgradesPartsWidget>().SelectedUpgrade;
        RefreshWidget();
    }

    /// <summary>Title, the next level's prices (or select at the top level) and the statistics preview.</summary>
    public void RefreshWidget()
    {
        var type = _selectedUpgradeType;
        TitleCode = type switch
        {
            UpgradeType.Speed => "upgr_speed",
            UpgradeType.Acceleration => "upgr_acceleration",
            UpgradeType.Brakes => "upgr_brakes",
            _ => "upgr_turning",
        };
        _title?.SetTranslationCode(TitleCode);
        var car = GameManager.Car;
        var setup = GameManager.CarSetup;
        // Without a setup the list is empty, so no next level is found and only the select button
        // remains.
        var upgrades = setup?.GetUpgrades(type) ?? [];
        var level = car == null ? 0 : UpgradeLevels.Get(car, type);
        // Entry n holds the price of level n, so the last index is the top level. With 5 entries,
        // level 3 gives 3 < 4 and offers the price in entry 4; level 4 shows select instead.
        var more = car != null && level < upgrades.Length - 1;
        if (more)
        {
            Bind_Currency1Cost = upgrades[level + 1].CostCur1;
            Bind_Currency2Cost = upgrades[level + 1].CostCur2;
        }

        _cur1Button?.SceneObject.SetActive(more);
        _cur2Button?.SceneObject.SetActive(more);
        _selectButton?.SceneObject.SetActive(!more);
        UisManager.Get<CarStatisticsWidget>().RefreshUpgradeStats(UisManager.Get<GarageScreen>().Car, type);
    }

    public void ActionBuyCurrency1()
    {
        AudioManager.PlayButtonClick();
        // Both prices go along so that a player short of cash can be offered the gold price. With
        // a cash price of 800, owning 500 leads to the short-on-money path and owning 900 to the
        // confirmation.
        GarageLinks.BuyWithCash(OwnedCurrency1, _currency1Cost, _currency2Cost, BuyWithCurrency1, BuyWithCurrency2);
    }

    public void ActionBuyCurrency2()
    {
        AudioManager.PlayButtonClick();
        GarageLinks.BuyWithGold(OwnedCurrency2, _currency2Cost, BuyWithCurrency2);
    }

    public void ActionSelect()
    {
        AudioManager.PlayButtonClick();
        // Nothing is bought here: select just takes the same way out as a back press.
        UisManager.OnBack(BackPressType.Other);
    }

    /// <summary>Pays the cash price for the next level; nothing happens at the top level or when it can no longer be paid.</summary>
    public void BuyWithCurrency1()
    {
        // Copied first, because Bought refreshes the panel and overwrites _currency1Cost with the
        // following level's price, while the progress report needs the price that was paid.
        var price = _currency1Cost;
        // Checked again because this may run after a window has closed, when level or money can
        // differ from the moment of the click. Math.Max keeps a negative price from becoming a
        // huge number in the cast to ulong.
        if (!CanBuyNext() || OwnedCurrency1 < (ulong)Math.Max(price, 0))
        {
            return;
        }

        // The payment comes before Bought, so the save made there follows both the payment and the
        // new level.
        GameConfig.Instance.UpdateInventory(0, -price, 0, 0);
        Bought();
        Progress.ReportProgress(new Tuning(_selectedUpgradeType, price, 0));
    }

    public void BuyWithCurrency2()
    {
        // The gold counterpart, also reached from the cash button when the player is short of
        // cash; the price is copied before Bought for the same reason.
        var price = _currency2Cost;
        if (!CanBuyNext() || OwnedCurrency2 < (ulong)Math.Max(price, 0))
        {
            return;
        }

        GameConfig.Instance.UpdateInventory(0, 0, -price, 0);
        Bought();
        Progress.ReportProgress(new Tuning(_selectedUpgradeType, 0, price));
    }

    private bool CanBuyNext()
    {
        var car = GameManager.Car;
        var setup = GameManager.CarSetup;
        // The level must lie below the setup's maximum, and both the car record and its setup must
        // exist; Bought relies on this.
        return car != null && setup != null && UpgradeLevels.Get(car, _selectedUpgradeType) < setup.GetMaxLevel(_selectedUpgradeType);
    }

    /// <summary>
    /// Call only after CanBuyNext returned true: the car is taken as not null and the level is
    /// raised without a limit check.
    /// </summary>
    private void Bought()
    {
        var car = GameManager.Car!;
        UpgradeLevels.Set(car, _selectedUpgradeType, UpgradeLevels.Get(car, _selectedUpgradeType) + 1);
        GameConfig.SaveProfile();
        // Comes after the level is stored, since both refreshes read it back from the car record.
        UisManager.Get<UpgradesPartsWidget>().RefreshBindings();
        RefreshWidget();
    }

    private void OnUpgradeChanged(object sender, UpgradePartsArgs args)
    {
        _selectedUpgradeType = args.Upgrade;
        RefreshWidget();
    }
}
