using System.Numerics;
using Kestova.Content.Art;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts.Gameplay;

/// <summary>
/// The named looks of the run screens (colours, type sizes, panel and button styles) and the small builders the
/// layouts are written with, so every window reads the same.
/// </summary>
internal static class RunLook
{
    // The run screens use the skin's colours and type sizes, so they read like every other window.
    public static readonly Color Panel = Skin.Colors.Panel;
    public static readonly Color PanelRaised = Skin.Colors.PanelRaised;
    public static readonly Color Accent = Skin.Colors.Accent;
    public static readonly Color AccentText = Skin.Colors.AccentText;
    public static readonly Color Secondary = Skin.Colors.Secondary;
    public static readonly Color Gold = Skin.Colors.Gold;
    public static readonly Color Cash = Skin.Colors.Cash;
    public static readonly Color Experience = Skin.Colors.Experience;
    public static readonly Color Error = Skin.Colors.Error;
    public static readonly Color TextSecondary = Skin.Colors.TextSecondary;
    public static readonly Color Dim = Skin.Colors.Dim;

    public static readonly Color[] TrophyColors = [Skin.Colors.TrophyNone, Skin.Colors.TrophyBronze, Skin.Colors.TrophySilver, Skin.Colors.TrophyGold];

    public const float Title = Skin.Sizes.Title, Huge = Skin.Sizes.Huge, ButtonText = Skin.Sizes.Button, Body = Skin.Sizes.Body, Caption = Skin.Sizes.Caption;

    public static readonly TextMaterial TitleMaterial = new() { Name = "RunTitle", ShadowOffset = new Vector2(0f, 3f), ShadowColor = new Color(0f, 0f, 0f, 0.45f) };

    public static readonly TextMaterial NumberMaterial = new() { Name = "RunNumber", ShadowOffset = new Vector2(0f, 2f), ShadowColor = new Color(0f, 0f, 0f, 0.4f) };

    public static Color Hex(uint rgb, float alpha = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static UiObject Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Place(anchor, size, position, pivot);
        return obj;
    }

    /// <summary>A rounded panel of dark glass.</summary>
    public static Image Panel_(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, float radius = 16f)
    {
        var obj = Node(parent, name, anchor, size, position);
        var image = obj.AddComponent<Image>();
        image.Sprite = GameplayArt.Rounded(radius);
        image.Type = ImageType.Sliced;
        image.Color = color ?? Panel;
        return image;
    }

    /// <summary>A window's frame: a soft shadow, the glass panel and its title.</summary>
    public static Image Frame(Transform parent, string name, Vector2 size, string titleCode, out TextBinder title)
    {
        var frame = Panel_(parent, name, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        frame.Shadow = new ImageShadow(SkinArt.Shadow(16f, size.Y), SkinArt.ShadowSpread, Skin.Shadows.Offset, Skin.Colors.Shadow);
        var label = Text(frame.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(size.X - 96f, 84f), new Vector2(0f, -28f), Title, bold: true);
        label.Material = TitleMaterial;
        title = Translate(label, titleCode);
        return frame;
    }

    public static Label Text(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, float fontSize, bool bold = false, HorizontalTextAlignment align = HorizontalTextAlignment.Center, Color? color = null)
    {
        var obj = Node(parent, name, anchor, size, position);
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.Wrap = false;
        label.AutoSize = true;
        label.MinFontSize = fontSize * 0.5f;
        label.MaxFontSize = fontSize;
        label.Color = color ?? Color.White;
        label.RichText = true;
        label.Text = "";
        if (bold)
        {
            label.Bold = true;

            // The drop shadow lifts light text off the glass; under dark text on an amber or gold button it only smudges.
            if (label.Color.R + label.Color.G + label.Color.B > 1.5f)
            {
                label.Material = NumberMaterial;
            }
        }
        return label;
    }

    /// <summary>The label shows a translation.</summary>
    public static TextBinder Translate(Label label, string code)
    {
        var binder = label.SceneObject.AddComponent<TextBinder>();
        binder.Configure(code);
        return binder;
    }

    /// <summary>The label shows bound values, placed by <paramref name="format"/> or by a translation.</summary>
    public static TextBinder Bind(Label label, BindableModel model, string? code, string? format, params string[] properties)
    {
        var binder = label.SceneObject.AddComponent<TextBinder>();
        binder.Configure(code, format ?? (code == null ? "{0}" : null), -1, properties.Select(p => new BindableEntry { Model = model, PropertyName = p }).ToArray());
        return binder;
    }

    /// <summary>
    /// The label shows a bound whole number with the language's digit grouping (12,500), placed by
    /// <paramref name="format"/> or by the translation of <paramref name="code"/>.
    /// </summary>
    public static TextBinder BindNumber(Label label, BindableModel model, string? format, string property, string? code = null)
    {
        var binder = label.SceneObject.AddComponent<TextBinder>();
        binder.Configure(code, format, -1, new BindableEntry { Model = model, PropertyName = property, Format = "{0:N0}" });
        return binder;
    }

    public enum ButtonKind
    {
        Primary,
        Secondary,
        Gold,
    }

    /// <summary>A pill button with a translated caption, and a key hint beside it for keyboard and gamepad players.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string? code, ButtonKind kind = ButtonKind.Secondary, InputActionType? hint = null)
    {
        var obj = Node(parent, name, anchor, size, position);

        // A skin pill, so the keyboard's focus ring follows its round ends.
        var image = obj.AddComponent<RoundedImage>();
        image.Radius = Skin.Radius.Pill;
        image.Color = kind switch
        {
            ButtonKind.Primary => Accent,
            ButtonKind.Gold => Gold,
            _ => Secondary,
        };
        var edge = Node(obj.Transform, "Edge", new Vector2(0.5f, 1f), new Vector2(size.X - size.Y, 3f), new Vector2(0f, -3f));
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = new Color(1f, 1f, 1f, 0.28f);
        edgeImage.RaycastTarget = false;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        if (code != null)
        {
            var label = Text(obj.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(size.X - 40f, size.Y - 16f), Vector2.Zero, Math.Min(ButtonText, size.Y * 0.46f), bold: true, color: kind == ButtonKind.Secondary ? Color.White : AccentText);
            label.RichText = true;
            Translate(label, code);
        }
        if (hint is { } action) Hint(obj.Transform, action);
        return button;
    }

    /// <summary>
    /// A small key cap above the button's right end, clear of the focus ring round the button, shown while the last
    /// device used is a keyboard or gamepad; a button stacked above one with a hint leaves it <see cref="HintRoom"/>.
    /// </summary>
    public static KeyHint Hint(Transform button, InputActionType action)
    {
        var box = Panel_(button, "KeyHint", new Vector2(1f, 1f), new Vector2(96f, 40f), new Vector2(-36f, 10f), new Color(1f, 1f, 1f, 0.94f), 10f);
        box.RectTransform.Pivot = new Vector2(1f, 0f);
        box.RaycastTarget = false;
        var label = Text(box.Transform, "Key", new Vector2(0.5f, 0.5f), new Vector2(84f, 40f), Vector2.Zero, 24f, bold: true, color: Hex(0x14202F));
        var hint = button.SceneObject.AddComponent<KeyHint>();
        hint._box = box.SceneObject;
        hint._label = label;
        hint._action = action;
        box.SceneObject.SetActive(false);
        return hint;
    }

    /// <summary>How far a key hint reaches above its button.</summary>
    public const float HintRoom = 52f;

    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Sprite? sprite, Color? color = null)
    {
        var obj = Node(parent, name, anchor, size, position);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A full-screen holder for a screen, window or widget.</summary>
    public static UiObject Holder(Transform parent, string name)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Stretch();
        return obj;
    }

    /// <summary>The four trophy pictures by id: none, bronze, silver, gold.</summary>
    public static Sprite?[] Trophies => [GameplayArt.Trophy(0), GameplayArt.Trophy(1), GameplayArt.Trophy(2), GameplayArt.Trophy(3)];

    /// <summary>Slides in from the bottom and out through it.</summary>
    public static void SlideFromBottom(SmoothMoveData data)
    {
        data.From = WidgetMoveDirection.Bottom;
        data.To = WidgetMoveDirection.Bottom;
    }

    public static void SlideFromTop(SmoothMoveData data)
    {
        data.From = WidgetMoveDirection.Top;
        data.To = WidgetMoveDirection.Top;
    }
}
