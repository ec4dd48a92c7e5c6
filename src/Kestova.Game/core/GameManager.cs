using System.Collections;
using System.Globalization;
using Kestova.Engine.Input;
using Kestova.Engine.Platform;
using Kestova.Game.Cars;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;
using EngineTime = Kestova.Engine.Core.Time;

namespace Kestova.Game.Core;

/// <summary>
/// The per-frame work of the game: fuel refills by the clock, the two fuel
/// countdown texts, the device back key and the achievement banners. It also
/// caches the picked car and opens the game's store page.
/// </summary>
public sealed class GameManager : BindableModel, IWritesBoundText
{
    public enum GameModeType
    {
        TimeAttack = 1,
        FreeRide = 2,
        TestDrive = 3,
    }

    private static int _cachedCarId = -1;
    private static CfgUnlockedCar? _cachedCar;
    private static int _cachedCarSetupId = -1;
    private static CfgCarSetup? _cachedCarSteup;

    private readonly Queue<string> _unlockedAchievements = new();
    private float _fuelNextRefresh;
    private int _hoursLeft;
    private int _minutesLeft;
    private int _secondsLeft;
    private bool _unlimitedFuelCleared;
    // The fuel timers tick every second: their texts are made only when read (labels take them as characters).
    private string? _minutesSecondsLeft = "";
    private string? _hoursMinutesSecondsLeft = "";
    private (int Minutes, int Seconds) _refuelLeft;
    private (int Hours, int Minutes, int Seconds) _unlimitedLeft;
    private bool _achiInProgress;

    public static GameManager Instance { get; private set; } = null!;

    /// <summary>False until the first screen is up; the frame work waits for it.</summary>
    public static bool ReadyToGo { get => GameLinks.Current.ReadyToGo; set => GameLinks.Current.ReadyToGo = value; }

    /// <summary>A car model is loading in the garage; its buttons ignore presses meanwhile.</summary>
    public static bool LoadingCar { get => GameLinks.Current.LoadingCar; set => GameLinks.Current.LoadingCar = value; }

    /// <summary>Once a second while the fuel countdown runs: (minutes, seconds).</summary>
    public static event Action<int, int>? AutoRefuelChanged;

    /// <summary>Unlimited fuel started or ended.</summary>
    public static event EventHandler? UnlimitedFuelChanged;

    /// <summary>The profile record of the picked car; null when it is not owned (a Test Drive of another car).</summary>
    public static CfgUnlockedCar? Car
    {
        get
        {
            var picked = GameConfig.Instance.Profile.Variables.PickedCarId;
            if (_cachedCarId != picked || _cachedCar is null)
            {
                _cachedCarId = picked;
                _cachedCar = GameConfig.Instance.Profile.GetPickedCar();
            }

            return _cachedCar;
        }
    }

    /// <summary>The catalogue entry of the picked car.</summary>
    public static CfgCarSetup? CarSetup
    {
        get
        {
            var picked = GameConfig.Instance.Profile.Variables.PickedCarId;
            if (_cachedCarSetupId != picked || _cachedCarSteup is null)
            {
                _cachedCarSetupId = picked;
                _cachedCarSteup = GameConfig.Instance.Cars.GetCarSetup(picked);
            }

            return _cachedCarSteup;
        }
    }

    /// <summary>Time to the next fuel unit, " m:ss", or "" on a full tank.</summary>
    [BindableProperty]
    public string Bind_MinutesSecondsLeft
    {
        get => _minutesSecondsLeft ??= TextOf(nameof(Bind_MinutesSecondsLeft));
        set
        {
            _minutesSecondsLeft = value;
            OnBindablePropertyChanged(nameof(Bind_MinutesSecondsLeft), value);
        }
    }

    /// <summary>Unlimited fuel left, "h:mm:ss".</summary>
    [BindableProperty]
    public string Bind_HoursMinutesSecondsLeft
    {
        get => _hoursMinutesSecondsLeft ??= TextOf(nameof(Bind_HoursMinutesSecondsLeft));
        set
        {
            _hoursMinutesSecondsLeft = value;
            OnBindablePropertyChanged(nameof(Bind_HoursMinutesSecondsLeft), value);
        }
    }

    /// <summary>Writes a fuel timer's text into characters (" m:ss" to the next unit, "h:mm:ss" of unlimited fuel).</summary>
    public bool TryWriteText(string propertyName, Span<char> text, out int written)
    {
        written = 0;
        switch (propertyName)
        {
            case nameof(Bind_MinutesSecondsLeft):
                return _minutesSecondsLeft is { } refuel
                    ? Copy(refuel, text, out written)
                    : WriteTimer(text, null, _refuelLeft.Minutes, _refuelLeft.Seconds, out written);
            case nameof(Bind_HoursMinutesSecondsLeft):
                return _hoursMinutesSecondsLeft is { } unlimited
                    ? Copy(unlimited, text, out written)
                    : WriteTimer(text, _unlimitedLeft.Hours, _unlimitedLeft.Minutes, _unlimitedLeft.Seconds, out written);
            default:
                return false;
        }
    }

    /// <summary>" m:ss" without hours, "h:mm:ss" with them.</summary>
    private static bool WriteTimer(Span<char> text, int? hours, int minutes, int seconds, out int written)
    {
        written = 0;
        if (text.Length < 24)
        {
            return false;
        }

        var n = 0;
        if (hours is { } h)
        {
            n += Interface.RunTexts.WriteNumber(h, text);
            text[n++] = ':';
            n += Interface.RunTexts.WriteNumber(minutes, text[n..], "00");
        }
        else
        {
            text[n++] = ' ';
            n += Interface.RunTexts.WriteNumber(minutes, text[n..]);
        }

        text[n++] = ':';
        n += Interface.RunTexts.WriteNumber(seconds, text[n..], "00");
        written = n;
        return true;
    }

    private static bool Copy(string shown, Span<char> text, out int written)
    {
        written = shown.AsSpan().TryCopyTo(text) ? shown.Length : 0;
        return written == shown.Length;
    }

    private string TextOf(string propertyName)
    {
        Span<char> text = stackalloc char[32];
        return TryWriteText(propertyName, text, out var written) ? new string(text[..written]) : "";
    }

    /// <summary>Tells the fuel widgets that unlimited fuel started or ended.</summary>
    public static void OnUnlimitedFuelChanged() => UnlimitedFuelChanged?.Invoke(Instance, EventArgs.Empty);

    /// <summary>Opens the game's page in the build's store; only the Google store has one.</summary>
    public static void OpenGameStore(bool forceOpenStore)
    {
        _ = forceOpenStore;
        var config = GameConfig.Instance.Static;
        if (config.Store == GameConfig.StoreType.Google && !string.IsNullOrEmpty(config.StorePage))
        {
            Platform.OpenUrl(string.Format(CultureInfo.InvariantCulture, config.StorePage, Uri.EscapeDataString(config.ApplicationId)));
        }
    }

    // One subscription for the whole run: the banner belongs to the current manager.
    private static void ForwardAchievement(object? sender, AchiEventArgs e) => Instance?.OnAchievementEarned(e.AchiId);

    /// <summary>An achievement was earned: queue its banner.</summary>
    public void OnAchievementEarned(string achiId)
    {
        _unlockedAchievements.Enqueue(achiId);
        if (!_achiInProgress)
        {
            _achiInProgress = true;
            StartRoutine(ShowAchievements());
        }
    }

    protected override void Awake()
    {
        Instance = this;
        AchievementsManager.AchievementEarned -= ForwardAchievement;
        AchievementsManager.AchievementEarned += ForwardAchievement;
        _cachedCarId = -1;
        _cachedCar = null;
        _cachedCarSetupId = -1;
        _cachedCarSteup = null;
        Engine.Core.GameRuntime.Current.Display.CloseRequested = AskBeforeClosing;
    }

    /// <summary>
    /// The window's close button or Alt+F4: once the game is ready, the player is asked as the
    /// quit button asks; a second close while the question shows, or a close before the game
    /// is ready, ends the game at once (the profile is saved on the way out).
    /// </summary>
    private static bool AskBeforeClosing()
    {
        if (!ReadyToGo || !GameHooks.HasQuitGameWindow || GameHooks.QuitGameWindow.IsShowing)
        {
            return false;
        }

        GameHooks.QuitGameWindow.Show();
        return true;
    }

    protected override void Update()
    {
        if (!ReadyToGo)
        {
            return;
        }

        if (CrossPlatformInput.PlayerInput.Pressed(CrossPlatformInput.InputActionType.MenuBack))
        {
            GameHooks.BackKey.OnHardwareBack();
        }

        // The countdown looks at the tank as it was when the frame began: a refill that fills it
        // leaves the timer for one frame, and the next frame stops it.
        var fuel = GameConfig.Instance.Bind_Fuel;
        RefillFuel(fuel);
        UpdateFuelCountdown(fuel);
        UpdateUnlimitedFuel();
    }

    private static void RefillFuel(int fuel)
    {
        var hub = GameConfig.Instance;
        var variables = hub.Profile.Variables;
        var now = Clock.Now;
        if (fuel > CfgInventory.MaxFuel - 1 || variables.AutoRefuelCooldown >= now)
        {
            return;
        }

        // The timer moves on from its previous due time, so time spent with the game closed counts unit by unit.
        var units = 0;
        var step = TimeSpan.FromSeconds(Math.Max(1, hub.Server.Fuel.FuelRefreshSeconds));
        while (variables.AutoRefuelCooldown < now)
        {
            if (now - variables.AutoRefuelCooldown > step * (CfgInventory.MaxFuel + 1))
            {
                // Long away: skip the whole refills at once rather than stepping through years of them.
                var skip = (now - variables.AutoRefuelCooldown).Ticks / step.Ticks;
                variables.AutoRefuelCooldown += step * skip;
                units += (int)Math.Min(skip, CfgInventory.MaxFuel + 1);
                continue;
            }

            variables.AutoRefuelCooldown += step;
            units++;
        }

        if (fuel + units > CfgInventory.MaxFuel)
        {
            units = CfgInventory.MaxFuel - fuel;
        }

        hub.UpdateInventory(0, 0, 0, units);
    }

    private void UpdateFuelCountdown(int fuel)
    {
        var hub = GameConfig.Instance;
        var variables = hub.Profile.Variables;
        var now = Clock.Now;
        if (fuel < CfgInventory.MaxFuel && EngineTime.GameTime > _fuelNextRefresh)
        {
            var s = (long)(variables.AutoRefuelCooldown - now).TotalSeconds;
            if (s <= 0)
            {
                _minutesLeft = _secondsLeft = 0;
            }
            else
            {
                _minutesLeft = (int)(s / 60);
                _secondsLeft = (int)(s % 60);
            }

            AutoRefuelChanged?.Invoke(_minutesLeft, _secondsLeft);
            _refuelLeft = (_minutesLeft, _secondsLeft);
            _minutesSecondsLeft = null;
            OnBindablePropertyChanged(nameof(Bind_MinutesSecondsLeft));
            _fuelNextRefresh = EngineTime.GameTime + 1f;
        }
        else if (fuel >= CfgInventory.MaxFuel && variables.AutoRefuelCooldown > now)
        {
            _minutesLeft = _secondsLeft = 0;
            Bind_MinutesSecondsLeft = "";
            variables.AutoRefuelCooldown = now;
        }
    }

    private void UpdateUnlimitedFuel()
    {
        var variables = GameConfig.Instance.Profile.Variables;
        var now = Clock.Now;
        if (variables.UnlimitedFuelUntil > now)
        {
            if (EngineTime.GameTime <= _fuelNextRefresh)
            {
                return;
            }

            var s = (long)(variables.UnlimitedFuelUntil - now).TotalSeconds;
            var announced = false;
            if (s <= 0)
            {
                _hoursLeft = _minutesLeft = _secondsLeft = 0;
                _unlimitedFuelCleared = true;
                announced = true;
                OnUnlimitedFuelChanged();
            }
            else
            {
                _hoursLeft = (int)(s / 3600);
                _minutesLeft = (int)(s % 3600 / 60);
                _secondsLeft = (int)(s % 60);
                _unlimitedLeft = (_hoursLeft, _minutesLeft, _secondsLeft);
                _hoursMinutesSecondsLeft = null;
                OnBindablePropertyChanged(nameof(Bind_HoursMinutesSecondsLeft));
            }

            _fuelNextRefresh = EngineTime.GameTime + 1f;
            if (!announced)
            {
                _unlimitedFuelCleared = false;
            }
        }
        else if (!_unlimitedFuelCleared)
        {
            _unlimitedFuelCleared = true;
            OnUnlimitedFuelChanged();
        }
    }

    private IEnumerator ShowAchievements()
    {
        var widget = GameHooks.AchievementNotification();
        while (_unlockedAchievements.Count > 0)
        {
            while (true)
            {
                widget.SetAchievement(_unlockedAchievements.Dequeue());
                if (widget.IsHidden)
                {
                    yield return widget.ShowRoutine();
                }

                AudioManager.PlaySound(AudioManager.Sounds.Achievement);
                yield return widget.WaitRoutine();
                if (_unlockedAchievements.Count == 0)
                {
                    break;
                }
            }

            yield return widget.HideRoutine();
        }

        _achiInProgress = false;
    }
}
