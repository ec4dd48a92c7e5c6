/*
 * Opens one service screen chosen by a kind string, filled with sample data and callbacks that do
 * nothing, so answering a sample buys and grants nothing. The banner, fullscreen and video kinds
 * go to the advertisement overlay, purchase to the purchase sheet, and the last two to a throwaway
 * game-services instance.
 */
namespace Kestova.Game.Services;

/// <summary>Developer samples of the services' own screens, to look at them without going through the game.</summary>
public static class ServicePreview
{
    public const string Kinds = "banner, fullscreen, video, purchase, achievements, leaderboard, ui:WINDOW (an economy window by its class name)";

    /// <summary>Opens a sample; false for a kind it does not know.</summary>
    public static bool Open(string kind)
    {
        // Read before the kind is checked, so an empty promotion list throws even for a kind that
        // shows no advertisement.
        var promotion = HouseAdsOverlay.Promotions[0];
        // Set before a screen opens, so texts translated on showing follow the profile's language.
        Localization.Localizer.SetLanguage(Core.GameConfig.Instance.Profile.Settings.Language.Language);

        switch (kind)
        {
            case "banner":
                HouseAdsOverlay.Instance.ShowBanner(promotion, () => { });
                return true;
            case "fullscreen":
                HouseAdsOverlay.Instance.ShowFullscreen(HouseAdsOverlay.Promotions[1], 3, () => { });
                return true;
            case "video":
                HouseAdsOverlay.Instance.ShowVideo(promotion, 15, _ => { });
                return true;
            case "purchase":
                var product = new StoreProduct(StoreManager.IapCodes.currency2_iap3.ToString(), StoreManager.StoreIdOf(StoreManager.IapCodes.currency2_iap3))
                {
                    LocalizedPriceString = 2.99m.ToString("C", System.Globalization.CultureInfo.GetCultureInfo("en-US")),
                };
                // The sheet is asked directly, without the store, so no ledger entry is written;
                // the title code becomes "store_cur2_amount3", from the id's last character.
                PurchaseSheetOverlay.Instance.Ask(product, SandboxStore.TitleOf(product.Id), _ => { });
                return true;
            case "achievements" or "leaderboard":
                // A temporary path named by process id keeps sample progress out of the data
                // folder.
                var services = new LocalGameServices(path: Path.Combine(Path.GetTempPath(), "kestova-preview-" + Environment.ProcessId + ".json"));
                services.Authenticate(_ => { });
                // SocialManager updates only its own platform, so this instance is updated by
                // hand.
                services.Update();
                services.ReportAchievementProgress(GameProgress.AchievementsManager.GetGooglePlayAchievementId(GameProgress.AchievementsManager.AchiNames.MyFirstCar), 100, null);
                services.ReportLeaderboards(18450);
                services.ReportLeaderboards(9120);
                if (kind == "achievements")
                {
                    services.ShowAchievementsUi();
                }
                else
                {
                    services.ShowLeaderboardUi();
                }

                return true;
            default:
                return false;
        }
    }
}
