using Kestova.Engine.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// The windows of other groups that the garage and the main menu open: the daily reward, the special offers and
/// the payment windows. They are reached by class name, so the garage works (and logs once) where one is missing.
/// </summary>
public static class GarageLinks
{
    public static void CheckDayByDayReward() => UisByName.Call("DayByDayRewardWindow", "CheckDayByDayReward");

    public static void StarterPackPrepareAndShow(CfgStarterPack.StarterPackType type) => UisByName.Call("StarterPackWidget", "PrepareAndShow", type);

    public static void StarterPackHideIfVisible() => UisByName.Call("StarterPackWidget", "HideIfVisible");

    public static void ShowStarterPackWindow(CfgStarterPack.StarterPackType type)
    {
        if (UisByName.Call("StarterPackWindow", "PrepareWindow", type))
        {
            UisByName.Show("StarterPackWindow");
        }
    }

    /// <summary>
    /// Asks the player to confirm paying; <paramref name="buy"/> runs only after a confirmed close. A build without
    /// the confirmation window buys at once (the buy action checks the price again).
    /// </summary>
    public static void ConfirmPayment(int cur1, int cur2, Action buy)
    {
        if (!UisByName.Exists("ConfirmPaymentWindow"))
        {
            Log.Dev("Garage: no confirmation window in this build; the purchase goes through at once.");
            buy();
            return;
        }

        if (UisByName.Call("ConfirmPaymentWindow", "Prepare", cur1, cur2, buy))
        {
            UisByName.Show("ConfirmPaymentWindow");
        }
    }

    /// <summary>Tells the player a price is out of reach and offers the gold price (<paramref name="buyWithGold"/>) or the store.</summary>
    public static void ShortOnMoney(int cur1, int cur2, Action? buyWithGold)
    {
        if (!UisByName.Exists("ShortOnMoneyWindow"))
        {
            AudioManager.PlayButtonClickError();
            return;
        }

        if (UisByName.Call("ShortOnMoneyWindow", "Prepare", cur1, cur2, buyWithGold))
        {
            UisByName.Show("ShortOnMoneyWindow");
        }
    }

    /// <summary>The shared buy-button rule: too little money opens the short-on-money window, otherwise the confirmation.</summary>
    public static void BuyWithCash(ulong owned, int cur1, int cur2, Action buyWithCash, Action buyWithGold)
    {
        if (owned < (ulong)Math.Max(cur1, 0))
        {
            ShortOnMoney(cur1, cur2, buyWithGold);
        }
        else
        {
            ConfirmPayment(cur1, 0, buyWithCash);
        }
    }

    public static void BuyWithGold(ulong owned, int cur2, Action buyWithGold)
    {
        if (owned < (ulong)Math.Max(cur2, 0))
        {
            ShortOnMoney(0, cur2, null);
        }
        else
        {
            ConfirmPayment(0, cur2, buyWithGold);
        }
    }
}
