/*
 * Builds a sample screen that shows the Kit widgets in the styles of Skin. Build makes a panel
 * carrying SkinSheetScreen, lays a title bar across its top and splits the rest into three
 * columns, each filled by its own method. Those methods put a StackLayout on their column and then
 * add headings and slots of fixed height, so the order of the calls is the order down the screen.
 * The widgets are samples: the back button alone gets a click listener here, and it leads to the
 * same gallery screen as SkinSheetScreen.OnBack.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Content.Scenes;

/// <summary>
/// The skin's sheet, a screen of the gallery: every button, panel and text style, the window
/// frame, tabs, list items, bars, badges, a toast and every icon, at the reference layout.
/// </summary>
public static class SkinSheet
{
    /// <summary>
    /// Sample widths are worked out from this value, so a change here also resizes the button grid,
    /// the small button, the bars, the window and the toast.
    /// </summary>
    private const float ColumnWidth = 540f;

    private const float Gap = 48f;

    public static void Build(UiObject root)
    {
        var screenObj = UiFactory.Panel(root.Transform, nameof(SkinSheetScreen));
        screenObj.AddComponent<SkinSheetScreen>();
        Transform t = screenObj.Transform;

        // Title bar: back at the top left, the title centred.
        SkinButton back = Kit.IconButton(t, "SheetBack", Icon.Back);
        // The inset uses the same safe margin as the body below, which lines the button up with
        // the first column.
        back.RectTransform().Pin(Anchor.TopLeft, new Vector2(Skin.Heights.SmallButton, Skin.Heights.SmallButton), new Vector2(Skin.Space.SafeMargin, 32f));
        back.Button.OnClick.AddListener(UisManager.Show<GalleryScreen>);
        Label title = Kit.Text(t, "Title", Skin.WindowTitle);
        title.Text = "Skin sheet";
        title.RectTransform().Stretch(StretchPreset.Top, 100f, new Padding(0, 0, 18f, 0));

        // The title box starts 18 down and is 100 high, ending at 118, so a top inset of 140
        // leaves 22 clear above the columns.
        var body = Kit.Group(t, "Body", new Padding(Skin.Space.SafeMargin, Skin.Space.SafeMargin, 140f, Skin.Space.SafeMargin));
        ButtonsColumn(Column(body, "Buttons", 0));
        PanelsColumn(Column(body, "Panels", 1));
        IconsColumn(Column(body, "Icons", 2));
    }

    /// <summary>
    /// The index alone sets the place: columns start at 0, 588 and 1176. Anchors from 0 to 1
    /// vertically with a height of 0 make the column as tall as the body. The last column gets 108
    /// more, 648 in all, because its six icon cells need 6 * 100 + 5 * 8 = 640.
    /// </summary>
    private static RectTransform Column(RectTransform body, string name, int index)
    {
        var column = new UiObject(name, body);
        column.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1), new Vector2(index * (ColumnWidth + Gap), 0f), new Vector2(ColumnWidth + (index == 2 ? 108f : 0f), 0f));
        return column.RectTransform;
    }

    /// <summary>
    /// Expects a parent with a StackLayout, since it sets a height but leaves both width and
    /// position to the layout. Capitals are made with the invariant culture, so "Icons" gives the
    /// same letters under any system language.
    /// </summary>
    private static void Heading(Transform parent, string text)
    {
        var obj = new UiObject("Heading", parent);
        obj.RectTransform.SizeDelta = new Vector2(0, 40);
        Label label = Kit.Text(obj.Transform, "Text", Skin.Caption, null, HorizontalTextAlignment.Left);
        label.Text = text.ToUpperInvariant();
    }

    /// <summary>
    /// Reserves a row in a stacked column. The width stays 0 for the column's layout to fill, while
    /// the height must be large enough for whatever the caller puts inside.
    /// </summary>
    private static RectTransform Slot(Transform parent, string name, float height)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.SizeDelta = new Vector2(0, height);
        return obj.RectTransform;
    }

    private static void ButtonsColumn(RectTransform column)
    {
        StackLayout stack = column.SceneObject.AddComponent<StackLayout>();
        stack.Spacing = 12f;
        Heading(column, "Buttons");
        (ButtonStyle Style, Icon? Icon, string Text)[] buttons =
        [
            (Skin.Primary, Icon.Play, "Play"),
            (Skin.Secondary, Icon.Garage, "Garage"),
            (Skin.BuyWithCash, Icon.Cash, "12 500"),
            (Skin.BuyWithGold, Icon.Gold, "250"),
            (Skin.Disabled, Icon.Lock, "Locked"),
            (Skin.Danger, Icon.Close, "Quit"),
        ];
        // Six buttons in two columns make three rows with two gaps of 12 between them; a seventh
        // button would need a taller slot.
        RectTransform gridSlot = Slot(column, "ButtonGrid", (3 * Skin.Heights.Button) + (2 * 12f));
        // Two cells of 262 and the gap of 16 add up to 540 exactly.
        float width = (ColumnWidth - 16f) / 2f;
        GridLayout grid = Kit.Grid(gridSlot, "Grid", new Vector2(width, Skin.Heights.Button), 12f, 2);
        // Replaces the single spacing given to Kit.Grid, as the horizontal gap of 16 has to match
        // the one taken off in the cell width.
        grid.Spacing = new Vector2(16f, 12f);
        foreach (var (style, icon, text) in buttons)
        {
            SkinButton b = Kit.Button(grid.Transform, style.Name + "Button", style, null, icon, new Vector2(width, Skin.Heights.Button), text);
            _ = b;
        }

        RectTransform icons = Slot(column, "IconButtons", Skin.Heights.SmallButton);
        StackLayout row = icons.SceneObject.AddComponent<StackLayout>();
        row.Axis = LayoutAxis.Horizontal;
        // Keeps the buttons at their own sizes; the wide button at the end depends on the square
        // ones not being stretched.
        row.StretchChildren = false;
        row.Spacing = 16f;
        foreach (Icon icon in new[] { Icon.Pause, Icon.Restart, Icon.Settings, Icon.Store })
        {
            SkinButton b = Kit.IconButton(icons, icon + "Button", icon);
            // One button is enough to show how a badge sits on its corner of the widget.
            if (icon == Icon.Store)
            {
                Kit.Badge(b.Transform).Count = 3;
            }
        }

        // Takes what the row has left after four square buttons and the gap of 16 behind each, so
        // the row ends flush with the column.
        Kit.Button(icons, "SmallButton", Skin.Primary, "ta_next", Icon.Next, new Vector2(ColumnWidth - (4 * (Skin.Heights.SmallButton + 16f)), Skin.Heights.SmallButton));

        Heading(column, "Tabs");
        Kit.Tabs(Slot(column, "TabRow", Skin.Heights.Tab + 16f), "Tabs", "store_cash", "store_gold", "reward_title");

        Heading(column, "Progress");
        foreach (var (name, colour, value) in new[] { ("Experience", Skin.Colors.Experience, 0.62f), ("Fuel", Skin.Colors.Fuel, 0.3f), ("Cash", Skin.Colors.Cash, 1f) })
        {
            RectTransform slot = Slot(column, name + "Bar", 40f);
            // The icon is chosen by the name in the tuple, and the last case catches everything
            // else, so a new bar shows the cash icon until it gets a case of its own.
            Kit.Icon(slot, "Icon", name switch { "Experience" => Icon.Experience, "Fuel" => Icon.Fuel, _ => Icon.Cash }, 40f).RectTransform().Pin(Anchor.Left, new Vector2(40, 40));
            // The bar is 480 wide and pinned right, the icon 40 wide and pinned left, which leaves
            // 20 between them.
            ProgressBar bar = Kit.ProgressBar(slot, "Bar", colour, new Vector2(ColumnWidth - 60f, Skin.Heights.ProgressBar));
            bar.RectTransform().Pin(Anchor.Right, new Vector2(ColumnWidth - 60f, Skin.Heights.ProgressBar));
            bar.Value = value;
        }
    }

    private static void PanelsColumn(RectTransform column)
    {
        StackLayout stack = column.SceneObject.AddComponent<StackLayout>();
        stack.Spacing = 10f;
        Heading(column, "Text, window, list and toast");
        foreach (TextStyle style in new[] { Skin.BigNumber, Skin.WindowTitle, Skin.ButtonText, Skin.Body, Skin.BodySecondary, Skin.Caption })
        {
            // The row grows with the font, with a floor of 36 for small styles: size 72 gives
            // 79.2, size 20 gives 36.
            RectTransform slot = Slot(column, style.Name, MathF.Max(36f, style.Size * 1.1f));
            Label label = Kit.Text(slot, "Text", style, null, HorizontalTextAlignment.Left);
            // The big number style is shown with digits, as on a timer; the others print their own
            // name.
            label.Text = style == Skin.BigNumber ? "01:23.45" : style.Name;
        }

        RectTransform windowSlot = Slot(column, "WindowSample", 332f);
        WindowFrame frame = Kit.Window(windowSlot, "reward_title", new Vector2(ColumnWidth, 332f));
        StackLayout items = Kit.Column(frame.Body, "Items", 12f);
        foreach (var (icon, text) in new[] { (Icon.Gift, "reward_message"), (Icon.Calendar, "later") })
        {
            RoundedImage item = Kit.ListItem(items.Transform, "Item", 76f);
            // The icon covers 16 to 64 from the left edge, and the text group starts at 80 to keep
            // the same gap of 16.
            Kit.Icon(item.Transform, "Icon", icon, 48f, Skin.Colors.Accent).RectTransform().Pin(Anchor.Left, new Vector2(48, 48), new Vector2(16, 0));
            Kit.Text(Kit.Group(item.Transform, "Content", new Padding(80, 16, 0, 0)), "Text", Skin.Body, text, HorizontalTextAlignment.Left);
        }

        RectTransform toastSlot = Slot(column, "ToastSample", Skin.Heights.Toast);
        RoundedImage toast = Kit.Toast(toastSlot, "Toast", Icon.Star, "levelup_title", ColumnWidth);
        toast.RectTransform.Stretch(StretchPreset.Full);
    }

    private static void IconsColumn(RectTransform column)
    {
        StackLayout stack = column.SceneObject.AddComponent<StackLayout>();
        stack.Spacing = 14f;
        Heading(column, "Icons");
        // Eight rows of 100 with seven gaps of 8 take 856, so the slot holds up to 48 icons at six
        // in a row. More icons need a taller slot.
        RectTransform gridSlot = Slot(column, "IconGrid", 860f);
        GridLayout grid = Kit.Grid(gridSlot, "Grid", new Vector2(100f, 100f), 8f, 6);
        foreach (Icon icon in Icons.All)
        {
            var cell = new UiObject("Icon" + icon, grid.Transform);
            RoundedImage tile = Kit.Panel(cell.Transform, "Tile", Skin.ListItem);
            tile.Radius = Skin.Radius.Small;
            Kit.Icon(cell.Transform, "Icon", icon, 52f).RectTransform().Pin(Anchor.Top, new Vector2(52, 52), new Vector2(0, 10));
            // The icon ends 62 below the top of the cell, so the caption begins at 66.
            RectTransform captionBox = Kit.Group(cell.Transform, "Caption", new Padding(4, 4, 66, 4));
            // The with expression makes a changed copy, which leaves the shared caption style as
            // it is.
            Label caption = Kit.Text(captionBox, "Text", Skin.Caption with { Size = 16f });
            // Long icon names stay on one line, with 9 as the smallest font size allowed.
            caption.MinFontSize = 9f;
            caption.Wrap = false;
            caption.Text = icon.ToString();
        }
    }
}

/// <summary>The gallery's page of the skin.</summary>
public sealed class SkinSheetScreen : UisScreen
{
    /// <summary>
    /// Takes the same way out as the button in the title bar, whatever kind of back press arrives;
    /// change both together.
    /// </summary>
    public override void OnBack(BackPressType btn) => UisManager.Show<GalleryScreen>();
}
