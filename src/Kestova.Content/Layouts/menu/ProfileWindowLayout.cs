/*
 * Builds the player's statistics window as a row of three columns. Build makes the frame and
 * columns, then fills each column from top to bottom through Heading, Stat, Pair and Trophies,
 * which all take their lines from LineBox. Figures are bound to members of ProfileWindow by name,
 * so the layout itself reads no values. Within a column the order of the calls is the order on
 * screen, while the columns do not depend on each other's contents.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>
/// The player's statistics in three panels: the headline figures (score, levels, cars) and the
/// Time Attack outcomes; money earned, bought and spent; parts, upgrades and the trophies per stage.
/// </summary>
internal sealed class ProfileWindowLayout : UiLayout<ProfileWindow>
{
    /// <summary>
    /// The height of an ordinary line; headings add 8 to it.
    /// </summary>
    private const float Line = 56f;
    /// <summary>
    /// Groups thousands and drops decimals: 1234567 reads as 1,234,567 with comma grouping.
    /// </summary>
    private const string Grouped = "{0:N0}";

    public override UiGroup Group => UiGroup.Menu;

    protected override void Build(UiObject holder, ProfileWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "mm_profile_title", new Vector2(1720f, 880f));
        // Moves the window down to leave the toolbar above it uncovered.
        frame.Frame.RectTransform.AnchoredPosition = new Vector2(0f, -SettingsWindowLayout.ToolbarRoom);
        StackLayout columns = Kit.Row(frame.Body, "Columns", Skin.Space.Unit);
        // The columns are created with zero height and rely on this to fill the row.
        columns.StretchChildren = true;
        // The window's width less a double space at each side and the two gaps between the
        // columns, shared by three. Another column would change both the gap count and the
        // divisor.
        const float width = (1720f - (2f * Skin.Space.Double) - (2f * Skin.Space.Unit)) / 3f;

        StackLayout left = Column(columns, "Progress", width);
        Stat(left, "Score", "pro_score", Kit.Bind(ui, nameof(ProfileWindow.Bind_Score)));
        Stat(left, "Levels", "pro_completed", Kit.Bind(ui, nameof(ProfileWindow.Bind_LevelsCompleted)), Kit.Bind(ui, nameof(ProfileWindow.Bind_LevelsTotal)));
        Stat(left, "Cars", "pro_cars", Kit.Bind(ui, nameof(ProfileWindow.Bind_CarsUnlocked)), Kit.Bind(ui, nameof(ProfileWindow.Bind_CarsTotal)));
        Heading(left, "TimeAttack", "game_time_attack");
        Stat(left, "Parked", "pro_ta_parked", Kit.Bind(ui, nameof(ProfileWindow.Bind_Ta_Parked)));
        Stat(left, "Crashed", "pro_ta_crashed", Kit.Bind(ui, nameof(ProfileWindow.Bind_Ta_Crashed)));
        Stat(left, "TooSlow", "pro_ta_tooslow", Kit.Bind(ui, nameof(ProfileWindow.Bind_Ta_TooSlow)));

        StackLayout middle = Column(columns, "Money", width);
        Heading(middle, "Cash", "store_cash", Icon.Cash);
        // Cash and gold reuse the same three captions, so it is the heading above that tells the
        // player which currency is meant.
        Stat(middle, "Cur1Earned", "pro_cur_earn", Kit.Bind(ui, nameof(ProfileWindow.Bind_Cur1Earned)));
        Stat(middle, "Cur1Bought", "pro_cur_buy", Kit.Bind(ui, nameof(ProfileWindow.Bind_Cur1Bought)));
        Stat(middle, "Cur1Spent", "pro_cur_spent", Kit.Bind(ui, nameof(ProfileWindow.Bind_Cur1Spend)));
        Heading(middle, "Gold", "store_gold", Icon.Gold);
        Stat(middle, "Cur2Earned", "pro_cur_earn", Kit.Bind(ui, nameof(ProfileWindow.Bind_Cur2Earned)));
        Stat(middle, "Cur2Bought", "pro_cur_buy", Kit.Bind(ui, nameof(ProfileWindow.Bind_Cur2Bought)));
        Stat(middle, "Cur2Spent", "pro_cur_spent", Kit.Bind(ui, nameof(ProfileWindow.Bind_Cur2Spend)));

        StackLayout right = Column(columns, "Garage", width);
        Heading(right, "Customization", "mg_customization_title", Icon.Paint);
        Pair(right, "Windows", "cus_windows_title", ui, nameof(ProfileWindow.Bind_CustomWindows), nameof(ProfileWindow.Bind_CustomWindowsTotal));
        Pair(right, "Colors", "cus_paint_title", ui, nameof(ProfileWindow.Bind_CustomColors), nameof(ProfileWindow.Bind_CustomColorsTotal));
        Pair(right, "Rims", "cus_rims_title", ui, nameof(ProfileWindow.Bind_CustomRims), nameof(ProfileWindow.Bind_CustomRimsTotal));
        // Plates have no total to compare with, so this calls Stat with a single value where its
        // neighbours use Pair.
        Stat(right, "Plates", "cus_plates_title", Kit.Bind(ui, nameof(ProfileWindow.Bind_CustomPlates)));
        Heading(right, "Upgrades", "mg_upgrades_title", Icon.UpgradeSpeed);
        Pair(right, "Speed", "upgr_speed", ui, nameof(ProfileWindow.Bind_Upgr_Speed), nameof(ProfileWindow.Bind_Upgr_SpeedTotal));
        Pair(right, "Acceleration", "upgr_acceleration", ui, nameof(ProfileWindow.Bind_Upgr_Acceleration), nameof(ProfileWindow.Bind_Upgr_AccelerationTotal));
        Pair(right, "Brakes", "upgr_brakes", ui, nameof(ProfileWindow.Bind_Upgr_Brakes), nameof(ProfileWindow.Bind_Upgr_BrakesTotal));
        Pair(right, "Turning", "upgr_turning", ui, nameof(ProfileWindow.Bind_Upgr_Turning), nameof(ProfileWindow.Bind_Upgr_TurningTotal));

        // The trophies per stage run along the bottom of the left column.
        Trophies(left, ui);
    }

    /// <summary>
    /// Makes a panel of the given width and returns the stack inside it, which is where the lines
    /// go.
    /// </summary>
    private static StackLayout Column(StackLayout row, string name, float width)
    {
        RoundedImage panel = Kit.Panel(row.Transform, name, Skin.ListItem);
        // Only the width counts here; the zero height is stretched by the row.
        panel.RectTransform.SizeDelta = new Vector2(width, 0f);
        StackLayout column = Kit.Column(panel.Transform, "Lines", 4f, new Padding(Skin.Space.Unit, Skin.Space.Unit, Skin.Space.Unit, Skin.Space.Unit));
        column.StretchChildren = true;
        return column;
    }

    /// <summary>
    /// Adds an empty line of fixed height. Its width is zero because the column stretches its
    /// children.
    /// </summary>
    private static RectTransform LineBox(StackLayout column, string name, float height = Line)
    {
        var obj = new UiObject(name, column.Transform);
        obj.RectTransform.SizeDelta = new Vector2(0f, height);
        return obj.RectTransform;
    }

    private static void Heading(StackLayout column, string name, string code, Icon? icon = null)
    {
        // The suffix keeps a heading's object name apart from other names in the column: "Cash"
        // becomes "CashHeading".
        RectTransform line = LineBox(column, name + "Heading", Line + 8f);
        float left = 0f;
        // The pattern both tests for an icon and unwraps it. With one, the text starts at 52,
        // which is the 40-wide icon plus 12; without one it starts at the line's left edge.
        if (icon is Icon i)
        {
            IconImage image = Kit.Icon(line, "Icon", i, 40f);
            image.RectTransform.Pin(Anchor.Left, new Vector2(40f, 40f));
            left = 52f;
        }

        Label label = Kit.Text(Kit.Group(line, "Text", new Padding(left, 0f, 0f, 0f)), "Title", Skin.Number, code, HorizontalTextAlignment.Left);
        label.Color = Skin.Colors.Accent;
    }

    /// <summary>A caption on the left and one value (or "value / total") on the right.</summary>
    private static void Stat(StackLayout column, string name, string code, BindableEntry value, BindableEntry? total = null)
    {
        // The line holds two separate areas, caption and value, so that each can be aligned to its
        // own side.
        RectTransform line = LineBox(column, name);
        Kit.Text(Kit.Group(line, "Caption", new Padding(0f, 200f, 0f, 0f)), "Caption", Skin.Body, code, HorizontalTextAlignment.Left);
        RectTransform valueArea = Kit.Group(line, "ValueArea", new Padding(260f, 0f, 0f, 0f));
        // The label's own format only places the values; each value groups its digits itself.
        value.Format = Grouped;
        Label figure;
        // A missing total gives a lone figure. Otherwise 1234 of 5000 reads "1,234 / 5,000", and
        // the total needs the grouped format set on it as well, since each entry formats only
        // itself.
        if (total is { } t)
        {
            t.Format = Grouped;
            figure = Kit.Bound(valueArea, "Value", Skin.Number, null, "{0} / {1}", value, t);
        }
        else
        {
            figure = Kit.Bound(valueArea, "Value", Skin.Number, null, "{0}", value);
        }

        figure.HorizontalAlignment = HorizontalTextAlignment.Right;
        // A long figure stays on one line, as the line's height is fixed.
        figure.Wrap = false;
    }

    /// <summary>
    /// Shorthand for a Stat with a total, binding both members by the names that callers give with
    /// nameof.
    /// </summary>
    private static void Pair(StackLayout column, string name, string code, ProfileWindow ui, string value, string total)
        => Stat(column, name, code, Kit.Bind(ui, value), Kit.Bind(ui, total));

    /// <summary>
    /// Adds a header line of three trophy icons and then one line per stage, so it must run after
    /// the column's other lines to end up below them.
    /// </summary>
    private static void Trophies(StackLayout column, ProfileWindow ui)
    {
        RectTransform header = LineBox(column, "TrophiesHeading", Line);
        // The header and the count rows use the same 200 inset, no spacing and cells 90 wide, so
        // the columns start at 200, 290 and 380 in both. Changing one without the other would move
        // the icons off their numbers.
        StackLayout icons = Kit.Row(header, "Icons", 0f, new Padding(200f, 0f, 0f, 0f));
        icons.StretchChildren = true;
        foreach (var (name, icon) in new[] { ("Bronze", Icon.TrophyBronze), ("Silver", Icon.TrophySilver), ("Gold", Icon.TrophyGold) })
        {
            var cell = new UiObject(name, icons.Transform);
            cell.RectTransform.SizeDelta = new Vector2(90f, 0f);
            Kit.Icon(cell.Transform, "Icon", icon, 44f);
        }

        // One row per stage. The names must go bronze, silver, gold like the icons above, because
        // the loop below matches them by position alone.
        string[][] stages =
        [
            [nameof(ProfileWindow.Bind_Stage1Bronze), nameof(ProfileWindow.Bind_Stage1Silver), nameof(ProfileWindow.Bind_Stage1Gold), nameof(ProfileWindow.Bind_Stage1Total)],
            [nameof(ProfileWindow.Bind_Stage2Bronze), nameof(ProfileWindow.Bind_Stage2Silver), nameof(ProfileWindow.Bind_Stage2Gold), nameof(ProfileWindow.Bind_Stage2Total)],
            [nameof(ProfileWindow.Bind_Stage3Bronze), nameof(ProfileWindow.Bind_Stage3Silver), nameof(ProfileWindow.Bind_Stage3Gold), nameof(ProfileWindow.Bind_Stage3Total)],
        ];
        for (int s = 0; s < stages.Length; s++)
        {
            // The index starts at 0 but names and text codes start at 1, so s = 0 gives "Stage1"
            // and "pro_stage_1". A further stage needs a row above and a text under the next code.
            RectTransform line = LineBox(column, "Stage" + (s + 1));
            Kit.Text(Kit.Group(line, "Caption", new Padding(0f, 280f, 0f, 0f)), "Caption", Skin.Body, "pro_stage_" + (s + 1), HorizontalTextAlignment.Left);
            StackLayout counts = Kit.Row(line, "Counts", 0f, new Padding(200f, 0f, 0f, 0f));
            counts.StretchChildren = true;
            for (int k = 0; k < 3; k++)
            {
                var cell = new UiObject("Count" + k, counts.Transform);
                cell.RectTransform.SizeDelta = new Vector2(90f, 0f);
                // Row s and column k pick the member to bind: stages[0][1] is the first stage's
                // silver count.
                Label count = Kit.Bound(cell.Transform, "Value", Skin.Number, null, "{0}", Kit.Bind(ui, stages[s][k]));
                count.Wrap = false;
            }
        }
    }
}
