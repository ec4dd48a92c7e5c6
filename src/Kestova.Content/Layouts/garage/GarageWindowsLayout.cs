using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts.Garage;

/// <summary>The garage's windows: the first test drive, the free first car, and the car's statistics.</summary>
public static class GarageWindowsLayout
{
    /// <summary>The car a new player may try first, and the car every player gets for free.</summary>
    public const int TestDriveCarId = 5;
    public const int FirstCarId = 1;

    public static void FirstTestDrive(Transform root)
    {
        var (frame, picture, button) = OfferWindow(root, "FirstTestDriveWindow", "test_drive_title", "fr_start");
        var window = frame.SceneObject.AddComponent<FirstTestDriveWindow>();
        window.Configure(TestDriveCarId, picture, button);
        GarageScreenLayout.SlideFrom(window, WidgetMoveDirection.Top);
    }

    public static void CollectFirstCar(Transform root)
    {
        var (frame, picture, button) = OfferWindow(root, "CollectFirstCarWindow", "achi_my_first_car_t", "reward_collect");
        var window = frame.SceneObject.AddComponent<CollectFirstCarWindow>();
        window.Configure(FirstCarId, picture, button);
        GarageScreenLayout.SlideFrom(window, WidgetMoveDirection.Top);
    }

    /// <summary>The statistics window: parts owned, upgrade levels, levels and trophies per stage, mileage and results.</summary>
    public static void CarStats(Transform root)
    {
        var frame = Panel(root, "CarStatsWindow", new Vector2(0.5f, 0.5f), new Vector2(1300f, 760f), new Vector2(0f, 0f));
        var t = frame.Transform;
        var window = frame.SceneObject.AddComponent<CarStatsWindow>();
        Text(t, "Title", "mg_car_info_title", Look.TitleSize, new Vector2(900f, 90f), new Vector2(0f, 318f));
        var close = Button(t, "Close", "ok", new Vector2(0.5f, 0f), new Vector2(320f, 96f), new Vector2(0f, 36f), Look.Accent, Look.AccentText);
        close.SceneObject.AddComponent<UisCloseButtonLink>();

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
        Rows(t, left, -315f, window);
        Rows(t, right, 315f, window);

        // Trophies of each stage: bronze, silver, gold out of the stage's levels.
        for (int s = 0; s < 3; s++)
        {
            var row = Box(t, "Stage" + (s + 1), new Vector2(0.5f, 0.5f), new Vector2(560f, 44f), new Vector2(315f, -110f - (s * 50f)));
            Bound(row.Transform, "Name", "{0}", Look.CaptionSize, new Vector2(120f, 44f), new Vector2(-220f, 0f), Look.TextSecondary, HorizontalTextAlignment.Left,
                new BindableEntry { Model = window, PropertyName = nameof(CarStatsWindow.Bind_Stage1Total), Format = "S" + (s + 1) });
            string n = (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Trophy(row.Transform, "Bronze", new Vector2(-70f, 0f), Look.Hex(0xC27C4A), Bind(window, "Bind_Stage" + n + "Bronze"));
            Trophy(row.Transform, "Silver", new Vector2(50f, 0f), Look.Hex(0xC9D1DB), Bind(window, "Bind_Stage" + n + "Silver"));
            Trophy(row.Transform, "Gold", new Vector2(170f, 0f), Look.Hex(0xF5C542), Bind(window, "Bind_Stage" + n + "Gold"));
        }

        GarageScreenLayout.SlideFrom(window, WidgetMoveDirection.Top);
    }

    private static void Rows(Transform t, (string Code, string Value, string? Total)[] rows, float x, CarStatsWindow window)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var (code, value, total) = rows[i];
            var row = Box(t, "Row_" + code, new Vector2(0.5f, 0.5f), new Vector2(560f, 48f), new Vector2(x, 230f - (i * 54f)));
            Text(row.Transform, "Caption", code, Look.CaptionSize, new Vector2(360f, 48f), new Vector2(-100f, 0f), Look.TextSecondary, HorizontalTextAlignment.Left);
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

    private static void Trophy(Transform row, string name, Vector2 position, Color colour, BindableEntry count)
    {
        var disc = Panel(row, name, new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), position + new Vector2(-30f, 0f), colour, 18f);
        disc.RaycastTarget = false;
        Bound(row, name + "Count", "{0}", Look.BodySize, new Vector2(70f, 44f), position + new Vector2(30f, 0f), Look.Text, HorizontalTextAlignment.Left, count);
    }

    private static (Image Frame, Image Picture, Button Button) OfferWindow(Transform root, string name, string title, string action)
    {
        var frame = Panel(root, name, new Vector2(0.5f, 0.5f), new Vector2(900f, 640f), Vector2.Zero);
        var t = frame.Transform;
        Text(t, "Title", title, Look.TitleSize, new Vector2(800f, 90f), new Vector2(0f, 248f));
        var stage = Panel(t, "PictureBack", new Vector2(0.5f, 0.5f), new Vector2(760f, 360f), new Vector2(0f, 20f), Look.PanelRaised, 16f);
        stage.RaycastTarget = false;
        var picture = UiFactory.Image(stage.Transform, "Car", Color.White, new Vector2(720f, 340f));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var button = Button(t, "Action", action, new Vector2(0.5f, 0f), new Vector2(420f, 104f), new Vector2(0f, 40f), Look.Accent, Look.AccentText);
        return (frame, picture, button);
    }

    /// <summary>Closes the window it sits in, as the back key does.</summary>
    public sealed class UisCloseButtonLink : Behaviour
    {
        protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => UisManager.OnBack(BackPressType.CloseButton));
    }
}
