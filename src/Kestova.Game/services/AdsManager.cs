using System.Collections;
using Kestova.Engine.Core;
using Kestova.Engine.Routines;
using Kestova.Game.Core;
using Kestova.Game.Stages;
using Kestova.Game.UI;

namespace Kestova.Game.Services;

/// <summary>The ad units of one platform.</summary>
public sealed class CfgAds
{
    public string AppId = "";
    public string BannerAdUnitId = "";
    public string FullscreenAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string[] TestDevices = [];
}

/// <summary>A window the banner belongs to: the banner may only show while one of them is visible.</summary>
public interface IBannerPlacement
{
    bool StateVisible { get; }
}

/// <summary>
/// The game's advertisements: a banner on four windows, paced full-screen advertisements and
/// rewarded videos the player chooses to watch. It keeps one of each loaded, retries failed
/// loads every 15 seconds and calls back whoever asked. The network's answers arrive on its own
/// threads and are handed to the main thread here.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>Seconds between two tries of a failed load.</summary>
    public const float RetrySeconds = 15f;

    private readonly ServiceQueue _main = new();

    // Design data: the ad units of each platform; every operation uses the first.
    internal CfgAds _google = new() { AppId = "kestova-house", BannerAdUnitId = "house/banner", FullscreenAdUnitId = "house/fullscreen", RewardedAdUnitId = "house/rewarded" };
    internal CfgAds _apple = new() { AppId = "kestova-house", BannerAdUnitId = "house/banner", FullscreenAdUnitId = "house/fullscreen", RewardedAdUnitId = "house/rewarded" };

    private IBannerView? _banner;
    private IInterstitialAd? _fullscreen;
    private IRewardedAd? _video;
    private bool _isBannerLoaded;
    private bool _requestAutoloadForFullscreen;
    private bool _requestAutoloadForVideo;
    private Action<bool>? _fullscreenCallback;
    private bool _videoClosed;
    private bool _earnedReward;
    private bool _initializeRequested;

    /// <summary>The rewarded-video callers (they do not change the behaviour).</summary>
    public enum VideoZoneType
    {
        Currency = 0,
        Refuel = 1,
    }

    public static AdsManager? Instance { get; private set; }

    /// <summary>The advertising network: the game's own house advertisements unless a test puts another here first.</summary>
    public static IAdsProvider Provider
    {
        get => Links.Provider ??= new HouseAdsProvider();
        set => Links.Provider = value;
    }

    /// <summary>Whether one of the windows the banner belongs to is visible (replaced by tests).</summary>
    public static Func<bool> BannerPlacementVisible { get => Links.BannerPlacementVisible; set => Links.BannerPlacementVisible = value; }

    // The network belongs to the running game: a new game starts with none.
    private static AdsLinks Links => LinkRegistry.Current.Get<AdsLinks>();

    public CfgAds Config => _google;

    /// <summary>The network is ready and the three advertisements exist.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The banner has content.</summary>
    public bool IsBannerLoaded => _isBannerLoaded;

    /// <summary>Starts the network; once it is ready the three advertisements are made and loaded.</summary>
    public static void Initialize()
    {
        var manager = Instance;
        if (manager is null)
        {
            Log.Warning("AdsManager: no advertisement manager exists; advertisements are off.");
            return;
        }

        manager.InitializeManger();
    }

    /// <summary>Shows the banner if it has content; otherwise asks for content again.</summary>
    public void ShowBanner()
    {
        Log.Dev("AdsManager: ShowBanner");
        if (_banner is null)
        {
            return;
        }

        if (_isBannerLoaded)
        {
            _banner.Show();
        }
        else
        {
            _banner.LoadAd(GetBannerRequest());
        }
    }

    public void HideBanner()
    {
        Log.Dev("AdsManager: HideBanner");
        _banner?.Hide();
    }

    public bool IsFullscreenAvailable()
    {
        Log.Dev("AdsManager: IsFullscreenAvailable");
        return _fullscreen?.IsLoaded() == true;
    }

    /// <summary>Shows the full-screen advertisement; <paramref name="callback"/> gets true when it closes, false at once when none is loaded.</summary>
    public void ShowFullscreen(Action<bool>? callback)
    {
        Log.Dev("AdsManager: ShowFullscreen");
        if (IsFullscreenAvailable())
        {
            _fullscreenCallback = callback;
            _fullscreen!.Show();
        }
        else
        {
            callback?.Invoke(false);
        }
    }

    public bool IsVideoAvailable(VideoZoneType zone)
    {
        _ = zone;
        return _video?.IsLoaded() == true;
    }

    /// <summary>
    /// Shows the rewarded video; when it has closed, <paramref name="closeCallback"/> and then
    /// <paramref name="rewardCallback"/> with whether the reward was earned. Without a loaded video both are called at once.
    /// </summary>
    public void ShowVideo(Action? closeCallback, Action<bool>? rewardCallback, VideoZoneType zone)
    {
        _videoClosed = false;
        _earnedReward = false;
        if (!IsVideoAvailable(zone))
        {
            Log.Dev("AdsManager: ShowVideo - not available");
            closeCallback?.Invoke();
            rewardCallback?.Invoke(false);
            return;
        }

        Log.Dev("AdsManager: ShowVideo - Loaded & Showing");
        StartRoutine(WaitForVideoEnd(closeCallback, rewardCallback));
        _video!.Show();
    }

    /// <summary>Destroys the banner and makes a new, empty one.</summary>
    public void DestroyBanner()
    {
        Log.Dev("AdsManager: DestroyBanner");
        if (_banner is not null)
        {
            DetachBanner(_banner);
            _banner.Destroy();
            _banner = null;
        }

        _isBannerLoaded = false;
        InitBanner();
    }

    public void DestroyFullscreen()
    {
        Log.Dev("AdsManager: DestroyFullscreen");
        if (_fullscreen is not null)
        {
            DetachFullscreen(_fullscreen);
            _fullscreen.Destroy();
            _fullscreen = null;
        }
    }

    public void ShowMediationTestSuite()
    {
    }

    /// <summary>
    /// After a run: whether a full-screen advertisement is due before the next Time Attack start.
    /// Only parked runs count; once the player has launched the game often enough, one is due
    /// whenever the parked count has reached the due point, which then moves on and is saved.
    /// </summary>
    public static bool TakeTimeAttackFullscreen(StageSummary.FinishType finish)
    {
        if (finish != StageSummary.FinishType.Parked)
        {
            return false;
        }

        var hub = GameConfig.Instance;
        var profile = hub.Profile;
        var ads = hub.Server.Ads;
        if (profile.Progress.TimeAttack.Parked < profile.Variables.NextFullscreenAd || profile.Progress.Other.Run < ads.FullscreenMinRun)
        {
            return false;
        }

        profile.Variables.NextFullscreenAd += ads.FullscreenFrequency;
        GameConfig.SaveProfile();
        return true;
    }

    protected override void Awake() => Instance = this;

    protected override void Update() => _main.RunPending("AdsManager");

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static bool AnyBannerWindowVisible()
    {
        if (!UisManager.Exists)
        {
            return false;
        }

        foreach (var registered in UisManager.Registered)
        {
            if (registered is IBannerPlacement { StateVisible: true })
            {
                return true;
            }
        }

        return false;
    }

    private void InitializeManger()
    {
        Log.Dev("AdsManager: InitializeManger");
        if (_initializeRequested)
        {
            return;
        }

        _initializeRequested = true;
        try
        {
            Provider.Initialize(() => _main.Post(OnInitialized));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("AdsManager: the advertising network failed to start: " + e.Message);
        }
    }

    private void OnInitialized()
    {
        InitBanner();
        InitFullscreen();
        InitVideo();
        Initialized = true;
        StartRoutine(RetryLoads());
    }

    private AdRequest GetBaseAdRequestBuilder()
    {
        Log.Dev("AdsManager: GetBaseAdRequestBuilder");
        var request = new AdRequest { TagForChildDirectedTreatment = false };
        request.Keywords.Add("game");
        request.TestDevices.AddRange(_google.TestDevices);
        return request;
    }

    private AdRequest GetBannerRequest()
    {
        Log.Dev("AdsManager: GetBannerRequest");
        return GetBaseAdRequestBuilder();
    }

    private AdRequest GetFullscreenRequest()
    {
        Log.Dev("AdsManager: GetFullscreenRequest");
        return GetBaseAdRequestBuilder();
    }

    private AdRequest GeVideoRequest()
    {
        Log.Dev("AdsManager: GeVideoRequest");
        return GetBaseAdRequestBuilder();
    }

    private void InitBanner()
    {
        Log.Dev("AdsManager: InitBanner");
        var banner = Provider.CreateBanner(_google.BannerAdUnitId, AdPosition.Bottom);
        banner.OnAdLoaded += BannerLoaded;
        banner.OnAdFailedToLoad += BannerFailed;
        banner.OnAdOpening += BannerOpening;
        _banner = banner;
        _isBannerLoaded = false;
    }

    private void DetachBanner(IBannerView banner)
    {
        banner.OnAdLoaded -= BannerLoaded;
        banner.OnAdFailedToLoad -= BannerFailed;
        banner.OnAdOpening -= BannerOpening;
    }

    private void InitFullscreen()
    {
        Log.Dev("AdsManager: InitFullscreen");
        var fullscreen = Provider.CreateInterstitial(_google.FullscreenAdUnitId);
        fullscreen.OnAdLoaded += FullscreenLoaded;
        fullscreen.OnAdFailedToLoad += FullscreenFailed;
        fullscreen.OnAdClosed += FullscreenClosed;
        _fullscreen = fullscreen;
        LoadFullscreen();
    }

    private void DetachFullscreen(IInterstitialAd fullscreen)
    {
        fullscreen.OnAdLoaded -= FullscreenLoaded;
        fullscreen.OnAdFailedToLoad -= FullscreenFailed;
        fullscreen.OnAdClosed -= FullscreenClosed;
    }

    private void LoadFullscreen()
    {
        Log.Dev("AdsManager: LoadFullscreen");
        _requestAutoloadForFullscreen = false;
        _fullscreen?.LoadAd(GetFullscreenRequest());
    }

    private void InitVideo()
    {
        Log.Dev("AdsManager: InitVideo");
        _video?.DetachHandlers();
        var video = Provider.CreateRewarded(_google.RewardedAdUnitId);
        video.OnAdLoaded += () => _main.Post(Video_OnAdLoaded);
        video.OnAdFailedToLoad += reason => _main.Post(() => Video_OnAdFailedToLoad(reason));
        video.OnUserEarnedReward += amount => _main.Post(() => Video_EarnedReward(amount));
        video.OnAdClosed += () => _main.Post(Video_OnAdClosed);
        _video = video;
        LoadVideo();
    }

    private void LoadVideo()
    {
        Log.Dev("AdsManager: LoadVideo");
        _requestAutoloadForVideo = false;
        _video?.LoadAd(GeVideoRequest());
    }

    /// <summary>Every 15 seconds for the whole run: loads again what failed or was used up.</summary>
    private IEnumerator RetryLoads()
    {
        var wait = new WaitForSecondsRealtime(RetrySeconds);
        while (true)
        {
            yield return wait;
            if (_requestAutoloadForVideo)
            {
                InitVideo();
            }

            if (_requestAutoloadForFullscreen)
            {
                LoadFullscreen();
            }
        }
    }

    private IEnumerator WaitForVideoEnd(Action? closeCallback, Action<bool>? rewardCallback)
    {
        var step = new WaitForSecondsRealtime(0.1f);
        while (!_videoClosed)
        {
            yield return step;
        }

        closeCallback?.Invoke();
        rewardCallback?.Invoke(_earnedReward);
    }

    // The network's handlers: each goes to the main thread first.
    private void BannerLoaded() => _main.Post(Banner_OnAdLoaded);

    private void BannerFailed(string reason) => _main.Post(() => Banner_OnAdFailedToLoad(reason));

    private void BannerOpening() => _main.Post(Banner_OnAdOpening);

    private void FullscreenLoaded() => _main.Post(Fullscreen_OnAdLoaded);

    private void FullscreenFailed(string reason) => _main.Post(() => Fullscreen_OnAdFailedToLoad(reason));

    private void FullscreenClosed() => _main.Post(Fullscreen_OnAdClosed);

    private void Banner_OnAdLoaded()
    {
        Log.Dev("AdsManager: Banner_OnAdLoaded");
        _isBannerLoaded = true;
        if (!BannerPlacementVisible())
        {
            HideBanner();
        }
    }

    private void Banner_OnAdFailedToLoad(string reason)
    {
        Log.Dev("AdsManager: Banner_OnAdFailedToLoad " + reason);
        _isBannerLoaded = false;
    }

    private void Banner_OnAdOpening()
    {
        Log.Dev("AdsManager: Banner_OnAdOpening");
        if (!BannerPlacementVisible())
        {
            Log.Dev("AdsManager: the banner is hidden: it opened where no banner belongs (improper placement).");
            HideBanner();
        }
    }

    private void Fullscreen_OnAdLoaded()
    {
        Log.Dev("AdsManager: Fullscreen_OnAdLoaded");
        _requestAutoloadForFullscreen = false;
    }

    private void Fullscreen_OnAdFailedToLoad(string reason)
    {
        Log.Dev("AdsManager: Fullscreen_OnAdFailedToLoad " + reason);
        _requestAutoloadForFullscreen = true;
    }

    private void Fullscreen_OnAdClosed()
    {
        Log.Dev("AdsManager: Fullscreen_OnAdClosed");
        _requestAutoloadForFullscreen = true;
        var callback = _fullscreenCallback;
        _fullscreenCallback = null;
        callback?.Invoke(true);
    }

    private void Video_OnAdLoaded()
    {
        Log.Dev("AdsManager: Video_OnAdLoaded");
        _requestAutoloadForVideo = false;
    }

    private void Video_OnAdFailedToLoad(string reason)
    {
        Log.Dev("AdsManager: Video_OnAdFailedToLoad " + reason);
        _requestAutoloadForVideo = true;
    }

    private void Video_EarnedReward(double amount)
    {
        _earnedReward = amount > 0;
        Log.Dev("AdsManager: Video_EarnedReward " + (_earnedReward ? "TRUE" : "FALSE"));
    }

    private void Video_OnAdClosed()
    {
        Log.Dev("AdsManager: Video_OnAdClosed");
        _videoClosed = true;
        _requestAutoloadForVideo = true;
    }

    private sealed class AdsLinks
    {
        public IAdsProvider? Provider { get; set; }

        public Func<bool> BannerPlacementVisible { get; set; } = AnyBannerWindowVisible;
    }
}
