using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.Stages;

namespace Kestova.Game.Core;

/// <summary>
/// Every link between parts of the game that do not own each other, in one place: who takes the
/// back key, which window congratulates on a level, where the stage manager finds its screens,
/// which stage the parking place reports to, the car set-up's notifications, the game-services
/// platform, the audio behind the sound names, the remote settings client, the virtual input
/// registries and the game manager's start-up flags. Each starts as a stand-in that does nothing;
/// its owner installs itself when it is created. The links belong to the running game: a host that
/// starts begins with all of them back at their stand-ins, so nothing set in one run reaches the next.
/// The older entry points (<see cref="GameHooks"/>, <see cref="StageHooks"/>, <see cref="StageLink"/>,
/// <see cref="Cars.CarSetupLinks"/>, <see cref="GameServices"/>, <see cref="AudioManager.Output"/>,
/// <see cref="RemoteConfigClient.DefaultInstance"/>) read and write these.
/// </summary>
public sealed class GameLinks
{
    /// <summary>The running game's links.</summary>
    public static GameLinks Current => LinkRegistry.Current.Get<GameLinks>();

    // The state hub and the game manager.
    public ILanguageSwitcher Localizer { get; set; } = GameHooks.Nothing.Instance;

    public IBackKeyHandler BackKey { get; set; } = GameHooks.Nothing.Instance;

    public ILevelUpWindow LevelUpWindow { get; set; } = GameHooks.Nothing.Instance;

    public IQuitGameWindow QuitGameWindow { get; set; } = GameHooks.Nothing.Instance;

    public ISaveProblemNotice SaveProblem { get; set; } = GameHooks.Nothing.Instance;

    public Func<IAchievementNotification> AchievementNotification { get; set; } = static () => GameHooks.Nothing.Instance;

    public bool ReadyToGo { get; set; }

    public bool LoadingCar { get; set; }

    // The stage.
    public IStageScreens StageScreens { get; set; } = StageHooks.Nothing.Instance;

    public Func<Func<float, float>> StageEasing { get; set; } = StageHooks.DefaultEasing;

    public IStageRun? StageRun { get; set; }

    // The car set-up.
    public Action? PlayersCarQualityChanged { get; set; }

    public Action? TireMarksEnabledChanged { get; set; }

    public Action<float>? ZoomChanged { get; set; }

    public Func<bool> GameScreenVisible { get; set; } = static () => false;

    public Func<IEnumerable<Material>> ParkedCarReflectionMaterials { get; set; } = static () => [];

    public Action ReapplyParkedCarsQuality { get; set; } = static () => { };

    // Services.
    public IGameServices GameServices { get; set; } = SignedOutGameServices.Instance;

    public IAudioPackage Audio { get; set; } = EngineAudioPackage.Instance;

    internal string? CurrentPlaylistName { get; set; }

    internal bool IsMusicPlaying { get; set; }

    /// <summary>The remote settings client; made from the assets and the data folder on first use.</summary>
    public RemoteConfigClient? RemoteConfig { get; set; }

    // Input.
    internal VirtualInput TouchInput { get; } = new MobileInput();

    internal VirtualInput HardwareInput { get; } = new MobileInput();

    internal VirtualInput? ActiveInput { get; set; }

    /// <summary>The desktop settings in use (made with the defaults on first use).</summary>
    public DesktopSettings? DesktopSettings { get; set; }

    /// <summary>Called at each step of a safe file write (tests stop a save where a kill could).</summary>
    internal Action<string>? SafeFileStep { get; set; }
}
