namespace Kestova.Game.Services;

/// <summary>What every advertisement request carries.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();

    public List<string> TestDevices { get; } = new();

    public bool TagForChildDirectedTreatment { get; set; }
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>
/// An advertising network as the advertisement manager sees it. Its events may be raised on
/// any thread; the manager hands them to the main thread.
/// </summary>
public interface IAdsProvider
{
    /// <summary>Starts the network; <paramref name="completed"/> is called once it is ready (never, when it cannot start).</summary>
    void Initialize(Action completed);

    IBannerView CreateBanner(string adUnitId, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>A banner strip.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    /// <summary>The banner opened its overlay (the player tapped it).</summary>
    event Action? OnAdOpening;

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

/// <summary>A full-screen advertisement.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdClosed;

    bool IsLoaded();

    void LoadAd(AdRequest request);

    void Show();

    void Destroy();
}

/// <summary>A rewarded video: the reward is earned by watching it to the end.</summary>
public interface IRewardedAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    /// <summary>The player watched enough to earn the reward (its amount).</summary>
    event Action<double>? OnUserEarnedReward;

    event Action? OnAdClosed;

    bool IsLoaded();

    void LoadAd(AdRequest request);

    void Show();

    /// <summary>Drops every handler (the manager replaces the video with a new one).</summary>
    void DetachHandlers();
}
