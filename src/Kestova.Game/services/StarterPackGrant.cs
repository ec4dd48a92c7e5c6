using Kestova.Game.Core;
using Kestova.Game.GameProgress;

namespace Kestova.Game.Services;

/// <summary>
/// What a bought special offer gives: the offer is hidden for good, its cash and gold are added
/// and its car unlocked, each reported as progress; the profile is saved. The offer window adds
/// its own steps (closing, showing the car in the garage) around this.
/// </summary>
public static class StarterPackGrant
{
    /// <summary>The offer record sold under a product code.</summary>
    public static CfgStarterPack PackOf(StoreManager.IapCodes code)
    {
        var type = code switch
        {
            StoreManager.IapCodes.sp_basic => CfgStarterPack.StarterPackType.Basic,
            StoreManager.IapCodes.sp_testedcar => CfgStarterPack.StarterPackType.TestedCar,
            _ => throw new ArgumentOutOfRangeException("iapCode", code, "Not a special offer."),
        };
        var packs = GameConfig.Instance.StarterPacks;
        return (int)type < packs.Length ? packs[(int)type] : throw new InvalidDataException($"The special offer {type} is not configured.");
    }

    public static void Grant(StoreManager.IapCodes code)
    {
        var pack = PackOf(code);
        var hub = GameConfig.Instance;
        var actions = hub.Profile.Progress.Actions;
        if (pack.Type == CfgStarterPack.StarterPackType.TestedCar)
        {
            actions.HideSpecialOfferTestedCar = true;
        }
        else
        {
            actions.HideSpecialOfferBasic = true;
        }

        if (pack.Currency1 + pack.Currency2 > 0)
        {
            hub.UpdateInventory(0, pack.Currency1, pack.Currency2, 0);
            Progress.ReportProgress(new BuyCurrency(pack.Currency1, pack.Currency2));
        }

        // A car the player owns already (bought meanwhile) is not added twice.
        if (pack.CarId > 0 && hub.Profile.GetCar(pack.CarId) is null)
        {
            hub.UnlockCar(pack.CarId);
            Progress.ReportProgress(new UnlockCar(0, 0, pack.CarId));
        }

        GameConfig.SaveProfile();
    }
}
