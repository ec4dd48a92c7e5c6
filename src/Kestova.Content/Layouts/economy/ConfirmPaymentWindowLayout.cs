/*
 * Builds the question and its two buttons, then stores the message's binder and both buttons
 * straight in the window's fields; the clicks are not wired here.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>"Confirm Purchase": what is going to be spent, no on the left, yes on the right.</summary>
internal sealed class ConfirmPaymentWindowLayout : UiLayout<ConfirmPaymentWindow>
{
    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, ConfirmPaymentWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "confpay_title", new Vector2(1000, 560));
        // Both currencies are passed to the message, cash property first, each with its thousands
        // grouped, so the text can draw on either amount.
        Label message = Kit.Bound(frame.Body, "Message", Skin.Body, "confpay_message_c1", null, Kit.Bind(ui, nameof(ConfirmPaymentWindow.Bind_Currency1), "{0:N0}"), Kit.Bind(ui, nameof(ConfirmPaymentWindow.Bind_Currency2), "{0:N0}"));
        // The bottom margin keeps the text above the buttons, which are one button height tall and
        // pinned to the same body's lower edge.
        message.RectTransform().Stretch(StretchPreset.Full, margin: new Padding(0, 0, 0, Skin.Heights.Button + Skin.Space.Unit));
        message.FontSize = Skin.Sizes.Title;
        message.MaxFontSize = Skin.Sizes.Title;
        ui._messageBinder = message.SceneObject.GetComponent<TextBinder>();

        SkinButton no = Kit.Button(frame.Body, "NoButton", Skin.Secondary, "no", Icon.Close, new Vector2(380, Skin.Heights.Button));
        no.RectTransform().Pin(Anchor.BottomLeft, new Vector2(380, Skin.Heights.Button));
        SkinButton yes = Kit.Button(frame.Body, "YesButton", Skin.Primary, "yes", Icon.Check, new Vector2(380, Skin.Heights.Button));
        yes.RectTransform().Pin(Anchor.BottomRight, new Vector2(380, Skin.Heights.Button));
        ui._yes = yes.Button;
        ui._no = no.Button;
    }
}
