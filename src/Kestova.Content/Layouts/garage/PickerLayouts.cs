/*
 * Builds the garage's picker strips, plate page and purchase panels. The strip layouts only call
 * Strips.Strip with an item size and a lambda; Strip makes the panel, the scrolling area and the
 * selection outline, then hands the lambda to the widget, and each run of it goes through
 * Strips.Item to make one tile. The purchase layouts share Strips.PurchasePanel, which returns its
 * title and buttons as a tuple for the layout to pass to its own widget's Configure. Objects are
 * built first and handed over afterwards, because Configure takes references to them.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts;

/// <summary>The strip of cars along the bottom of the garage, each with its picture and a padlock until bought.</summary>
internal sealed class CarPickerWidgetLayout : UiLayout<CarPickerWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    /// <summary>
    /// No car tile is made here: the lambda travels through Strip to the widget, and the type
    /// argument decides which button class Item puts on a tile.
    /// </summary>
    protected override void Build(UiObject holder, CarPickerWidget ui)
        => Strips.Strip(holder, ui, new Vector2(220f, 150f), grid => Strips.Item<PickCarButton>(grid, new Vector2(220f, 150f), picture: true));
}

/// <summary>
/// Uses square 150 by 150 tiles, and picture: false makes Item build a rounded swatch of 122 by 122
/// in place of a picture.
/// </summary>
internal sealed class CustomWindowsWidgetLayout : UiLayout<CustomWindowsWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CustomWindowsWidget ui)
        => Strips.Strip(holder, ui, new Vector2(150f, 150f), grid => Strips.Item<CustomWindowButton>(grid, new Vector2(150f, 150f), picture: false));
}

internal sealed class CustomColorsWidgetLayout : UiLayout<CustomColorsWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CustomColorsWidget ui)
        => Strips.Strip(holder, ui, new Vector2(150f, 150f), grid => Strips.Item<CustomColorButton>(grid, new Vector2(150f, 150f), picture: false));
}

/// <summary>
/// Square like the window and colour tiles, but with picture: true, so each tile carries a 138 by
/// 138 image that keeps its aspect.
/// </summary>
internal sealed class CustomRimsWidgetLayout : UiLayout<CustomRimsWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CustomRimsWidget ui)
        => Strips.Strip(holder, ui, new Vector2(150f, 150f), grid => Strips.Item<CustomRimButton>(grid, new Vector2(150f, 150f), picture: true));
}

/// <summary>The plate page: a plate-shaped text field the player types into.</summary>
internal sealed class CustomPlatesWidgetLayout : UiLayout<CustomPlatesWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CustomPlatesWidget ui)
    {
        // Nothing stands beside the plate (it costs nothing), so it sits centred under the car.
        var panel = Panel(holder.Transform, "Panel", new Vector2(0.5f, 0f), new Vector2(820f, Strips.Height), new Vector2(0f, 24f));
        var plate = Panel(panel.Transform, "Plate", new Vector2(0.5f, 0.5f), new Vector2(600f, 140f), Vector2.Zero, Look.Plate, 14f);
        // The band is 8 units shorter than the 140-high plate, which leaves a 4-unit rim above and
        // below it.
        var band = Panel(plate.Transform, "Band", new Vector2(0f, 0.5f), new Vector2(60f, 132f), new Vector2(4f, 0f), Look.PlateBand, 10f);
        band.RaycastTarget = false;
        var text = UiFactory.Label(plate.Transform, "Text", string.Empty, 84f);
        // The left inset of 72 clears the band, which is 60 wide and set in by 4, so typed
        // characters never run under it.
        text.RectTransform.Stretch(72f, 6f, 12f, 6f);
        text.Color = Look.TextDark;
        text.HorizontalAlignment = HorizontalTextAlignment.Center;
        text.VerticalAlignment = VerticalTextAlignment.Middle;
        // Typed text is shown as it stands: with rich text on, a player's angle brackets could be
        // read as markup.
        text.RichText = false;
        text.Wrap = false;
        // The 30-unit shift centres the hint over the typing area and not over the plate: that
        // area runs from 72 to 588 on a 600-wide plate, so its middle is 330 against the plate's
        // 300. The colour is made opaque, then multiplied down to about half so that it is darker
        // than the usual secondary text.
        var hint = Text(plate.Transform, "Placeholder", "cus_lic_taphere", 44f, new Vector2(500f, 100f), new Vector2(30f, 0f), Look.TextSecondary.WithAlpha(1f) * new Color(0.5f, 0.5f, 0.55f));
        hint.Material = TextMaterial.Plain;
        // The field sits on the plate object itself and has its text, placeholder and target
        // graphic set before the widget receives it.
        var field = plate.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.TargetGraphic = plate;
        ui.Configure(field);
        ui.ConfigureMove(WidgetMoveDirection.Bottom, WidgetMoveDirection.Bottom);
    }
}

/// <summary>
/// Takes the shared purchase panel and adds a box for cars that are unlocked by coming back day by
/// day, with the number of days bound to the widget.
/// </summary>
internal sealed class CarPurchaseWidgetLayout : UiLayout<CarPurchaseWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CarPurchaseWidget ui)
    {
        var (panel, title, cur1, cur2, select) = Strips.PurchasePanel(holder, ui);
        // The box spans 30 down to -150 from the panel's centre, the same area as the buy and
        // select buttons, so the widget is given its object in Configure to show or hide it as a
        // whole.
        var days = Panel(panel.Transform, "DayByDayReward", new Vector2(0.5f, 0.5f), new Vector2(420f, 180f), new Vector2(0f, -60f), Look.PanelRaised);
        days.RaycastTarget = false;
        Text(days.Transform, "Text", "cus_unlock_dbd_info", Look.CaptionSize, new Vector2(380f, 170f), Vector2.Zero, Look.Text, HorizontalTextAlignment.Center,
            Bind(ui, nameof(CarPurchaseWidget.Bind_DaysToUnlock)));
        // This replaces the plain title that PurchasePanel set with one that also carries the days
        // left, so it has to come after that call.
        title.Configure("cus_unlock_title", null, -1, Bind(ui, nameof(CarPurchaseWidget.Bind_DaysLeft)));
        ui.Configure(title, cur1, cur2, select, days.SceneObject);
    }
}

internal sealed class CustomPurchaseWidgetLayout : UiLayout<CustomPurchaseWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CustomPurchaseWidget ui)
    {
        // The panel itself is discarded, as nothing is added to it; the shared title is kept
        // unchanged.
        var (_, title, cur1, cur2, select) = Strips.PurchasePanel(holder, ui);
        ui.Configure(title, cur1, cur2, select);
    }
}

/// <summary>What the strips and the purchase panels share.</summary>
internal static class Strips
{
    /// <summary>
    /// Also the height of the plate page's panel, so the pages along the bottom stay equally tall.
    /// </summary>
    public const float Height = 200f;
    /// <summary>
    /// The width that items scroll within; Strip adds room for the frame and the panel's edge on
    /// top of it.
    /// </summary>
    public const float Width = 1560f;

    /// <summary>Room inside a strip's clip on either side of its items, for the selection frame.</summary>
    private const float FramePadding = 12f;

    /// <summary>The panel on the right: a title, the cash and gold prices as buy buttons, and a select button.</summary>
    public static (RoundedImage Panel, TextBinder Title, Button Cash, Button Gold, Button Select) PurchasePanel(UiObject holder, UisWidgetMove ui)
    {
        // The panel reaches from 167 above the screen's middle to 203 below it, and the video
        // offer starts at -206, so changing this height or offset means moving the offer too.
        var panel = Panel(holder.Transform, "Panel", new Vector2(1f, 0.5f), new Vector2(480f, 370f), new Vector2(-Look.Margin, -18f));
        var t = panel.Transform;
        var titleLabel = Text(t, "Title", "cus_unlock_title", Look.TitleSize, new Vector2(440f, 90f), new Vector2(0f, 122f));
        titleLabel.Bold = true;
        var title = titleLabel.SceneObject.GetComponent<TextBinder>()!;
        // The costs are bound by literal member names because ui is only known here as
        // UisWidgetMove. Each widget passed in needs members with these names, and the compiler
        // will not notice a rename. The format groups thousands without decimals, so 12500 reads
        // as 12,500 with comma grouping.
        var cost1 = Bind(ui, "Bind_Currency1Cost", "{0:N0}");
        var cost2 = Bind(ui, "Bind_Currency2Cost", "{0:N0}");
        var cash = Button(t, "BuyCash", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(420f, 104f), new Vector2(0f, 10f), Look.Cash, Look.TextDark);
        // The button's own caption binder is reconfigured to show a currency sprite and the bound
        // price. If the button had no TextBinder below it, this would throw while the panel is
        // being built.
        cash.SceneObject.GetComponentInChildren<TextBinder>(includeInactive: true)!.Configure(null, "<sprite name=cur1> {0}", -1, cost1);
        var gold = Button(t, "BuyGold", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(420f, 104f), new Vector2(0f, -112f), Look.Gold, Look.TextDark);
        gold.SceneObject.GetComponentInChildren<TextBinder>(includeInactive: true)!.Configure(null, "<sprite name=cur2> {0}", -1, cost2);
        // Select covers 2 down to -102, overlapping cash (62 to -42) and gold (-60 to -164), so it
        // is meant to be shown in place of them and not beside them.
        var select = Button(t, "Select", "cus_unlock_select", new Vector2(0.5f, 0.5f), new Vector2(420f, 104f), new Vector2(0f, -50f), Look.Accent, Look.AccentText);

        // Under the panel: gold for watching a video, for a player a little short.
        var offer = Box(holder.Transform, "VideoOffer", new Vector2(1f, 0.5f), new Vector2(480f, 112f), new Vector2(-Look.Margin, -262f));
        var video = EconomyParts.VideoButton(offer.Transform, "VideoButton", Game.Screens.Economy.CollectVideoRewardWindow.RewardType.FreeGold, new Vector2(440f, 104f));

        // The camera icon stands at the button's left, before the offer's text.
        foreach (var child in video.Transform.Children)
        {
            // The icon is found by name among the direct children; under another name it would
            // simply stay where VideoButton put it.
            if (child.SceneObject.Name == "Icon" && child is RectTransform icon)
            {
                icon.Pin(Anchor.Left, icon.SizeDelta, new Vector2(40f, 0f));
            }
        }
        // ConfigureVideo is reached through the concrete widget types, so a further kind of
        // purchase widget needs its own case to receive the button.
        switch (ui)
        {
            case CarPurchaseWidget car:
                car.ConfigureVideo(video);
                break;
            case CustomPurchaseWidget custom:
                custom.ConfigureVideo(video);
                break;
            case UpgradesPurchaseWidget upgrades:
                upgrades.ConfigureVideo(video);
                break;
        }

        ui.ConfigureMove(WidgetMoveDirection.Right, WidgetMoveDirection.Right);
        return (panel, title, cash, gold, select);
    }

    /// <summary>
    /// Builds the scrolling strip but none of its items: the widget gets the factory and the grid
    /// to fill.
    /// </summary>
    public static void Strip(UiObject holder, AbstractScrollPickerWidget ui, Vector2 itemSize, Func<RectTransform, AbstractScrollPickerButton> factory)
    {
        // The panel is 1608 wide and shifted left by (1824 - 1608) / 2 = 108, which lines its left
        // edge up with that of a centred bar 1824 wide and leaves 216 units free on the right.
        var panel = Panel(holder.Transform, "Panel", new Vector2(0.5f, 0f), new Vector2(Width + 48f, Height), new Vector2(-(1824f - Width - 48f) / 2f, 24f));

        // The clip reaches a little beyond the first and last items, so the selection frame round either shows whole.
        var viewport = Box(panel.Transform, "Viewport", new Vector2(0.5f, 0.5f), new Vector2(Width + (2f * FramePadding), Height - 24f), Vector2.Zero);
        viewport.AddComponent<RectMask>();
        // The clear image draws nothing, but gives the viewport a graphic the pointer can hit
        // between the tiles.
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.Clear;
        // Insetting the strip by FramePadding brings the scroll area back to Width, while the mask
        // on the parent still shows 12 more units at each end.
        var strip = new UiObject("Strip", viewport.Transform);
        strip.RectTransform.Stretch(FramePadding, 0f, FramePadding, 0f);
        var grid = Box(strip.Transform, "Grid", new Vector2(0f, 0.5f), new Vector2(0f, itemSize.Y), Vector2.Zero);
        // The outline is a filled panel 8 units larger than a tile on each side, which fits in the
        // 12 units of padding. It is created before any tile so that the tiles lie over it and
        // only its rim shows.
        var outline = Panel(grid.Transform, "Outline", new Vector2(0f, 0.5f), itemSize + new Vector2(16f, 16f), Vector2.Zero, Look.Accent, 18f);
        outline.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        outline.RaycastTarget = false;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = grid.RectTransform;
        scroll.Viewport = strip.RectTransform;
        scroll.Vertical = false;
        ui.Configure(strip.RectTransform, grid.RectTransform, outline.RectTransform, factory, Vector2.Zero, 24, (int)itemSize.X);
        ui.ConfigureMove(WidgetMoveDirection.Bottom, WidgetMoveDirection.Bottom);
    }

    /// <summary>
    /// Makes one tile under the grid; its position stays at zero here, and the centred pivot
    /// matches the outline's, so both can be placed by the same point.
    /// </summary>
    public static AbstractScrollPickerButton Item<T>(RectTransform grid, Vector2 size, bool picture)
        where T : AbstractScrollPickerButton, new()
    {
        var tile = Panel(grid, "PickButton", new Vector2(0f, 0.5f), size, Vector2.Zero, Look.PanelRaised, 14f);
        tile.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // A picture leaves a 6-unit rim inside the tile and a swatch 14. Either one starts white,
        // so that a tint or sprite set later shows in its true colours.
        Image image = picture
            ? UiFactory.Image(tile.Transform, "Picture", Color.White, size - new Vector2(12f, 12f))
            : Panel(tile.Transform, "Swatch", new Vector2(0.5f, 0.5f), size - new Vector2(28f, 28f), Vector2.Zero, Color.White, 12f);
        image.RaycastTarget = false;
        image.PreserveAspect = picture;
        var padlock = Panel(tile.Transform, "Lock", new Vector2(1f, 1f), new Vector2(48f, 48f), new Vector2(-8f, -8f), Look.Panel, 12f);
        padlock.RaycastTarget = false;
        var glyph = UiKit.Kit.Icon(padlock.Transform, "Icon", UiKit.Icon.Lock, 32f, Look.Accent);
        glyph.RaycastTarget = false;
        var button = tile.SceneObject.AddComponent<T>();
        // The padlock's whole object is passed, so its backing and glyph are shown or hidden
        // together.
        button.Configure(image, padlock.SceneObject);
        return button;
    }
}
