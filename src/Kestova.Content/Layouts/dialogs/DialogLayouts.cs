/*
 * Builds the small dialogs and hands their buttons to the window classes that act on them.
 * UiLayouts finds these layouts by reflection, so each concrete one needs a parameterless
 * constructor. The base class creates the holder and adds the window component first; the Build
 * override then fills the holder and, where there are choices, ends with ui.Configure. Most
 * dialogs take their frame, message and button row from DialogLayout, while the rating and credits
 * windows compose their own bodies.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The shape the small dialogs share: a framed message over a row of buttons.</summary>
internal static class DialogLayout
{
    public static readonly Vector2 Size = new(1000f, 560f);

    /// <summary>The window's frame and its message; the buttons go into the returned row.</summary>
    public static (WindowFrame Frame, Label Message, StackLayout Buttons) Build(UiObject holder, string titleCode, string messageCode, Vector2? size = null, bool closeButton = true)
    {
        WindowFrame frame = Kit.Window(holder.Transform, titleCode, size ?? Size, closeButton);
        // The bottom padding reserves the button row's height plus a gap, so that a long message
        // cannot run under the buttons. It must stay in step with the row's height set below.
        RectTransform text = Kit.Group(frame.Body, "MessageArea", new Padding(0f, 0f, 0f, Skin.Heights.Button + Skin.Space.Double));
        Label message = Kit.Text(text, "Message", Skin.Body, messageCode);
        StackLayout buttons = Kit.Row(frame.Body, "Buttons", Skin.Space.Double);
        buttons.RectTransform().Stretch(StretchPreset.Bottom, Skin.Heights.Button);
        buttons.Align = LayoutAlign.Center;
        buttons.StretchChildren = true;
        return (frame, message, buttons);
    }

    /// <summary>
    /// The fixed width makes the buttons of a row equal whatever their captions; two take 680 plus
    /// the spacing, which has to fit inside the window's body.
    /// </summary>
    public static SkinButton Choice(StackLayout row, string name, ButtonStyle style, string code, Icon? icon = null)
    {
        SkinButton button = Kit.Button(row.Transform, name, style, code, icon, new Vector2(340f, Skin.Heights.Button));
        return button;
    }
}

internal sealed class QuitGameWindowLayout : UiLayout<QuitGameWindow>
{
    public override UiGroup Group => UiGroup.Dialogs;

    protected override void Build(UiObject holder, QuitGameWindow ui)
    {
        // The shorter window suits a brief question; the frame and message are not needed
        // afterwards and are discarded.
        var (_, _, buttons) = DialogLayout.Build(holder, "quit_title", "quit_message", new Vector2(1000f, 420f));
        SkinButton no = DialogLayout.Choice(buttons, "NoButton", Skin.Secondary, "no");
        SkinButton yes = DialogLayout.Choice(buttons, "YesButton", Skin.Danger, "yes");
        // The row shows the buttons in creation order, "no" first, but Configure takes the
        // confirming button first. Both arguments have the same type, so swapping them would
        // compile and reverse the answers.
        ui.Configure(yes.Button, no.Button);
    }
}

internal sealed class LikeGameWindowLayout : UiLayout<LikeGameWindow>
{
    public override UiGroup Group => UiGroup.Dialogs;

    protected override void Build(UiObject holder, LikeGameWindow ui)
    {
        var (_, _, buttons) = DialogLayout.Build(holder, "likegame_title", "likegame_message");
        SkinButton no = DialogLayout.Choice(buttons, "NoButton", Skin.Secondary, "no");
        SkinButton yes = DialogLayout.Choice(buttons, "YesButton", Skin.Primary, "yes", Icon.Star);
        ui.Configure(yes.Button, no.Button);
    }
}

/// <summary>
/// Composes its own body instead of calling DialogLayout.Build, because the message contains a
/// bound value and a row of stars needs room above it.
/// </summary>
internal sealed class RateWindowLayout : UiLayout<RateWindow>
{
    public override UiGroup Group => UiGroup.Dialogs;

    protected override void Build(UiObject holder, RateWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "rate_title", new Vector2(1100f, 720f));
        // Space is kept on both sides of the message: the icon height plus a gap at the top for
        // the stars, and the button height plus a wider gap at the bottom.
        RectTransform text = Kit.Group(frame.Body, "MessageArea", new Padding(0f, 0f, Skin.Heights.Icon + Skin.Space.Unit, Skin.Heights.Button + Skin.Space.Double));
        // The window is its own binding model, which works because the component already exists
        // when this method runs. The nameof keeps the property name correct through a rename.
        Kit.Bound(text, "Message", Skin.Body, "rate_message", null, Kit.Bind(ui, nameof(RateWindow.Bind_GameName)));
        StackLayout stars = Kit.Row(frame.Body, "Stars", Skin.Space.Half);
        stars.RectTransform().Stretch(StretchPreset.Top, Skin.Heights.Icon);
        stars.Align = LayoutAlign.Center;
        stars.StretchChildren = false;
        // The stars are plain icons, named Star0 to Star4, and are not passed to Configure; only
        // the two buttons below carry the player's choice.
        for (int i = 0; i < 5; i++)
        {
            IconImage star = Kit.Icon(stars.Transform, "Star" + i, Icon.Star, Skin.Heights.Icon, Skin.Colors.Gold);
            // The row does not stretch its children, so the icon is given its square size
            // explicitly.
            star.RectTransform.SizeDelta = new Vector2(Skin.Heights.Icon, Skin.Heights.Icon);
        }

        StackLayout buttons = Kit.Row(frame.Body, "Buttons", Skin.Space.Double);
        buttons.RectTransform().Stretch(StretchPreset.Bottom, Skin.Heights.Button);
        buttons.Align = LayoutAlign.Center;
        SkinButton later = DialogLayout.Choice(buttons, "LaterButton", Skin.Secondary, "later");
        SkinButton rate = DialogLayout.Choice(buttons, "RateButton", Skin.Primary, "rate", Icon.Star);
        ui.Configure(rate.Button, later.Button);
    }
}

internal sealed class CreditsWindowLayout : UiLayout<CreditsWindow>
{
    public override UiGroup Group => UiGroup.Dialogs;

    protected override void Build(UiObject holder, CreditsWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "mm_credits_title", new Vector2(1240f, 860f));
        // Shifts the window by the same toolbar allowance that SettingsWindowLayout defines, so a
        // change to that constant moves this window too.
        frame.Frame.RectTransform.AnchoredPosition = new Vector2(0f, -SettingsWindowLayout.ToolbarRoom);
        StackLayout column = Kit.Column(frame.Body, "Column", Skin.Space.Half);
        column.StretchChildren = true;
        // The seven rows have fixed heights of 40, 72, 52, 52, 56, 300 and 44, which make 616
        // before the six gaps. A new or taller row must still fit the body of the 860-high window.
        Line(column, "DevelopedBy", Skin.Caption, "credits_developed_by", 40f);
        Line(column, "Team", Skin.WindowTitle, "credits_developed_team", 72f);
        Line(column, "Music", Skin.Body, "credits_music", 52f);
        Line(column, "Sounds", Skin.Body, "credits_sound_effects", 52f);
        Line(column, "Libraries", Skin.Caption, "credits_libraries", 56f);
        // The libraries' own names and licences, the same in every language.
        RectTransform listRow = Kit.Box(column.Transform, "LibraryListRow", Anchor.Top, new Vector2(0f, 300f));
        // No translation code is passed, so the text is assigned directly.
        Kit.Text(listRow, "LibraryList", Skin.BodySecondary).Text = LibraryList;
        var version = Kit.Bound(Kit.Box(column.Transform, "VersionRow", Anchor.Top, new Vector2(0f, 44f)), "Version", Skin.Caption, "credits_version", null, Kit.Bind(ui, nameof(CreditsWindow.Bind_GameVersion)));
        version.Wrap = false;
    }

    /// <summary>
    /// Seven lines have to fit the 300-high list row, about 42 each, so adding a library may mean
    /// raising that height.
    /// </summary>
    private const string LibraryList = ".NET — MIT\r\nraylib, Raylib-cs — zlib\r\nJitter2 — MIT\r\nSkiaSharp, HarfBuzzSharp — MIT\r\nSvg.Skia — MIT\r\nBouncyCastle — MIT\r\nSystem.CommandLine — MIT";

    private static void Line(StackLayout column, string name, TextStyle style, string code, float height)
    {
        // The width of 0 is left for the column to fill, as its StretchChildren is on; only the
        // height counts here.
        RectTransform row = Kit.Box(column.Transform, name + "Row", Anchor.Top, new Vector2(0f, height));
        Kit.Text(row, name, style, code);
    }
}

/// <summary>
/// The layout is needed although its body is empty: the base class still creates the holder and the
/// screen component, and without a layout the interface would be built without this screen.
/// </summary>
internal sealed class NewVersionScreenLayout : UiLayout<NewVersionScreen>
{
    public override UiGroup Group => UiGroup.Dialogs;

    protected override void Build(UiObject holder, NewVersionScreen ui)
    {
        // The main menu's background shows behind it (the screen turns it on); the window says the rest.
    }
}

internal sealed class NewVersionWindowLayout : UiLayout<NewVersionWindow>
{
    public override UiGroup Group => UiGroup.Dialogs;

    protected override void Build(UiObject holder, NewVersionWindow ui)
    {
        // The frame has no close button, so the choice is made through the two buttons of the row.
        var (_, _, buttons) = DialogLayout.Build(holder, "newver_title", "newver_message", closeButton: false);
        SkinButton later = DialogLayout.Choice(buttons, "LaterButton", Skin.Secondary, "later");
        SkinButton ok = DialogLayout.Choice(buttons, "OkButton", Skin.Primary, "ok", Icon.Store);
        ui.Configure(ok.Button, later.Button);
    }
}

internal sealed class SaveProblemWindowLayout : UiLayout<SaveProblemWindow>
{
    public override UiGroup Group => UiGroup.Dialogs;

    protected override void Build(UiObject holder, SaveProblemWindow ui)
    {
        var (frame, _, buttons) = DialogLayout.Build(holder, "save_problem_title", "save_problem_message", new Vector2(1100f, 600f));
        IconImage warning = Kit.Icon(frame.Frame.Transform, "Warning", Icon.Warning, Skin.Heights.Icon, Skin.Colors.Fuel);
        // The icon hangs on the outer frame, not the body, so that it can sit in the title bar.
        // Half the height difference centres it there: a bar of 100 and an icon of 60 would leave
        // 20 above and below.
        warning.RectTransform.Pin(Anchor.TopLeft, new Vector2(Skin.Heights.Icon, Skin.Heights.Icon), new Vector2(Skin.Space.Double, (Skin.Heights.TitleBar - Skin.Heights.Icon) / 2f));
        SkinButton ok = DialogLayout.Choice(buttons, "OkButton", Skin.Primary, "ok");
        ui.Configure(ok.Button);
    }
}
