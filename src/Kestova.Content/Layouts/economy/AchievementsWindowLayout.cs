/*
 * Builds a masked viewport with a growing column inside the window frame, and leaves the column
 * empty: the window receives the Item method as a factory, together with the spacing and height of
 * its rows. Each call of that factory makes one row, with a component that holds the row's
 * changing parts and supplies the bound reward.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The achievements: a framed window with a scrolling column of items, each with its trophy, texts, progress and reward.</summary>
internal sealed class AchievementsWindowLayout : UiLayout<AchievementsWindow>
{
    private const int ItemHeight = 150;
    private const int Space = 16;

    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, AchievementsWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "mm_achievements_title", new Vector2(1400f, 860f));
        frame.Frame.RectTransform.AnchoredPosition = new Vector2(0f, -40f);
        RectTransform view = Kit.Group(frame.Body, "Viewport");
        view.SceneObject.AddComponent<Image>().Color = new Engine.Rendering.Color(0f, 0f, 0f, 0f);
        view.SceneObject.AddComponent<RectMask>();
        var content = new UiObject("Grid", view);
        // Anchored across the view's top edge with a top pivot, so the column grows downward as
        // FitContent adds to its height.
        content.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.AddComponent<StackLayout>();
        column.Spacing = Space;
        column.FitContent = true;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Viewport = view;
        scroll.Horizontal = false;

        // The window gets the same Space and ItemHeight that the stack and the rows are built
        // with; a different number here would make its figures disagree with the real layout.
        ui.Configure(view, content.RectTransform, Item, Space, ItemHeight)
            .ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Top);
    }

    private static AchievementItem Item(RectTransform grid, string id)
    {
        RoundedImage back = Kit.ListItem(grid, id, ItemHeight);
        var item = back.SceneObject.AddComponent<AchievementItem>();

        IconImage todo = Kit.Icon(back.Transform, "Trophy", Icon.TrophyNone, 96f);
        todo.RectTransform().Pin(Anchor.Left, new Vector2(96f, 96f), new Vector2(28f, 0f));
        // Both trophies take the same place, so the row starts as not done, with the gold one
        // hidden, and the item gets both objects to switch between.
        IconImage done = Kit.Icon(back.Transform, "TrophyDone", Icon.TrophyGold, 96f);
        done.RectTransform().Pin(Anchor.Left, new Vector2(96f, 96f), new Vector2(28f, 0f));
        done.SceneObject.SetActive(false);

        // 152 on the left is the trophy's 28 + 96 plus another 28; 420 on the right clears the
        // reward box, which reaches 24 + 380 = 404 in from the edge.
        RectTransform texts = Kit.Group(back.Transform, "Texts", new Padding(152f, 420f, 18f, 18f));
        // Title, description and progress one under the other, each line in a box of its own so taller scripts do not touch.
        Label title = Kit.Text(Kit.Box(texts, "Title", Anchor.TopLeft, new Vector2(760f, 46f)), "Text", Skin.ButtonText with { Size = 38f }, "achi_my_first_car_t", HorizontalTextAlignment.Left);
        title.Wrap = false;
        Label description = Kit.Text(Kit.Box(texts, "Description", Anchor.TopLeft, new Vector2(760f, 38f), new Vector2(0f, 52f)), "Text", Skin.BodySecondary with { Size = 28f }, "achi_my_first_car_d", HorizontalTextAlignment.Left);
        description.Wrap = false;
        ProgressBar bar = Kit.ProgressBar(texts, "Progress", Skin.Colors.Experience, new Vector2(600f, 16f));
        bar.RectTransform().Pin(Anchor.BottomLeft, new Vector2(600f, 16f), new Vector2(0f, 2f));
        // 620 puts the percentage 20 past the 600-wide bar, and -8 lines up the middles: the
        // 34-high box is centred at 9, the bar at 2 + 8 = 10.
        Label percent = Kit.Text(Kit.Box(texts, "Percent", Anchor.BottomLeft, new Vector2(120f, 34f), new Vector2(620f, -8f)), "Text", Skin.Caption with { Bold = true }, null, HorizontalTextAlignment.Left);
        percent.Wrap = false;

        RectTransform reward = Kit.Box(back.Transform, "Reward", Anchor.Right, new Vector2(380f, ItemHeight), new Vector2(24f, 0f));
        // The reward keeps to the item's right edge; the claim button, while there is one, stands before it.
        Label amount = Kit.Bound(Kit.Box(reward, "Amount", Anchor.Right, new Vector2(140f, 60f)), "Text", Skin.Number, null, "<sprite name=cur2> {0}", Kit.Bind(item, nameof(AchievementItem.Bind_Reward)));
        amount.Wrap = false;
        amount.HorizontalAlignment = HorizontalTextAlignment.Right;
        SkinButton claim = Kit.Button(reward, "ClaimButton", Skin.BuyWithGold, "reward_collect", Icon.Gift, new Vector2(220f, Skin.Heights.SmallButton));
        // The offset is the amount's width of 140 plus a gap, so widening the amount box means
        // changing this number too.
        claim.RectTransform().Pin(Anchor.Right, new Vector2(220f, Skin.Heights.SmallButton), new Vector2(140f + Skin.Space.Half, 0f));

        item.Configure(back, null, done.SceneObject, todo.SceneObject, title.SceneObject.GetComponent<TextBinder>()!, description.SceneObject.GetComponent<TextBinder>()!, percent, bar, claim.SceneObject, claim.Button);
        return item;
    }
}
