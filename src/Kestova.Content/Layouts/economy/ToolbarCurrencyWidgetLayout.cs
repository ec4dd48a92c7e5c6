/*
 * Lays out the balances pill as one large button and passes its parts to the
 * ToolbarCurrencyWidget. Positions are counted from the right edge, so the pill can widen to the
 * left without moving the plus or the icons. Amount builds one currency's slot and returns the
 * label, with its spark particles as an out value.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The cash and gold balances at the top right on a glass pill that widens with the longer number; a tap opens the store.</summary>
internal sealed class ToolbarCurrencyWidgetLayout : UiLayout<ToolbarCurrencyWidget>
{
    private const float Width = 560f;
    private const float Height = 88f;

    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, ToolbarCurrencyWidget ui)
    {
        holder.RectTransform.Pin(Anchor.TopRight, new Vector2(Width, Height), new Vector2(Skin.Space.SafeMargin, 32f));
        SkinButton panel = Kit.Button(holder.Transform, "Balances", Skin.Secondary, null, null, new Vector2(Width, Height));
        // Replaces the fill and edge of the secondary style only; the button keeps its other
        // settings.
        panel.Style = Skin.Secondary with { Fill = Skin.Colors.Panel, Edge = new Engine.Rendering.Color(1f, 1f, 1f, 0.08f) };

        // Right to left: the plus, gold, cash.
        IconImage plus = Kit.Icon(panel.Transform, "Plus", Icon.Plus, 36f, Skin.Colors.Accent);
        plus.RectTransform().Pin(Anchor.Right, new Vector2(36f, 36f), new Vector2(28f, 0f));
        Label gold = Amount(panel.Transform, "Gold", Icon.Gold, 150f, 80f, out UiParticles goldSparks);
        // The cash slot starts after gold's inset of 80, its width of 150 and a gap of 16, so at
        // 246. It ends at 476 of the 560 units.
        Label cash = Amount(panel.Transform, "Cash", Icon.Cash, 230f, 80f + 150f + 16f, out UiParticles cashSparks);
        // Cash comes before gold here, although gold is built first. Both pairs have the same
        // types, so swapping them would compile and show the wrong balance.
        ui.Configure(panel.RectTransform(), panel.Button, cash, gold, cashSparks, goldSparks)
            .ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Top);
    }

    private static Label Amount(Transform parent, string name, Icon icon, float width, float right, out UiParticles sparks)
    {
        RectTransform slot = Kit.Box(parent, name, Anchor.Right, new Vector2(width, Height), new Vector2(right, 0f));
        IconImage image = Kit.Icon(slot, "Icon", icon, 48f);
        image.RectTransform().Pin(Anchor.Right, new Vector2(48f, 48f));
        // The right padding of 58 is the 48-unit icon plus a gap of 10. Right alignment without
        // wrapping lets longer numbers grow to the left, away from the icon.
        Label label = Kit.Text(Kit.Group(slot, "Value", new Padding(0f, 58f, 0f, 0f)), "Text", Skin.Number, null, HorizontalTextAlignment.Right);
        label.Wrap = false;
        var obj = new UiObject("Sparks", image.Transform);
        obj.RectTransform.Stretch(StretchPreset.Full);
        sparks = obj.AddComponent<UiParticles>().Configure(Icons.Sprite(icon, 32), Engine.Rendering.Color.White, 22f, 6, 0.7f);
        return label;
    }
}
