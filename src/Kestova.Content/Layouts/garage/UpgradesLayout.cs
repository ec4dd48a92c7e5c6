using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts.Garage;

/// <summary>The upgrades page: the four kinds in a row with their levels, and the purchase panel.</summary>
public static class UpgradesLayout
{
    /// <summary>One slot of the row, as the selection frame moves by it.</summary>
    public const float Slot = 170f;

    public static void Parts(Transform root)
    {
        var panel = Panel(root, "UpgradesPartsWidget", new Vector2(0.5f, 0f), new Vector2((4 * Slot) + 40f, 200f), new Vector2(0f, 24f));
        var widget = panel.SceneObject.AddComponent<UpgradesPartsWidget>();
        var row = Box(panel.Transform, "Row", new Vector2(0.5f, 0.5f), new Vector2(4 * Slot, 170f), Vector2.Zero);
        var outline = Panel(row.Transform, "Outline", new Vector2(0f, 0.5f), new Vector2(Slot - 4f, 170f), Vector2.Zero, Look.Accent, 18f);
        outline.RectTransform.Pivot = new Vector2(0f, 0.5f);
        outline.RaycastTarget = false;
        var speed = Kind(row.Transform, "Speed", "upgr_speed", 0, widget, nameof(UpgradesPartsWidget.Bind_SpeedCurrent), nameof(UpgradesPartsWidget.Bind_SpeedMax));
        var acceleration = Kind(row.Transform, "Acceleration", "upgr_acceleration", 1, widget, nameof(UpgradesPartsWidget.Bind_AccelerationCurrent), nameof(UpgradesPartsWidget.Bind_AccelerationMax));
        var brakes = Kind(row.Transform, "Brakes", "upgr_brakes", 2, widget, nameof(UpgradesPartsWidget.Bind_BrakesCurrent), nameof(UpgradesPartsWidget.Bind_BrakesMax));
        var turning = Kind(row.Transform, "Turning", "upgr_turning", 3, widget, nameof(UpgradesPartsWidget.Bind_TurningCurrent), nameof(UpgradesPartsWidget.Bind_TurningMax));
        widget.Configure(speed, acceleration, brakes, turning, outline.RectTransform);
        GarageScreenLayout.SlideFromBottom(widget);
    }

    public static void Purchase(Transform root)
    {
        var (_, title, cur1, cur2, select) = PickerLayouts.PurchasePanel<UpgradesPurchaseWidget>(root, "UpgradesPurchaseWidget", out var widget);
        title.Configure("upgr_speed");
        select.SceneObject.GetComponentInChildren<TextBinder>(includeInactive: true)!.Configure("upgr_maxed");
        widget.Configure(title, cur1, cur2, select);
    }

    private static Button Kind(Transform row, string name, string code, int slot, UisBaseObject widget, string current, string max)
    {
        var tile = Panel(row, name, new Vector2(0f, 0.5f), new Vector2(Slot - 20f, 150f), new Vector2((slot * Slot) + 8f, 0f), Look.PanelRaised, 16f);
        tile.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var button = tile.SceneObject.AddComponent<Button>();
        button.TargetGraphic = tile;
        Text(tile.Transform, "Caption", code, Look.CaptionSize, new Vector2(Slot - 32f, 50f), new Vector2(0f, 34f), Look.Text);
        Bound(tile.Transform, "Level", "{0} / {1}", 40f, new Vector2(Slot - 32f, 56f), new Vector2(0f, -28f), Look.Accent, Kestova.Engine.Text.HorizontalTextAlignment.Center,
            Bind(widget, current), Bind(widget, max));
        return button;
    }
}
