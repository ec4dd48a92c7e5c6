using System.Numerics;
using Kestova.Content.Art;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.Gameplay.RunLook;

namespace Kestova.Content.Layouts.Gameplay;

/// <summary>
/// The gameplay group of the interface: the stage picker, the game screen with its controls and toolbars, and the
/// windows of the three modes. <see cref="BuildScreens"/>, <see cref="BuildWidgets"/> and <see cref="BuildWindows"/>
/// add them under an interface root in drawing order (screens at the back, windows in front).
/// </summary>
public static class GameplayLayouts
{
    public static void BuildScreens(Transform root)
    {
        StagePickerLayout.Build(root);
        var game = Holder(root, "GameScreen");
        game.AddComponent<GameScreen>();
    }

    public static void BuildWidgets(Transform root)
    {
        ControllersLayout.Build(root);
        ToolbarsLayout.BuildTimeAttack(root);
        ToolbarsLayout.BuildTestDrive(root);
    }

    public static void BuildWindows(Transform root)
    {
        TimeAttackLayouts.BuildStart(root);
        TimeAttackLayouts.BuildPlay(root);
        TimeAttackLayouts.BuildFinish(root);
        StagePickerLayout.BuildLevelWindow(root);
        DriveLayouts.BuildFreeRide(root);
        DriveLayouts.BuildTestDrive(root);
        DriveLayouts.BuildPause(root);
    }

    /// <summary>The pictures the run texts place inline (cash, gold, fuel), where no other part of the interface did.</summary>
    public static void RegisterInlineSprites()
    {
        if (!InlineSprites.IsRegistered("cur1")) InlineSprites.Register("cur1", GameplayArt.CashIcon);
        if (!InlineSprites.IsRegistered("cur2")) InlineSprites.Register("cur2", GameplayArt.GoldIcon);
        if (!InlineSprites.IsRegistered("fuel")) InlineSprites.Register("fuel", GameplayArt.FuelIcon);
    }
}

/// <summary>
/// An interface of the run screens alone, kept across scene loads: the canvas, the UI manager, the dimming and
/// blackout layers, the loading cover and the gameplay group. The developer scene plays through it.
/// </summary>
public static class RunInterface
{
    public static UisManager Build()
    {
        GameplayLayouts.RegisterInlineSprites();
        var cameraObj = new SceneObject("UiCamera");
        cameraObj.KeepAlive();
        var cam = cameraObj.AddComponent<Camera>();
        cam.Clear = CameraClear.DepthOnly;
        cam.Depth = 10;

        var root = UiFactory.Canvas("RunInterface", sortOrder: 0);
        root.KeepAlive();
        root.SetActive(false);
        var t = root.Transform;
        GameplayLayouts.BuildScreens(t);
        GameplayLayouts.BuildWidgets(t);
        ToolbarsLayout.BuildLayer<WindowBackgroundWidget>(t, "WindowBackground", Dim);
        GameplayLayouts.BuildWindows(t);
        ToolbarsLayout.BuildLoadingCover(t);
        ToolbarsLayout.BuildLayer<ScreenBlackoutWidget>(t, "ScreenBlackout", Hex(0x0A1222));

        var settings = root.AddComponent<InterfaceSettings>();
        if (Game.Localization.Localizer.Instance == null) root.AddComponent<Game.Localization.Localizer>();
        root.AddComponent<LastInputDevice>();
        var manager = root.AddComponent<UisManager>();
        manager._settings = settings;
        manager._uiRoot = root;
        manager._cam2D = cam;
        root.SetActive(true);
        if (GameConfig.Instance != null) GameConfig.Instance.SetLanguage(GameConfig.Instance.Profile.Settings.Language.Language, false);
        manager.StartRoutine(manager.Initialize());
        return manager;
    }
}
