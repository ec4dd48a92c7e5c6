/*
 * Holds the current selection, with its kind, id or plate text and two prices, and turns it into a
 * purchase or a fitted part on the picked car. The strips and the plate page raise static events
 * that lead to SelectPart or OnSelectPlates, which set the prices and choose between the buy
 * buttons and the select button. Buying goes through GarageLinks to BuyWithCurrency1 or
 * BuyWithCurrency2, which check, charge and report, then call Bought to record the part and save.
 * ActionSelect fits what is already owned.
 */
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// The customisation pages' purchase panel: the selected part's prices, or select for a part the car owns; on the
/// plate page, the plate price for a changed text. Each part is bought once per car.
/// </summary>
public sealed class CustomPurchaseWidget : UisWidgetMove
{
    // Design data.
    internal TextBinder? _titleBinder;
    internal Button? _cur1Button, _cur2Button, _selectButton;
    internal Economy.VideoButton? _videoHelper;

    /// <summary>
    /// Both prices belong to the current selection and are what a purchase charges, so the
    /// selection must be set before any buy method runs.
    /// </summary>
    private int _currency1Cost;
    private int _currency2Cost;
    private int _selectedId;
    /// <summary>
    /// Already sanitised text, used only while the selected kind is Plates; the other kinds use
    /// _selectedId.
    /// </summary>
    private string _selectedPlates = "";
    private PurchaseType _selectedPurchaseType;

    /// <summary>A part was just bought for the picked car: its kind and id.</summary>
    public static event Action<PurchaseType, int>? PurchaseCustomization;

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

    public PurchaseType SelectedPurchaseType => _selectedPurchaseType;

    public int SelectedId => _selectedId;

    public string SelectedPlates => _selectedPlates;

    public string TitleCode { get; private set; } = "cus_unlock_title";

    public Button? Cur1Button => _cur1Button;

    public Button? Cur2Button => _cur2Button;

    public Button? SelectButton => _selectButton;

    /// <summary>
    /// Only stores the references. The click listeners are added in OnEnable, so buttons handed
    /// over after that stay without listeners until the widget is enabled again.
    /// </summary>
    public void Configure(TextBinder title, Button cur1, Button cur2, Button select)
    {
        (_titleBinder, _cur1Button, _cur2Button, _selectButton) = (title, cur1, cur2, select);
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

    /// <summary>
    /// The four selection events are static and outlive the widget, so each subscription needs its
    /// counterpart in OnDisable; otherwise a disabled panel would go on reacting, and enabling it
    /// again would handle each tap twice.
    /// </summary>
    protected override void OnEnable()
    {
        CustomWindowsWidget.SelectCustomPart += OnSelectWindows;
        CustomColorsWidget.SelectCustomPart += OnSelectColor;
        CustomRimsWidget.SelectCustomPart += OnSelectRims;
        CustomPlatesWidget.SelectCustomPart += OnSelectPlates;
        _cur1Button?.OnClick.AddListener(ActionBuyCurrency1);
        _cur2Button?.OnClick.AddListener(ActionBuyCurrency2);
        _selectButton?.OnClick.AddListener(ActionSelect);
    }

    protected override void OnDisable()
    {
        CustomWindowsWidget.SelectCustomPart -= OnSelectWindows;
        CustomColorsWidget.SelectCustomPart -= OnSelectColor;
        CustomRimsWidget.SelectCustomPart -= OnSelectRims;
        CustomPlatesWidget.SelectCustomPart -= OnSelectPlates;
        _cur1Button?.OnClick.RemoveListener(ActionBuyCurrency1);
        _cur2Button?.OnClick.RemoveListener(ActionBuyCurrency2);
        _selectButton?.OnClick.RemoveListener(ActionSelect);
    }

    private void OnSelectWindows(int id) => SelectPart(id, PurchaseType.Windows);

    private void OnSelectColor(int id) => SelectPart(id, PurchaseType.Color);

    private void OnSelectRims(int id) => SelectPart(id, PurchaseType.Rims);

    /// <summary>A part of one of the three strips was selected.</summary>
    public void SelectPart(int id, PurchaseType type)
    {
        _selectedId = id;
        _selectedPurchaseType = type;
        var cars = GameConfig.Instance.Cars;
        // Any kind other than Windows and Color is looked up as a rim, so plates must go through
        // OnSelectPlates instead.
        CfgCarCustom? item = type switch
        {
            PurchaseType.Windows => cars.GetCarWindow(id),
            PurchaseType.Color => cars.GetCarColor(id),
            _ => cars.GetCarRim(id),
        };
        Bind_Currency1Cost = item?.CostCur1 ?? 0;
        Bind_Currency2Cost = item?.CostCur2 ?? 0;
        var owned = IsOwned(type, id);
        // An id missing from the catalogue has zero prices, and this check keeps it from being
        // offered as a free part.
        ShowBuy(!owned && item != null);
        TitleCode = owned ? "cus_unlock_title2" : "cus_unlock_title";
        _titleBinder?.SetTranslationCode(TitleCode);
    }

    /// <summary>A plate text was entered: the plate price unless it is the car's plate or empty.</summary>
    public void OnSelectPlates(string text)
    {
        // Sanitised again because the method is public and can be called with raw text; the
        // comparison below and the stored plate rely on the cleaned form.
        _selectedPlates = CustomPlatesWidget.Sanitize(text);
        _selectedPurchaseType = PurchaseType.Plates;
        var plates = GameConfig.Instance.Cars.CarPlates;
        Bind_Currency1Cost = plates.CostCur1;
        Bind_Currency2Cost = plates.CostCur2;
        // An empty text counts as unchanged, so it brings up the select button rather than the
        // prices. CanBuy refuses an empty plate by the same rule.
        var same = _selectedPlates.Length == 0 || _selectedPlates == (GameManager.Car?.SelectedLicense ?? "");
        ShowBuy(!same);
    }

    public void ActionBuyCurrency1()
    {
        AudioManager.PlayButtonClick();
        // The balance is passed along here, but BuyWithCurrency1 checks it again itself before
        // charging, as it can also be called directly.
        GarageLinks.BuyWithCash(OwnedCurrency1, _currency1Cost, _currency2Cost, BuyWithCurrency1, BuyWithCurrency2);
    }

    public void ActionBuyCurrency2()
    {
        AudioManager.PlayButtonClick();
        GarageLinks.BuyWithGold(OwnedCurrency2, _currency2Cost, BuyWithCurrency2);
    }

    /// <summary>Applies an owned part (or the typed plate, an empty one restoring the game's plate) and leaves the page.</summary>
    public void ActionSelect()
    {
        AudioManager.PlayButtonClick();
        if (GameManager.Car is not { } car)
        {
            return;
        }

        // The guards let through only owned parts. An unowned part, or a new plate text that has
        // to be bought, falls to the default case, which returns without saving or leaving the
        // page.
        switch (_selectedPurchaseType)
        {
            case PurchaseType.Windows when car.UnlockedWindows.Contains(_selectedId):
                car.SelectedWindowId = _selectedId;
                break;
            case PurchaseType.Color when car.UnlockedColors.Contains(_selectedId):
                car.SelectedColorId = _selectedId;
                break;
            case PurchaseType.Rims when car.UnlockedRims.Contains(_selectedId):
                car.SelectedRimId = _selectedId;
                break;
            case PurchaseType.Plates when _selectedPlates.Length == 0 || _selectedPlates == car.SelectedLicense:
                car.SelectedLicense = _selectedPlates;
                break;
            default:
                return;
        }

        GameConfig.SaveProfile();
        UisManager.OnBack(BackPressType.Other);
    }

    public void BuyWithCurrency1()
    {
        var price = _currency1Cost;
        // The price is raised to at least 0 before the cast, since a negative int turned into
        // ulong becomes a huge number that no balance reaches. With a price of 500, a balance of
        // 499 stops here and 500 goes on.
        if (!CanBuy() || OwnedCurrency1 < (ulong)Math.Max(price, 0))
        {
            return;
        }

        // The charge comes before Bought, whose save then writes the lower balance and the new
        // part together.
        GameConfig.Instance.UpdateInventory(0, -price, 0, 0);
        Progress.ReportProgress(new Customization(_selectedPurchaseType, price, 0));
        Bought();
    }

    public void BuyWithCurrency2()
    {
        var price = _currency2Cost;
        // Same check as for the first currency, against the second balance; CanBuy keeps a
        // repeated call from charging twice for one part.
        if (!CanBuy() || OwnedCurrency2 < (ulong)Math.Max(price, 0))
        {
            return;
        }

        GameConfig.Instance.UpdateInventory(0, 0, -price, 0);
        Progress.ReportProgress(new Customization(_selectedPurchaseType, 0, price));
        Bought();
    }

    /// <summary>A part not yet owned, or a plate text that differs from the car's.</summary>
    private bool CanBuy()
    {
        if (GameManager.Car is not { } car)
        {
            return false;
        }

        // Plates have no owned list, so the text itself decides: it must be non-empty and differ
        // from the one on the car.
        return _selectedPurchaseType == PurchaseType.Plates
            ? _selectedPlates.Length > 0 && _selectedPlates != car.SelectedLicense
            : !IsOwned(_selectedPurchaseType, _selectedId);
    }

    private void Bought()
    {
        // Cannot be null here, as both callers go through CanBuy first, which fails without a car.
        var car = GameManager.Car!;
        var garage = UisManager.Get<GarageScreen>();
        switch (_selectedPurchaseType)
        {
            case PurchaseType.Windows:
                car.UnlockedWindows.Add(_selectedId);
                car.SelectedWindowId = _selectedId;
                break;
            case PurchaseType.Color:
                car.UnlockedColors.Add(_selectedId);
                car.SelectedColorId = _selectedId;
                break;
            case PurchaseType.Rims:
                car.UnlockedRims.Add(_selectedId);
                car.SelectedRimId = _selectedId;
                break;
            case PurchaseType.Plates:
                // Set before OnSelectPlates runs below, so that call finds the text equal to the
                // car's plate and swaps the buy buttons for the select button.
                car.SelectedLicense = _selectedPlates;
                car.ChangedLicenceCount += 1;
                garage.Car?.SetLicensePlates(_selectedPlates);
                OnSelectPlates(_selectedPlates);
                AudioManager.PlaySound(AudioManager.Sounds.CustomPlates);
                GameConfig.SaveProfile();
                garage.LeavePlatesPage();
                // Returns here because the steps after the switch look up a strip item by id,
                // which a plate does not have.
                return;
        }

        // Runs after the id was added to the unlocked list, so the part now counts as owned and
        // the panel changes to the select button and the other title.
        SelectPart(_selectedId, _selectedPurchaseType);
        AudioManager.PlaySound(AudioManager.Sounds.CustomPlates);
        // Lets the strip button with the same kind and id remove its padlock.
        PurchaseCustomization?.Invoke(_selectedPurchaseType, _selectedId);
        GameConfig.SaveProfile();
    }

    /// <summary>
    /// Without a picked car nothing is owned. Plates also give false, because their callers compare
    /// texts instead.
    /// </summary>
    private static bool IsOwned(PurchaseType type, int id)
    {
        if (GameManager.Car is not { } car)
        {
            return false;
        }

        return type switch
        {
            PurchaseType.Windows => car.UnlockedWindows.Contains(id),
            PurchaseType.Color => car.UnlockedColors.Contains(id),
            PurchaseType.Rims => car.UnlockedRims.Contains(id),
            _ => false,
        };
    }

    /// <summary>
    /// The buy buttons and the select button exclude each other: one flag shows the pair and hides
    /// the other, or the reverse.
    /// </summary>
    private void ShowBuy(bool buy)
    {
        _cur1Button?.SceneObject.SetActive(buy);
        _cur2Button?.SceneObject.SetActive(buy);
        _selectButton?.SceneObject.SetActive(!buy);
    }
}
