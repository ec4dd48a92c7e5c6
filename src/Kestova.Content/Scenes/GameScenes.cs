using System.Numerics;
using Kestova.Content.Layouts;
using Kestova.Content.Layouts.Garage;
using Kestova.Content.Layouts.Menu;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Scenes;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Scenes;
using Kestova.Game.UI;

namespace Kestova.Content.Scenes;

/// <summary>
/// The game's own scenes: "Intro" hands over to "Menu"; "Menu" carries the interface and the start-up and lives
/// for the whole game; "Garage" is the showroom the garage screen loads.
/// </summary>
public static class GameScenes
{
    public const string Intro = Constants.Scenes.Intro;
    public const string Menu = Constants.Scenes.Menu;
    public const string Garage = Constants.Scenes.Garage;

    /// <summary>The menu scene's persistent object.</summary>
    public const string MenuRootName = "MenuRoot";

    public static void Register()
    {
        SceneManager.Register(Intro, BuildIntro);
        SceneManager.Register(Menu, BuildMenu);
        SceneManager.Register(Garage, GarageScene.Build);
        GarageScene.RegisterResources();
        Models.Thumbnails.Register();
    }

    private static void BuildIntro()
    {
        var intro = new SceneObject("Intro");
        intro.AddComponent<IntroSceneManager>();
    }

    /// <summary>
    /// The interface and the start-up. Loading the scene again finds the first copy alive and builds nothing more.
    /// </summary>
    private static void BuildMenu()
    {
        var root = new SceneObject(MenuRootName);
        var single = root.AddComponent<KeepSingleInstance>();
        if (single.IsCopy)
        {
            return;
        }

        // The localizer wakes before the start-up reads the profile, whose language it then switches to.
        root.AddComponent<Kestova.Game.Localization.Localizer>();
        RegisterInlineSprites();
        var cameraObject = new SceneObject("UiCamera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = LayoutParts.Look.Hex(0x0F1A2E);
        camera.CullingMask = 0;
        camera.Depth = -100f;

        var ui = UiFactory.Canvas("UI");
        ui.SetActive(false);
        ui.KeepAlive();
        var t = ui.Transform;

        // Back to front: the menu's picture, the screens, the widgets, the window backdrop, the windows, the fades.
        MainMenuLayout.Background(t);
        MainMenuLayout.Screen(t);
        GarageScreenLayout.Screen(t);
        CarStatisticsLayout.Widget(t);
        PickerLayouts.CarPicker(t);
        PickerLayouts.CarPurchase(t);
        UpgradesLayout.Parts(t);
        UpgradesLayout.Purchase(t);
        PickerLayouts.CustomWindows(t);
        PickerLayouts.CustomColors(t);
        PickerLayouts.CustomRims(t);
        PickerLayouts.CustomPlates(t);
        PickerLayouts.CustomPurchase(t);
        GarageScreenLayout.BottomGarageMenu(t);
        GarageScreenLayout.BottomCustomizationMenu(t);
        MainMenuLayout.BottomMenu(t);
        Fade<WindowBackgroundWidget>(t, "WindowBackground", LayoutParts.Look.Dim);
        GarageWindowsLayout.FirstTestDrive(t);
        GarageWindowsLayout.CollectFirstCar(t);
        GarageWindowsLayout.CarStats(t);
        Fade<ScreenBlackoutWidget>(t, "ScreenBlackout", new Color(0f, 0f, 0f, 1f));
        MainMenuLayout.Loading(t);

        var settings = ui.AddComponent<InterfaceSettings>();
        var manager = ui.AddComponent<UisManager>();
        manager._settings = settings;
        manager._uiRoot = ui;
        manager._cam2D = camera;
        ui.AddComponent<UisNavigator>();
        ui.SetActive(true);

        root.AddComponent<MenuSceneManager>();
    }

    private static void Fade<T>(Transform parent, string name, Color visible)
        where T : UisWidgetColor, new()
    {
        var image = UiFactory.Image(parent, name, visible.WithAlpha(0f), Vector2.Zero);
        image.RectTransform.Stretch();
        var layer = image.SceneObject.AddComponent<T>();
        layer.SmoothColorData.Graphic = image;
        layer.SmoothColorData.VisibleColor = visible;
        layer.SmoothColorData.HiddenColor = visible.WithAlpha(0f);
    }

    /// <summary>The pictures texts carry inline: cash, gold, fuel and the upgrade mark.</summary>
    private static void RegisterInlineSprites()
    {
        Register("cur1", Art.InlineArt.Cash);
        Register("cur2", Art.InlineArt.Gold);
        Register("fuel", Art.InlineArt.Fuel);
        Register("upgrade", Art.InlineArt.Upgrade);

        static void Register(string name, Func<Texture> make)
        {
            if (!InlineSprites.IsRegistered(name))
            {
                InlineSprites.Register(name, make());
            }
        }
    }
}
