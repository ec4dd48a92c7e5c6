using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Game.Screens.Economy;

/// <summary>One day of the daily-reward week: its reward (cash, gold, hours of unlimited fuel or the exclusive car), its tint and its claimed mark.</summary>
public sealed class DayByDayButton : BindableModel
{
    // Layout data: the day's reward and its parts.
    internal int _currency1;
    internal int _currency2;
    internal int _unlimitedFuel;
    internal int _exclusiveCarId;
    internal SceneObject? _goDone;
    internal Image? _car;
    internal Graphic? _tint;
    internal Button? _button;
    internal Label[] _texts = [];

    private int _dayNumber;
    private bool _claimable;

    [BindableProperty]
    public int Currency1 => _currency1;

    [BindableProperty]
    public int Currency2 => _currency2;

    /// <summary>Hours of unlimited fuel.</summary>
    [BindableProperty]
    public int Fuel => _unlimitedFuel;

    [BindableProperty]
    public int Day => _dayNumber;

    public int ExclusiveCarId => _exclusiveCarId;

    public bool Claimable => _claimable;

    public bool ClaimedMarkShown => _goDone?.ActiveSelf == true;

    public Color Tint => _tint?.Color ?? Color.White;

    /// <summary>Layout data: the reward of this day.</summary>
    public DayByDayButton ConfigureReward(int cash, int gold, int unlimitedFuelHours, int exclusiveCarId = 0)
    {
        _currency1 = cash;
        _currency2 = gold;
        _unlimitedFuel = unlimitedFuelHours;
        _exclusiveCarId = exclusiveCarId;
        return this;
    }

    /// <summary>Layout data: the button, the picture it tints, the claimed mark, the car picture and the texts that stay readable on the tint.</summary>
    public DayByDayButton Configure(Button button, Graphic tint, SceneObject done, Image? car = null, params Label[] texts)
    {
        _texts = texts;
        _button = button;
        _tint = tint;
        _goDone = done;
        _car = car;
        button.OnClick.AddListener(Press);
        return this;
    }

    /// <summary>Prepares the button for streak day <paramref name="day"/> when <paramref name="currentDay"/> days are claimed.</summary>
    public void Initialize(int day, int currentDay, Color color)
    {
        _dayNumber = day;
        OnBindablePropertyChanged(nameof(Day), day);
        if (_tint != null)
        {
            _tint.Color = color;
        }

        // Dark text on a light tint (the day to claim), white on the others.
        float light = (0.299f * color.R) + (0.587f * color.G) + (0.114f * color.B);
        foreach (Label text in _texts)
        {
            text.Color = light > 0.6f ? new Color(0.08f, 0.1f, 0.16f, 1f) : Color.White;
        }

        PrepareArt();
        _goDone?.SetActive(currentDay >= day);
        _claimable = day == currentDay + 1;
    }

    /// <summary>Draws the picture of the car the button wins, once.</summary>
    internal void PrepareArt()
    {
        if (_exclusiveCarId != 0 && _car != null && _car.Sprite == null)
        {
            string path = "CarThumbnails/CarThumb_" + _exclusiveCarId.ToString(CultureInfo.InvariantCulture);
            _car.Sprite = Res.Load<Sprite>(path) ?? (Res.Load<Texture>(path) is { } texture ? new Sprite(texture) : null);
        }
    }

    /// <summary>Collects the day's reward and closes the window.</summary>
    public void Claim()
    {
        AudioManager.PlayButtonClick();
        GameConfig hub = GameConfig.Instance;
        CfgProfile profile = hub.Profile;
        if (_unlimitedFuel > 0)
        {
            hub.UpdateInventory(0, 0, 0, CfgInventory.MaxFuel - hub.Bind_Fuel);
            profile.Variables.UnlimitedFuelUntil = Clock.Now.AddHours(_unlimitedFuel);
            GameManager.OnUnlimitedFuelChanged();
        }

        if (_exclusiveCarId != 0)
        {
            profile.DayByDay.CarUnlocked = true;
            profile.DayByDay.CarUnlockedThisWeek = true;

            // The car is won once: a profile never holds the same car twice.
            if (profile.GetCar(_exclusiveCarId) == null)
            {
                hub.UnlockCar(_exclusiveCarId);
            }
        }
        else
        {
            hub.UpdateInventory(0, _currency1, _currency2, 0);
            Progress.ReportProgress(new DayByDay(_currency1, _currency2));
        }

        profile.DayByDay.DaysCount = _dayNumber;
        profile.DayByDay.LastClaimedReward = Clock.Now;
        GameConfig.SaveProfile();
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryDayByDay, "Claim", "Day" + _dayNumber.ToString(CultureInfo.InvariantCulture), 1);
        if (UisManager.Exists && UisManager.Registered.OfType<DayByDayRewardWindow>().FirstOrDefault() is { } window)
        {
            UisManager.Hide(window);
        }
    }

    /// <summary>A day that cannot be claimed (past or future): the error click, nothing granted.</summary>
    public void CantClaim() => AudioManager.PlayButtonClickError();

    private void Press()
    {
        if (_claimable)
        {
            _claimable = false;
            Claim();
        }
        else
        {
            CantClaim();
        }
    }
}

/// <summary>
/// The daily reward: a week of seven days to collect one by one on consecutive calendar days,
/// and the car won on day 30 of a streak. Decided after the main menu or the garage has shown.
/// </summary>
public sealed class DayByDayRewardWindow : UisWindowMove
{
    // Layout data.
    internal DayByDayButton[] Days = [];
    internal DayByDayButton? DayCar;
    internal SceneObject? Space;
    internal StackLayout? _row;
    internal Color _pastColor = new(0.25f, 0.3f, 0.4f, 0.9f);
    internal Color _activeColor = new(1f, 0.69f, 0.13f, 1f);
    internal Color _futureColor = new(0.17f, 0.24f, 0.36f, 0.95f);

    private static int _lastReward;
    private static int _today;

    public override IEnumerable<UisWidget> EnabledWidgets => Toolbars.Pair();

    /// <summary>The last claim's date and today's, as year × 10000 + month × 100 + day (for the log and tests).</summary>
    public static (int LastReward, int Today) Dates => (_lastReward, _today);

    public DayByDayRewardWindow Configure(DayByDayButton[] days, DayByDayButton car, SceneObject space, StackLayout row, Color past, Color active, Color future)
    {
        Days = days;
        DayCar = car;
        Space = space;
        _row = row;
        _pastColor = past;
        _activeColor = active;
        _futureColor = future;
        return this;
    }

    /// <summary>
    /// When today's reward is due (the window will open over the main menu), draws the car's picture now, while the
    /// game is still starting behind its loading picture, rather than in a frame of the menu's entrance.
    /// </summary>
    public void PrepareArt()
    {
        DateTime last = GameConfig.Instance.Profile.DayByDay.LastClaimedReward;
        if (last == DateTime.MinValue || Clock.Now.Date > last.Date)
        {
            DayCar?.PrepareArt();
        }
    }

    /// <summary>Shows the window when a new day's reward is due; restarts the streak after a missed day.</summary>
    public static void CheckDayByDayReward()
    {
        CfgDayByDay state = GameConfig.Instance.Profile.DayByDay;
        DateTime now = Clock.Now;
        DateTime last = state.LastClaimedReward;
        _lastReward = Stamp(last);
        _today = Stamp(now);
        if (last != DateTime.MinValue && now.Date == last.Date.AddDays(1))
        {
            ShowWindow();
            return;
        }

        if (last != DateTime.MinValue && now.Date <= last.Date)
        {
            Log.Dev("Dziś już było");
            return;
        }

        state.LastClaimedReward = now;
        state.DaysCount = 0;

        // A new streak can win the car's week again only if the car was not won; either way the
        // week of the last win is over.
        state.CarUnlockedThisWeek = false;
        ShowWindow();
    }

    public override void OnBack(BackPressType btn)
    {
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        Toolbars.BlockInput(true);
        Prepare();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();

        // A press of Enter or the gamepad's A collects the day that is due.
        DayByDayButton? due = Days.Append(DayCar).FirstOrDefault(d => d is { Claimable: true, SceneObject.ActiveInHierarchy: true });
        Interface.DesktopKeys.FocusMain(due?._button);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        Toolbars.BlockInput(false);
    }

    /// <summary>Lays out the current week: claimed days, the day to claim, days to come and the car.</summary>
    internal void Prepare()
    {
        CfgDayByDay state = GameConfig.Instance.Profile.DayByDay;
        int d = state.DaysCountReadOnly;
        int week = d / 7;
        int carWeek = (CfgDayByDay.DaysToUnlockCar - 1) / 7;
        if (week != carWeek)
        {
            // The streak has left the week of the car: the car button will not stand in for day 30 again.
            state.CarUnlockedThisWeek = false;
        }

        // The car card goes back to its place after the week's days (a past week may have moved it into a day's slot).
        DayCar?.Transform.SetAsLastSibling();
        bool carShown = !state.CarUnlocked && d < 28;
        DayCar?.SceneObject.SetActive(carShown);
        Space?.SetActive(carShown);
        if (_row != null)
        {
            _row.Align = state.CarUnlocked || d > 27 ? LayoutAlign.Center : LayoutAlign.Start;
        }

        DayCar?.Initialize(CfgDayByDay.DaysToUnlockCar, d, _futureColor);
        int start = week * 7;
        for (int i = 0; i < Days.Length; i++)
        {
            int day = start + i + 1;
            Color tint = i == d % 7 ? _activeColor : d < day ? _futureColor : _pastColor;
            Days[i].Initialize(day, d, tint);
            Days[i].SceneObject.SetActive(true);
            if (day == CfgDayByDay.DaysToUnlockCar && DayCar != null && (!state.CarUnlocked || state.CarUnlockedThisWeek))
            {
                DayCar.SceneObject.SetActive(true);
                DayCar.Transform.SetParent(Days[i].Transform.Parent, false);
                DayCar.Transform.SetSiblingIndex(Days[i].Transform.GetSiblingIndex());
                DayCar.Initialize(day, d, tint);
                Days[i].SceneObject.SetActive(false);
            }
        }
    }

    private static void ShowWindow()
    {
        if (UisManager.Exists && UisManager.Registered.OfType<DayByDayRewardWindow>().FirstOrDefault() is { } window)
        {
            UisManager.Show(window);
        }
    }

    private static int Stamp(DateTime t) => t == DateTime.MinValue ? 0 : (t.Year * 10000) + (t.Month * 100) + t.Day;
}
