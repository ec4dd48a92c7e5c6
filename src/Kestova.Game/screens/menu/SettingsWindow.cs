using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Localization;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// Where the player changes the game's settings, in six sections: game services, language,
/// graphics, sound, gameplay and steering. Every change is written at once (into the profile,
/// or for the desktop's own settings into their file) and announced, so the car, the stage,
/// the controls, the window and the interface follow while they live.
/// </summary>
public sealed partial class SettingsWindow : UisWindowMove
{
    /// <summary>The render resolution factors offered.</summary>
    internal static readonly float[] _resolutions = [0.75f, 0.85f, 1f];

    // Layout data: the six section panels.
    internal SceneObject? _social;
    internal SceneObject? _language;
    internal SceneObject? _graphics;
    internal SceneObject? _sound;
    internal SceneObject? _gameplay;
    internal SceneObject? _steering;

    // Layout data: the sections' controls.
    internal SettingsSocial _socialSettings = new();
    internal SettingsLanguages _languageSettings = new();
    internal SettingsAudio _audioSettings = new();
    internal SettingsSteering _steeringSettings = new();
    internal SettingsDesktop _desktopSettings = new();
    internal Toggle[] _staticCarsQuality = [];
    internal Toggle[] _playersCarsQuality = [];
    internal Toggle[] _tireMarks = [];
    internal Toggle[] _resolution = [];
    internal Material? _staticCarsMat1;
    internal Material? _staticCarsMat2;
    internal Material? _staticCarsMat3;
    internal Material[] _staticCarsRefMats = [];

    private float _nativeX;
    private float _nativeY;

    /// <summary>The render resolution factors offered, in the order of the resolution toggles.</summary>
    public static IReadOnlyList<float> Resolutions => _resolutions;

    /// <summary>Layout: the window's panels and controls.</summary>
    public void Configure(Layout layout)
    {
        (_social, _language, _graphics, _sound, _gameplay, _steering) = (layout.Social, layout.Language, layout.Graphics, layout.Sound, layout.Gameplay, layout.Steering);
        _socialSettings = layout.SocialSettings;
        _languageSettings = layout.LanguageSettings;
        _audioSettings = layout.AudioSettings;
        _steeringSettings = layout.SteeringSettings;
        _desktopSettings = layout.DesktopSettings;
        _staticCarsQuality = layout.StaticCarsQuality;
        _playersCarsQuality = layout.PlayersCarsQuality;
        _tireMarks = layout.TireMarks;
        _resolution = layout.Resolution;
        _staticCarsMat1 = layout.ParkedCarMaterials.ElementAtOrDefault(0);
        _staticCarsMat2 = layout.ParkedCarMaterials.ElementAtOrDefault(1);
        _staticCarsMat3 = layout.ParkedCarMaterials.ElementAtOrDefault(2);
        _staticCarsRefMats = layout.ParkedCarQualityLooks;
    }

    /// <summary>The sections, in the order of the tabs.</summary>
    public enum SettingsState
    {
        Social = 0,
        Language = 1,
        Graphics = 2,
        Sound = 3,
        Gameplay = 4,
        Steering = 5,
    }

    /// <summary>The controller size or position changed.</summary>
    public static event Action? SteeringSettingsChanged;

    public static event EventHandler? AudioSoundVolumeChanged;

    public static event EventHandler? PlayersCarQualityChanged;

    public static event EventHandler? TireMarksEnabledChanged;

    public static event EventHandler? VisualSteeringSettingsChanged;

    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.Toolbars();

    /// <summary>The reference material of each parked-car quality level (the car set-up gives them the reflection).</summary>
    public IReadOnlyList<Material> StaticCarsRefMats => _staticCarsRefMats;

    public int Bind_AudioSound => (int)(Settings.Sound.Sound * 100f);

    public int Bind_AudioMusic => (int)(Settings.Sound.Music * 100f);

    public int Bind_ControllerScale => (int)(Settings.Steering.ControllersScale * 100f);

    public int Bind_ControllerPosition => (int)(Settings.Steering.ControllersPosition * 100f);

    /// <summary>The interface size in percent (desktop setting).</summary>
    public int Bind_InterfaceScale => DesktopSettings.Current.InterfaceScale;

    private static CfgSettings Settings => GameConfig.Instance.Profile.Settings;

    public override void OnAwake()
    {
        base.OnAwake();
        ShowSection(SettingsState.Social);
        _nativeX = Screen.Width;
        _nativeY = Screen.Height;
        CarSetupLinks.ParkedCarReflectionMaterials = () => _staticCarsRefMats;
        CarSetupLinks.ReapplyParkedCarsQuality = () => SetStaticCarsQuality(Settings.Graphics.StaticCarsQuality);
        if (GameConfig.Instance != null)
        {
            SetStaticCarsQuality(Settings.Graphics.StaticCarsQuality);
        }
    }

    /// <summary>Shows one section and hides the other five (the tabs do this in the layout too).</summary>
    public void ShowSection(SettingsState state)
    {
        SceneObject?[] panels = [_social, _language, _graphics, _sound, _gameplay, _steering];
        for (var i = 0; i < panels.Length; i++)
        {
            panels[i]?.SetActive(i == (int)state);
        }
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        SocialManager.AuthenticationFinished += OnAuthenticationFinished;
        RefreshSocial();

        _languageSettings.Refresh(Settings.Language.Language);

        var audio = _audioSettings;
        audio.AudioSoundSlider?.SetValueWithoutNotify(Settings.Sound.Sound * 100f);
        audio.AudioSoundSlider?.OnValueChanged.AddListener(AudioSoundSliderOnValueChanged);
        audio.AudioMusicSlider?.SetValueWithoutNotify(Settings.Sound.Music * 100f);
        audio.AudioMusicSlider?.OnValueChanged.AddListener(AudioMusicSliderOnValueChanged);

        var graphics = Settings.Graphics;
        Check(_staticCarsQuality, graphics.StaticCarsQuality);
        Check(_playersCarsQuality, graphics.PlayersCarQuality);
        Check(_tireMarks, graphics.TireMarksEnabled);
        for (var i = 0; i < _resolution.Length; i++)
        {
            _resolution[i].SetIsOnWithoutNotify(i < _resolutions.Length && _resolutions[i] == graphics.Resolution);
        }

        var steering = _steeringSettings;
        steering.ControllerScaleSlider?.SetValueWithoutNotify(Settings.Steering.ControllersScale * 100f);
        steering.ControllerScaleSlider?.OnValueChanged.AddListener(SteeringControllerScaleSliderOnValueChanged);
        steering.ControllerPositionSlider?.SetValueWithoutNotify(Settings.Steering.ControllersPosition * 100f);
        steering.ControllerPositionSlider?.OnValueChanged.AddListener(SteeringControllerPositionSliderOnValueChanged);
        Check(steering.TiltSteering, Settings.Steering.TiltSteering);
        Check(steering.InvertControls, Settings.Steering.InvertControls);

        _desktopSettings.Refresh(DesktopSettings.Current);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        SocialManager.AuthenticationFinished -= OnAuthenticationFinished;
        _audioSettings.AudioSoundSlider?.OnValueChanged.RemoveListener(AudioSoundSliderOnValueChanged);
        _audioSettings.AudioMusicSlider?.OnValueChanged.RemoveListener(AudioMusicSliderOnValueChanged);
        _steeringSettings.ControllerScaleSlider?.OnValueChanged.RemoveListener(SteeringControllerScaleSliderOnValueChanged);
        _steeringSettings.ControllerPositionSlider?.OnValueChanged.RemoveListener(SteeringControllerPositionSliderOnValueChanged);
        _desktopSettings.CancelRebind();
    }

    /// <summary>A short language code of the language list ("EN", "JA", …) or a culture code ("ja-JP").</summary>
    public void SetLanguage(string code) => GameConfig.Instance.SetLanguage(code.Contains('-', StringComparison.Ordinal) ? code : Codes.GetCode(code), true);

    public void AudioSoundSliderOnValueChanged(float value)
    {
        Settings.Sound.Sound = value / 100f;
        AudioManager.SetAudioVolume(Settings.Sound.Sound);
        OnBindablePropertyChanged(nameof(Bind_AudioSound), Bind_AudioSound);
        AudioSoundVolumeChanged?.Invoke(this, EventArgs.Empty);
    }

    public void AudioMusicSliderOnValueChanged(float value)
    {
        Settings.Sound.Music = value / 100f;
        AudioManager.SetMusicVolume(Settings.Sound.Music);
        OnBindablePropertyChanged(nameof(Bind_AudioMusic), Bind_AudioMusic);
    }

    public void SteeringControllerScaleSliderOnValueChanged(float value)
    {
        Settings.Steering.ControllersScale = value / 100f;
        OnBindablePropertyChanged(nameof(Bind_ControllerScale), Bind_ControllerScale);
        SteeringSettingsChanged?.Invoke();
    }

    public void SteeringControllerPositionSliderOnValueChanged(float value)
    {
        Settings.Steering.ControllersPosition = value / 100f;
        OnBindablePropertyChanged(nameof(Bind_ControllerPosition), Bind_ControllerPosition);
        SteeringSettingsChanged?.Invoke();
    }

    /// <summary>Gives the parked cars' materials the look of quality level <paramref name="value"/>, each keeping its own texture.</summary>
    public void SetStaticCarsQuality(int value)
    {
        if (value >= 0 && value < _staticCarsRefMats.Length)
        {
            var reference = _staticCarsRefMats[value];
            foreach (var material in new[] { _staticCarsMat1, _staticCarsMat2, _staticCarsMat3 })
            {
                if (material == null)
                {
                    continue;
                }

                material.Shader = reference.Shader;
                reference.MainTexture = material.MainTexture;
                material.CopyPropertiesFrom(reference);
            }
        }

        Settings.Graphics.StaticCarsQuality = (byte)Math.Clamp(value, 0, 255);
    }

    public void SetPlayersCarsQuality(int value)
    {
        Settings.Graphics.PlayersCarQuality = (byte)Math.Clamp(value, 0, 255);
        PlayersCarQualityChanged?.Invoke(this, EventArgs.Empty);
        CarSetupLinks.RaisePlayersCarQualityChanged();
    }

    public void SetTireMarksEnabled(int value)
    {
        Settings.Graphics.TireMarksEnabled = (byte)Math.Clamp(value, 0, 255);
        TireMarksEnabledChanged?.Invoke(this, EventArgs.Empty);
        CarSetupLinks.RaiseTireMarksEnabledChanged();
    }

    /// <summary>Stores the render resolution factor and draws the 3D scene at that fraction of the window.</summary>
    public void SetResolution(float value)
    {
        Settings.Graphics.Resolution = value;
        if (GameRuntime.HasCurrent)
        {
            GameRuntime.Current.Display.RenderScale = value;
        }
    }

    public void SetTiltSteeringEnabled(int value)
    {
        Settings.Steering.TiltSteering = (byte)Math.Clamp(value, 0, 255);
        VisualSteeringSettingsChanged?.Invoke(this, EventArgs.Empty);
    }

    public void SetInvertControlsEnabled(int value)
    {
        Settings.Steering.InvertControls = (byte)Math.Clamp(value, 0, 255);
        VisualSteeringSettingsChanged?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The gameplay section's interface-size slider (percent).</summary>
    public void InterfaceScaleSliderOnValueChanged(float value)
    {
        DesktopSettings.Current.SetInterfaceScale((int)MathF.Round(value));
        OnBindablePropertyChanged(nameof(Bind_InterfaceScale), Bind_InterfaceScale);
    }

    public void PlayButtonClick() => AudioManager.PlayButtonClick();

    /// <summary>Waits for the key or button of a rebinding.</summary>
    protected override void Update() => _desktopSettings.Poll();

    /// <summary>The size the window had when the settings were created.</summary>
    internal (float X, float Y) NativeSize => (_nativeX, _nativeY);

    /// <summary>Developer: throw the profile away.</summary>
    public void DevReset() => GameConfig.Instance.DevResetProfile();

    /// <summary>Developer: test the achievement banner.</summary>
    public void DevTestAchi() => GameManager.Instance.OnAchievementEarned(GameProgress.AchievementsManager.AchiNames.MyFirstCar);

    /// <summary>Developer: forget the cached remote settings.</summary>
    public void DevClearCache() => GameConfig.Instance.DevClearCachedServerData();

    /// <summary>Developer: open the game's store page.</summary>
    public void DevTestRateGame() => GameManager.OpenGameStore(true);

    /// <summary>The sign-in button: asks the game services to sign the player in.</summary>
    public void SignIn() => SocialManager.Instance?.SignIn();

    /// <summary>Opens the game services' achievements screen (signing in first when needed).</summary>
    public void ShowAchievements() => SocialManager.Instance?.ShowAchievementsUi();

    /// <summary>Opens the game services' leaderboard screen (signing in first when needed).</summary>
    public void ShowLeaderboards() => SocialManager.Instance?.ShowLeaderboardsUi();

    private void OnAuthenticationFinished(object? sender, EventArgs e)
    {
        _socialSettings.SignInButton?.SetActive(SocialManager.Instance is { Authenticated: false });
        _socialSettings.SignedIn?.SetActive(SocialManager.Instance is { Authenticated: true });
    }

    private static void Check(Toggle[] toggles, int value)
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            toggles[i].SetIsOnWithoutNotify(i == value);
        }
    }

    private void RefreshSocial()
    {
        var social = _socialSettings;
        var manager = SocialManager.Instance;
        social.SignInButton?.SetActive(manager != null && !manager.Authenticated && !manager.Authenticating);
        social.SignedIn?.SetActive(manager is { Authenticated: true });
        social.SignOutButton?.SetActive(false);
        social.FacebookHolder?.SetActive(false);
    }
}

public sealed partial class SettingsWindow
{
    /// <summary>What the layout hands the window.</summary>
    public sealed class Layout
    {
        public SceneObject? Social;
        public SceneObject? Language;
        public SceneObject? Graphics;
        public SceneObject? Sound;
        public SceneObject? Gameplay;
        public SceneObject? Steering;
        public SettingsSocial SocialSettings = new();
        public SettingsLanguages LanguageSettings = new();
        public SettingsAudio AudioSettings = new();
        public SettingsSteering SteeringSettings = new();
        public SettingsDesktop DesktopSettings = new();
        public Toggle[] StaticCarsQuality = [];
        public Toggle[] PlayersCarsQuality = [];
        public Toggle[] TireMarks = [];
        public Toggle[] Resolution = [];

        /// <summary>The materials the parked cars share (up to three).</summary>
        public Material[] ParkedCarMaterials = [];

        /// <summary>The look of each parked-car quality level.</summary>
        public Material[] ParkedCarQualityLooks = [];
    }
}

/// <summary>The game-service section's buttons.</summary>
public sealed class SettingsSocial
{
    public SceneObject? SignInButton;
    public SceneObject? SignOutButton;
    public SceneObject? FacebookHolder;
    public SceneObject? FacebookLogin;
    public SceneObject? FacebookLogout;
    public SceneObject? FacebookInvite;

    /// <summary>Says the player is signed in (the desktop has no sign-out here, as the phone had none).</summary>
    public SceneObject? SignedIn;
}

/// <summary>One toggle per language, and the map from culture code to toggle built on first use.</summary>
public sealed class SettingsLanguages
{
    public Toggle? English;
    public Toggle? German;
    public Toggle? French;
    public Toggle? Polish;
    public Toggle? Italian;
    public Toggle? Spanish;
    public Toggle? PortugueseBr;
    public Toggle? Japanese;
    public Toggle? Korean;
    public Toggle? Russian;
    public Toggle? Turkish;
    public Toggle? ChineseTr;
    public Toggle? Hindi;

    private Dictionary<string, Toggle?>? _buttons;

    /// <summary>Every toggle off, then the active language's on.</summary>
    public void Refresh(string activeCode)
    {
        _buttons ??= new Dictionary<string, Toggle?>
        {
            ["en-US"] = English,
            ["de-DE"] = German,
            ["fr-FR"] = French,
            ["pl-PL"] = Polish,
            ["it-IT"] = Italian,
            ["es-ES"] = Spanish,
            ["pt-BR"] = PortugueseBr,
            ["ja-JP"] = Japanese,
            ["ko-KR"] = Korean,
            ["ru-RU"] = Russian,
            ["tr-TR"] = Turkish,
            ["zh-HK"] = ChineseTr,
            ["hi-IN"] = Hindi,
        };
        foreach (var toggle in _buttons.Values)
        {
            toggle?.SetIsOnWithoutNotify(false);
        }

        if (_buttons.TryGetValue(activeCode, out var active))
        {
            active?.SetIsOnWithoutNotify(true);
        }
    }
}

/// <summary>The sound section's sliders, in percent.</summary>
public sealed class SettingsAudio
{
    public Slider? AudioSoundSlider;
    public Slider? AudioMusicSlider;
}

/// <summary>The steering section: controller size and position (percent), tilt steering and inverted controls.</summary>
public sealed class SettingsSteering
{
    public Slider? ControllerScaleSlider;
    public Slider? ControllerPositionSlider;
    public Toggle[] TiltSteering = [];
    public Toggle[] InvertControls = [];
}
