using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Localization;
using Kestova.Game.UI;

namespace Kestova.Content.UiKit;

/// <summary>
/// Builds the interface's controls in the skin's look. Layouts call these with the skin's named
/// styles and place the results with the anchor presets and layout groups; a layout never sets
/// a colour, a type size or a picture of its own. Every text a player sees comes from a
/// translation code (<paramref name="code"/> parameters) or from game values set by the screen.
/// </summary>
public static class Kit
{
    /// <summary>The full-screen background: the skin's navy gradient.</summary>
    public static Image Backdrop(Transform parent, string name = "Backdrop")
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Stretch(StretchPreset.Full);
        var image = obj.AddComponent<Image>();
        image.Sprite = SkinArt.Gradient(Skin.Colors.BackgroundTop, Skin.Colors.BackgroundBottom);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An empty rectangle filling its parent inside a margin (a group to hang things on).</summary>
    public static RectTransform Group(Transform parent, string name, Padding margin = default)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Stretch(StretchPreset.Full, margin: margin);
        return obj.RectTransform;
    }

    /// <summary>An empty rectangle of a fixed size pinned to one point of its parent.</summary>
    public static RectTransform Box(Transform parent, string name, Anchor anchor, Vector2 size, Vector2 inset = default)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Pin(anchor, size, inset);
        return obj.RectTransform;
    }

    /// <summary>A rounded panel of a style, filling its parent unless placed afterwards.</summary>
    public static RoundedImage Panel(Transform parent, string name, PanelStyle style)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Stretch(StretchPreset.Full);
        var image = obj.AddComponent<RoundedImage>().Apply(style);
        return image;
    }

    /// <summary>A list item's panel (the layout group it sits in sizes it).</summary>
    public static RoundedImage ListItem(Transform parent, string name, float height = Skin.Heights.ListItem)
    {
        RoundedImage item = Panel(parent, name, Skin.ListItem);
        item.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, height));
        return item;
    }

    /// <summary>A text in a style, filling its parent; from a translation code, or empty for the screen to fill.</summary>
    public static Label Text(Transform parent, string name, TextStyle style, string? code = null, HorizontalTextAlignment align = HorizontalTextAlignment.Center)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Stretch(StretchPreset.Full);
        var label = obj.AddComponent<Label>();
        Style(label, style);
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        if (!string.IsNullOrEmpty(code))
        {
            obj.AddComponent<TextBinder>().Configure(code);
        }

        return label;
    }

    /// <summary>A text bound to values of a model (and optionally a translation code with {0} … places).</summary>
    public static Label Bound(Transform parent, string name, TextStyle style, string? code, string? format, params BindableEntry[] bindings)
    {
        Label label = Text(parent, name, style, null);
        label.SceneObject.AddComponent<TextBinder>().Configure(code, format, -1, bindings);
        return label;
    }

    /// <summary>One bound value: the model and the name of its property (write it with nameof).</summary>
    public static BindableEntry Bind(BindableModel model, string property, string format = "")
        => new() { Model = model, PropertyName = property, Format = format };

    /// <summary>Gives a label a text style's size, weight, colour and look; its font follows the language.</summary>
    public static Label Style(Label label, TextStyle style)
    {
        label.FontSize = style.Size;
        label.MaxFontSize = style.Size;
        label.MinFontSize = Math.Min(style.Size, Skin.Sizes.Small);
        label.AutoSize = true;
        label.Bold = style.Bold;
        label.Color = style.Color;
        label.Material = style.Material;
        label.RaycastTarget = false;
        FontChanger changer = label.SceneObject.GetComponent<FontChanger>() ?? label.SceneObject.AddComponent<FontChanger>();
        changer.KeepMaterial = true;
        return label;
    }

    /// <summary>An icon of a size (canvas units), pinned to the centre of its parent; glyph icons take the colour given.</summary>
    public static IconImage Icon(Transform parent, string name, Icon icon, float size = Skin.Heights.Icon, Color? color = null)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Pin(Anchor.Center, new Vector2(size, size));
        var image = obj.AddComponent<IconImage>();
        image.Icon = icon;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// A pill button of a style with a text (a translation code, or <paramref name="text"/> for
    /// numbers and names the screen knows) and/or an icon before it, pinned to the centre of its
    /// parent. Set <see cref="SkinButton.Style"/> later to restyle it.
    /// </summary>
    public static SkinButton Button(Transform parent, string name, ButtonStyle style, string? code, Icon? icon = null, Vector2? size = null, string? text = null)
        => Button<Button>(parent, name, style, code, icon, size, text);

    public static SkinButton Button<T>(Transform parent, string name, ButtonStyle style, string? code, Icon? icon = null, Vector2? size = null, string? text = null)
        where T : Button, new()
    {
        Vector2 s = size ?? new Vector2(420f, Skin.Heights.Button);
        var obj = new UiObject(name, parent);
        obj.RectTransform.Pin(Anchor.Center, s);
        var fill = obj.AddComponent<RoundedImage>();
        fill.Radius = Skin.Radius.Pill;
        var button = obj.AddComponent<T>();

        var edgeObj = new UiObject("Edge", obj.Transform);
        edgeObj.RectTransform.Stretch(StretchPreset.Full);
        var edge = edgeObj.AddComponent<RoundedImage>();
        edge.Radius = Skin.Radius.Pill;
        edge.RaycastTarget = false;
        edge.Shape = RoundedShape.TopEdge;

        float iconSize = Math.Min(Skin.Heights.Icon * 1.1f, s.Y * 0.56f);
        bool hasText = !string.IsNullOrEmpty(code) || text != null;
        IconImage? image = null;
        if (icon is Icon i)
        {
            image = Icon(obj.Transform, "Icon", i, iconSize);
            if (hasText)
            {
                image.RectTransform.Pin(Anchor.Left, new Vector2(iconSize, iconSize), new Vector2(s.Y * 0.36f, 0f));
            }
        }

        Label? label = null;
        if (hasText)
        {
            var holder = Group(obj.Transform, "Content", new Padding(icon != null ? (s.Y * 0.36f) + iconSize + 8f : s.Y * 0.4f, s.Y * 0.4f, 4f, 4f));
            label = Text(holder, "Text", s.Y < Skin.Heights.Button ? Skin.SmallButtonText : Skin.ButtonText, code);
            label.Wrap = false;
            if (text != null)
            {
                label.Text = text;
            }
        }

        return obj.AddComponent<SkinButton>().Configure(button, fill, edge, label, image, style);
    }

    /// <summary>A round button showing only an icon (close, back, pause, settings, …).</summary>
    public static SkinButton IconButton(Transform parent, string name, Icon icon, ButtonStyle? style = null, float size = Skin.Heights.SmallButton)
        => Button(parent, name, style ?? Skin.Secondary, null, icon, new Vector2(size, size));

    /// <summary>The close button of a window (it asks for the back action), an icon button.</summary>
    public static SkinButton CloseButton(Transform parent, string name = "CloseButton")
        => Button<UisCloseButton>(parent, name, Skin.Secondary, null, UiKit.Icon.Close, new Vector2(Skin.Heights.SmallButton, Skin.Heights.SmallButton));

    /// <summary>
    /// A window's frame centred on its parent (the window's holder): a dark glass panel with the
    /// soft shadow, a title bar with the title (translation code) and, unless asked not to, a
    /// close button at the right. Content goes into <see cref="WindowFrame.Body"/>.
    /// </summary>
    public static WindowFrame Window(Transform parent, string titleCode, Vector2 size, bool closeButton = true, string name = "Frame")
    {
        RoundedImage frame = Panel(parent, name, Skin.WindowFrame);
        frame.RectTransform.Pin(Anchor.Center, size);
        RectTransform bar = Group(frame.Transform, "TitleBar");
        bar.Stretch(StretchPreset.Top, Skin.Heights.TitleBar);
        float side = closeButton ? Skin.Heights.SmallButton + Skin.Space.Double : Skin.Space.Double;
        Label title = Text(Group(bar, "TitleArea", new Padding(side, side, 8f, 0f)), "Title", Skin.WindowTitle, titleCode);
        title.Wrap = false;
        SkinButton? close = null;
        if (closeButton)
        {
            close = CloseButton(bar);
            close.RectTransform().Pin(Anchor.Right, new Vector2(Skin.Heights.SmallButton, Skin.Heights.SmallButton), new Vector2(Skin.Space.Unit, -4f));
        }

        RectTransform body = Group(frame.Transform, "Body", new Padding(Skin.Space.Double, Skin.Space.Double, Skin.Heights.TitleBar + Skin.Space.Half, Skin.Space.Double));
        return new WindowFrame(frame, title, close, body);
    }

    /// <summary>A row of tabs, one per translation code, filling its parent; the first is on.</summary>
    public static IReadOnlyList<SkinTab> Tabs(Transform parent, string name, params string[] codes)
    {
        RoundedImage back = Panel(parent, name, Skin.TabBar);
        var row = back.SceneObject.AddComponent<StackLayout>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = 8f;
        row.Padding = Padding.All(8f);
        row.StretchChildren = true;
        var group = back.SceneObject.AddComponent<ToggleGroup>();
        var tabs = new List<SkinTab>(codes.Length);
        for (int i = 0; i < codes.Length; i++)
        {
            var obj = new UiObject("Tab" + i, back.Transform);
            obj.RectTransform.SizeDelta = new Vector2(280f, Skin.Heights.Tab);
            var hit = obj.AddComponent<Image>();
            hit.Color = new Color(0f, 0f, 0f, 0f);
            var on = new UiObject("On", obj.Transform);
            on.RectTransform.Stretch(StretchPreset.Full);
            var pill = on.AddComponent<RoundedImage>();
            pill.Radius = Skin.Radius.Pill;
            pill.Color = Skin.Colors.Accent;
            pill.RaycastTarget = false;
            Label label = Text(obj.Transform, "Text", Skin.TabText, codes[i]);
            label.Wrap = false;
            var toggle = obj.AddComponent<Toggle>();
            toggle.Graphic = pill;
            toggle.Group = group;
            toggle.IsOn = i == 0;
            tabs.Add(obj.AddComponent<SkinTab>().Configure(toggle, label));
        }

        return tabs;
    }

    /// <summary>A progress bar of a colour: a pill track with a pill fill, pinned to the centre of its parent.</summary>
    public static ProgressBar ProgressBar(Transform parent, string name, Color fill, Vector2 size)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Pin(Anchor.Center, size);
        obj.AddComponent<RoundedImage>().Apply(Skin.Track).RaycastTarget = false;
        var fillObj = new UiObject("Fill", obj.Transform);
        var image = fillObj.AddComponent<RoundedImage>();
        image.Radius = Skin.Radius.Pill;
        image.Color = fill;
        image.RaycastTarget = false;
        return obj.AddComponent<ProgressBar>().Configure(fillObj.RectTransform);
    }

    /// <summary>A counter badge pinned to the top-right corner of its parent.</summary>
    public static SkinBadge Badge(Transform parent, string name = "Badge")
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-8f, -8f), new Vector2(Skin.Heights.Badge, Skin.Heights.Badge));
        var pill = obj.AddComponent<RoundedImage>();
        pill.Radius = Skin.Radius.Pill;
        pill.Color = Skin.Colors.Error;
        pill.RaycastTarget = false;
        Label label = Text(obj.Transform, "Text", Skin.BadgeText);
        label.Wrap = false;
        var badge = obj.AddComponent<SkinBadge>().Configure(label);
        badge.Count = 0;
        return badge;
    }

    /// <summary>A toast: a pill with an icon and a message (translation code) at the top centre of its parent.</summary>
    public static RoundedImage Toast(Transform parent, string name, Icon icon, string? code, float width = 760f)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Pin(Anchor.Top, new Vector2(width, Skin.Heights.Toast), new Vector2(0f, Skin.Space.SafeMargin));
        var pill = obj.AddComponent<RoundedImage>().Apply(Skin.Toast);
        IconImage image = Icon(obj.Transform, "Icon", icon, Skin.Heights.Icon);
        image.RectTransform.Pin(Anchor.Left, new Vector2(Skin.Heights.Icon, Skin.Heights.Icon), new Vector2(Skin.Space.Unit + 4f, 0f));
        Label label = Text(Group(obj.Transform, "Content", new Padding(Skin.Heights.Icon + Skin.Space.Double, Skin.Space.Double, 4f, 4f)), "Text", Skin.Body, code, HorizontalTextAlignment.Left);
        label.Wrap = false;
        return pill;
    }

    /// <summary>An amount with its icon before it (a price, a balance, a reward), left-aligned in its parent; the screen sets the label's text.</summary>
    public static Label Amount(Transform parent, string name, Icon icon, TextStyle style)
    {
        RectTransform row = Group(parent, name);
        float size = style.Size * 1.1f;
        IconImage image = Icon(row, "Icon", icon, size);
        image.RectTransform.Pin(Anchor.Left, new Vector2(size, size));
        Label label = Text(Group(row, "Value", new Padding(size + Skin.Space.Half, 0f, 0f, 0f)), "Text", style, null, HorizontalTextAlignment.Left);
        label.Wrap = false;
        return label;
    }

    /// <summary>A column of children (top to bottom) filling its parent, spaced on the skin's grid.</summary>
    public static StackLayout Column(Transform parent, string name, float spacing = Skin.Space.Unit, Padding padding = default)
        => Stack(parent, name, LayoutAxis.Vertical, spacing, padding);

    /// <summary>A row of children (left to right) filling its parent.</summary>
    public static StackLayout Row(Transform parent, string name, float spacing = Skin.Space.Unit, Padding padding = default)
        => Stack(parent, name, LayoutAxis.Horizontal, spacing, padding);

    /// <summary>Cells of one size, row by row, filling its parent.</summary>
    public static GridLayout Grid(Transform parent, string name, Vector2 cell, float spacing = Skin.Space.Unit, int columns = 0)
    {
        RectTransform rect = Group(parent, name);
        var grid = rect.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.Columns = columns;
        return grid;
    }

    /// <summary>
    /// A vertical scroll list filling its parent: a clipped viewport, a content column that grows
    /// with its items, and the list that makes items from <paramref name="template"/> (it gets the
    /// content and the item's index and returns the item's view).
    /// </summary>
    public static ItemList<TItem> ScrollList<TItem>(Transform parent, string name, Func<Transform, int, TItem> template, float spacing = Skin.Space.Half)
        where TItem : Component
    {
        RectTransform view = Group(parent, name);
        var hit = view.SceneObject.AddComponent<Image>();
        hit.Color = new Color(0f, 0f, 0f, 0f);
        view.SceneObject.AddComponent<RectMask>();
        var contentObj = new UiObject("Content", view);
        contentObj.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = contentObj.AddComponent<StackLayout>();
        column.Axis = LayoutAxis.Vertical;
        column.Spacing = spacing;
        column.FitContent = true;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = contentObj.RectTransform;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        return view.SceneObject.AddComponent<ItemList<TItem>>().Configure(template, contentObj.RectTransform);
    }

    /// <summary>The rectangle of a component's object.</summary>
    public static RectTransform RectTransform(this Component component) => (RectTransform)component.Transform;

    private static StackLayout Stack(Transform parent, string name, LayoutAxis axis, float spacing, Padding padding)
    {
        RectTransform rect = Group(parent, name);
        var stack = rect.SceneObject.AddComponent<StackLayout>();
        stack.Axis = axis;
        stack.Spacing = spacing;
        stack.Padding = padding;
        return stack;
    }
}

/// <summary>The parts of a window's frame.</summary>
public sealed record WindowFrame(RoundedImage Frame, Label Title, SkinButton? Close, RectTransform Body);
