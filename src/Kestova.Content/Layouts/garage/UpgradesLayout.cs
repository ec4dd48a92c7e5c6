/*
 * Builds the garage's upgrades page: a row of four upgrade tiles and the purchase panel beside it.
 * Kind makes each tile from a slot number and two member names, and the row's Build hands the four
 * buttons and the selection outline to the widget. The purchase layout takes its panel from
 * Strips.PurchasePanel and only rewrites the title and the select caption. Slot ties the tiles to
 * the frame, so both depend on the same spacing.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts;

/// <summary>The upgrades page's row: the four kinds with their levels, and the frame on the chosen one.</summary>
internal sealed class UpgradesPartsWidgetLayout : UiLayout<UpgradesPartsWidget>
{
    /// <summary>One slot of the row, as the selection frame moves by it.</summary>
    public const float Slot = 170f;

    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, UpgradesPartsWidget ui)
    {
        // Four slots make 680 units and the panel is 720, which leaves 20 at each end. The row is
        // exactly 680 wide, so slot 0 begins at its left edge.
        var panel = Panel(holder.Transform, "Panel", new Vector2(0.5f, 0f), new Vector2((4 * Slot) + 40f, 200f), new Vector2(0f, 24f));
        var row = Box(panel.Transform, "Row", new Vector2(0.5f, 0.5f), new Vector2(4 * Slot, 170f), Vector2.Zero);
        // The frame is 166 wide around a 150-wide tile that starts 8 units into the slot, so 8
        // units show on either side. With its pivot on the left edge, slot 2 puts the frame at 340
        // and the tile at 348.
        var outline = Panel(row.Transform, "Outline", new Vector2(0f, 0.5f), new Vector2(Slot - 4f, 170f), Vector2.Zero, Look.Accent, 18f);
        outline.RectTransform.Pivot = new Vector2(0f, 0.5f);
        outline.RaycastTarget = false;
        // The slot numbers run 0 to 3 without gaps, and Configure below takes the buttons in the
        // same order; they share one type, so the compiler would not notice a swap.
        var speed = Kind(row.Transform, "UpgradeSpeed", "upgr_speed", UiKit.Icon.UpgradeSpeed, 0, ui, nameof(UpgradesPartsWidget.Bind_SpeedCurrent), nameof(UpgradesPartsWidget.Bind_SpeedMax));
        var acceleration = Kind(row.Transform, "UpgradeAcceleration", "upgr_acceleration", UiKit.Icon.UpgradeAcceleration, 1, ui, nameof(UpgradesPartsWidget.Bind_AccelerationCurrent), nameof(UpgradesPartsWidget.Bind_AccelerationMax));
        var brakes = Kind(row.Transform, "UpgradeBrakes", "upgr_brakes", UiKit.Icon.UpgradeBrakes, 2, ui, nameof(UpgradesPartsWidget.Bind_BrakesCurrent), nameof(UpgradesPartsWidget.Bind_BrakesMax));
        var turning = Kind(row.Transform, "UpgradeTurning", "upgr_turning", UiKit.Icon.UpgradeTurning, 3, ui, nameof(UpgradesPartsWidget.Bind_TurningCurrent), nameof(UpgradesPartsWidget.Bind_TurningMax));
        ui.Configure(speed, acceleration, brakes, turning, outline.RectTransform);
        ui.ConfigureMove(WidgetMoveDirection.Bottom, WidgetMoveDirection.Bottom);
    }

    /// <summary>
    /// Builds one tile and returns its button. The member names come in as strings for Bind, and
    /// callers use nameof so that a rename is caught when compiling.
    /// </summary>
    private static Button Kind(Transform row, string name, string code, UiKit.Icon icon, int slot, UisBaseObject widget, string current, string max)
    {
        var tile = Panel(row, name, new Vector2(0f, 0.5f), new Vector2(Slot - 20f, 150f), new Vector2((slot * Slot) + 8f, 0f), Look.PanelRaised, 16f);
        tile.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var button = tile.SceneObject.AddComponent<Button>();
        button.TargetGraphic = tile;
        var glyph = UiKit.Kit.Icon(tile.Transform, "Icon", icon, 44f, Look.Text);
        // Icon, caption and level are stacked without overlap: the icon ends at 18, the caption
        // spans 14 to -22 and the level starts at -22.
        glyph.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        glyph.RaycastTarget = false;
        Text(tile.Transform, "Caption", code, 22f, new Vector2(Slot - 28f, 36f), new Vector2(0f, -4f), Look.TextSecondary);
        // The order of the two bindings matters: current fills {0} and max fills {1}, so level 2
        // of 5 reads "2 / 5".
        Bound(tile.Transform, "Level", "{0} / {1}", 34f, new Vector2(Slot - 32f, 44f), new Vector2(0f, -44f), Look.Accent, Engine.Text.HorizontalTextAlignment.Center,
            Bind(widget, current), Bind(widget, max));
        return button;
    }
}

/// <summary>The upgrades page's purchase panel: the next level's prices, or "maxed" at the top level.</summary>
internal sealed class UpgradesPurchaseWidgetLayout : UiLayout<UpgradesPurchaseWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, UpgradesPurchaseWidget ui)
    {
        var (_, title, cur1, cur2, select) = Strips.PurchasePanel(holder, ui);
        title.Configure("upgr_speed");
        // The select button serves here as the "maxed" sign, since it occupies the place of the
        // two buy buttons.
        select.SceneObject.GetComponentInChildren<TextBinder>(includeInactive: true)!.Configure("upgr_maxed");
        ui.Configure(title, cur1, cur2, select);
    }
}
