/*
 * Builds the garage's two offer windows and its car statistics window. Both offers get their frame
 * from GarageWindows.Offer, which returns the picture and the button; each Build passes these with
 * a fixed car id to its window's Configure. The statistics window is driven by tables of caption
 * code, value property and optional total property, which Rows turns into bound lines, while a
 * loop adds one trophy line per stage. The numbers are not written here: they come through
 * bindings to properties of CarStatsWindow. Each Build ends by setting the top as the side for
 * both moves.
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

/// <summary>The first test drive offered to a new player.</summary>
internal sealed class FirstTestDriveWindowLayout : UiLayout<FirstTestDriveWindow>
{
    /// <summary>The car a new player may try first: the car of the special offer that follows the test drive (assets/config/starterpacks.json).</summary>
    public const int TestDriveCarId = 9;

    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, FirstTestDriveWindow ui)
    {
        var (picture, button) = GarageWindows.Offer(holder.Transform, "test_drive_title", "fr_start");
        // Offer leaves the picture without a car image, so the window receives the id together
        // with the picture and the button.
        ui.Configure(TestDriveCarId, picture, button);
        ui.ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Top);
    }
}

/// <summary>The free first car.</summary>
internal sealed class CollectFirstCarWindowLayout : UiLayout<CollectFirstCarWindow>
{
    /// <summary>The car every player gets for free.</summary>
    public const int FirstCarId = 1;

    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CollectFirstCarWindow ui)
    {
        var (picture, button) = GarageWindows.Offer(holder.Transform, "achi_my_first_car_t", "reward_collect");
        ui.Configure(FirstCarId, picture, button);
        ui.ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Top);
    }
}

/// <summary>The statistics window: parts owned, upgrade levels, levels and trophies per stage, mileage and results.</summary>
internal sealed class CarStatsWindowLayout : UiLayout<CarStatsWindow>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CarStatsWindow window)
    {
        // The rows below are placed from the centre of this frame's body, so changing the window
        // size means checking the column and row offsets too.
        var frame = UiKit.Kit.Window(holder.Transform, "mg_car_info_title", new Vector2(1300f, 800f));
        var t = frame.Body;
        (string Code, string Value, string? Total)[] left =
        [
            ("cus_windows_title", nameof(CarStatsWindow.Bind_CustomWindows), nameof(CarStatsWindow.Bind_CustomWindowsTotal)),
            ("cus_paint_title", nameof(CarStatsWindow.Bind_CustomColors), nameof(CarStatsWindow.Bind_CustomColorsTotal)),
            ("cus_rims_title", nameof(CarStatsWindow.Bind_CustomRims), nameof(CarStatsWindow.Bind_CustomRimsTotal)),
            ("cus_plates_title", nameof(CarStatsWindow.Bind_CustomPlates), null),
            ("upgr_speed", nameof(CarStatsWindow.Bind_Upgr_Speed), nameof(CarStatsWindow.Bind_Upgr_SpeedTotal)),
            ("upgr_acceleration", nameof(CarStatsWindow.Bind_Upgr_Acceleration), nameof(CarStatsWindow.Bind_Upgr_AccelerationTotal)),
            ("upgr_brakes", nameof(CarStatsWindow.Bind_Upgr_Brakes), nameof(CarStatsWindow.Bind_Upgr_BrakesTotal)),
            ("upgr_turning", nameof(CarStatsWindow.Bind_Upgr_Turning), nameof(CarStatsWindow.Bind_Upgr_TurningTotal)),
        ];
        (string Code, string Value, string? Total)[] right =
        [
            ("pro_completed", nameof(CarStatsWindow.Bind_LevelsCompleted), nameof(CarStatsWindow.Bind_LevelsTotal)),
            ("pro_score", nameof(CarStatsWindow.Bind_Score), null),
            ("pro_mileage", nameof(CarStatsWindow.Bind_Mileage), null),
            ("pro_ta_parked", nameof(CarStatsWindow.Bind_Ta_Parked), null),
            ("pro_ta_crashed", nameof(CarStatsWindow.Bind_Ta_Crashed), null),
            ("pro_ta_tooslow", nameof(CarStatsWindow.Bind_Ta_TooSlow), null),
        ];
        // The columns are 560 wide and centred at -315 and 315, so they cover -595 to -35 and 35
        // to 595, with 70 between them.
        Rows(t, left, -315f, window);
        // Six rows end at y = -20, and the first stage line is centred at -100. A seventh row
        // would land at -74 and overlap it, so move the stage lines down before adding one.
        Rows(t, right, 315f, window);

        // Trophies won in each stage with this car: bronze, silver and gold.
        for (int s = 0; s < 3; s++)
        {
            // Stages are counted from 1 in names and codes: s = 0 gives "Stage1", "gar_stage_1"
            // and "Bind_Stage1Bronze". The invariant culture keeps the number the same under any
            // system language.
            string n = (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var row = Box(t, "Stage" + n, new Vector2(0.5f, 0.5f), new Vector2(560f, 48f), new Vector2(315f, -100f - (s * 56f)));
            Text(row.Transform, "Name", "gar_stage_" + n, Look.CaptionSize, new Vector2(170f, 48f), new Vector2(-195f, 0f), Look.TextSecondary, HorizontalTextAlignment.Left);
            // These property names are joined from strings, unlike the nameof entries in the
            // tables, so the compiler does not notice a rename in CarStatsWindow. Change both
            // together.
            Trophy(row.Transform, "Bronze", new Vector2(-40f, 0f), UiKit.Icon.TrophyBronze, Bind(window, "Bind_Stage" + n + "Bronze"));
            Trophy(row.Transform, "Silver", new Vector2(70f, 0f), UiKit.Icon.TrophySilver, Bind(window, "Bind_Stage" + n + "Silver"));
            Trophy(row.Transform, "Gold", new Vector2(180f, 0f), UiKit.Icon.TrophyGold, Bind(window, "Bind_Stage" + n + "Gold"));
        }

        window.ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Top);
    }

    private static void Rows(Transform t, (string Code, string Value, string? Total)[] rows, float x, CarStatsWindow window)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var (code, value, total) = rows[i];
            var row = Box(t, "Row_" + code, new Vector2(0.5f, 0.5f), new Vector2(560f, 48f), new Vector2(x, 250f - (i * 54f)));
            // Inside the row the caption covers -280 to 80 and the value 80 to 280: they meet
            // without overlapping and fill the 560.
            Text(row.Transform, "Caption", code, Look.CaptionSize, new Vector2(360f, 48f), new Vector2(-100f, 0f), Look.TextSecondary, HorizontalTextAlignment.Left);
            // A null total means the value has no upper limit to show, so one entry fills "{0}".
            // Otherwise the order of the two entries matters: value 3 and total 12 read "3 / 12".
            if (total is null)
            {
                Bound(row.Transform, "Value", "{0}", Look.BodySize, new Vector2(200f, 48f), new Vector2(180f, 0f), Look.Text, HorizontalTextAlignment.Right, Bind(window, value));
            }
            else
            {
                Bound(row.Transform, "Value", "{0} / {1}", Look.BodySize, new Vector2(200f, 48f), new Vector2(180f, 0f), Look.Text, HorizontalTextAlignment.Right, Bind(window, value), Bind(window, total));
            }
        }
    }

    /// <summary>
    /// Position is the point the pair is set around, not the cup's centre: the cup goes 26 to the
    /// left and the count 34 to the right. For bronze at -40 that puts the cup at -66 and the count
    /// box at -6.
    /// </summary>
    private static void Trophy(Transform row, string name, Vector2 position, UiKit.Icon icon, BindableEntry count)
    {
        var cup = UiKit.Kit.Icon(row, name, icon, 40f);
        cup.RectTransform.AnchoredPosition = position + new Vector2(-26f, 0f);
        cup.RaycastTarget = false;
        Bound(row, name + "Count", "{0}", Look.BodySize, new Vector2(70f, 44f), position + new Vector2(34f, 0f), Look.Text, HorizontalTextAlignment.Left, count);
    }
}

/// <summary>The offer windows' shared frame: the kit's window with a title, a picture of the car and one main button.</summary>
internal static class GarageWindows
{
    /// <summary>
    /// Title and action are text codes. The window is made without a close button, so the action
    /// button is the one control this method adds.
    /// </summary>
    public static (Image Picture, Button Button) Offer(Transform root, string title, string action)
    {
        var frame = UiKit.Kit.Window(root, title, new Vector2(900f, 664f), closeButton: false);
        var stage = UiKit.Kit.Panel(frame.Body, "PictureBack", UiKit.Skin.ListItem);
        stage.RectTransform().Pin(Anchor.Top, new Vector2(760f, 360f));
        stage.RaycastTarget = false;
        // The picture leaves 20 of the backing free at each side and 10 above and below. It starts
        // without an image, and PreserveAspect keeps a car of other proportions undistorted in
        // this box.
        var picture = UiFactory.Image(stage.Transform, "Car", Color.White, new Vector2(720f, 340f));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var button = UiKit.Kit.Button(frame.Body, "Action", UiKit.Skin.Primary, action);
        button.RectTransform().Pin(Anchor.Bottom, new Vector2(420f, UiKit.Skin.Heights.Button));
        // The kit returns its own button object, which is used for placing; callers get the
        // engine's Button inside it.
        return (picture, button.Button);
    }
}
