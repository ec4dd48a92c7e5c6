using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.Routines;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Localization;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens.Economy;

/// <summary>What the toolbars share: blocking their taps under modal windows, and finding the windows they open.</summary>
public static class Toolbars
{
    /// <summary>Blocks (or frees) the taps of the toolbar and the currency toolbar; modal windows call it from DoBeforeShow and DoAfterHide.</summary>
    public static void BlockInput(bool block)
    {
        if (!UisManager.Exists)
        {
            return;
        }

        foreach (UisBaseObject ui in UisManager.Registered)
        {
            switch (ui)
            {
                case ToolbarWidget toolbar:
                    toolbar.BlockToolbarInput(block);
                    break;
                case ToolbarCurrencyWidget currency:
                    currency.BlockToolbarInput(block);
                    break;
            }
        }
    }

    /// <summary>The toolbar and the currency toolbar (the widgets most windows open with).</summary>
    public static IEnumerable<UisWidget> Pair()
    {
        if (!UisManager.Exists)
        {
            yield break;
        }

        foreach (UisBaseObject ui in UisManager.Registered)
        {
            if (ui is ToolbarWidget or ToolbarCurrencyWidget)
            {
                yield return (UisWidget)ui;
            }
        }
    }

    /// <summary>The registered window of that class name (windows built by other groups of screens), or none.</summary>
    internal static UisBaseObject? Window(string className)
        => UisManager.Exists ? UisManager.Registered.FirstOrDefault(w => w.GetType().Name == className) : null;

    /// <summary>A tap on a toolbar that toggles a window: close it when fully shown, show it when fully hidden (or, with <paramref name="showWhileMoving"/>, whenever it is not fully shown).</summary>
    internal static void Toggle(string className, bool showWhileMoving)
    {
        if (Window(className) is not { } window)
        {
            Log.Warning($"Toolbar: {className} is not part of this interface.");
            return;
        }

        if (window.State == WidgetStateType.Visible)
        {
            UisManager.OnBack(BackPressType.CloseButton);
        }
        else if (window.State == WidgetStateType.Hidden || showWhileMoving)
        {
            UisManager.Show(window);
        }
    }
}

/// <summary>
/// The player's level bar and the fuel gauge at the top of the menus: the gauge fills and empties
/// unit by unit with a spark per unit, pulses when the tank is empty, gives way to the
/// unlimited-fuel timer while that lasts, and opens the refuel window when tapped.
/// </summary>
public sealed class ToolbarWidget : UisWidgetMove
{
    /// <summary>Units of fuel in a full tank; the gauge shows tenths.</summary>
    public const int GaugeUnits = 10;

    // Layout data.
    internal Button? _fuel;
    internal UiAnimator? _lowFuelAnim;
    internal Image? _fuelBar;
    internal SceneObject? _fuelBarHolder;
    internal SceneObject? _fuelUnlimitedLabel;
    internal UiParticles? _fuelPlusSystem;
    internal UiParticles? _fuelMinusSystem;
    internal float[] _fuelParticlePosition = new float[GaugeUnits];
    internal Image? _playerLevelBar;
    internal float _playerLevelBarSpeed = 0.8f;
    internal UiParticles? _playerLevelSystem;
    internal Label? _levelText;
    internal Label? _refuelTimer;
    internal Label? _unlimitedTimer;

    private int _currentFuelPoints;
    private bool _blockInput;
    private Routine? _levelBarRoutine;

    /// <summary>Taps are ignored (a modal window is open); the same flag as <see cref="BlockToolbarInput"/>.</summary>
    public bool BlockInput
    {
        get => _blockInput;
        set => _blockInput = value;
    }

    /// <summary>The fuel units the gauge now stands for.</summary>
    public int CurrentFuelPoints => _currentFuelPoints;

    /// <summary>Layout data: the gauge, its pieces and effects, and the level bar.</summary>
    public ToolbarWidget Configure(
        Button fuel,
        UiAnimator lowFuelAnim,
        Image fuelBar,
        SceneObject fuelBarHolder,
        SceneObject fuelUnlimitedLabel,
        UiParticles? fuelPlus,
        UiParticles? fuelMinus,
        float[] particlePositions,
        Image playerLevelBar,
        UiParticles? playerLevelSystem)
    {
        _fuel = fuel;
        _lowFuelAnim = lowFuelAnim;
        _fuelBar = fuelBar;
        _fuelBarHolder = fuelBarHolder;
        _fuelUnlimitedLabel = fuelUnlimitedLabel;
        _fuelPlusSystem = fuelPlus;
        _fuelMinusSystem = fuelMinus;
        _fuelParticlePosition = particlePositions;
        _playerLevelBar = playerLevelBar;
        _playerLevelSystem = playerLevelSystem;
        return this;
    }

    /// <summary>Layout data: the player's level number, the time to the next free unit of fuel and the unlimited fuel's time left.</summary>
    public ToolbarWidget ConfigureTexts(Label level, Label? refuelTimer, Label? unlimitedTimer)
    {
        _levelText = level;
        _refuelTimer = refuelTimer;
        _unlimitedTimer = unlimitedTimer;
        return this;
    }

    public void BlockToolbarInput(bool block) => _blockInput = block;

    /// <summary>The fuel gauge's tap.</summary>
    public void CallOpenRefuel()
    {
        AudioManager.PlayButtonClick();
        if (_blockInput)
        {
            return;
        }

        Toolbars.Toggle("RefuelWindow", showWhileMoving: false);
    }

    public override void OnAwake()
    {
        _fuel?.OnClick.AddListener(CallOpenRefuel);
        base.OnAwake();
    }

    protected override void OnEnable()
    {
        GameConfig.FuelChanged += OnFuelChanged;
        GameConfig.ExperienceChanged += OnExperienceChanged;
        GameConfig.PlayerLevelChanged += OnPlayerLevelChanged;
        GameManager.UnlimitedFuelChanged += OnUnlimitedFuelChanged;
    }

    protected override void OnDisable()
    {
        GameConfig.FuelChanged -= OnFuelChanged;
        GameConfig.ExperienceChanged -= OnExperienceChanged;
        GameConfig.PlayerLevelChanged -= OnPlayerLevelChanged;
        GameManager.UnlimitedFuelChanged -= OnUnlimitedFuelChanged;
        _levelBarRoutine = null;
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        GameConfig hub = GameConfig.Instance;
        _currentFuelPoints = hub.Bind_Fuel;
        if (_playerLevelBar != null)
        {
            _playerLevelBar.FillAmount = hub.ExperiencePercent;
        }

        SetFuelFill(_currentFuelPoints);
        ApplyUnlimitedFuel();
        WriteLevel();
        WriteTimers();
    }

    protected override void Update() => WriteTimers();

    private void WriteLevel()
    {
        if (_levelText != null)
        {
            _levelText.Text = GameConfig.Instance.Bind_PlayerLevel.ToString(GameConfig.CurrentCulture);
        }
    }

    private void WriteTimers()
    {
        if (GameManager.Instance is not { } manager)
        {
            return;
        }

        // Written every frame: the timers go in as characters, without a string.
        Span<char> text = stackalloc char[32];
        if (_refuelTimer != null && manager.TryWriteText(nameof(GameManager.Bind_MinutesSecondsLeft), text, out var written))
        {
            _refuelTimer.SetText(text[..written].Trim());
        }

        if (_unlimitedTimer != null && manager.TryWriteText(nameof(GameManager.Bind_HoursMinutesSecondsLeft), text, out written))
        {
            _unlimitedTimer.SetText(text[..written]);
        }
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        _lowFuelAnim?.SetInteger("fuel", _currentFuelPoints);
    }

    private static bool UnlimitedFuelActive => GameConfig.Instance.Profile.Variables.UnlimitedFuelUntil > Clock.Now;

    private void OnUnlimitedFuelChanged(object? sender, EventArgs e) => ApplyUnlimitedFuel();

    private void ApplyUnlimitedFuel()
    {
        bool unlimited = UnlimitedFuelActive;
        _fuelBarHolder?.SetActive(!unlimited);
        _fuelUnlimitedLabel?.SetActive(unlimited);
        if (!unlimited)
        {
            _lowFuelAnim?.SetInteger("fuel", _currentFuelPoints);
        }
    }

    private void OnFuelChanged(int fuel)
    {
        int previous = _currentFuelPoints;
        StartRoutine(Gauge(previous, fuel));
        _currentFuelPoints = fuel;
        _lowFuelAnim?.SetInteger("fuel", fuel);
    }

    /// <summary>Fills or empties the gauge one unit at a time, a spark per unit.</summary>
    private IEnumerator Gauge(int previous, int current)
    {
        if (previous < current)
        {
            for (int i = previous; i < current; i++)
            {
                SetFuelFill(i + 1);
                _fuelPlusSystem?.Emit(new Vector2(Position(i), 0f));
                yield return new WaitForSeconds(0.2f);
            }
        }
        else if (previous > current)
        {
            for (int i = previous; i > current; i--)
            {
                SetFuelFill(i - 1);
                _fuelMinusSystem?.Emit(new Vector2(Position(i - 1), 0f));
                yield return new WaitForSeconds(0.1f);
            }
        }
        else
        {
            SetFuelFill(_currentFuelPoints);
        }

        yield return null;
    }

    private float Position(int unit) => unit >= 0 && unit < _fuelParticlePosition.Length ? _fuelParticlePosition[unit] : 0f;

    private void SetFuelFill(int units)
    {
        if (_fuelBar != null)
        {
            _fuelBar.FillAmount = units * 0.1f;
        }
    }

    private void OnExperienceChanged(float target)
    {
        StopRoutine(_levelBarRoutine);
        _levelBarRoutine = StartRoutine(LevelBar(target));
    }

    private void OnPlayerLevelChanged(int previous, int current)
    {
        _playerLevelSystem?.Emit();
        WriteLevel();
    }

    /// <summary>Fills the level bar toward <paramref name="target"/>, running to the end and starting again from empty when a level was crossed.</summary>
    private IEnumerator LevelBar(float target)
    {
        if (_playerLevelBar == null)
        {
            yield break;
        }

        float start = _playerLevelBar.FillAmount;
        if (start == target)
        {
            yield break;
        }

        if (start > target)
        {
            yield return Fill(start, 1f);
            start = 0f;
            _playerLevelBar.FillAmount = 0f;
        }

        yield return Fill(start, target);
        _levelBarRoutine = null;
    }

    private IEnumerator Fill(float from, float to)
    {
        float t = 0f;
        float span = Math.Max(to - from, 1e-4f);
        while (true)
        {
            t += Time.DeltaTime * _playerLevelBarSpeed / span;
            _playerLevelBar!.FillAmount = from + ((to - from) * Math.Min(t, 1f));
            if (t > 1f)
            {
                yield break;
            }

            yield return null;
        }
    }
}

/// <summary>
/// The cash and gold balances at the top right: each counts to its new value when it changes,
/// with a burst of sparks when it grows; the panel behind them widens with the longer number, and
/// a tap opens the store.
/// </summary>
public sealed class ToolbarCurrencyWidget : UisWidgetMove
{
    /// <summary>How long a balance takes to count to its new value.</summary>
    public const float CountSeconds = 0.6f;

    private static readonly (double Above, float Step)[] Widening =
    [
        (9, 13), (99, 13), (999, 19), (9_999, 13), (99_999, 13), (999_999, 19),
        (9_999_999, 13), (100_000_000, 13), (1_000_000_000, 19), (10_000_000_000, 13),
    ];

    // Layout data.
    internal RectTransform? _background;
    internal Button? _store;
    internal Label? _cash;
    internal Label? _gold;
    internal UiParticles? _cashSparks;
    internal UiParticles? _goldSparks;

    private readonly Counter _cashCounter = new();
    private readonly Counter _goldCounter = new();
    private bool _blockInput;

    /// <summary>Taps are ignored (a modal window is open); the same flag as <see cref="BlockToolbarInput"/>.</summary>
    public bool BlockInput
    {
        get => _blockInput;
        set => _blockInput = value;
    }

    /// <summary>Layout data: the panel, its button, the two balance texts and their sparks.</summary>
    public ToolbarCurrencyWidget Configure(RectTransform background, Button store, Label cash, Label gold, UiParticles? cashSparks, UiParticles? goldSparks)
    {
        _background = background;
        _store = store;
        _cash = cash;
        _gold = gold;
        _cashSparks = cashSparks;
        _goldSparks = goldSparks;
        return this;
    }

    /// <summary>The balance the cash text shows now (it may still be counting).</summary>
    public ulong ShownCash => _cashCounter.Shown;

    public ulong ShownGold => _goldCounter.Shown;

    public void BlockToolbarInput(bool block) => _blockInput = block;

    /// <summary>
    /// Where the panel behind the balances starts: 140 units in, less for every digit threshold the
    /// larger balance passes, never below 0.
    /// </summary>
    public static float BackgroundX(ulong cash, ulong gold)
    {
        float m = Math.Max((float)cash, (float)gold);
        float x = 140f;
        foreach (var (above, step) in Widening)
        {
            if (m > above)
            {
                x -= step;
            }
        }

        return Math.Max(0f, x);
    }

    /// <summary>The balance panel's tap.</summary>
    public void ActionOpenStore()
    {
        if (_blockInput)
        {
            return;
        }

        AudioManager.PlayButtonClick();
        Toolbars.Toggle("StoreWindow", showWhileMoving: true);
    }

    public override void OnAwake()
    {
        _store?.OnClick.AddListener(ActionOpenStore);
        base.OnAwake();
    }

    protected override void OnEnable()
    {
        GameConfig.Currency1Changed += OnCashChanged;
        GameConfig.Currency2Changed += OnGoldChanged;

        // A new language groups digits its own way (1,000 becomes 1.000): the balances are written again.
        Localizer.LanguageChanged += Write;
    }

    protected override void OnDisable()
    {
        GameConfig.Currency1Changed -= OnCashChanged;
        GameConfig.Currency2Changed -= OnGoldChanged;
        Localizer.LanguageChanged -= Write;
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        GameConfig hub = GameConfig.Instance;
        _cashCounter.Jump(hub.Bind_Currency1);
        _goldCounter.Jump(hub.Bind_Currency2);
        Write();
        RefreshBackgroundPosition();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_cashCounter.Step(dt) | _goldCounter.Step(dt))
        {
            Write();
        }
    }

    private void OnCashChanged(ulong value)
    {
        if (value > _cashCounter.Target)
        {
            _cashSparks?.Emit();
        }

        _cashCounter.CountTo(value);
        RefreshBackgroundPosition();
    }

    private void OnGoldChanged(ulong value)
    {
        if (value > _goldCounter.Target)
        {
            _goldSparks?.Emit();
        }

        _goldCounter.CountTo(value);
        RefreshBackgroundPosition();
    }

    private void RefreshBackgroundPosition()
    {
        if (_background == null)
        {
            return;
        }

        GameConfig hub = GameConfig.Instance;
        float x = BackgroundX(hub.Bind_Currency1, hub.Bind_Currency2);
        _background.Set(Vector2.Zero, Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(-x, 0f));
    }

    private void Write()
    {
        if (_cash != null)
        {
            _cash.Text = _cashCounter.Shown.ToString("N0", GameConfig.CurrentCulture);
        }

        if (_gold != null)
        {
            _gold.Text = _goldCounter.Shown.ToString("N0", GameConfig.CurrentCulture);
        }
    }

    /// <summary>A number counting toward its target; a new target while counting carries on from what is shown.</summary>
    private sealed class Counter
    {
        private ulong _from;
        private float _t = 1f;

        public ulong Shown { get; private set; }

        public ulong Target { get; private set; }

        public void Jump(ulong value)
        {
            Shown = Target = _from = value;
            _t = 1f;
        }

        public void CountTo(ulong value)
        {
            _from = Shown;
            Target = value;
            _t = 0f;
        }

        public bool Step(float dt)
        {
            if (_t >= 1f)
            {
                return false;
            }

            _t = Math.Min(1f, _t + (dt / CountSeconds));
            float k = 1f - ((1f - _t) * (1f - _t));
            double shown = _from + ((Target - (double)_from) * k);
            Shown = _t >= 1f ? Target : (ulong)Math.Round(shown);
            return true;
        }
    }
}

/// <summary>The on-screen back button at the top left; it shows a pause icon while a run is on screen.</summary>
public sealed class ToolbarGoBackWidget : UisWidgetMove
{
    // Layout data.
    internal Button? _button;
    internal SceneObject? _iconBack;
    internal SceneObject? _iconPause;

    public ToolbarGoBackWidget Configure(Button button, SceneObject iconBack, SceneObject iconPause)
    {
        _button = button;
        _iconBack = iconBack;
        _iconPause = iconPause;
        return this;
    }

    public override void OnAwake()
    {
        _button?.OnClick.AddListener(() =>
        {
            AudioManager.PlayButtonClick();
            UisManager.OnBack(BackPressType.CloseButton);
        });
        base.OnAwake();
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        bool inRun = Toolbars.Window("GameScreen") is { StateVisible: true };
        _iconPause?.SetActive(inRun);
        _iconBack?.SetActive(!inRun);
    }
}
