using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts.Garage;

/// <summary>The garage screen with its car-loading spinner, and the garage's two bottom bars.</summary>
public static class GarageScreenLayout
{
    /// <summary>Where the garage's reflection cube comes from (made from the showroom, see the garage scene).</summary>
    public const string ReflectionCube = "Reflections/Garage";

    public static void Screen(Transform root)
    {
        var screen = UiFactory.Panel(root, "GarageScreen");
        var spinner = Panel(screen.Transform, "LoadCarIndicator", new Vector2(0.5f, 0.5f), new Vector2(420f, 110f), new Vector2(0f, -60f));
        spinner.RaycastTarget = false;
        var icon = Panel(spinner.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(36f, 0f), Look.Accent, 10f);
        icon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(64f, 0f);
        icon.RaycastTarget = false;
        Text(spinner.Transform, "Text", "mg_loading_car", Look.BodySize, new Vector2(300f, 80f), new Vector2(50f, 0f), Look.Text);
        screen.AddComponent<GarageScreen>().Configure(ReflectionCube, spinner.SceneObject, icon.RectTransform);
    }

    /// <summary>The base bar: menu, cars, car info, upgrades, customisation and drive; empty tiles fill the slots of hidden buttons.</summary>
    public static void BottomGarageMenu(Transform root)
    {
        var bar = Bar(root, "BottomGarageMenuWidget");
        var t = bar.Transform;
        var size = new Vector2(250f, 126f);
        float[] x = [-780f, -510f, -240f, 30f, 300f, 660f];
        var menu = MenuButton(t, "Menu", "mg_menu_title", string.Empty, size, new Vector2(x[0], 0f));
        var cars = MenuButton(t, "Cars", "mg_cars_title", string.Empty, size, new Vector2(x[1], 0f));
        var empties = new List<SceneObject>();
        for (int i = 2; i < 6; i++)
        {
            var slot = Panel(t, "Empty" + (i - 1), new Vector2(0.5f, 0.5f), i == 5 ? new Vector2(420f, 126f) : size, new Vector2(x[i], 0f), Look.PanelRaised.WithAlpha(0.35f), 20f);
            slot.RaycastTarget = false;
            empties.Add(slot.SceneObject);
        }

        var info = MenuButton(t, "CarInfo", "mg_car_info_title", string.Empty, size, new Vector2(x[2], 0f));
        var upgrades = MenuButton(t, "Upgrades", "mg_upgrades_title", string.Empty, size, new Vector2(x[3], 0f));
        var custom = MenuButton(t, "Customization", "mg_customization_title", string.Empty, size, new Vector2(x[4], 0f));
        var drive = MenuButton(t, "Drive", "mg_drive_title", string.Empty, new Vector2(420f, 126f), new Vector2(x[5], 0f), accent: true);
        bar.SceneObject.AddComponent<BottomGarageMenuWidget>().Configure(menu, cars, info, upgrades, custom, drive, empties.ToArray());
        SlideFromBottom(bar.SceneObject.GetComponent<BottomGarageMenuWidget>()!);
    }

    /// <summary>The customisation bar: back, windows, paint, rims and plates.</summary>
    public static void BottomCustomizationMenu(Transform root)
    {
        var bar = Bar(root, "BottomCustomizationMenuWidget");
        var t = bar.Transform;
        var size = new Vector2(300f, 126f);
        var back = MenuButton(t, "Back", "back", string.Empty, new Vector2(250f, 126f), new Vector2(-760f, 0f));
        var windows = MenuButton(t, "Windows", "cus_windows_title", string.Empty, size, new Vector2(-420f, 0f));
        var paint = MenuButton(t, "Paint", "cus_paint_title", string.Empty, size, new Vector2(-100f, 0f));
        var rims = MenuButton(t, "Rims", "cus_rims_title", string.Empty, size, new Vector2(220f, 0f));
        var plates = MenuButton(t, "Plates", "cus_plates_title", string.Empty, size, new Vector2(540f, 0f));
        var widget = bar.SceneObject.AddComponent<BottomCustomizationMenuWidget>();
        widget.Configure(back, windows, paint, rims, plates);
        SlideFromBottom(widget);
    }

    internal static Image Bar(Transform root, string name)
        => Panel(root, name, new Vector2(0.5f, 0f), new Vector2(1824f, Look.MenuBarHeight + 24f), new Vector2(0f, 24f));

    internal static void SlideFromBottom(ISmoothMoveUis widget)
    {
        widget.SmoothMoveData.From = WidgetMoveDirection.Bottom;
        widget.SmoothMoveData.To = WidgetMoveDirection.Bottom;
    }

    internal static void SlideFrom(ISmoothMoveUis widget, WidgetMoveDirection direction)
    {
        widget.SmoothMoveData.From = direction;
        widget.SmoothMoveData.To = direction;
    }
}
