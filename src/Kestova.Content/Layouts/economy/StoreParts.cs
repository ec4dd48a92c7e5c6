/*
 * Builds the pieces that the store and offer windows share: buyable pack cards, plain amount cards
 * and waiting signs. Pack derives everything about a card from the currency and the pack number,
 * including the names of the StoreManager properties it binds to and the purchase code it sends.
 * Amount binds to whatever model the caller passes and has no button. Spinner adds a Pulse to its
 * holder, which then fades the clock icon every frame while the sign is active.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>Pieces of the store windows: store pack cards, offer cards and waiting spinners.</summary>
internal static class StoreParts
{
    public static readonly Vector2 PackCard = new(380, 420);

    /// <summary>Where a full-size card's amount and its caption sit (from the card's centre).</summary>
    public static readonly Vector2 AmountAt = new(0, -20);

    public static readonly Vector2 NameAt = new(0, -76);

    /// <summary>
    /// A card of one store pack: its currency, amount and name, and a buy button with the store's
    /// price that starts the purchase. Amounts and prices are bound to the store.
    /// </summary>
    public static (SceneObject Holder, Button Buy) Pack(Transform parent, bool gold, int number, bool compact = false)
    {
        // The compact card keeps the full width and drops the height from 420 to 280, so the
        // widths below can all be taken from PackCard.X.
        var size = compact ? new Vector2(PackCard.X, 280) : PackCard;
        var card = Kit.Panel(parent, (gold ? "Gold" : "Cash") + "Pack" + number, Skin.ListItem);
        card.RectTransform().SizeDelta = size;
        var t = card.Transform;
        var glow = Kit.Panel(t, "Glow", Skin.Panel);
        glow.RectTransform().Pin(compact ? Anchor.TopLeft : Anchor.Top, compact ? new Vector2(110, 110) : new Vector2(PackCard.X - 32, 170), new Vector2(compact ? 16 : 0, 16));
        glow.Color = (gold ? Skin.Colors.Gold : Skin.Colors.Cash).WithAlpha(0.16f);
        // Higher packs get a bigger icon: compact ones grow from 55 for pack 1 to 90 for pack 6,
        // which still fits the 110-unit glow.
        var icon = Kit.Icon(glow.Transform, "Icon", gold ? Icon.Gold : Icon.Cash, compact ? 48f + (number * 7f) : 72f + (number * 10f));
        icon.RaycastTarget = false;
        var store = StoreManager.Instance;
        // Gold pack 3 gives Bind_Cur2_Iap3, and its price below adds _Cost. These names are built
        // at run time, so renaming the StoreManager properties breaks the binding without a
        // compile error. The invariant culture keeps the digits independent of the player's
        // language.
        var amountName = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Bind_Cur{(gold ? 2 : 1)}_Iap{number}");
        // Without a store there is nothing to bind to, so the card still gets a label in the same
        // place but with no amount.
        Label amount = store != null
            ? Kit.Bound(t, "Amount", Skin.BigNumber, null, "{0}", Kit.Bind(store, amountName, "{0:N0}"))
            : Kit.Text(t, "Amount", Skin.BigNumber);
        Label name = Kit.Text(t, "Name", Skin.Caption, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"store_cur{(gold ? 2 : 1)}_amount{number}"));
        if (compact)
        {
            // The text is 230 wide and ends 16 from the right edge, so it starts at 134, just
            // clear of the glow that ends at 126.
            amount.RectTransform().Pin(Anchor.TopRight, new Vector2(PackCard.X - 150, 70), new Vector2(16, 24));
            name.RectTransform().Pin(Anchor.TopRight, new Vector2(PackCard.X - 150, 40), new Vector2(16, 92));
        }
        else
        {
            amount.RectTransform().Pin(Anchor.Center, new Vector2(PackCard.X - 32, 76), AmountAt);
            name.RectTransform().Pin(Anchor.Center, new Vector2(PackCard.X - 32, 40), NameAt);
        }

        SkinButton buy = Kit.Button(t, "Buy", gold ? Skin.BuyWithGold : Skin.BuyWithCash, null, null, new Vector2(PackCard.X - 48, Skin.Heights.SmallButton), StoreManager.NoPrice);
        buy.RectTransform().Pin(Anchor.Bottom, new Vector2(PackCard.X - 48, Skin.Heights.SmallButton), new Vector2(0, 20));
        // When this is skipped, the button keeps the NoPrice text it was created with.
        if (store != null && buy.Label != null)
        {
            buy.Label.SceneObject.AddComponent<TextBinder>().Configure(null, "{0}", -1, Kit.Bind(store, amountName + "_Cost"));
        }

        // The tens digit is the currency and the units digit the pack: cash pack 1 is 11, gold
        // pack 3 is 23. The cast is unchecked, so a number must have a matching IapCodes value.
        var code = (StoreManager.IapCodes)((gold ? 20 : 10) + number);
        // The store is looked up again at the tap, not captured, so a tap with no store does
        // nothing.
        buy.Button.OnClick.AddListener(() => StoreManager.Instance?.ActionBuy(code));
        return (card.SceneObject, buy.Button);
    }

    /// <summary>A waiting sign: a clock that pulses while something is on its way.</summary>
    public static SceneObject Spinner(Transform parent, string name, Vector2 at, float size = 64f)
    {
        var holder = new UiObject(name, parent);
        holder.RectTransform.Pin(Anchor.Center, new Vector2(size, size), at);
        var back = holder.AddComponent<RoundedImage>();
        back.Radius = Skin.Radius.Pill;
        back.Color = Skin.Colors.Panel;
        back.RaycastTarget = false;
        var icon = Kit.Icon(holder.Transform, "Clock", Icon.Clock, size * 0.7f, Skin.Colors.Accent);
        icon.RaycastTarget = false;
        holder.AddComponent<Pulse>().Target = icon;
        // Starts hidden; the caller activates the returned object when waiting begins and hides it
        // when it ends.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>A card for an amount of a currency in an offer.</summary>
    public static void Amount(Transform parent, string name, Icon icon, BindableModel model, string property, Color tint)
    {
        var card = Kit.Panel(parent, name, Skin.ListItem);
        card.RectTransform().SizeDelta = new Vector2(300, 200);
        var glow = Kit.Panel(card.Transform, "Glow", Skin.Panel);
        glow.RectTransform().Pin(Anchor.Top, new Vector2(268, 100), new Vector2(0, 16));
        glow.Color = tint.WithAlpha(0.16f);
        Kit.Icon(glow.Transform, "Icon", icon, 76f).RaycastTarget = false;
        Label amount = Kit.Bound(card.Transform, "Amount", Skin.BigNumber, null, "{0}", Kit.Bind(model, property, "{0:N0}"));
        amount.RectTransform().Pin(Anchor.Bottom, new Vector2(268, 70), new Vector2(0, 12));
    }
}

/// <summary>Makes a waiting sign breathe.</summary>
internal sealed class Pulse : Behaviour
{
    public Graphic? Target { get; set; }

    protected override void Update()
    {
        if (Target != null)
        {
            // The alpha swings between 0.10 and 1.00 about once a second (2π / 6 ≈ 1.05 s). It
            // runs on unscaled time, so a changed time scale does not affect it.
            var a = 0.55f + (0.45f * MathF.Sin((float)Time.UnscaledTime * 6f));
            Target.Color = Target.Color.WithAlpha(a);
        }
    }
}
