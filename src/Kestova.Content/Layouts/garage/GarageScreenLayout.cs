using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts;

/// <summary>The garage screen: over the showroom it holds only the car-loading spinner.</summary>
internal sealed class GarageScreenLayout : UiLayout<GarageScreen>
{
    /// <summary>Where the garage's reflection cube comes from (painted from the showroom, see the garage scene).</summary>
    public const string ReflectionCube = "Reflections/Garage";

    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, GarageScreen ui)
    {
        // The open floor behind the menus turns the camera when dragged.
        var floor = holder.AddComponent<Image>();
        floor.Color = Color.Clear;
        holder.AddComponent<GarageDragArea>();

        var spinner = Panel(holder.Transform, "LoadCarIndicator", new Vector2(0.5f, 0.5f), new Vector2(440f, 110f), new Vector2(0f, -60f));
        spinner.RaycastTarget = false;
        var icon = Kit.Icon(spinner.Transform, "Icon", Icon.Restart, 60f, Look.Accent);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(64f, 0f), new Vector2(0.5f, 0.5f));
        icon.RaycastTarget = false;
        Text(spinner.Transform, "Text", "mg_loading_car", Look.BodySize, new Vector2(310f, 80f), new Vector2(50f, 0f), Look.Text);
        ui.Configure(ReflectionCube, spinner.SceneObject, icon.RectTransform);
    }
}

/// <summary>The garage's base bar: menu, cars, car info, upgrades, customisation and drive; empty tiles fill the slots of hidden buttons.</summary>
internal sealed class BottomGarageMenuWidgetLayout : UiLayout<BottomGarageMenuWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, BottomGarageMenuWidget ui)
    {
        var t = GarageBars.Bar(holder.Transform, "Bar").Transform;
        var size = new Vector2(250f, 126f);
        float[] x = GarageBars.Row([size.X, size.X, size.X, size.X, size.X, 420f]);
        var menu = MenuButton(t, "Menu", "mg_menu_title", Icon.Home, size, new Vector2(x[0], 0f));
        var cars = MenuButton(t, "Cars", "mg_cars_title", Icon.Car, size, new Vector2(x[1], 0f));
        var empties = new List<SceneObject>();
        for (int i = 2; i < 6; i++)
        {
            var slot = Panel(t, "Empty" + (i - 1), new Vector2(0.5f, 0.5f), i == 5 ? new Vector2(420f, 126f) : size, new Vector2(x[i], 0f), Look.PanelRaised.WithAlpha(0.35f), 20f);
            slot.RaycastTarget = false;
            empties.Add(slot.SceneObject);
        }

        var info = MenuButton(t, "CarInfo", "mg_car_info_title", Icon.Info, size, new Vector2(x[2], 0f));
        var upgrades = MenuButton(t, "Upgrades", "mg_upgrades_title", Icon.UpgradeSpeed, size, new Vector2(x[3], 0f));
        var custom = MenuButton(t, "Customization", "mg_customization_title", Icon.Paint, size, new Vector2(x[4], 0f));
        var drive = MenuButton(t, "Drive", "mg_drive_title", Icon.Play, new Vector2(420f, 126f), new Vector2(x[5], 0f), accent: true);
        ui.Configure(menu, cars, info, upgrades, custom, drive, empties.ToArray());
        ui.ConfigureMove(WidgetMoveDirection.Bottom, WidgetMoveDirection.Bottom);
    }
}

/// <summary>The customisation bar: back, windows, paint, rims and plates.</summary>
internal sealed class BottomCustomizationMenuWidgetLayout : UiLayout<BottomCustomizationMenuWidget>
{
    public override UiGroup Group => UiGroup.Garage;

    protected override void Build(UiObject holder, BottomCustomizationMenuWidget ui)
    {
        var t = GarageBars.Bar(holder.Transform, "Bar").Transform;
        var size = new Vector2(360f, 126f);
        float[] x = GarageBars.Row([250f, size.X, size.X, size.X, size.X]);
        var back = MenuButton(t, "CustomBack", "back", Icon.Back, new Vector2(250f, 126f), new Vector2(x[0], 0f));
        var windows = MenuButton(t, "Windows", "cus_windows_title", Icon.WindowTint, size, new Vector2(x[1], 0f));
        var paint = MenuButton(t, "Paint", "cus_paint_title", Icon.Paint, size, new Vector2(x[2], 0f));
        var rims = MenuButton(t, "Rims", "cus_rims_title", Icon.Rims, size, new Vector2(x[3], 0f));
        var plates = MenuButton(t, "Plates", "cus_plates_title", Icon.LicencePlate, size, new Vector2(x[4], 0f));
        ui.Configure(back, windows, paint, rims, plates);
        ui.ConfigureMove(WidgetMoveDirection.Bottom, WidgetMoveDirection.Bottom);
    }
}

/// <summary>The bar along the bottom that the menus' buttons stand on.</summary>
internal static class GarageBars
{
    /// <summary>The bar's width; its buttons keep <see cref="Padding"/> from its ends, as from its top and bottom.</summary>
    public const float Width = 1824f;

    public const float Padding = 24f;

    public static RoundedImage Bar(Transform holder, string name)
        => Panel(holder, name, new Vector2(0.5f, 0f), new Vector2(Width, Look.MenuBarHeight + Padding), new Vector2(0f, 24f));

    /// <summary>The centres of buttons of these widths set along the bar from end to end with equal gaps.</summary>
    public static float[] Row(float[] widths)
    {
        float inner = Width - (2f * Padding);
        float gap = (inner - widths.Sum()) / Math.Max(1, widths.Length - 1);
        var x = new float[widths.Length];
        float left = -inner / 2f;
        for (int i = 0; i < widths.Length; i++)
        {
            x[i] = left + (widths[i] / 2f);
            left += widths[i] + gap;
        }

        return x;
    }
}
