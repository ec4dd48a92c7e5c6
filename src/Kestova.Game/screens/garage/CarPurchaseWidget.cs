/*
 * Sells the car selected in the picker, or makes an owned one the picked car.
 * CarPickerWidget.SelectCar drives the panel: the handler stores the id, copies the prices and
 * decides which buttons and title show. The buy buttons go through GarageLinks, which receives the
 * BuyWithCurrency methods as callbacks; these check again, take the price and end in Bought.
 * Bought unlocks and picks the car, saves the profile, and then refreshes this panel, the
 * PurchaseCar listeners and the garage menu.
 */
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// The car picker's purchase panel: the selected car's prices in cash and gold, the select button for an owned car,
/// or the daily-reward note for the car that comes with the daily rewards.
/// </summary>
public sealed class CarPurchaseWidget : UisWidgetMove
{
    // Design data.
    internal TextBinder? _titleBinder;
    internal Button? _cur1Button, _cur2Button, _selectButton;
    /// <summary>
    /// Set by ConfigureVideo apart from Configure, so it can be null and each hook checks for that.
    /// </summary>
    internal Economy.VideoButton? _videoHelper;
    internal SceneObject? _dayByDayReward;

    /// <summary>
    /// Prices and id of the last car announced by SelectCar. The purchase methods read them, so
    /// they act on that car.
    /// </summary>
    private int _currency1Cost;
    private int _currency2Cost;
    private int _selectedId;

    /// <summary>A car was just bought: its id.</summary>
    public static event Action<int>? PurchaseCar;

    [BindableProperty]
    public int Bind_Currency1Cost
    {
        get => _currency1Cost;
        set
        {
            // The field is set before the notification, so a binding that reads the property back
            // gets the new value.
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

    /// <summary>
    /// Computed from the profile on each read and without a setter, so a change is announced only
    /// where the selection handler raises it.
    /// </summary>
    [BindableProperty]
    public int Bind_DaysLeft => CfgDayByDay.DaysToUnlockCar - GameConfig.Instance.Profile.DayByDay.DaysCountReadOnly;

    [BindableProperty]
    public int Bind_DaysToUnlock => CfgDayByDay.DaysToUnlockCar;

    public ulong OwnedCurrency1 => GameConfig.Instance.Profile.Inventory.Currency1ReadOnly;

    public ulong OwnedCurrency2 => GameConfig.Instance.Profile.Inventory.Currency2ReadOnly;

    public int SelectedId => _selectedId;

    public Button? Cur1Button => _cur1Button;

    public Button? Cur2Button => _cur2Button;

    public Button? SelectButton => _selectButton;

    public SceneObject? DayByDayReward => _dayByDayReward;

    public string TitleCode { get; private set; } = "cus_unlock_title";

    public void Configure(TextBinder title, Button cur1, Button cur2, Button select, SceneObject dayByDayReward)
    {
        (_titleBinder, _cur1Button, _cur2Button, _selectButton, _dayByDayReward) = (title, cur1, cur2, select, dayByDayReward);
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        _videoHelper?.DoBeforeShow();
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

    protected override void OnEnable()
    {
        // The event is static and outlives the panel, so OnDisable must unsubscribe; otherwise a
        // disabled panel would keep reacting and stay in memory.
        CarPickerWidget.SelectCar += CarPickerWidgetOnSelectCar;
        _cur1Button?.OnClick.AddListener(ActionBuyCurrency1);
        _cur2Button?.OnClick.AddListener(ActionBuyCurrency2);
        _selectButton?.OnClick.AddListener(ActionSelect);
    }

    protected override void OnDisable()
    {
        CarPickerWidget.SelectCar -= CarPickerWidgetOnSelectCar;
        _cur1Button?.OnClick.RemoveListener(ActionBuyCurrency1);
        _cur2Button?.OnClick.RemoveListener(ActionBuyCurrency2);
        _selectButton?.OnClick.RemoveListener(ActionSelect);
    }

    /// <summary>The panel follows the selected car: its prices, or select for an owned one.</summary>
    public void CarPickerWidgetOnSelectCar(int id)
    {
        _selectedId = id;
        var setup = GameConfig.Instance.Cars.GetCarSetup(id);
        // An id missing from the catalogue gives prices of 0; the buyable test below then hides
        // both price buttons.
        Bind_Currency1Cost = setup?.CostCur1 ?? 0;
        Bind_Currency2Cost = setup?.CostCur2 ?? 0;
        var owned = GameConfig.Instance.Profile.GetCar(id) != null;
        var daily = setup?.IsDayByDayReward ?? false;
        // One case shows at a time: an owned car gets only the select button, even if it is a
        // daily reward; an unowned daily car gets only the note; any other catalogue car gets both
        // price buttons.
        var buyable = setup != null && !owned && !daily;
        _dayByDayReward?.SetActive(!owned && daily);
        _cur1Button?.SceneObject.SetActive(buyable);
        _cur2Button?.SceneObject.SetActive(buyable);
        _selectButton?.SceneObject.SetActive(owned);
        TitleCode = owned ? "cus_unlock_title2" : daily ? "cus_unlock_title3" : "cus_unlock_title";
        _titleBinder?.SetTranslationCode(TitleCode);
        // The days left have no setter to announce them, so bound texts are told here.
        OnBindablePropertyChanged(nameof(Bind_DaysLeft), Bind_DaysLeft);
    }

    public void ActionBuyCurrency1()
    {
        AudioManager.PlayButtonClick();
        // Blocked while a car loads, as picker taps are; the click sound still plays.
        if (!GameManager.LoadingCar)
        {
            GarageLinks.BuyWithCash(OwnedCurrency1, _currency1Cost, _currency2Cost, BuyWithCurrency1, BuyWithCurrency2);
        }
    }

    public void ActionBuyCurrency2()
    {
        AudioManager.PlayButtonClick();
        if (!GameManager.LoadingCar)
        {
            GarageLinks.BuyWithGold(OwnedCurrency2, _currency2Cost, BuyWithCurrency2);
        }
    }

    public void ActionSelect()
    {
        AudioManager.PlayButtonClick();
        // Ownership is tested again here, because the method is public and can be called when the
        // select button is hidden.
        if (GameManager.LoadingCar || GameConfig.Instance.Profile.GetCar(_selectedId) == null)
        {
            return;
        }

        // Stored before going back, since CarPickerWidget.CleanUp compares the picked id with the
        // strip's selection and would otherwise reload the former car.
        GameConfig.Instance.Profile.Variables.PickedCarId = (byte)_selectedId;
        GameConfig.SaveProfile();
        UisManager.OnBack(BackPressType.Other);
    }

    /// <summary>Pays the cash price and gives the car; nothing happens if it is owned already or can no longer be paid.</summary>
    public void BuyWithCurrency1()
    {
        // Kept in a local because Bought refreshes the panel and raises PurchaseCar before the
        // price is reported.
        var price = _currency1Cost;
        // Checked again at the moment of payment, as this runs as a callback and the balance or
        // ownership may have changed. The clamp matters for the cast: -1 as a ulong would be a
        // huge number, while Math.Max makes it 0.
        if (!CanBuy() || OwnedCurrency1 < (ulong)Math.Max(price, 0))
        {
            return;
        }

        GameConfig.Instance.UpdateInventory(0, -price, 0, 0);
        Bought();
        Progress.ReportProgress(new UnlockCar(price, 0, _selectedId));
    }

    /// <summary>Pays the gold price and gives the car; nothing happens if it is owned already or can no longer be paid.</summary>
    public void BuyWithCurrency2()
    {
        var price = _currency2Cost;
        if (!CanBuy() || OwnedCurrency2 < (ulong)Math.Max(price, 0))
        {
            return;
        }

        // Gold goes in the third argument and cash in the second; the minus sign makes it a
        // payment.
        GameConfig.Instance.UpdateInventory(0, 0, -price, 0);
        Bought();
        Progress.ReportProgress(new UnlockCar(0, price, _selectedId));
    }

    /// <summary>
    /// Holds the rules common to both currencies: the car is in the catalogue, is not a daily
    /// reward and is not owned. Each caller adds its own balance test.
    /// </summary>
    private bool CanBuy()
    {
        var hub = GameConfig.Instance;
        var setup = hub.Cars.GetCarSetup(_selectedId);
        return setup != null && !setup.IsDayByDayReward && hub.Profile.GetCar(_selectedId) == null;
    }

    private void Bought()
    {
        var hub = GameConfig.Instance;
        // The unlock comes first, because the panel and menu refreshes below look the car up in
        // the profile; run earlier, they would still treat it as not owned.
        hub.UnlockCar(_selectedId);
        hub.Profile.Variables.PickedCarId = (byte)_selectedId;
        GameConfig.SaveProfile();
        // Called directly rather than through SelectCar, so only this panel switches from prices
        // to the select button.
        CarPickerWidgetOnSelectCar(_selectedId);
        PurchaseCar?.Invoke(_selectedId);
        UisManager.Get<BottomGarageMenuWidget>().RefreshAfterCarPurchase();
        // The purchase may have ended the offer for this car, so its display is hidden once the
        // offer is no longer valid.
        if (!GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.TestedCar))
        {
            GarageLinks.StarterPackHideIfVisible();
        }
    }
}
