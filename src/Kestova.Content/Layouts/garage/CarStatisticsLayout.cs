using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts;

/// <summary>The statistics panel on the left: four bars with the upgrade preview, the drive and the driving aids.</summary>
internal sealed class CarStatisticsWidgetLayout : UiLayout<CarStatisticsWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, CarStatisticsWidget ui)
    {
        const float width = 520f;

        // Taller than the four bars need, downwards, for two rows of chips under them.
        var panel = Panel(holder.Transform, "Panel", new Vector2(0f, 0.5f), new Vector2(width, 510f), new Vector2(Look.Margin, 50f));
        var t = panel.Transform;
        var speed = StatBar(t, "Speed", "upgr_speed", width - 64f, new Vector2(0f, 190f), out _, ui, nameof(CarStatisticsWidget.Bind_SpeedUpgrade));
        var acceleration = StatBar(t, "Acceleration", "upgr_acceleration", width - 64f, new Vector2(0f, 112f), out _, ui, nameof(CarStatisticsWidget.Bind_AccelerationUpgrade));
        var brakes = StatBar(t, "Brakes", "upgr_brakes", width - 64f, new Vector2(0f, 34f), out _, ui, nameof(CarStatisticsWidget.Bind_BrakesUpgrade));
        var turning = StatBar(t, "Turning", "upgr_turning", width - 64f, new Vector2(0f, -44f), out _, ui, nameof(CarStatisticsWidget.Bind_TurningUpgrade));

        // The drive: one of three chips is on. The aids: three chips whose colour says whether the car has them.
        // Two to a row, wide enough for the longest names (Japanese, Hindi) on one line.
        float column = (ChipWidth + ChipGap) / 2f;
        var drive = new Vector2(-column, -140f);
        var awd = Chip(t, "DriveAwd", "gar_drive_awd", drive, Look.Accent, Look.AccentText);
        var fwd = Chip(t, "DriveFwd", "gar_drive_fwd", drive, Look.Accent, Look.AccentText);
        var rwd = Chip(t, "DriveRwd", "gar_drive_rwd", drive, Look.Accent, Look.AccentText);
        var abs = Chip(t, "Abs", "gar_aid_abs", new Vector2(column, -140f), Color.White, Look.TextDark);
        var esp = Chip(t, "Esp", "gar_aid_esp", new Vector2(-column, -200f), Color.White, Look.TextDark);
        var tc = Chip(t, "Tc", "gar_aid_tc", new Vector2(column, -200f), Color.White, Look.TextDark);
        ui.Configure(speed, acceleration, brakes, turning, awd.SceneObject, fwd.SceneObject, rwd.SceneObject, abs, esp, tc);
        ui._addonEnabled = Look.Cash;
        ui._addonDisabled = new Color(1f, 1f, 1f, 0.22f);
        ui.ConfigureMove(WidgetMoveDirection.Left, WidgetMoveDirection.Left);
    }

    private const float ChipWidth = 220f;
    private const float ChipGap = 16f;

    private static Image Chip(Transform parent, string name, string code, Vector2 position, Color fill, Color textColor)
    {
        var chip = Panel(parent, name, new Vector2(0.5f, 0.5f), new Vector2(ChipWidth, 48f), position, fill, 24f);
        chip.RaycastTarget = false;
        var label = Text(chip.Transform, "Text", code, 24f, new Vector2(ChipWidth - 24f, 44f), Vector2.Zero, textColor);
        label.Material = TextMaterial.Plain;
        label.Wrap = false;
        label.AutoSize = true;
        label.MinFontSize = 16f;
        label.MaxFontSize = 24f;
        return chip;
    }
}
