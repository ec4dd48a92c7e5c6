/*
 * Runs the store screen as three pages inside one window, plus the button type its tiles use. Each
 * show starts on the main page, then sets the gift button by whether a video is ready and the pack
 * buttons by whether the store is initialized. Tapping the gift turns its button off and requests
 * a video; a polling routine or the next show turns it on again. A granted reward goes to the
 * reward window, or straight to the inventory when that window is not found. StoreButton forwards
 * taps only after Configure has connected it to a real button.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens.Economy;

/// <summary>
/// The store: free gold for a rewarded video, and the six cash and six gold packs of the in-app
/// store on pages of their own, at the prices the store reports ("---,--" until it answers).
/// </summary>
public sealed class StoreWindow : UisWindowMove
{
    // Layout data.
    internal SceneObject? _bodyMain;
    internal SceneObject? _bodyCurrency1;
    internal SceneObject? _bodyCurrency2;
    internal StoreButton? _freeCurrency2;
    internal StoreButton? _getCurrency1;
    internal StoreButton? _getCurrency2;
    internal SceneObject? _freeGoldRefresh;
    internal SceneObject? _currency1Refresh;
    internal SceneObject? _currency2Refresh;
    internal TextBinder? _title;

    /// <summary>
    /// Not null while a polling routine is running, which keeps StartPolling from starting a second
    /// one. The routine's end callback and DoBeforeHide clear it.
    /// </summary>
    private Engine.Routines.Routine? _polling;

    public enum StoreState
    {
        Base = 0,
        Currency1 = 1,
        Currency2 = 2,
    }

    /// <summary>
    /// Set only in Open, together with the page bodies and title, so OnBack can rely on it to match
    /// what is shown.
    /// </summary>
    public StoreState Page { get; private set; }

    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.ByClassName("ToolbarWidget", "ToolbarGoBackWidget", "ToolbarCurrencyWidget");

    public int Bind_FreeGoldAmount => GameConfig.Instance.Server.Ads.FreeGoldAmount;

    public override void OnAwake()
    {
        StoreManager.OnSuccessfullyInitialized += OnStoreInitialized;
        Wire(_freeCurrency2, CallGift);
        Wire(_getCurrency1, CallOpenCurrency1);
        Wire(_getCurrency2, CallOpenCurrency2);
        base.OnAwake();
    }

    public void CallGift()
    {
        // Turned off before the video is requested, so a second tap cannot request another:
        // StoreButton drops clicks while it is off.
        if (_freeCurrency2 != null)
        {
            _freeCurrency2.IsInteractable = false;
        }

        var ads = AdsManager.Instance;
        if (ads is null)
        {
            StartPolling();
            return;
        }

        ads.ShowVideo(StartPolling, OnGiftReward, AdsManager.VideoZoneType.Currency);
    }

    public void CallOpenCurrency1() => Open(StoreState.Currency1);

    public void CallOpenCurrency2() => Open(StoreState.Currency2);

    /// <summary>On a pack page back returns to the main page; on the main page it closes the store.</summary>
    public override void OnBack(BackPressType btn)
    {
        if (Page == StoreState.Base)
        {
            base.OnBack(btn);
        }
        else
        {
            Open(StoreState.Base);
        }
    }

    /// <summary>Free gold without a reward window: added, reported and saved.</summary>
    public static void GrantFreeGold()
    {
        var gold = GameConfig.Instance.Server.Ads.FreeGoldAmount;
        GameConfig.Instance.UpdateInventory(0, 0, gold, 0);
        Progress.ReportProgress(new VideoAd(0, gold));
        GameConfig.SaveProfile();
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        // Page keeps its value while the window is hidden, so without this reset a store closed
        // from a pack page would reopen there.
        Open(StoreState.Base);
        if (_freeCurrency2 != null)
        {
            _freeCurrency2.IsInteractable = EconomyWindows.VideoReady(AdsManager.VideoZoneType.Currency);
        }

        // The pattern is false for a null button, so a layout without the gift button shows no
        // spinner.
        _freeGoldRefresh?.SetActive(_freeCurrency2 is { IsInteractable: false });
        ApplyStoreState();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        // Started after showing because StartPolling does nothing unless the window is active and
        // enabled.
        if (_freeCurrency2 is { IsInteractable: false })
        {
            StartPolling();
        }
    }

    protected override void DoBeforeHide()
    {
        StopRoutine(_polling);
        // Without this reset the next show would find a stopped routine here and StartPolling
        // would return early, leaving the gift button off.
        _polling = null;
        _freeGoldRefresh?.SetActive(false);
        base.DoBeforeHide();
    }

    protected override void OnDestroy() => StoreManager.OnSuccessfullyInitialized -= OnStoreInitialized;

    private static void Wire(StoreButton? button, Action handler)
    {
        // The click sound belongs to StoreButton.OnClick, so a tap on a button that is off stays
        // silent.
        button?.OnClick.AddListener(() =>
        {
            AudioManager.PlayButtonClick();
            handler();
        });
    }

    private static void OnGiftReward(bool granted)
    {
        if (!granted)
        {
            return;
        }

        AnalyticsManager.LogEvent(AnalyticsManager.CategoryAds, "Video", "FreeGold", 1);
        // When the reward window is found, no gold is added here; the direct grant is only the
        // fallback.
        if (DialogWidgets.ByClassNameAny(nameof(CollectVideoRewardWindow)) is CollectVideoRewardWindow window)
        {
            window.ResetWindow(CollectVideoRewardWindow.RewardType.FreeGold);
            UisManager.Show(window);
        }
        else
        {
            GrantFreeGold();
        }
    }

    private void Open(StoreState state)
    {
        Page = state;
        _bodyMain?.SetActive(state == StoreState.Base);
        _bodyCurrency1?.SetActive(state == StoreState.Currency1);
        _bodyCurrency2?.SetActive(state == StoreState.Currency2);
        _title?.SetTranslationCode(state switch
        {
            StoreState.Currency1 => "store_get_cash",
            StoreState.Currency2 => "store_get_gold",
            _ => "store_title",
        });
    }

    /// <summary>
    /// Pack buttons and their spinners are opposites of one flag: an initialized store gives usable
    /// buttons and no spinners.
    /// </summary>
    private void ApplyStoreState()
    {
        var ready = StoreManager.IsInitialized();
        if (_getCurrency1 != null)
        {
            _getCurrency1.IsInteractable = ready;
        }

        if (_getCurrency2 != null)
        {
            _getCurrency2.IsInteractable = ready;
        }

        _currency1Refresh?.SetActive(!ready);
        _currency2Refresh?.SetActive(!ready);
    }

    private void StartPolling()
    {
        if (_polling != null || !IsActiveAndEnabled)
        {
            return;
        }

        _polling = StartRoutine(EconomyWindows.CheckOnVideoAvailability(
            _freeGoldRefresh,
            () =>
            {
                // The check also writes its result to the button, so the button follows each poll
                // as well as the returned value.
                var ready = EconomyWindows.VideoReady(AdsManager.VideoZoneType.Currency);
                if (_freeCurrency2 != null)
                {
                    _freeCurrency2.IsInteractable = ready;
                }

                return ready;
            },
            () => _polling = null));
    }

    private void OnStoreInitialized(object? sender, EventArgs e)
    {
        StoreManager.OnSuccessfullyInitialized -= OnStoreInitialized;
        // A hidden window needs no update, since DoBeforeShow reads the store state again.
        if (StateVisible)
        {
            ApplyStoreState();
        }
    }
}

/// <summary>
/// A button of the store: it raises its click only while interactable and active, and shows its
/// "disabled" overlays exactly while it is not interactable. It can slide in from the right.
/// </summary>
public sealed class StoreButton : Behaviour, ISmoothMoveUis
{
    private readonly SmoothMoveData _smoothMoveData = new();
    private SceneObject[] _disableOverlays = [];
    private RectTransform? _rectTrans;
    private Button? _button;
    private bool _isInteractable = true;

    public UiEvent OnClick { get; } = new();

    public bool IsInteractable
    {
        get => _isInteractable;
        // There is no early exit for an unchanged value, because Configure depends on a repeated
        // assignment reaching the overlays and the button.
        set
        {
            _isInteractable = value;
            foreach (var overlay in _disableOverlays)
            {
                overlay.SetActive(!value);
            }

            if (_button != null)
            {
                _button.Interactable = value;
            }
        }
    }

    public SmoothMoveData SmoothMoveData => _smoothMoveData;

    public RectTransform? SmoothMoveTrans => _rectTrans;

    public float SmoothMoveDuration => 0.75f;

    /// <summary>Layout data: the pressable control and the overlays shown while it is off.</summary>
    public StoreButton Configure(Button button, params SceneObject[] disableOverlays)
    {
        _button = button;
        _rectTrans = button.Transform as RectTransform;
        _disableOverlays = disableOverlays;
        // Each call adds another listener, so configure a given button once; twice would raise
        // OnClick twice per tap.
        button.OnClick.AddListener(() =>
        {
            if (_isInteractable && IsActiveAndEnabled)
            {
                OnClick.Invoke();
            }
        });
        // Pushes the stored state to the parts just assigned. For example, if IsInteractable was
        // set to false before Configure, only the field changed; this line now shows the overlays
        // and disables the button.
        IsInteractable = _isInteractable;
        return this;
    }

    public void SmoothMoveInitialize()
    {
        // Does nothing before Configure, or when the button's transform is not a RectTransform.
        if (_rectTrans != null)
        {
            _smoothMoveData.CalculatePositions(_rectTrans, new Vector2(50, 0));
            _smoothMoveData.PlaceHidden(_rectTrans);
        }
    }
}
