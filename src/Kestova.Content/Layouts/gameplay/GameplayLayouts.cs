/*
 * Connects the gameplay windows to the interface builder and starts an interface made of them.
 * GameplayLayout fixes the group and reports its type argument as the class, while its public
 * Build calls the typed Make. The sealed layouts forward Make to a static builder, except
 * GameScreenLayout, which makes its own holder. RunInterface.Build creates a camera and settings,
 * has UiLayouts assemble the chosen layouts, adds the loading cover and localizer, activates the
 * root and then starts the manager's initialisation.
 */
using Kestova.Content.Layouts.Gameplay;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>A layout of the gameplay group built by one of the run builders.</summary>
internal abstract class GameplayLayout<T> : UiLayout
    where T : UisBaseObject
{
    public override UiGroup Group => UiGroup.Gameplay;

    /// <summary>
    /// Taken from the type argument, so the reported class and the return type of Make cannot drift
    /// apart.
    /// </summary>
    public override Type UiClass => typeof(T);

    /// <summary>
    /// Widens the result of Make to the base type that callers of UiLayout expect; a new layout
    /// only has to supply Make.
    /// </summary>
    public override UisBaseObject Build(Transform parent) => Make(parent);

    protected abstract T Make(Transform parent);
}

internal sealed class StagePickerScreenLayout : GameplayLayout<StagePickerScreen>
{
    protected override StagePickerScreen Make(Transform parent) => StagePickerLayout.Build(parent);
}

internal sealed class GameScreenLayout : GameplayLayout<GameScreen>
{
    // The game screen draws nothing of its own: the stage shows through. The interface root keeps track of the
    // device used last, for the key hints of the run windows.
    protected override GameScreen Make(Transform parent)
    {
        // The tracker sits on the parent, not on the screen's holder, and is added only when
        // missing, so building the screen again under the same parent does not add a second one.
        if (parent.SceneObject.GetComponent<LastInputDevice>() == null) parent.SceneObject.AddComponent<LastInputDevice>();
        return RunLook.Holder(parent, nameof(GameScreen)).AddComponent<GameScreen>();
    }
}

internal sealed class GameControllersWidgetLayout : GameplayLayout<GameControllersWidget>
{
    /// <summary>
    /// The three play windows below return the same -10; the other layouts here keep the inherited
    /// order.
    /// </summary>
    public override int Order => -10;

    protected override GameControllersWidget Make(Transform parent) => ControllersLayout.Build(parent);
}

internal sealed class ToolbarTimeAttackWidgetLayout : GameplayLayout<ToolbarTimeAttackWidget>
{
    protected override ToolbarTimeAttackWidget Make(Transform parent) => ToolbarsLayout.BuildTimeAttack(parent);
}

internal sealed class ToolbarTestDriveWidgetLayout : GameplayLayout<ToolbarTestDriveWidget>
{
    protected override ToolbarTestDriveWidget Make(Transform parent) => ToolbarsLayout.BuildTestDrive(parent);
}

internal sealed class TimeAttackPlayWindowLayout : GameplayLayout<TimeAttackPlayWindow>
{
    public override int Order => -10;

    protected override TimeAttackPlayWindow Make(Transform parent) => TimeAttackLayouts.BuildPlay(parent);
}

internal sealed class FreeRidePlayWindowLayout : GameplayLayout<FreeRidePlayWindow>
{
    public override int Order => -10;

    protected override FreeRidePlayWindow Make(Transform parent) => DriveLayouts.BuildFreeRidePlay(parent);
}

internal sealed class TestDrivePlayWindowLayout : GameplayLayout<TestDrivePlayWindow>
{
    public override int Order => -10;

    protected override TestDrivePlayWindow Make(Transform parent) => DriveLayouts.BuildTestDrivePlay(parent);
}

internal sealed class TimeAttackStartWindowLayout : GameplayLayout<TimeAttackStartWindow>
{
    protected override TimeAttackStartWindow Make(Transform parent) => TimeAttackLayouts.BuildStart(parent);
}

internal sealed class TimeAttackFinishWindowLayout : GameplayLayout<TimeAttackFinishWindow>
{
    protected override TimeAttackFinishWindow Make(Transform parent) => TimeAttackLayouts.BuildFinish(parent);
}

internal sealed class TimeAttackLevelWindowLayout : GameplayLayout<TimeAttackLevelWindow>
{
    protected override TimeAttackLevelWindow Make(Transform parent) => StagePickerLayout.BuildLevelWindow(parent);
}

internal sealed class FreeRideStartWindowLayout : GameplayLayout<FreeRideStartWindow>
{
    protected override FreeRideStartWindow Make(Transform parent) => DriveLayouts.BuildFreeRide(parent);
}

internal sealed class TestDriveStartWindowLayout : GameplayLayout<TestDriveStartWindow>
{
    protected override TestDriveStartWindow Make(Transform parent) => DriveLayouts.BuildTestDrive(parent);
}

internal sealed class PauseWindowLayout : GameplayLayout<PauseWindow>
{
    protected override PauseWindow Make(Transform parent) => DriveLayouts.BuildPause(parent);
}

/// <summary>
/// An interface of the run screens alone, kept across scene loads: the gameplay group and the toolbars on the kit's
/// interface root, the loading cover, the localizer and the device tracker. The developer scene plays through it.
/// </summary>
public static class RunInterface
{
    /// <summary>
    /// Each call creates new objects and marks the camera, the settings and the root to outlive
    /// scene loads, so a second call would leave two interfaces alive.
    /// </summary>
    public static UisManager Build()
    {
        var cameraObj = new SceneObject("UiCamera");
        cameraObj.KeepAlive();
        var cam = cameraObj.AddComponent<Camera>();
        cam.Clear = CameraClear.DepthOnly;
        // An empty mask selects no scene layer, and the clear mode above resets depth alone, so
        // this camera does not wipe the colours already drawn.
        cam.CullingMask = 0;
        cam.Depth = -100f;

        var settingsObj = new SceneObject("InterfaceSettings");
        settingsObj.KeepAlive();
        var settings = settingsObj.AddComponent<InterfaceSettings>();
        // The "or" parts belong to the name pattern, so a layout passes if it is in the gameplay
        // group or bears one of the three toolbar names. Renaming one of those toolbar layouts
        // would silently drop it from this interface.
        var root = UiLayouts.BuildInterface(cam, settings, l => l.Group == UiGroup.Gameplay || l.Name is "ToolbarWidget" or "ToolbarCurrencyWidget" or "ToolbarGoBackWidget");
        root.KeepAlive();
        ToolbarsLayout.BuildLoadingCover(root.Transform);
        // The localizer is shared through its Instance, so one that already exists is kept and no
        // second is added.
        if (Game.Localization.Localizer.Instance == null) root.AddComponent<Game.Localization.Localizer>();
        root.SetActive(true);
        // Applies the language stored in the profile; without a GameConfig this step is skipped
        // and the interface still starts.
        if (GameConfig.Instance != null) GameConfig.Instance.SetLanguage(GameConfig.Instance.Profile.Settings.Language.Language, false);
        var manager = root.GetComponent<UisManager>()!;
        // Initialisation runs as a routine on the manager, so the caller may receive the manager
        // before that routine has finished.
        manager.StartRoutine(manager.Initialize());
        return manager;
    }
}
