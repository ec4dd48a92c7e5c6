using Kestova.Engine.Resources;

namespace Kestova.Game.Services;

/// <summary>
/// How the house advertisements behave: the defaults in assets/config/house-ads.json, any field
/// overridden by "house-ads.json" in the data folder (testers make loads fail or slow there).
/// </summary>
public sealed class HouseAdsSettings
{
    public const string ResourcePath = "config/house-ads";
    public const string FileName = "house-ads.json";

    /// <summary>Share of loads that get an advertisement, 0 to 1.</summary>
    public double FillRate = 1;

    /// <summary>Seconds a load takes before it answers.</summary>
    public double LoadDelaySeconds = 0.5;

    /// <summary>The network never reports that it is ready.</summary>
    public bool NeverInitialize;

    /// <summary>Seconds before a full-screen advertisement can be closed.</summary>
    public double CloseAfterSeconds = 3;

    /// <summary>Length of the rewarded promotion; closing it sooner earns nothing.</summary>
    public double VideoSeconds = 15;

    public static HouseAdsSettings Load()
    {
        var defaults = Resources.Load<HouseAdsSettings>(ResourcePath) ?? new HouseAdsSettings();
        var local = ServiceFiles.Read<HouseAdsSettings>(ServiceFiles.PathOf(FileName), "house advertisement settings", Valid);
        var chosen = local ?? defaults;
        return new HouseAdsSettings
        {
            FillRate = chosen.FillRate,
            LoadDelaySeconds = chosen.LoadDelaySeconds,
            NeverInitialize = chosen.NeverInitialize,
            CloseAfterSeconds = chosen.CloseAfterSeconds,
            VideoSeconds = chosen.VideoSeconds,
        };
    }

    private static bool Valid(HouseAdsSettings s)
        => s.FillRate is >= 0 and <= 1 && s.LoadDelaySeconds is >= 0 and <= 600 && s.CloseAfterSeconds is >= 0 and <= 60 && s.VideoSeconds is > 0 and <= 120;
}

/// <summary>Where the network's answers come from: a thread of its own, after a delay.</summary>
public interface IProviderThread
{
    void Run(TimeSpan delay, Action action);
}

/// <summary>Answers on a pool thread after the delay, as a network's would.</summary>
public sealed class PoolProviderThread : IProviderThread
{
    public static readonly PoolProviderThread Instance = new();

    public void Run(TimeSpan delay, Action action)
        => _ = Task.Delay(delay).ContinueWith(_ => action(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
}

/// <summary>
/// The game's own advertising network: it promotes the game's stages, cars and modes with
/// pictures drawn by the game. Loads fill at the settings' rate after their delay; answers come
/// from another thread.
/// </summary>
public sealed class HouseAdsProvider : IAdsProvider
{
    private readonly IProviderThread _thread;
    private readonly Func<HouseAdsOverlay> _overlay;
    private readonly Random _random;
    private int _nextPromotion;

    public HouseAdsProvider(HouseAdsSettings? settings = null, IProviderThread? thread = null, Func<HouseAdsOverlay>? overlay = null, int? seed = null)
    {
        Settings = settings ?? HouseAdsSettings.Load();
        _thread = thread ?? PoolProviderThread.Instance;
        _overlay = overlay ?? (() => HouseAdsOverlay.Instance);
        _random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>The live settings (tests change the fill rate between loads).</summary>
    public HouseAdsSettings Settings { get; }

    public void Initialize(Action completed)
    {
        if (!Settings.NeverInitialize)
        {
            _thread.Run(TimeSpan.FromSeconds(Math.Min(Settings.LoadDelaySeconds, 0.2)), completed);
        }
    }

    public IBannerView CreateBanner(string adUnitId, AdPosition position) => new Banner(this);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Fullscreen(this);

    public IRewardedAd CreateRewarded(string adUnitId) => new Rewarded(this);

    private HouseAdsOverlay.Promotion NextPromotion()
    {
        var all = HouseAdsOverlay.Promotions;
        return all[_nextPromotion++ % all.Length];
    }

    /// <summary>Answers a load after the delay: filled (with the next promotion) or "No fill".</summary>
    private void Load(Action<HouseAdsOverlay.Promotion> loaded, Action<string> failed)
    {
        bool fills;
        lock (_random)
        {
            fills = _random.NextDouble() < Settings.FillRate;
        }

        var promotion = NextPromotion();
        _thread.Run(TimeSpan.FromSeconds(Settings.LoadDelaySeconds), () =>
        {
            if (fills)
            {
                loaded(promotion);
            }
            else
            {
                failed("No fill");
            }
        });
    }

    private sealed class Banner(HouseAdsProvider network) : IBannerView
    {
        // Made here, on the main thread: loads answer on the network's thread.
        private readonly HouseAdsOverlay _overlay = network._overlay();
        private volatile HouseAdsOverlay.Promotion? _content;

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdOpening;

        public void LoadAd(AdRequest request)
            => network.Load(
                p =>
                {
                    // A banner that gets content shows itself, as a network's banner view does; the manager hides it where it does not belong.
                    _content = p;
                    _overlay.RequestBanner(p, Opened);
                    OnAdLoaded?.Invoke();
                },
                reason =>
                {
                    _content = null;
                    OnAdFailedToLoad?.Invoke(reason);
                });

        public void Show()
        {
            if (_content is { } content)
            {
                _overlay.RequestBanner(content, Opened);
            }
        }

        public void Hide() => _overlay.HideBanner();

        private void Opened() => network._thread.Run(TimeSpan.Zero, () => OnAdOpening?.Invoke());

        public void Destroy()
        {
            Hide();
            _content = null;
        }
    }

    private sealed class Fullscreen(HouseAdsProvider network) : IInterstitialAd
    {
        private volatile HouseAdsOverlay.Promotion? _content;

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdClosed;

        public bool IsLoaded() => _content is not null;

        public void LoadAd(AdRequest request)
            => network.Load(
                p =>
                {
                    _content = p;
                    OnAdLoaded?.Invoke();
                },
                reason => OnAdFailedToLoad?.Invoke(reason));

        public void Show()
        {
            if (_content is not { } content)
            {
                return;
            }

            _content = null;
            network._overlay().ShowFullscreen(content, network.Settings.CloseAfterSeconds, () => network._thread.Run(TimeSpan.Zero, () => OnAdClosed?.Invoke()));
        }

        public void Destroy() => _content = null;
    }

    private sealed class Rewarded(HouseAdsProvider network) : IRewardedAd
    {
        private volatile HouseAdsOverlay.Promotion? _content;

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action<double>? OnUserEarnedReward;

        public event Action? OnAdClosed;

        public bool IsLoaded() => _content is not null;

        public void LoadAd(AdRequest request)
            => network.Load(
                p =>
                {
                    _content = p;
                    OnAdLoaded?.Invoke();
                },
                reason => OnAdFailedToLoad?.Invoke(reason));

        public void Show()
        {
            if (_content is not { } content)
            {
                return;
            }

            _content = null;
            // The reward (nothing when closed early) and the close are told together, in that order.
            network._overlay().ShowVideo(content, network.Settings.VideoSeconds, earned => network._thread.Run(TimeSpan.Zero, () =>
            {
                OnUserEarnedReward?.Invoke(earned ? 1 : 0);
                OnAdClosed?.Invoke();
            }));
        }

        public void DetachHandlers()
        {
            OnAdLoaded = null;
            OnAdFailedToLoad = null;
            OnUserEarnedReward = null;
            OnAdClosed = null;
        }
    }
}
