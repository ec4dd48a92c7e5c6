/*
 * Runs the window where the player refuels, either by paying gold or by watching a rewarded video.
 * A gold purchase goes through the confirmation window, which calls back into FillTankBuy after a
 * confirmed close; too little gold leads to the short-on-money window instead. The video path
 * grants fuel in one callback and restores the free-fuel button in another. While no video is
 * ready, a single polling routine waits for one, and fuel changes refresh the buttons as long as
 * the window is enabled.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Routines;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens.Economy;

/// <summary>Sells a full tank for gold and gives free fuel for a rewarded video.</summary>
public sealed class RefuelWindow : UisWindowMove
{
    // Layout data.
    internal Button? _fillTank;
    internal Button? _freeGas;
    internal Button? _wait;
    internal Button? _ready;
    internal SceneObject? _freeGasRefresh;

    /// <summary>
    /// Null when no poll runs, which is what allows a new one to start; the poll's own callback and
    /// DoBeforeHide both clear it.
    /// </summary>
    private Routine? _polling;

    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.ByClassName("ToolbarWidget", "ToolbarCurrencyWidget", "ToolbarGoBackWidget");

    public int Bind_FillTank_Cost => GameConfig.Instance.Server.Fuel.FuelCur2Cost;

    public static bool IsVideoAdAvailable => EconomyWindows.VideoReady(AdsManager.VideoZoneType.Refuel);

    private static int Fuel => GameConfig.Instance.Profile.Inventory.Fuel;

    public override void OnAwake()
    {
        DialogWidgets.Wire(_fillTank, CallFillTank);
        DialogWidgets.Wire(_freeGas, CallGetFreeGas);
        DialogWidgets.Wire(_wait, () => OnBack(BackPressType.Other));
        DialogWidgets.Wire(_ready, () => OnBack(BackPressType.Other));
        base.OnAwake();
    }

    public void CallFillTank()
    {
        var cost = Bind_FillTank_Cost;
        // Clamped before the cast because a negative int turned into ulong wraps to a huge number:
        // -5 counts as 0 here.
        if (ConfirmPaymentWindow.OwnedCurrency2 < (ulong)Math.Max(0, cost))
        {
            UisManager.Get<ShortOnMoneyWindow>().Prepare(0, cost, null);
            UisManager.Show<ShortOnMoneyWindow>();
        }
        else
        {
            // Prepare comes before Show because the confirmation window reads the price while
            // opening, to pick its message and enable its yes button.
            UisManager.Get<ConfirmPaymentWindow>().Prepare(0, cost, FillTankBuy);
            UisManager.Show<ConfirmPaymentWindow>();
        }
    }

    /// <summary>Fills the tank for its gold price, whatever is missing; checks the gold again first.</summary>
    public void FillTankBuy()
    {
        var cost = Bind_FillTank_Cost;
        if (ConfirmPaymentWindow.OwnedCurrency2 < (ulong)Math.Max(0, cost))
        {
            return;
        }

        // Taken before the inventory changes, so the same amount is both added and reported.
        var missing = CfgInventory.MaxFuel - Fuel;
        GameConfig.Instance.UpdateInventory(0, 0, -cost, missing);
        Progress.ReportProgress(new Refuel(0, cost, missing));
        GameConfig.SaveProfile();
    }

    public void CallGetFreeGas()
    {
        if (_freeGas != null)
        {
            _freeGas.Interactable = false;
        }

        var ads = AdsManager.Instance;
        if (ads is null)
        {
            // With no ads manager there is no callback to wait for, so the closing step runs
            // directly.
            OnVideoClosed();
            return;
        }

        ads.ShowVideo(OnVideoClosed, OnVideoReward, AdsManager.VideoZoneType.Refuel);
    }

    /// <summary>The video's reward: free fuel, at least one unit and never past a full tank.</summary>
    public static void GrantFreeFuel()
    {
        var amount = Math.Max(1, GameConfig.Instance.Server.Fuel.FreeRefuelAmount);
        // The cap comes after the minimum of one, so a full tank wins: a setting of 0 becomes 1,
        // then 0 when nothing is missing. A setting of 5 with 3 missing gives 3.
        amount = Math.Min(amount, CfgInventory.MaxFuel - Fuel);
        if (amount <= 0)
        {
            return;
        }

        GameConfig.Instance.UpdateInventory(0, 0, 0, amount);
        Progress.ReportProgress(new Refuel(0, 0, amount));
        GameConfig.SaveProfile();
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryAds, "Video", "FreeRefuel", 1);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameConfig.FuelChanged += OnFuelChanged;
    }

    protected override void OnDisable()
    {
        // The event is static, so a handler left attached would keep this window referenced and
        // called.
        GameConfig.FuelChanged -= OnFuelChanged;
        base.OnDisable();
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        _freeGasRefresh?.SetActive(false);
        ApplyFuelState();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();

        // A video that got ready while the window slid in counts at once.
        ApplyFreeGas();
        StartPollingIfNeeded();
    }

    protected override void DoBeforeHide()
    {
        StopRoutine(_polling);
        // A stopped poll never reaches its callback, so without this reset the next showing could
        // not start another.
        _polling = null;
        base.DoBeforeHide();
    }

    private static void OnVideoReward(bool granted)
    {
        if (granted)
        {
            GrantFreeFuel();
        }
    }

    private void OnVideoClosed()
    {
        ApplyFreeGas();
        StartPollingIfNeeded();
    }

    private void StartPollingIfNeeded()
    {
        if (!IsVideoAdAvailable && _freeGas is { Interactable: false } && _polling == null && IsActiveAndEnabled)
        {
            _polling = StartRoutine(EconomyWindows.CheckOnVideoAvailability(
                _freeGasRefresh,
                () => IsVideoAdAvailable || Fuel >= CfgInventory.MaxFuel,
                () =>
                {
                    // Recomputed, not simply enabled, because the poll also ends on a full tank,
                    // when the button must stay off.
                    ApplyFreeGas();
                    _polling = null;
                }));
        }
    }

    private void OnFuelChanged(int fuel) => ApplyFuelState();

    private void ApplyFuelState()
    {
        var notFull = Fuel < CfgInventory.MaxFuel;
        if (_fillTank != null)
        {
            _fillTank.Interactable = notFull;
        }

        ApplyFreeGas();
        _wait?.SceneObject.SetActive(notFull);
        _ready?.SceneObject.SetActive(!notFull);
    }

    private void ApplyFreeGas()
    {
        if (_freeGas != null)
        {
            _freeGas.Interactable = Fuel < CfgInventory.MaxFuel && IsVideoAdAvailable;
        }
    }
}
