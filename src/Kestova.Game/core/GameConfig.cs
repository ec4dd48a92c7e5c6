using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Game.Cars;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Core;

/// <summary>
/// The one holder of the game's state: the live profile, the build constants,
/// the economy and the special offers. Every change of cash, gold, fuel and
/// experience goes through <see cref="UpdateInventory"/>, which also levels
/// the player up and announces the changes.
/// </summary>
public partial class GameConfig : BindableModel
{
    public enum StoreType
    {
        Google = 1,
        Amazon = 2,
        Apple = 3,
    }

    public const Serializer.EncryptionType ProfileEncryptionType = Serializer.EncryptionType.Byte;
    public const string ProfileFileName = "profile.dat";
    public const string CachedSettingsFileName = "cachedServerSettings.dat";

    private static CultureInfo? _currentCulture;

    /// <summary>Build constants; read from the assets when the hub is created unless set before.</summary>
    public CfgStatic Static = null!;

    /// <summary>The car catalogue; read from the assets when the hub is created unless set before.</summary>
    public CfgCars Cars = null!;

    /// <summary>The live profile; replaced by <see cref="LoadProfile"/> at start-up.</summary>
    public CfgProfile Profile = new();

    /// <summary>The economy: defaults, overwritten from the remote configuration.</summary>
    public CfgServer Server = new();

    /// <summary>Special offers, indexed by <see cref="CfgStarterPack.StarterPackType"/>.</summary>
    public CfgStarterPack[] StarterPacks = null!;

    public static GameConfig Instance { get; private set; } = null!;

    /// <summary>
    /// The language the player asked to start in (the command line's --lang): a new profile starts in it
    /// when it is one of the game's languages, whatever the system's language would give. A stored
    /// profile keeps its own language.
    /// </summary>
    public static string? StartLanguage { get; set; }

    /// <summary>Culture that formats numbers in the interface ("en-US" until a language is set).</summary>
    public static CultureInfo CurrentCulture
    {
        get => _currentCulture ??= CultureInfo.GetCultureInfo("en-US");
        private set => _currentCulture = value;
    }

    public static event Action<ulong>? Currency1Changed;

    public static event Action<ulong>? Currency2Changed;

    public static event Action<int>? FuelChanged;

    /// <summary>The player went up one or more levels: (previous level, new level).</summary>
    public static event Action<int, int>? PlayerLevelChanged;

    /// <summary>Experience changed; the argument is <see cref="ExperiencePercent"/>.</summary>
    public static event Action<float>? ExperienceChanged;

    public static string ProfileFilePath => Path.Combine(DataFolder.Path, ProfileFileName);

    public static string CachedSettingsFilePath => Path.Combine(DataFolder.Path, CachedSettingsFileName);

    [BindableProperty]
    public ulong Bind_Currency1
    {
        get => Profile.Inventory.Currency1ReadOnly;
        set
        {
            Profile.Inventory.Currency1 = value;
            OnBindablePropertyChanged(nameof(Bind_Currency1), value);
            Currency1Changed?.Invoke(value);
        }
    }

    [BindableProperty]
    public ulong Bind_Currency2
    {
        get => Profile.Inventory.Currency2ReadOnly;
        set
        {
            Profile.Inventory.Currency2 = value;
            OnBindablePropertyChanged(nameof(Bind_Currency2), value);
            Currency2Changed?.Invoke(value);
        }
    }

    [BindableProperty]
    public int Bind_Fuel
    {
        get => Profile.Inventory.FuelReadOnly;
        set
        {
            Profile.Inventory.Fuel = value;
            OnBindablePropertyChanged(nameof(Bind_Fuel), value);
            FuelChanged?.Invoke(value);
        }
    }

    [BindableProperty]
    public int Bind_PlayerLevel => Profile.Inventory.LevelReadOnly;

    /// <summary>Share of the current level's experience gathered, 0 to 1.</summary>
    public float ExperiencePercent => (float)Profile.Inventory.Experience / Profile.Inventory.CalculateXpToLevelUp();

    /// <summary>Makes this hub the game's one hub and reads the design data nobody set before.</summary>
    protected override void Awake()
    {
        Instance = this;
        Static ??= CfgStatic.LoadFromAssets();
        Cars ??= CfgCars.Load() ?? new CfgCars();
        StarterPacks ??= CfgStarterPack.LoadAll() ?? [];
    }

    /// <summary>Seconds of unscaled time between two tries of a save that failed.</summary>
    public const float SaveRetrySeconds = 30f;

    private readonly ProfileSaver _saver = new();
    private bool _savingBlocked;
    private bool _saveFailing;
    private bool _playerToldOfSaveProblem;
    private double _saveRetryAt;

    /// <summary>True once the profile was read from its file (or a new one started in its place).</summary>
    public bool ProfileLoaded { get; private set; }

    /// <summary>The last save did not reach the disk; the progress is kept in memory and the save is tried again.</summary>
    public bool SaveFailing => _saveFailing || _savingBlocked;

    /// <summary>Collects the outcomes of background saves and tries a failed one again when it is due.</summary>
    protected override void Update()
    {
        CollectSaveOutcomes();
        if (SaveFailing)
        {
            TellPlayerOfSaveProblem();
        }

        if (_saveFailing && !_savingBlocked && !_saver.Busy && Time.UnscaledTime >= _saveRetryAt)
        {
            QueueSave();
        }
    }

    /// <summary>
    /// The game closes: keep what the player did, and wait until it is on disk. A game that
    /// closes before its profile was read saves nothing, so the empty start-up profile never
    /// overwrites the file.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (ProfileLoaded)
        {
            SaveProfile();
            WaitForSaves();
        }
        else
        {
            Log.Info("The game closed before the profile was read; the profile file is left as it was.");
        }
    }

    /// <summary>Reads the profile file, or starts a new game when there is none.</summary>
    public static void LoadProfile()
    {
        var hub = Instance;

        // The first save must not build the document writer in the middle of a run.
        Serializer.WarmUpInBackground(CfgProfile.Sample);
        var read = ProfileFiles.Load(ProfileFilePath, hub.Static);
        hub.Profile = read.Profile ?? hub.InitNewProfile();
        hub._savingBlocked = read.SavingBlocked;
        hub.AfterDeserialization();
        hub.ProfileLoaded = true;
        if (Engine.Core.GameRuntime.HasCurrent)
        {
            Engine.Core.GameRuntime.Current.Display.RenderScale = hub.Profile.Settings.Graphics.Resolution;
        }

        if (read.SavingBlocked)
        {
            hub.TellPlayerOfSaveProblem();
        }
    }

    /// <summary>
    /// Saves the live profile. The document is made now, from the records as they are;
    /// enciphering and writing happen off the frame. A save that fails does not stop the
    /// game: the progress stays in memory, the player is told once, and the save is tried
    /// again later.
    /// </summary>
    public static void SaveProfile() => Instance.QueueSave();

    /// <summary>Blocks until every save handed over is on disk or has failed (quitting, tests).</summary>
    public static void WaitForSaves()
    {
        var hub = Instance;
        hub._saver.WaitIdle();
        hub.CollectSaveOutcomes();
    }

    private void QueueSave()
    {
        if (!ProfileLoaded)
        {
            Log.Warning("The profile was not saved: it has not been read yet, and an empty one must not replace the player's file.");
            return;
        }

        if (_savingBlocked)
        {
            return;
        }

        try
        {
            Profile.BeforeSerialization();
            _saver.Enqueue(new ProfileSaver.Job(Serializer.ToXmlBytes(Profile), ProfileFilePath, Static.SecretKey, Static.SecretIv));
        }
        catch (Exception e)
        {
            // The data folder itself is gone or blocked, or the document could not be made: the game goes on.
            OnSaveFailed(e);
        }
    }

    private void CollectSaveOutcomes()
    {
        while (_saver.TryTakeOutcome(out var outcome))
        {
            if (outcome.Error is { } error)
            {
                OnSaveFailed(error);
            }
            else if (_saveFailing)
            {
                _saveFailing = false;
                Log.Info($"The profile was saved again to {ProfileFilePath}.");
            }
        }
    }

    private void OnSaveFailed(Exception error)
    {
        if (!_saveFailing)
        {
            Log.Warning($"The profile could not be saved ({error.GetType().Name}: {error.Message}); the progress is kept and the save is tried again every {SaveRetrySeconds:0} s.");
        }

        _saveFailing = true;
        _saveRetryAt = Time.UnscaledTime + SaveRetrySeconds;
        TellPlayerOfSaveProblem();
    }

    /// <summary>
    /// Tells the player once that progress cannot be saved, as soon as the game is ready and a notice
    /// is there to show it (a problem found while the profile loads waits for the main menu).
    /// </summary>
    private void TellPlayerOfSaveProblem()
    {
        if (_playerToldOfSaveProblem || !GameManager.ReadyToGo || !GameHooks.HasSaveProblemNotice)
        {
            return;
        }

        _playerToldOfSaveProblem = true;
        GameHooks.SaveProblem.ShowSaveProblem();
    }

    /// <summary>A new game: fresh profile, full tank, level 1, language from the device.</summary>
    public CfgProfile InitNewProfile()
    {
        Profile = new CfgProfile();
        Profile.Variables.TestDriveTimeLeft = 120;
        var inventory = Profile.Inventory;
        inventory.Fuel = 10;
        inventory.Level = 1;
        inventory.Experience = 0;
        inventory.Currency1 = 0;
        inventory.Currency2 = 0;
        ProfileLoaded = true;
        if ((OfferedLanguage(StartLanguage) ?? LanguageForSystem(Platform.SystemLanguage)) is { } code)
        {
            Profile.Settings.Language.Language = code;
        }

        return Profile;
    }

    public void AfterDeserialization()
    {
        Profile.AfterDeserialization();
        SetLanguage(Profile.Settings.Language.Language, false);
    }

    public void BeforeSerialization() => Profile.BeforeSerialization();

    /// <summary>Switches number formatting and interface texts to <paramref name="code"/> and keeps it in the profile.</summary>
    public void SetLanguage(string code, bool saveLangCode = true)
    {
        _ = saveLangCode;
        try
        {
            CurrentCulture = CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            Log.Warning($"Unknown language \"{code}\"; numbers are formatted as en-US.");
            CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        }

        GameHooks.Localizer.SetLanguage(code);
        Profile.Settings.Language.Language = code;
    }

    /// <summary>
    /// The one way to change experience, cash, gold and fuel; each argument
    /// may be negative and zero leaves its value alone. Does not save.
    /// </summary>
    public void UpdateInventory(int xp, int cur1, int cur2, int fuel)
    {
        var inventory = Profile.Inventory;
        if (xp != 0)
        {
            inventory.Experience += xp;
            if (inventory.Experience > inventory.CalculateXpToLevelUp())
            {
                var previous = inventory.Level;
                while (inventory.Experience > inventory.CalculateXpToLevelUp())
                {
                    inventory.Experience -= inventory.CalculateXpToLevelUp();
                    inventory.Level += 1;
                }

                OnBindablePropertyChanged(nameof(Bind_PlayerLevel), inventory.LevelReadOnly);
                GameHooks.LevelUpWindow.PrepareAndShow(previous, inventory.Level);
                PlayerLevelChanged?.Invoke(previous, inventory.Level);
            }

            ExperienceChanged?.Invoke(ExperiencePercent);
        }

        if (cur1 != 0)
        {
            Bind_Currency1 = Add(Bind_Currency1, cur1);
            AudioManager.PlaySound(AudioManager.Sounds.Currency1);
        }

        if (cur2 != 0)
        {
            Bind_Currency2 = Add(Bind_Currency2, cur2);
            AudioManager.PlaySound(AudioManager.Sounds.Currency2);
        }

        if (fuel != 0)
        {
            var variables = Profile.Variables;
            var now = Clock.Now;
            if (fuel < 0)
            {
                if (variables.UnlimitedFuelUntil > now)
                {
                    return;
                }

                if (variables.AutoRefuelCooldown < now)
                {
                    variables.AutoRefuelCooldown = now.AddSeconds(Server.Fuel.FuelRefreshSeconds);
                }
            }

            var newFuel = inventory.Fuel + fuel;
            if (newFuel < 0)
            {
                newFuel = 0;
            }
            else if (newFuel >= CfgInventory.MaxFuel + 1)
            {
                newFuel = CfgInventory.MaxFuel;
            }

            Bind_Fuel = newFuel;
        }
    }

    /// <summary>Gives the player the car (callers grant only cars the player does not own).</summary>
    public void UnlockCar(int carId)
    {
        var setup = Cars.GetCarSetup(carId) ?? throw new ArgumentOutOfRangeException(nameof(carId), carId, "The catalogue has no such car.");
        Profile.Cars.Add(new CfgUnlockedCar(setup));
    }

    /// <summary>The record of this car on this level; made and appended on the first ask.</summary>
    public CfgUnlockedLevel GetLevel(byte stageId, byte levelId, byte carId)
    {
        foreach (var level in Profile.Levels)
        {
            if (level.CarId == carId && level.StageId == stageId && level.LevelId == levelId)
            {
                return level;
            }
        }

        var created = new CfgUnlockedLevel(carId, stageId, levelId);
        Profile.Levels.Add(created);
        return created;
    }

    /// <summary>Whether a special offer of this kind may be shown now.</summary>
    public static bool IsSpecialOfferValid(CfgStarterPack.StarterPackType type)
    {
        var profile = Instance.Profile;
        var actions = profile.Progress.Actions;
        switch (type)
        {
            case CfgStarterPack.StarterPackType.TestedCar:
                if (actions.HideSpecialOfferTestedCar)
                {
                    return false;
                }

                var packs = Instance.StarterPacks;
                if (packs.Length > 1 && profile.GetCar(packs[1].CarId) is not null)
                {
                    actions.HideSpecialOfferTestedCar = true;
                    return false;
                }

                return true;
            case CfgStarterPack.StarterPackType.Basic:
                return !actions.HideSpecialOfferBasic && profile.Cars.Count > 0;
            default:
                return true;
        }
    }

    /// <summary>Seeds the next full-screen advertisement point once the remote economy is in.</summary>
    public void UpdateProfile()
    {
        var variables = Profile.Variables;
        if (variables.NextFullscreenAd == 0)
        {
            variables.NextFullscreenAd = Profile.Progress.TimeAttack.Parked + Server.Ads.FullscreenFrequency;
        }
    }

    /// <summary>Developer action: throw the profile away and offer to quit.</summary>
    public void DevResetProfile()
    {
        Profile = InitNewProfile();
        GameHooks.QuitGameWindow.Show();
    }

    /// <summary>Developer action: delete the cached server settings file.</summary>
    public void DevClearCachedServerData()
    {
        var path = CachedSettingsFilePath;
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>The game's own code for <paramref name="cultureName"/> when it is one of the offered languages ("HI-in" is "hi-IN"); null otherwise.</summary>
    public static string? OfferedLanguage(string? cultureName)
        => cultureName is null ? null : Localization.Codes.GetAvailableCodes().Find(c => string.Equals(c, cultureName, StringComparison.OrdinalIgnoreCase));

    /// <summary>The profile language for a device language, or null to keep "en-US".</summary>
    public static string? LanguageForSystem(string cultureName)
    {
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(cultureName);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "pl" => "pl-PL",
            "fr" => "fr-FR",
            "de" => "de-DE",
            "it" => "it-IT",
            "ja" => "ja-JP",
            "ko" => "ko-KR",
            "pt" => "pt-BR",
            "tr" => "tr-TR",
            "ru" => "ru-RU",
            "es" => "es-ES",
            "zh" => IsSimplifiedChinese(culture) ? null : "zh-HK",
            _ => null,
        };
    }

    private static bool IsSimplifiedChinese(CultureInfo culture)
    {
        // Neutral Chinese and the traditional script count as traditional; the simplified script and its regions do not.
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            if (c.Name is "zh-Hans" or "zh-CN" or "zh-SG" or "zh-Hans-CN" or "zh-Hans-SG" or "zh-CHS")
            {
                return true;
            }
        }

        return false;
    }

    private static ulong Add(ulong balance, int change)
    {
        if (change >= 0)
        {
            return balance + (ulong)change;
        }

        var debit = (ulong)(-(long)change);
        return debit >= balance ? 0 : balance - debit;
    }
}
