using Kestova.Game.UI;

namespace Kestova.Game.Interface;

/// <summary>The advertising the run windows ask for: the game's advertising manager, or a stand-in in tests.</summary>
public interface IGameplayAds
{
    void ShowBanner();

    void HideBanner();

    /// <summary>Shows a full-screen advertisement; <paramref name="closed"/> runs when it is gone (at once when there is none).</summary>
    void ShowFullscreen(Action closed);

    /// <summary>Offers a rewarded video: <paramref name="rewarded"/> when the player earned it, then <paramref name="closed"/>.</summary>
    void ShowRewardedVideo(string zone, Action rewarded, Action closed);

    /// <summary>Whether a rewarded video can be offered now.</summary>
    bool RewardedVideoReady { get; }
}

/// <summary>
/// The screens and windows of other groups that the run windows open (the garage, the refuel and short-of-money
/// windows, the settings, the rating prompts), reached by class name, and the advertising layer.
/// </summary>
public static class GameplayLinks
{
    public static IGameplayAds Ads { get; set; } = GameAds.Instance;

    public static void ShowGarage() => UisByName.Show("GarageScreen");

    public static void ShowRefuel() => UisByName.Show("RefuelWindow");

    public static void ShowSettings() => UisByName.Show("SettingsWindow");

    /// <summary>Tells the player the gold price is out of reach.</summary>
    public static void ShortOnGold(int cur2)
    {
        if (UisByName.Call("ShortOnMoneyWindow", "Prepare", 0, cur2, null))
        {
            UisByName.Show("ShortOnMoneyWindow");
        }
    }

    /// <summary>Replaces the current window by the rating prompt (or the like-the-game one); false when neither is built.</summary>
    public static bool OpenRatePrompt(bool liked)
    {
        var name = liked ? "RateWindow" : "LikeGameWindow";
        if (!UisByName.Exists(name) || UisByName.Find(name) is not UisWindow w) return false;
        UisManager.HideCurrentWindowAndOpenAnother(w);
        return true;
    }

    /// <summary>Puts the stand-ins back (tests).</summary>
    public static void Reset() => Ads = GameAds.Instance;

    /// <summary>The game's advertising manager when it is loaded; nothing is shown without one.</summary>
    private sealed class GameAds : IGameplayAds
    {
        public static readonly GameAds Instance = new();

        private static Services.AdsManager? Manager => Services.AdsManager.Instance is { IsDestroyed: false } m ? m : null;

        public bool RewardedVideoReady => Manager?.IsVideoAvailable(Services.AdsManager.VideoZoneType.Refuel) == true;

        public void ShowBanner() => Manager?.ShowBanner();

        public void HideBanner() => Manager?.HideBanner();

        public void ShowFullscreen(Action closed)
        {
            if (Manager is { } m) m.ShowFullscreen(_ => closed());
            else closed();
        }

        public void ShowRewardedVideo(string zone, Action rewarded, Action closed)
        {
            if (Manager is not { } m)
            {
                closed();
                return;
            }
            var kind = Enum.TryParse<Services.AdsManager.VideoZoneType>(zone, out var z) ? z : Services.AdsManager.VideoZoneType.Refuel;
            m.ShowVideo(closed, earned =>
            {
                if (earned) rewarded();
            }, kind);
        }
    }
}
