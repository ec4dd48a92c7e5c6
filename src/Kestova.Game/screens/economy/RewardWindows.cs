using System.Collections;
using Kestova.Engine.Core;
using Kestova.Engine.Routines;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens.Economy;

/// <summary>
/// Hands over the reward of a watched video: it shows the reward's picture and amount and cannot
/// be dismissed until the player collects, so a granted video is never lost by backing out.
/// </summary>
public sealed class CollectVideoRewardWindow : UisWindowMove
{
    public enum RewardType
    {
        FreeGold = 0,
        FreeCash = 1,
        GoldAndRefuel = 2,
    }

    // Layout data.
    internal SceneObject? _goldReward;
    internal SceneObject? _cashReward;
    internal SceneObject? _goldFuelReward;
    internal Button? _collectReward;

    private bool _collected;
    private RewardType _rewardType;

    public bool Collected => _collected;

    public RewardType Reward => _rewardType;

    [BindableProperty]
    public int Bind_RewardCur1Value => Ads.FreeCashAmount;

    [BindableProperty]
    public int Bind_RewardCur2Value => Ads.FreeGoldAmount;

    [BindableProperty]
    public int Bind_TaGoldValue => Ads.TimeAttackGoldAmount;

    [BindableProperty]
    public int Bind_TaFuelValue => Ads.TimeAttackFuelAmount;

    public override IEnumerable<UisWidget> EnabledWidgets => Toolbars.Pair();

    private static CfgServerEconomyAds Ads => GameConfig.Instance.Server.Ads;

    /// <summary>Layout data: one picture per reward kind and the collect button.</summary>
    public CollectVideoRewardWindow Configure(SceneObject goldReward, SceneObject cashReward, SceneObject goldFuelReward, Button collect)
    {
        _goldReward = goldReward;
        _cashReward = cashReward;
        _goldFuelReward = goldFuelReward;
        _collectReward = collect;
        return this;
    }

    /// <summary>Prepares the window for one reward; show it afterwards.</summary>
    public void ResetWindow(RewardType type)
    {
        _collected = false;
        _rewardType = type;
        _goldReward?.SetActive(type == RewardType.FreeGold);
        _cashReward?.SetActive(type == RewardType.FreeCash);
        _goldFuelReward?.SetActive(type == RewardType.GoldAndRefuel);
        foreach (string name in new[] { nameof(Bind_RewardCur1Value), nameof(Bind_RewardCur2Value), nameof(Bind_TaGoldValue), nameof(Bind_TaFuelValue) })
        {
            OnBindablePropertyChanged(name, GetPropertyValue(name));
        }
    }

    /// <summary>The collect button: grants the reward, reports it, saves and closes.</summary>
    public void Collect()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        AudioManager.PlayButtonClick();
        GameConfig hub = GameConfig.Instance;
        switch (_rewardType)
        {
            case RewardType.FreeGold:
                hub.UpdateInventory(0, 0, Ads.FreeGoldAmount, 0);
                Progress.ReportProgress(new VideoAd(0, Ads.FreeGoldAmount));
                break;
            case RewardType.FreeCash:
                hub.UpdateInventory(0, Ads.FreeCashAmount, 0, 0);
                Progress.ReportProgress(new VideoAd(Ads.FreeCashAmount, 0));
                break;
            default:
                hub.UpdateInventory(0, 0, Ads.TimeAttackGoldAmount, Ads.TimeAttackFuelAmount);
                Progress.ReportProgress(new VideoAd(0, Ads.TimeAttackGoldAmount));
                Progress.ReportProgress(new Refuel(0, 0, Ads.TimeAttackFuelAmount));
                break;
        }

        GameConfig.SaveProfile();
        UisManager.OnBack(BackPressType.CloseButton);
    }

    public override void OnAwake()
    {
        _collectReward?.OnClick.AddListener(Collect);
        _cashReward?.SetActive(false);
        _goldFuelReward?.SetActive(false);
        base.OnAwake();
    }

    public override void OnBack(BackPressType btn)
    {
        if (_collected)
        {
            base.OnBack(btn);
        }
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        Toolbars.BlockInput(true);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        Toolbars.BlockInput(false);
    }
}

/// <summary>
/// Congratulates the player on new levels: gold for each level gained and a full tank, collected
/// with its button before the window can close.
/// </summary>
public sealed class PlayerLevelUpWindow : UisWindowMove, ILevelUpWindow
{
    // Layout data.
    internal Button? _collectReward;

    private bool _collected;
    private int _levelsGained;
    private int _reward;

    public bool Collected => _collected;

    public int LevelsGained => _levelsGained;

    [BindableProperty]
    public int Bind_RewardValue => _reward;

    [BindableProperty]
    public int Bind_NewLevel => GameConfig.Instance.Bind_PlayerLevel;

    public override IEnumerable<UisWidget> EnabledWidgets => Toolbars.Pair();

    public PlayerLevelUpWindow Configure(Button collect)
    {
        _collectReward = collect;
        return this;
    }

    public void ResetWindow(int prevLevel, int curLevel)
    {
        _collected = false;
        _levelsGained = curLevel - prevLevel;
        _reward = GameConfig.Instance.Server.Game.LevelUpRewardCur2 * _levelsGained;
        OnBindablePropertyChanged(nameof(Bind_RewardValue), _reward);
        OnBindablePropertyChanged(nameof(Bind_NewLevel), curLevel);
    }

    void ILevelUpWindow.PrepareAndShow(int previousLevel, int newLevel)
    {
        ResetWindow(previousLevel, newLevel);
        UisManager.Show(this);
    }

    /// <summary>The collect button: the gold, a full tank, the report, a save, and the window closes.</summary>
    public void Collect()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        AudioManager.PlayButtonClick();
        GameConfig hub = GameConfig.Instance;
        hub.UpdateInventory(0, 0, _reward, CfgInventory.MaxFuel - hub.Bind_Fuel);
        Progress.ReportProgress(new LevelUp(0, _reward));
        GameConfig.SaveProfile();
        UisManager.OnBack(BackPressType.CloseButton);
    }

    public override void OnAwake()
    {
        _collectReward?.OnClick.AddListener(Collect);
        base.OnAwake();
        GameHooks.LevelUpWindow = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameHooks.LevelUpWindow, this))
        {
            GameHooks.LevelUpWindow = GameHooks.Nothing.Instance;
        }
    }

    public override void OnBack(BackPressType btn)
    {
        if (_collected)
        {
            base.OnBack(btn);
        }
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        Toolbars.BlockInput(true);
        AudioManager.PlaySound(AudioManager.Sounds.WindowLevelUp);
    }

    /// <summary>Enter or the gamepad's A collects: the window has no other way out.</summary>
    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        Interface.DesktopKeys.FocusMain(_collectReward);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        Toolbars.BlockInput(false);
    }
}

/// <summary>
/// The video offer placed in purchase panels and result windows: its button is enabled only
/// while a rewarded video is ready (a spinner turns meanwhile); by default it plays the video and
/// opens the collection window with its reward. Owners forward their show and hide hooks to it.
/// </summary>
public sealed class VideoButton : BindableModel
{
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    // Layout data.
    internal SceneObject? _goldReward;
    internal SceneObject? _cashReward;
    internal TextBinder? _labelTextBinder;
    internal Button? _videoButton;
    internal SceneObject? _freeGoldRefresh;
    internal bool _defaultBehaviour = true;
    internal CollectVideoRewardWindow.RewardType _reward;

    private Routine? _polling;

    public Button? VideoBtn => _videoButton;

    [BindableProperty]
    public int Bind_RewardCur1Value => Ads.FreeCashAmount;

    [BindableProperty]
    public int Bind_RewardCur2Value => Ads.FreeGoldAmount;

    [BindableProperty]
    public int Bind_TaGoldValue => Ads.TimeAttackGoldAmount;

    [BindableProperty]
    public int Bind_TaFuelValue => Ads.TimeAttackFuelAmount;

    public CollectVideoRewardWindow.RewardType Reward => _reward;

    private static CfgServerEconomyAds Ads => GameConfig.Instance.Server.Ads;

    private static bool VideoReady => AdsManager.Instance?.IsVideoAvailable(AdsManager.VideoZoneType.Currency) == true;

    /// <summary>Layout data: the button and its parts, the reward it offers and whether it plays the video itself.</summary>
    public VideoButton Configure(Button button, SceneObject? spinner, TextBinder? label, SceneObject? goldReward, SceneObject? cashReward, CollectVideoRewardWindow.RewardType reward, bool defaultBehaviour = true)
    {
        _videoButton = button;
        _freeGoldRefresh = spinner;
        _labelTextBinder = label;
        _goldReward = goldReward;
        _cashReward = cashReward;
        _reward = reward;
        _defaultBehaviour = defaultBehaviour;
        return this;
    }

    /// <summary>Adds a tap listener (owners that play the video themselves).</summary>
    public void AddListener(Action action) => _videoButton?.OnClick.AddListener(action);

    public void DoBeforeShow()
    {
        if (_defaultBehaviour)
        {
            if (_reward == CollectVideoRewardWindow.RewardType.FreeCash)
            {
                _labelTextBinder?.SetTranslationCode("store_free_cash");
            }

            _cashReward?.SetActive(_reward == CollectVideoRewardWindow.RewardType.FreeCash);
            _goldReward?.SetActive(_reward == CollectVideoRewardWindow.RewardType.FreeGold);
        }

        bool ready = VideoReady;
        if (_videoButton != null)
        {
            _videoButton.Interactable = ready;
        }

        _freeGoldRefresh?.SetActive(!ready);
    }

    public void DoAfterShow()
    {
        if (_videoButton != null && !_videoButton.Interactable)
        {
            StartPolling();
        }
    }

    public void DoBeforeHide()
    {
        StopRoutine(_polling);
        _polling = null;
        _freeGoldRefresh?.SetActive(false);
    }

    /// <summary>The default tap: the video of the currency zone, then the collection window if it paid out.</summary>
    public void ActionVideo()
    {
        AudioManager.PlayButtonClick();
        if (_videoButton != null)
        {
            _videoButton.Interactable = false;
        }

        if (AdsManager.Instance is not { } ads)
        {
            StartPolling();
            return;
        }

        ads.ShowVideo(StartPolling, OnReward, AdsManager.VideoZoneType.Currency);
    }

    protected override void OnEnable()
    {
        if (_defaultBehaviour)
        {
            _videoButton?.OnClick.AddListener(ActionVideo);
        }
    }

    protected override void OnDisable()
    {
        _videoButton?.OnClick.RemoveAllListeners();
        _polling = null;
    }

    private void OnReward(bool granted)
    {
        if (!granted)
        {
            return;
        }

        AnalyticsManager.LogEvent("Ads", "Video", _reward.ToString(), 1);
        if (UisManager.Exists && UisManager.Registered.OfType<CollectVideoRewardWindow>().FirstOrDefault() is { } window)
        {
            window.ResetWindow(_reward);
            UisManager.Show(window);
        }
    }

    private void StartPolling()
    {
        if (_polling == null && IsActiveAndEnabled)
        {
            _polling = StartRoutine(CheckOnVideoAvailability());
        }
    }

    private IEnumerator CheckOnVideoAvailability()
    {
        _freeGoldRefresh?.SetActive(true);
        while (!VideoReady)
        {
            yield return HalfSecond;
        }

        if (_videoButton != null)
        {
            _videoButton.Interactable = true;
        }

        _freeGoldRefresh?.SetActive(false);
        _polling = null;
    }
}
