/*
 * Lays out three alternative reward displays on the same spot in the middle of the window: gold
 * alone, cash alone, and gold with fuel. None is hidden here; the window receives all three
 * objects together with the collect button and has to pick the one to show.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The video reward: a framed window with the reward's picture and amount and one big collect button (no close button: it must be collected).</summary>
internal sealed class CollectVideoRewardWindowLayout : UiLayout<CollectVideoRewardWindow>
{
    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, CollectVideoRewardWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "reward_title", new Vector2(900f, 620f), closeButton: false);
        Kit.Text(Kit.Box(frame.Body, "Message", Anchor.Top, new Vector2(800f, 60f)), "Text", Skin.BodySecondary, "reward_message");

        RectTransform rewards = Kit.Box(frame.Body, "Rewards", Anchor.Center, new Vector2(800f, 200f), new Vector2(0f, 20f));
        // A centred line shifts with its text: an amount 100 wide gives a pair of 160 + 100 - 40 =
        // 220, so the 520-wide row moves right by (520 - 220) / 2 - 40 = 110.
        RectTransform gold = EconomyParts.RewardLine(rewards, "Gold", Icon.Gold, ui, nameof(CollectVideoRewardWindow.Bind_RewardCur2Value), centred: true);
        RectTransform cash = EconomyParts.RewardLine(rewards, "Cash", Icon.Cash, ui, nameof(CollectVideoRewardWindow.Bind_RewardCur1Value), centred: true);
        RectTransform both = Kit.Box(rewards, "GoldAndFuel", Anchor.Center, new Vector2(800f, 200f));
        // These two lines are left uncentred so that their icons stay in one column; each is
        // repinned to 100 high, and together they fill the 200-high box.
        EconomyParts.RewardLine(both, "Gold", Icon.Gold, ui, nameof(CollectVideoRewardWindow.Bind_TaGoldValue)).Pin(Anchor.Top, new Vector2(520f, 100f));
        EconomyParts.RewardLine(both, "Fuel", Icon.Fuel, ui, nameof(CollectVideoRewardWindow.Bind_TaFuelValue)).Pin(Anchor.Bottom, new Vector2(520f, 100f));

        SkinButton collect = Kit.Button(frame.Body, "CollectButton", Skin.Primary, "reward_collect", Icon.Check);
        collect.RectTransform().Pin(Anchor.Bottom, new Vector2(460f, Skin.Heights.Button));
        ui.Configure(gold.SceneObject, cash.SceneObject, both.SceneObject, collect.Button)
            .ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Bottom);
    }
}
