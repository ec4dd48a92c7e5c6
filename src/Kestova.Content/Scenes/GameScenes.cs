using System.Numerics;
using Kestova.Content.Layouts;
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
        Models.RimThumbnails.Register();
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
        camera.BackgroundColor = UiKit.Skin.Colors.BackgroundBottom;
        camera.CullingMask = 0;
        camera.Depth = -100f;

        // Every screen, window and widget of the game, in layer order; the manager registers them on activation.
        var settings = cameraObject.AddComponent<InterfaceSettings>();
        var ui = UiLayouts.BuildInterface(camera, settings);
        StartupMarks.Mark("interface built");
        ui.KeepAlive();
        ui.AddComponent<UisNavigator>().Look = new UiKit.SkinFocusRing();
        ui.SetActive(true);

        root.AddComponent<MenuSceneManager>();
        StartupMarks.Mark("menu scene built");
    }

    /// <summary>The upgrade mark texts carry inline (the kit registers the currencies and fuel).</summary>
    private static void RegisterInlineSprites()
    {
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
