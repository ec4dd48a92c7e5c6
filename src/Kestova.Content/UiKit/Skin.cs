using System.Numerics;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;

namespace Kestova.Content.UiKit;

/// <summary>How a button looks: its fill, the lighter edge along its top, its text colour and whether it can be pressed.</summary>
public sealed record ButtonStyle(string Name, Color Fill, Color Edge, Color Text, bool Interactable = true);

/// <summary>How a panel looks: its fill, its corner radius (canvas units) and whether it casts the soft window shadow.</summary>
public sealed record PanelStyle(string Name, Color Fill, float Radius, bool Shadow = false);

/// <summary>How a text looks: its size, weight, colour and outline or shadow.</summary>
public sealed record TextStyle(string Name, float Size, bool Bold, Color Color, TextMaterial Material);

/// <summary>
/// The look of the whole interface in one place, at the 1920 × 1080 reference: the named colours,
/// type sizes, spacing, corner radii, shadow, and the named styles that layouts build from.
/// Layouts use these names, never literal colours or sizes of their own.
/// </summary>
public static class Skin
{
    /// <summary>The named colours.</summary>
    public static class Colors
    {
        public static readonly Color BackgroundTop = Hex(0x22324D);
        public static readonly Color BackgroundBottom = Hex(0x0F1A2E);

        /// <summary>Dark glass over the 3D scene.</summary>
        public static readonly Color Panel = Hex(0x13203A, 0.88f);

        /// <summary>A lighter glass for items inside panels.</summary>
        public static readonly Color PanelRaised = Hex(0x2A3C5C, 0.92f);

        public static readonly Color Accent = Hex(0xFFB020);
        public static readonly Color AccentText = Hex(0x1A1404);
        public static readonly Color Cash = Hex(0x34C759);
        public static readonly Color Gold = Hex(0xFFCC33);
        public static readonly Color Fuel = Hex(0xFF6B3D);
        public static readonly Color Experience = Hex(0x3DA5FF);
        public static readonly Color TrophyNone = Hex(0x5A6475);
        public static readonly Color TrophyBronze = Hex(0xC27C4A);
        public static readonly Color TrophySilver = Hex(0xC9D1DB);
        public static readonly Color TrophyGold = Hex(0xF5C542);
        public static readonly Color Error = Hex(0xFF4D4F);
        public static readonly Color Text = Color.White;
        public static readonly Color TextSecondary = new(1f, 1f, 1f, 0.7f);
        public static readonly Color TextDark = Hex(0x14202F);
        public static readonly Color Secondary = Hex(0x3A4E72);
        public static readonly Color Disabled = Hex(0x4A5468);
        public static readonly Color DisabledText = new(1f, 1f, 1f, 0.45f);
        public static readonly Color FocusRing = Hex(0xFFFFFF, 0.9f);
        public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
        public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.62f);
        public static readonly Color Blackout = Hex(0x0A1222);

        /// <summary>The colour of a trophy number: 0 none, 1 bronze, 2 silver, 3 gold.</summary>
        public static Color Trophy(int trophy) => trophy switch
        {
            1 => TrophyBronze,
            2 => TrophySilver,
            3 => TrophyGold,
            _ => TrophyNone,
        };

        public static Color Hex(uint rgb, float alpha = 1f)
            => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
    }

    /// <summary>Type sizes.</summary>
    public static class Sizes
    {
        /// <summary>Big numbers and results.</summary>
        public const float Huge = 96f;
        public const float Title = 64f;
        public const float Button = 44f;
        public const float Body = 36f;
        public const float Caption = 28f;
        public const float Small = 22f;
    }

    /// <summary>Spacing, on a 24-unit grid.</summary>
    public static class Space
    {
        public const float Unit = 24f;
        public const float Half = 12f;
        public const float Double = 48f;

        /// <summary>Kept free along the window's edges.</summary>
        public const float SafeMargin = 48f;

        public static Vector2 Safe => new(SafeMargin, SafeMargin);
    }

    /// <summary>Corner radii.</summary>
    public static class Radius
    {
        public const float Panel = 16f;
        public const float Small = 8f;

        /// <summary>Half the height: the ends are full half circles.</summary>
        public const float Pill = float.PositiveInfinity;
    }

    /// <summary>The soft shadow under windows.</summary>
    public static class Shadows
    {
        public const float Blur = 24f;
        public static readonly Vector2 Offset = new(0f, -8f);
    }

    /// <summary>Standard control heights.</summary>
    public static class Heights
    {
        public const float Button = 96f;
        public const float SmallButton = 72f;
        public const float Tab = 80f;
        public const float ListItem = 120f;
        public const float ProgressBar = 24f;
        public const float Badge = 40f;
        public const float Icon = 48f;
        public const float TitleBar = 104f;
        public const float Toast = 88f;
    }

    public static readonly TextMaterial TitleMaterial = new()
    {
        Name = "SkinTitle",
        ShadowOffset = new Vector2(0f, 3f),
        ShadowColor = new Color(0f, 0f, 0f, 0.45f),
    };

    public static readonly TextMaterial NumberMaterial = new()
    {
        Name = "SkinNumber",
        ShadowOffset = new Vector2(0f, 2f),
        ShadowColor = new Color(0f, 0f, 0f, 0.4f),
    };

    // Text styles.
    public static readonly TextStyle HugeNumber = new("HugeNumber", Sizes.Huge, true, Colors.Text, NumberMaterial);
    public static readonly TextStyle WindowTitle = new("WindowTitle", Sizes.Title, true, Colors.Text, TitleMaterial);
    public static readonly TextStyle ButtonText = new("ButtonText", Sizes.Button, true, Colors.Text, TextMaterial.Plain);
    public static readonly TextStyle Body = new("Body", Sizes.Body, false, Colors.Text, TextMaterial.Plain);
    public static readonly TextStyle BodySecondary = new("BodySecondary", Sizes.Body, false, Colors.TextSecondary, TextMaterial.Plain);
    public static readonly TextStyle Caption = new("Caption", Sizes.Caption, false, Colors.TextSecondary, TextMaterial.Plain);
    public static readonly TextStyle Number = new("Number", Sizes.Body, true, Colors.Text, NumberMaterial);
    public static readonly TextStyle BigNumber = new("BigNumber", Sizes.Title, true, Colors.Text, NumberMaterial);
    public static readonly TextStyle SmallButtonText = new("SmallButtonText", Sizes.Caption + 4f, true, Colors.Text, TextMaterial.Plain);
    public static readonly TextStyle TabText = new("TabText", Sizes.Caption + 4f, true, Colors.TextSecondary, TextMaterial.Plain);
    public static readonly TextStyle BadgeText = new("BadgeText", Sizes.Small, true, Colors.Text, TextMaterial.Plain);

    // Button styles.
    public static readonly ButtonStyle Primary = new("Primary", Colors.Accent, Lighter(Colors.Accent), Colors.AccentText);
    public static readonly ButtonStyle Secondary = new("Secondary", Colors.Secondary, Lighter(Colors.Secondary), Colors.Text);
    public static readonly ButtonStyle BuyWithCash = new("BuyWithCash", Colors.Cash, Lighter(Colors.Cash), Colors.TextDark);
    public static readonly ButtonStyle BuyWithGold = new("BuyWithGold", Colors.Gold, Lighter(Colors.Gold), Colors.TextDark);
    public static readonly ButtonStyle Disabled = new("Disabled", Colors.Disabled, Lighter(Colors.Disabled), Colors.DisabledText, Interactable: false);
    public static readonly ButtonStyle Danger = new("Danger", Colors.Error, Lighter(Colors.Error), Colors.Text);

    // Panel styles.
    public static readonly PanelStyle Panel = new("Panel", Colors.Panel, Radius.Panel);
    public static readonly PanelStyle WindowFrame = new("WindowFrame", Colors.Panel, Radius.Panel, Shadow: true);
    public static readonly PanelStyle ListItem = new("ListItem", Colors.PanelRaised, Radius.Panel);
    public static readonly PanelStyle Toast = new("Toast", Colors.Panel, Radius.Pill, Shadow: true);
    /// <summary>A licence plate's light face.</summary>
    public static readonly PanelStyle Plate = new("Plate", new Color(0.95f, 0.95f, 0.9f), Radius.Small);
    public static readonly PanelStyle TabBar = new("TabBar", new Color(0f, 0f, 0f, 0.28f), Radius.Pill);
    public static readonly PanelStyle Track = new("Track", new Color(1f, 1f, 1f, 0.14f), Radius.Pill);

    /// <summary>Every button style, for the gallery and the tests.</summary>
    public static IReadOnlyList<ButtonStyle> ButtonStyles => [Primary, Secondary, BuyWithCash, BuyWithGold, Disabled, Danger];

    public static IReadOnlyList<TextStyle> TextStyles => [HugeNumber, BigNumber, WindowTitle, ButtonText, SmallButtonText, TabText, Body, BodySecondary, Caption, Number, BadgeText];

    public static IReadOnlyList<PanelStyle> PanelStyles => [Panel, WindowFrame, ListItem, TabBar, Toast, Track];

    /// <summary>The colour a little darker (pressed buttons).</summary>
    public static Color Darker(Color c, float amount = 0.2f)
        => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    /// <summary>The colour a little lighter (the top edge of buttons).</summary>
    public static Color Lighter(Color c, float amount = 0.28f)
        => new(c.R + ((1f - c.R) * amount), c.G + ((1f - c.G) * amount), c.B + ((1f - c.B) * amount), c.A);
}
