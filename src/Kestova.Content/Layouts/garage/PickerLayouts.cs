using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts.Garage;

/// <summary>
/// The strips along the bottom of the garage (cars, window tints, colours, rims), the plate field, and the purchase
/// panels on the right that go with them.
/// </summary>
public static class PickerLayouts
{
    private const float StripHeight = 200f;
    private const float StripWidth = 1560f;

    public static void CarPicker(Transform root)
        => Strip<CarPickerWidget>(root, "CarPickerWidget", new Vector2(220f, 150f), grid => ItemButton<PickCarButton>(grid, new Vector2(220f, 150f), picture: true));

    public static void CustomWindows(Transform root)
        => Strip<CustomWindowsWidget>(root, "CustomWindowsWidget", new Vector2(150f, 150f), grid => ItemButton<CustomWindowButton>(grid, new Vector2(150f, 150f), picture: false));

    public static void CustomColors(Transform root)
        => Strip<CustomColorsWidget>(root, "CustomColorsWidget", new Vector2(150f, 150f), grid => ItemButton<CustomColorButton>(grid, new Vector2(150f, 150f), picture: false));

    public static void CustomRims(Transform root)
        => Strip<CustomRimsWidget>(root, "CustomRimsWidget", new Vector2(150f, 150f), grid => ItemButton<CustomRimButton>(grid, new Vector2(150f, 150f), picture: true));

    /// <summary>The plate page: a plate-shaped text field the player types into.</summary>
    public static void CustomPlates(Transform root)
    {
        var panel = Panel(root, "CustomPlatesWidget", new Vector2(0.5f, 0f), new Vector2(820f, StripHeight), new Vector2(-240f, 24f));
        var plate = Panel(panel.Transform, "Plate", new Vector2(0.5f, 0.5f), new Vector2(600f, 140f), Vector2.Zero, new Color(0.95f, 0.95f, 0.9f), 14f);
        var band = Panel(plate.Transform, "Band", new Vector2(0f, 0.5f), new Vector2(60f, 132f), new Vector2(4f, 0f), Look.Hex(0x1E4FB8), 10f);
        band.RaycastTarget = false;
        var text = UiFactory.Label(plate.Transform, "Text", string.Empty, 84f);
        text.RectTransform.Stretch(72f, 6f, 12f, 6f);
        text.Color = Look.TextDark;
        text.HorizontalAlignment = HorizontalTextAlignment.Center;
        text.VerticalAlignment = VerticalTextAlignment.Middle;
        text.RichText = false;
        text.Wrap = false;
        var hint = Text(plate.Transform, "Placeholder", "cus_lic_taphere", 44f, new Vector2(500f, 100f), new Vector2(30f, 0f), new Color(0.4f, 0.4f, 0.45f));
        hint.Material = TextMaterial.Plain;
        var field = plate.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.TargetGraphic = plate;
        var widget = panel.SceneObject.AddComponent<CustomPlatesWidget>();
        widget.Configure(field);
        GarageScreenLayout.SlideFromBottom(widget);
    }

    public static void CarPurchase(Transform root)
    {
        var (panel, title, cur1, cur2, select) = PurchasePanel<CarPurchaseWidget>(root, "CarPurchaseWidget", out var widget);
        var days = Panel(panel.Transform, "DayByDayReward", new Vector2(0.5f, 0.5f), new Vector2(420f, 190f), new Vector2(0f, -60f), Look.PanelRaised);
        days.RaycastTarget = false;
        Text(days.Transform, "Text", "cus_unlock_dbd_info", Look.CaptionSize, new Vector2(380f, 130f), Vector2.Zero, Look.Text, HorizontalTextAlignment.Center,
            Bind(widget, nameof(CarPurchaseWidget.Bind_DaysToUnlock)));
        title.Configure("cus_unlock_title", null, -1, Bind(widget, nameof(CarPurchaseWidget.Bind_DaysLeft)));
        widget.Configure(title, cur1, cur2, select, days.SceneObject);
    }

    public static void CustomPurchase(Transform root)
    {
        var (_, title, cur1, cur2, select) = PurchasePanel<CustomPurchaseWidget>(root, "CustomPurchaseWidget", out var widget);
        widget.Configure(title, cur1, cur2, select);
    }

    /// <summary>The panel on the right: a title, the cash and gold prices as buy buttons, and a select button.</summary>
    internal static (Image Panel, TextBinder Title, Button Cash, Button Gold, Button Select) PurchasePanel<T>(Transform root, string name, out T widget)
        where T : UisWidgetMove, new()
    {
        var panel = Panel(root, name, new Vector2(1f, 0.5f), new Vector2(480f, 370f), new Vector2(-Look.Margin, 90f));
        var t = panel.Transform;
        widget = panel.SceneObject.AddComponent<T>();
        var title = Text(t, "Title", "cus_unlock_title", Look.TitleSize, new Vector2(440f, 90f), new Vector2(0f, 120f)).SceneObject.GetComponent<TextBinder>()!;
        var cost1 = Bind(widget, "Bind_Currency1Cost", "{0:N0}");
        var cost2 = Bind(widget, "Bind_Currency2Cost", "{0:N0}");
        var cash = Button(t, "BuyCash", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(420f, 104f), new Vector2(0f, 10f), Look.Cash, Look.TextDark, Look.ButtonTextSize, cost1);
        cash.SceneObject.GetComponentInChildren<TextBinder>(includeInactive: true)!.Configure(null, "<sprite name=cur1> {0}", -1, cost1);
        var gold = Button(t, "BuyGold", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(420f, 104f), new Vector2(0f, -114f), Look.Gold, Look.TextDark, Look.ButtonTextSize, cost2);
        gold.SceneObject.GetComponentInChildren<TextBinder>(includeInactive: true)!.Configure(null, "<sprite name=cur2> {0}", -1, cost2);
        var select = Button(t, "Select", "cus_unlock_select", new Vector2(0.5f, 0.5f), new Vector2(420f, 104f), new Vector2(0f, 10f), Look.Accent, Look.AccentText);
        GarageScreenLayout.SlideFrom(widget, WidgetMoveDirection.Right);
        return (panel, title, cash, gold, select);
    }

    private static void Strip<T>(Transform root, string name, Vector2 itemSize, Func<RectTransform, AbstractScrollPickerButton> factory)
        where T : AbstractScrollPickerWidget, new()
    {
        var panel = Panel(root, name, new Vector2(0.5f, 0f), new Vector2(StripWidth + 48f, StripHeight), new Vector2(-(1824f - StripWidth - 48f) / 2f, 24f));
        var viewport = Box(panel.Transform, "Viewport", new Vector2(0.5f, 0.5f), new Vector2(StripWidth, StripHeight - 24f), Vector2.Zero);
        viewport.AddComponent<RectMask>();
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.Clear;
        var grid = Box(viewport.Transform, "Grid", new Vector2(0f, 0.5f), new Vector2(0f, itemSize.Y), Vector2.Zero);
        var outline = Panel(grid.Transform, "Outline", new Vector2(0f, 0.5f), itemSize + new Vector2(16f, 16f), Vector2.Zero, Look.Accent, 18f);
        outline.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        outline.RaycastTarget = false;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = grid.RectTransform;
        scroll.Viewport = viewport.RectTransform;
        scroll.Vertical = false;
        var widget = panel.SceneObject.AddComponent<T>();
        widget.Configure(viewport.RectTransform, grid.RectTransform, outline.RectTransform, factory, Vector2.Zero, 24, (int)itemSize.X);
        GarageScreenLayout.SlideFromBottom(widget);
    }

    private static AbstractScrollPickerButton ItemButton<T>(RectTransform grid, Vector2 size, bool picture)
        where T : AbstractScrollPickerButton, new()
    {
        var tile = Panel(grid, "PickButton", new Vector2(0f, 0.5f), size, Vector2.Zero, Look.PanelRaised, 14f);
        tile.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var image = picture
            ? UiFactory.Image(tile.Transform, "Picture", Color.White, size - new Vector2(12f, 12f))
            : Panel(tile.Transform, "Swatch", new Vector2(0.5f, 0.5f), size - new Vector2(28f, 28f), Vector2.Zero, Color.White, 12f);
        image.RaycastTarget = false;
        image.PreserveAspect = picture;
        var padlock = Panel(tile.Transform, "Lock", new Vector2(1f, 1f), new Vector2(48f, 48f), new Vector2(-8f, -8f), Look.Panel, 12f);
        padlock.RaycastTarget = false;
        var shackle = Panel(padlock.Transform, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(22f, 18f), new Vector2(0f, 6f), Color.White, 6f);
        shackle.RaycastTarget = false;
        var body = Panel(padlock.Transform, "Body", new Vector2(0.5f, 0.5f), new Vector2(30f, 20f), new Vector2(0f, -6f), Look.Accent, 4f);
        body.RaycastTarget = false;
        var button = tile.SceneObject.AddComponent<T>();
        button.Configure(image, padlock.SceneObject);
        return button;
    }
}
