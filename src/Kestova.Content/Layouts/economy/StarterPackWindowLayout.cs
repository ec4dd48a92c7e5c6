/*
 * Lays out the one-time offer window and hands its moving parts to the StarterPackWindow. Texts
 * that change (discount, amounts, price now) are bound by property name to the window, so they
 * need no field. What the window must reach directly, such as the title binder, both content
 * holders, car picture, old price and buttons, is stored in its fields during Build. No click
 * listener is attached here: the two buttons are only passed over.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The one-time offer: its contents, the discount badge, the struck-through old price, buy and maybe later.</summary>
internal sealed class StarterPackWindowLayout : UiLayout<StarterPackWindow>
{
    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, StarterPackWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "starterpack_title", new Vector2(1240, 760));
        ui._title = frame.Title.SceneObject.GetComponent<TextBinder>();

        var bonus = Kit.Panel(frame.Frame.Transform, "Bonus", Skin.Toast);
        bonus.Radius = Skin.Radius.Pill;
        bonus.Color = Skin.Colors.Error;
        // Negative insets push the badge outwards, so it hangs 30 units past the frame's top-left
        // corner instead of covering the title.
        bonus.RectTransform().Pin(Anchor.TopLeft, new Vector2(190, 84), new Vector2(-30, -30));
        Kit.Bound(bonus.Transform, "Text", Skin.BigNumber, null, "{0}", Kit.Bind(ui, nameof(StarterPackWindow.Bind_Bonus))).FontSize = Skin.Sizes.Body + 8;

        Label contents = Kit.Text(frame.Body, "Contents", Skin.BodySecondary, "offer_contents");
        contents.RectTransform().Pin(Anchor.Top, new Vector2(1100, 50));

        // What each offer holds: the starter pack's cash and gold; the tested car and its cash.
        var basic = Kit.Group(frame.Body, "BasicHolder", new Padding(0, 0, 60, 200));
        StackLayout basicRow = Kit.Row(basic, "Row", Skin.Space.Double);
        // Two cards of 300 make 600, so a width of 648 leaves 48 for the gap. StretchChildren is
        // off so that the cards keep the size they set themselves.
        basicRow.RectTransform().Pin(Anchor.Center, new Vector2(648, 200));
        basicRow.StretchChildren = false;
        StoreParts.Amount(basicRow.Transform, "Cash", Icon.Cash, ui, nameof(StarterPackWindow.Bind_Currency1), Skin.Colors.Cash);
        StoreParts.Amount(basicRow.Transform, "Gold", Icon.Gold, ui, nameof(StarterPackWindow.Bind_Currency2), Skin.Colors.Gold);

        // Uses the same padding as the basic holder, so the two lie on top of each other and only
        // one should be shown at a time. The 60 at the top clears the 50-high contents heading,
        // and the 200 at the bottom keeps the prices and buttons free.
        var tested = Kit.Group(frame.Body, "TestedCarHolder", new Padding(0, 0, 60, 200));
        StackLayout testedRow = Kit.Row(tested, "Row", Skin.Space.Double);
        testedRow.RectTransform().Pin(Anchor.Center, new Vector2(648, 200));
        testedRow.StretchChildren = false;
        var car = Kit.Panel(testedRow.Transform, "Car", Skin.ListItem);
        car.RectTransform().SizeDelta = new Vector2(300, 200);
        var carGlow = Kit.Panel(car.Transform, "Glow", Skin.Panel);
        carGlow.RectTransform().Pin(Anchor.Top, new Vector2(268, 100), new Vector2(0, 16));
        carGlow.Color = Skin.Colors.Experience.WithAlpha(0.2f);
        var carIcon = Kit.Icon(carGlow.Transform, "Icon", Icon.Car, 86f);
        carIcon.RaycastTarget = false;

        // The car's own thumbnail stands in for the glyph when there is one.
        Image carPicture = UiFactory.Image(carGlow.Transform, "Thumbnail", Color.White, new Vector2(268, 100));
        carPicture.RaycastTarget = false;
        carPicture.PreserveAspect = true;
        // Starts hidden with the glyph visible. Both share the glow panel, so whoever shows the
        // thumbnail must hide the glyph, which is why the window gets a reference to each.
        carPicture.SceneObject.SetActive(false);
        ui._carPicture = carPicture;
        ui._carIcon = carIcon.SceneObject;
        Label carText = Kit.Text(car.Transform, "Text", Skin.Caption, "offer_car");
        carText.RectTransform().Pin(Anchor.Bottom, new Vector2(268, 70), new Vector2(0, 10));
        StoreParts.Amount(testedRow.Transform, "Cash", Icon.Cash, ui, nameof(StarterPackWindow.Bind_Currency1), Skin.Colors.Cash);
        // The order carries meaning: index 0 is the cash and gold row, index 1 the car and cash
        // row.
        ui._holders = [basic.SceneObject, tested.SceneObject];

        // The old price, struck through, above the buy button with the price now.
        var old = Kit.Group(frame.Body, "OldPrice");
        // The vertical inset is the buy button's height plus 36, so the old price keeps that gap
        // above the button whatever height the skin gives it.
        old.Pin(Anchor.Bottom, new Vector2(600, 60), new Vector2(220, Skin.Heights.Button + 36));
        Label oldCost = Kit.Text(old, "OldCost", Skin.BodySecondary);
        oldCost.Wrap = false;
        // The line is a child of the label, so it follows the label when that moves. Its width of
        // 160 is only a starting size that does not depend on the text.
        var line = new UiObject("Line", oldCost.Transform);
        line.RectTransform.Pin(Anchor.Center, new Vector2(160, 4));
        var lineImage = line.AddComponent<RoundedImage>();
        lineImage.Radius = 2f;
        lineImage.Color = Skin.Colors.Error;
        lineImage.RaycastTarget = false;
        ui._oldCost = oldCost;
        ui._oldCostLine = line.RectTransform;

        SkinButton later = Kit.Button(frame.Body, "MaybeLaterButton", Skin.Secondary, "offer_maybe_later", null, new Vector2(420, Skin.Heights.Button));
        later.RectTransform().Pin(Anchor.BottomLeft, new Vector2(420, Skin.Heights.Button));
        SkinButton buy = Kit.Button(frame.Body, "BuyButton", Skin.BuyWithCash, null, null, new Vector2(520, Skin.Heights.Button), string.Empty);
        buy.RectTransform().Pin(Anchor.BottomRight, new Vector2(520, Skin.Heights.Button));
        // The price is written by a binder on the button's own label, so the button is created
        // without a text code. A button without a label simply gets no binder.
        buy.Label?.SceneObject.AddComponent<TextBinder>().Configure(null, "{0}", -1, Kit.Bind(ui, nameof(StarterPackWindow.Bind_Cost)));
        ui._buy = buy.Button;
        ui._maybeLater = later.Button;
    }
}
