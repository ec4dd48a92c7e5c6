/*
 * Creates thirteen cards up front in one row, the gold offer and six packs of each currency,
 * although the row is only wide enough for three. Which of them show is up to the window, which
 * receives the cards, the buttons and three spinners through its fields. The order of those arrays
 * ties a button to its pack.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;

namespace Kestova.Content.Layouts;

/// <summary>"You need more funds": up to three offers in a row, "Use Gold" first, then the store packs that cover the gap.</summary>
internal sealed class ShortOnMoneyWindowLayout : UiLayout<ShortOnMoneyWindow>
{
    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, ShortOnMoneyWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "shortmoney_title", new Vector2(1400, 640));
        StackLayout row = Kit.Row(frame.Body, "Offers", Skin.Space.Unit);
        // Three card widths and the two gaps between them; a fourth visible card would overrun
        // this width.
        row.RectTransform().Pin(Anchor.Center, new Vector2((StoreParts.PackCard.X * 3) + (Skin.Space.Unit * 2), StoreParts.PackCard.Y));
        row.StretchChildren = false;
        row.Align = LayoutAlign.Center;

        // Use Gold: the item's gold price instead of its cash price, laid out as the pack cards beside it.
        var useGold = Kit.Panel(row.Transform, "UseGold", Skin.ListItem);
        useGold.RectTransform().SizeDelta = StoreParts.PackCard;
        var glow = Kit.Panel(useGold.Transform, "Glow", Skin.Panel);
        glow.RectTransform().Pin(Anchor.Top, new Vector2(StoreParts.PackCard.X - 32, 170), new Vector2(0, 16));
        glow.Color = Skin.Colors.Gold.WithAlpha(0.16f);
        Kit.Icon(glow.Transform, "Icon", Icon.Gold, 110f).RaycastTarget = false;
        Label price = Kit.Bound(useGold.Transform, "Price", Skin.BigNumber, null, "{0}", Kit.Bind(ui, nameof(ShortOnMoneyWindow.Bind_Currency2), "{0:N0}"));
        price.RectTransform().Pin(Anchor.Center, new Vector2(StoreParts.PackCard.X - 32, 76), StoreParts.AmountAt);
        Label caption = Kit.Text(useGold.Transform, "Name", Skin.Caption, "shortmoney_gold_price");
        caption.RectTransform().Pin(Anchor.Center, new Vector2(StoreParts.PackCard.X - 32, 40), StoreParts.NameAt);
        SkinButton use = Kit.Button(useGold.Transform, "UseGoldButton", Skin.BuyWithGold, "shortmoney_use_gold", null, new Vector2(StoreParts.PackCard.X - 48, Skin.Heights.SmallButton));
        use.RectTransform().Pin(Anchor.Bottom, new Vector2(StoreParts.PackCard.X - 48, Skin.Heights.SmallButton), new Vector2(0, 20));
        ui._useCoins = useGold.SceneObject;
        ui._useCoinsButton = use.Button;

        var cash = new SceneObject[6];
        var gold = new SceneObject[6];
        // Indices 0 to 5 are the cash packs and 6 to 11 the gold ones. Gold pack 2, for example,
        // is card gold[1] and button 6 + 1 = 7, so merging the two loops would break the order.
        var buttons = new List<Button>(12);
        for (int i = 0; i < 6; i++)
        {
            var (card, buy) = StoreParts.Pack(row.Transform, false, i + 1);
            cash[i] = card;
            buttons.Add(buy);
        }

        for (int i = 0; i < 6; i++)
        {
            var (card, buy) = StoreParts.Pack(row.Transform, true, i + 1);
            gold[i] = card;
            buttons.Add(buy);
        }

        ui._getCurrency1 = cash;
        ui._getCurrency2 = gold;
        ui._buttons = buttons.ToArray();
        // One card plus one gap is the distance between neighbouring card centres, so the spinners
        // at -step, 0 and step stand over the three places of a full row.
        float step = StoreParts.PackCard.X + Skin.Space.Unit;
        ui._refreshIcons = [StoreParts.Spinner(frame.Body, "Wait0", new Vector2(-step, 0)), StoreParts.Spinner(frame.Body, "Wait1", Vector2.Zero), StoreParts.Spinner(frame.Body, "Wait2", new Vector2(step, 0))];
    }
}
