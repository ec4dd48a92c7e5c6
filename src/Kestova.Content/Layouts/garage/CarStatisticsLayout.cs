using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts.Garage;

/// <summary>The statistics panel on the left: four bars with the upgrade preview, the drive and the driving aids.</summary>
public static class CarStatisticsLayout
{
    public static void Widget(Transform root)
    {
        const float width = 520f;
        var panel = Panel(root, "CarStatisticsWidget", new Vector2(0f, 0.5f), new Vector2(width, 470f), new Vector2(Look.Margin, 70f));
        var t = panel.Transform;
        var widget = panel.SceneObject.AddComponent<CarStatisticsWidget>();

        var speed = StatBar(t, "Speed", "upgr_speed", width - 64f, new Vector2(0f, 170f), out _, widget, nameof(CarStatisticsWidget.Bind_SpeedUpgrade));
        var acceleration = StatBar(t, "Acceleration", "upgr_acceleration", width - 64f, new Vector2(0f, 90f), out _, widget, nameof(CarStatisticsWidget.Bind_AccelerationUpgrade));
        var brakes = StatBar(t, "Brakes", "upgr_brakes", width - 64f, new Vector2(0f, 10f), out _, widget, nameof(CarStatisticsWidget.Bind_BrakesUpgrade));
        var turning = StatBar(t, "Turning", "upgr_turning", width - 64f, new Vector2(0f, -70f), out _, widget, nameof(CarStatisticsWidget.Bind_TurningUpgrade));

        // Drive: one of three chips is on. Aids: three chips whose colour says whether the car has them.
        var awd = Chip(t, "DriveAwd", "AWD", new Vector2(-160f, -160f), Look.Accent, Look.AccentText);
        var fwd = Chip(t, "DriveFwd", "FWD", new Vector2(-160f, -160f), Look.Accent, Look.AccentText);
        var rwd = Chip(t, "DriveRwd", "RWD", new Vector2(-160f, -160f), Look.Accent, Look.AccentText);
        var abs = Chip(t, "Abs", "ABS", new Vector2(0f, -160f), Color.White, Look.TextDark);
        var esp = Chip(t, "Esp", "ESP", new Vector2(110f, -160f), Color.White, Look.TextDark);
        var tc = Chip(t, "Tc", "TC", new Vector2(220f, -160f), Color.White, Look.TextDark);
        widget.Configure(speed, acceleration, brakes, turning, awd.SceneObject, fwd.SceneObject, rwd.SceneObject, abs, esp, tc);
        widget._addonEnabled = Look.Cash;
        widget._addonDisabled = new Color(1f, 1f, 1f, 0.22f);
        GarageScreenLayout.SlideFrom(widget, WidgetMoveDirection.Left);
    }

    private static Image Chip(Transform parent, string name, string text, Vector2 position, Color fill, Color textColor)
    {
        var chip = Panel(parent, name, new Vector2(0.5f, 0.5f), new Vector2(96f, 48f), position, fill, 24f);
        chip.RaycastTarget = false;
        var label = UiFactory.Label(chip.Transform, "Text", text, 26f);
        label.Color = textColor;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        return chip;
    }
}
