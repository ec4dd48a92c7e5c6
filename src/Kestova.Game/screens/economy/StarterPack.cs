using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens.Economy;

/// <summary>Where the offer banner stands and how it slides in (design data, one per placement).</summary>
public sealed class StarterPackData
{
    public SceneObject? Holder;
    public StarterPackWidget.StarterPackType Type;
    public SmoothMoveData SmoothMove = new();
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 AnchorMin;
    public Vector2 AnchorMax;
    public Vector2 Pivot;
}

/// <summary>
/// The small banner that advertises the valid one-time offer: on the main menu (the starter
/// pack), on the garage's base menu and in the car picker (the tested-car offer). A tap opens the offer.
/// </summary>
public sealed class StarterPackWidget : UisWidgetMove
{
    // Layout data, indexed by placement.
    internal StarterPackData[] _starterPacks = [];

    private RectTransform? _rect;
    private bool _prepared;
    private StarterPackType _currentStarterPack;
    private CfgStarterPack.StarterPackType _cfgStarterPackType;
    private string _bonus = "";

    public enum StarterPackType
    {
        Basic = 0,
        TestedCar = 1,
        TestedCar2 = 2,
    }

    public override bool CacheByManager => false;

    public override RectTransform? SmoothMoveTrans => _rect;

    public override float SmoothMoveDuration => 0.25f;

    public string Bind_Bonus
    {
        get => _bonus;
        private set
        {
            _bonus = value;
            OnBindablePropertyChanged(nameof(Bind_Bonus), value);
        }
    }

    public StarterPackType CurrentPlacement => _currentStarterPack;

    public CfgStarterPack.StarterPackType OfferType => _cfgStarterPackType;

    public override void OnAwake()
    {
        _rect = Transform as RectTransform;
        base.OnAwake();
    }

    /// <summary>Shows the banner at a placement when its offer is valid; otherwise nothing shows.</summary>
    public void PrepareAndShow(StarterPackType type)
    {
        _prepared = false;
        if (type is not (StarterPackType.Basic or StarterPackType.TestedCar or StarterPackType.TestedCar2))
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "type");
        }

        var offer = type == StarterPackType.Basic ? CfgStarterPack.StarterPackType.Basic : CfgStarterPack.StarterPackType.TestedCar;
        if (!GameConfig.IsSpecialOfferValid(offer))
        {
            return;
        }

        _currentStarterPack = type;
        _cfgStarterPackType = offer;
        Prepare();
        UisManager.Show(this);
    }

    public void HideIfVisible()
    {
        if (StateVisible)
        {
            UisManager.Hide(this);
        }
    }

    /// <summary>The banner's tap: the offer window, prepared for this offer.</summary>
    public void CallShowStarterPackWindow()
    {
        var window = UisManager.Get<StarterPackWindow>();
        window.PrepareWindow(_cfgStarterPackType);
        UisManager.Show(window);
    }

    protected override void DoBeforeShow()
    {
        if (!_prepared)
        {
            Log.Error("StarterPack widget was not prepared!");
        }

        _prepared = false;
        base.DoBeforeShow();
    }

    private void Prepare()
    {
        foreach (var data in _starterPacks)
        {
            data.Holder?.SetActive(false);
        }

        var packs = GameConfig.Instance.StarterPacks;
        Bind_Bonus = (int)_cfgStarterPackType < packs.Length ? "-" + packs[(int)_cfgStarterPackType].DiscountPercent.ToString(CultureInfo.InvariantCulture) + "%" : "";
        var placement = Array.Find(_starterPacks, d => d.Type == _currentStarterPack);
        if (placement != null && _rect != null)
        {
            _rect.AnchorMin = placement.AnchorMin;
            _rect.AnchorMax = placement.AnchorMax;
            _rect.Pivot = placement.Pivot;
            _rect.SizeDelta = placement.Size;
            _rect.AnchoredPosition = placement.Position;
            placement.Holder?.SetActive(true);

            // The placement's position is where the banner shows; it slides in from the placement's edge.
            _smoothMoveData.From = placement.SmoothMove.From;
            _smoothMoveData.To = placement.SmoothMove.To;
            _smoothMoveData.PlaceHidden(_rect);
        }

        _prepared = true;
    }
}

/// <summary>
/// The offer window: what the offer holds, its discount, its price from the store and the
/// struck-through price before the discount. Only its close button closes it.
/// </summary>
public sealed class StarterPackWindow : UisWindowMove
{
    // Layout data.
    internal TextBinder? _title;
    internal Label? _oldCost;
    internal RectTransform? _oldCostLine;
    internal SceneObject[] _holders = [];
    internal Button? _buy;
    internal Button? _maybeLater;
    internal Image? _carPicture;
    internal SceneObject? _carIcon;

    // Thousands may be grouped with a plain space or a no-break one (Russian writes U+00A0, French U+202F): all of
    // them belong to the number, or only its last group would be replaced.
    private static readonly Regex Number = new(@"[\d]+([\d ,\.\u00A0\u202F])*[\d]+", RegexOptions.CultureInvariant);

    private static readonly char[] Separators = [',', '.', ' ', '\u00A0', '\u202F'];

    private string? _originalCost;
    private string _cost = "";
    private bool _prepared;
    private CfgStarterPack.StarterPackType _spIndex;

    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.Toolbars();

    public CfgStarterPack.StarterPackType Offer => _spIndex;

    private CfgStarterPack Pack => StarterPackGrant.PackOf(_spIndex == CfgStarterPack.StarterPackType.Basic ? StoreManager.IapCodes.sp_basic : StoreManager.IapCodes.sp_testedcar);

    public int Bind_Currency1 => Pack.Currency1;

    public int Bind_Currency2 => Pack.Currency2;

    public string Bind_Bonus => "-" + Pack.DiscountPercent.ToString(CultureInfo.InvariantCulture) + "%";

    public string Bind_OrginalCost => _originalCost ?? "";

    public string Bind_Cost => _cost;

    public override void OnAwake()
    {
        DialogWidgets.Wire(_buy, CallBuy, clickSound: false);
        DialogWidgets.Wire(_maybeLater, CallMaybeLater);
        StoreManager.SpecialOfferBought = ProductBought;
        base.OnAwake();
    }

    public void PrepareWindow(CfgStarterPack.StarterPackType type)
    {
        if (type is not (CfgStarterPack.StarterPackType.Basic or CfgStarterPack.StarterPackType.TestedCar))
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "type");
        }

        _spIndex = type;
        for (int i = 0; i < _holders.Length; i++)
        {
            _holders[i].SetActive(i == (int)type);
        }

        if (type == CfgStarterPack.StarterPackType.TestedCar)
        {
            ShowCar(Pack.CarId);
        }

        var store = StoreManager.Instance;
        if (type == CfgStarterPack.StarterPackType.Basic)
        {
            _title?.SetTranslationCode("starterpack_title");
            _cost = store?.Bind_Sp_Basic_Cost ?? StoreManager.NoPrice;
        }
        else
        {
            _title?.SetTranslationCode("specialoffer_title");
            _cost = store?.Bind_Sp_TestedCar_Cost ?? StoreManager.NoPrice;
        }

        _originalCost = GetOriginalCost(_cost);
        if (_oldCost != null)
        {
            _oldCost.Text = _originalCost ?? "";
            _oldCost.SceneObject.SetActive(!string.IsNullOrEmpty(_originalCost));
            if (_oldCostLine != null)
            {
                _oldCostLine.SizeDelta = new Vector2(_oldCost.PreferredSize.X + 10, _oldCostLine.SizeDelta.Y);
            }
        }

        _prepared = true;
        OnBindablePropertyChanged(nameof(Bind_Cost), _cost);
        OnBindablePropertyChanged(nameof(Bind_OrginalCost), Bind_OrginalCost);
        OnBindablePropertyChanged(nameof(Bind_Currency1), Bind_Currency1);
        OnBindablePropertyChanged(nameof(Bind_Currency2), Bind_Currency2);
        OnBindablePropertyChanged(nameof(Bind_Bonus), Bind_Bonus);
    }

    /// <summary>
    /// The price before the discount, written as the store writes the price: every number in
    /// <paramref name="cost"/> becomes the undiscounted price; none without a store price or on any failure.
    /// </summary>
    public string? GetOriginalCost(string cost) => GetOriginalCost(cost, StoreManager.GetIapPriceValue((StoreManager.IapCodes)Pack.IapCode), Pack.DiscountPercent, GameConfig.CurrentCulture);

    /// <summary>
    /// The undiscounted price in the store's own price text: the currency sign stays where the store put it,
    /// and the number takes the store's decimal mark, thousands mark and count of decimals, so the two
    /// prices of an offer always read alike. A text whose number does not read as the store's price gets
    /// the number as <paramref name="culture"/> writes it with two decimals.
    /// </summary>
    public static string? GetOriginalCost(string cost, decimal? price, int discountPercent, CultureInfo culture)
    {
        if (price is not { } p)
        {
            return null;
        }

        try
        {
            var original = 100m * p / (100m - discountPercent);
            return Number.Replace(cost, m => WrittenLike(m.Value, p, original) ?? string.Format(culture, "{0:#,##0.00}", original));
        }
        catch (Exception e) when (e is DivideByZeroException or OverflowException or ArgumentException or FormatException)
        {
            Log.Dev("StarterPackWindow.GetOriginalCost: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// <paramref name="value"/> written the way <paramref name="sample"/> writes <paramref name="price"/>
    /// ("1.234,50", "1 234,50", "7,500", "800"); null when the sample does not read as that price.
    /// </summary>
    private static string? WrittenLike(string sample, decimal price, decimal value)
    {
        int last = sample.LastIndexOfAny(Separators);
        string? decimalMark = null;
        int decimals = 0;

        // The last mark is the decimal one when it stands once and the number then reads as the price;
        // otherwise every mark groups thousands ("7,500" for a whole price).
        if (last >= 0 && !char.IsWhiteSpace(sample[last]) && sample.IndexOf(sample[last]) == last && Reads(sample[..last], sample[(last + 1)..]) == price)
        {
            decimalMark = sample[last].ToString();
            decimals = sample.Length - last - 1;
        }
        else if (Reads(sample, "") != price)
        {
            return null;
        }

        string whole = decimalMark is null ? sample : sample[..last];
        int group = whole.IndexOfAny(Separators);
        var style = new NumberFormatInfo
        {
            NumberDecimalSeparator = decimalMark ?? ".",
            NumberGroupSeparator = group >= 0 ? whole[group].ToString() : decimalMark == "," ? "." : ",",
            NumberGroupSizes = [3],
        };
        return value.ToString("N" + decimals.ToString(CultureInfo.InvariantCulture), style);
    }

    /// <summary>The number of the whole digits and the decimal digits (marks between them skipped); null when it does not fit.</summary>
    private static decimal? Reads(string whole, string fraction)
    {
        string digits = string.Concat(whole.Where(char.IsAsciiDigit)) + "." + fraction;
        return fraction.All(char.IsAsciiDigit) && decimal.TryParse(digits.TrimEnd('.'), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var read) ? read : null;
    }

    /// <summary>The offered car's thumbnail in its tile; the car glyph where the car has none.</summary>
    private void ShowCar(int carId)
    {
        var thumbnail = carId > 0 ? PickCarButton.Thumbnail(carId) : null;
        if (_carPicture != null)
        {
            _carPicture.Sprite = thumbnail;
            _carPicture.SceneObject.SetActive(thumbnail != null);
        }

        _carIcon?.SetActive(thumbnail == null || _carPicture == null);
    }

    public void CallBuy() => StoreManager.Instance?.ActionBuy((StoreManager.IapCodes)Pack.IapCode);

    public void CallMaybeLater() => OnBack(BackPressType.CloseButton);

    /// <summary>Only the close button (and "maybe later") closes the offer; other back requests are ignored.</summary>
    public override void OnBack(BackPressType btn)
    {
        if (btn == BackPressType.CloseButton)
        {
            base.OnBack(btn);
        }
    }

    /// <summary>The store bought an offer: hidden for good, its contents granted, its car shown in the garage.</summary>
    public void ProductBought(StoreManager.IapCodes code)
    {
        if (code is not (StoreManager.IapCodes.sp_basic or StoreManager.IapCodes.sp_testedcar))
        {
            throw new ArgumentOutOfRangeException("iapCode", code, "iapCode");
        }

        StarterPackGrant.Grant(code);
        var pack = StarterPackGrant.PackOf(code);
        if (pack.CarId > 0 && DialogWidgets.ByClassNameAny(nameof(GarageScreen)) is GarageScreen { StateVisible: true } garage)
        {
            garage.SetGarageState(GarageScreen.GarageState.Base);
            garage.LoadCar(pack.CarId);
            GameConfig.Instance.Profile.Variables.PickedCarId = (byte)pack.CarId;
        }

        if (StateVisible)
        {
            UisManager.Hide(this);
        }
    }

    protected override void DoBeforeShow()
    {
        if (!_prepared)
        {
            Log.Error("StarterPack widget was not prepared!");
        }

        _prepared = false;
        base.DoBeforeShow();
        EconomyWindows.BlockToolbars(true);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        EconomyWindows.BlockToolbars(false);
    }

    protected override void OnDestroy()
    {
        if (StoreManager.SpecialOfferBought == ProductBought)
        {
            StoreManager.SpecialOfferBought = StarterPackGrant.Grant;
        }
    }
}
