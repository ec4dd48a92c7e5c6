/*
 * Runs the Time Attack loop through three windows: a level card that charges fuel, a driving
 * window, and a result window that pays rewards. StartRun opens the driving window, and the result
 * window leads either back to the card or, after a paid continue, to the driving window again.
 * Windows hand data on by setting a property or calling a prepare method on the next window before
 * it opens, because the show hooks read it. The picked level, inventory and ad threshold live in
 * the shared profile, while the car and stage come from the game screen through RunWindows.
 */
using System.Collections;
using Kestova.Engine.Core;
using Kestova.Engine.Routines;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.Stages;
using Kestova.Game.UI;
using GP = Kestova.Game.GameProgress;

namespace Kestova.Game.Interface;

/// <summary>How a play window brings the car back when it shows.</summary>
public enum EnableCarActionType
{
    /// <summary>
    /// Play window: clears the crash, enables the car and waits for a new first tap.
    /// </summary>
    EnableAfterStart = 0,
    /// <summary>
    /// Play window: only lifts the pause, so a run already started goes on without a new tap.
    /// </summary>
    UnpauseAfterPause = 1,
    /// <summary>
    /// Play window: clears the crash and lifts the pause but keeps the run started.
    /// </summary>
    UnpauseAfterCrash = 2,
}

/// <summary>What the run windows share: the game screen's stage and car, and the click sound on their buttons.</summary>
internal static class RunWindows
{
    /// <summary>
    /// Looked up on each access and not cached, so Stage and Car follow whatever the game screen
    /// holds now.
    /// </summary>
    public static GameScreen Screen => UisManager.Get<GameScreen>();

    /// <summary>
    /// May be null, so callers use null-conditional calls and fall back to empty texts.
    /// </summary>
    public static AbstractStageManager? Stage => Screen.StageManager;

    public static CarSetup? Car => Screen.Car;

    /// <summary>Wires a button to an action played with the click sound; null buttons are skipped.</summary>
    public static void Wire(Button? button, Action action)
    {
        if (button == null) return;
        // Windows wire their buttons in OnEnable, which can run many times. Without this, a third
        // enable would make one click run the action three times.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            AudioManager.PlayButtonClick();
            action();
        });
    }

    /// <summary>The window is on top, fully shown and the interface takes input.</summary>
    public static bool TakesKeys(UisWindow w) => w.State == WidgetStateType.Visible && ReferenceEquals(UisManager.CurrentWindow, w) && !UisManager.BlockInput;

    /// <summary>Presses a button from a key as a click would (only when it is shown and interactable).</summary>
    public static bool Press(Button? button)
    {
        // The false result also lets a caller try another button, as the finish window does with
        // its next and pay buttons.
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) return false;
        button.OnClick.Invoke();
        return true;
    }

    public static string LevelLabel(int stage, int level) => AnalyticsManager.LevelLabel(stage, level);
}

/// <summary>The Time Attack level card: trophy limits, the best result, the fuel price and the start button.</summary>
public sealed class TimeAttackStartWindow : UisWindowMove
{
    // Layout data.
    internal Button? _startButton;
    internal Button? _levelButton;
    internal Button? _garageButton;
    /// <summary>
    /// Indexed by trophy id, 0 to 3; slot 0 is also used when the level has no record.
    /// </summary>
    internal Sprite?[] _trophies = new Sprite?[4];
    internal Image? _playersTrophy;

    /// <summary>
    /// The bound properties below read these fields. DoBeforeShow writes them directly and then
    /// announces the changes itself.
    /// </summary>
    private string _bindGoldTime = RunTexts.EmptyTime;
    private string _bindSilverTime = RunTexts.EmptyTime;
    private string _bindBronzeTime = RunTexts.EmptyTime;
    private string _bindBestTime = RunTexts.EmptyTime;
    private int _bindBestScore;
    /// <summary>
    /// True once fuel has been charged, until the window is next enabled; it blocks a second
    /// charge.
    /// </summary>
    private bool _starting;

    /// <summary>A full-screen advertisement is due when the window shows.</summary>
    public bool ShowFullscreenAd { get; set; }

    /// <summary>Times the start routine charged fuel (a second tap does nothing).</summary>
    public int Starts { get; private set; }

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget");

    [BindableProperty]
    public int Bind_CurrentStage => GameConfig.Instance.Profile.Variables.LastPickedStage;

    [BindableProperty]
    public int Bind_CurrentLevel => GameConfig.Instance.Profile.Variables.LastPickedLevel;

    [BindableProperty]
    public int Bind_FuelCost => GameConfig.Instance.Server.Fuel.TimeAttackFuelCost;

    [BindableProperty]
    public string Bing_GoldTime => _bindGoldTime;

    [BindableProperty]
    public string Bing_SilverTime => _bindSilverTime;

    [BindableProperty]
    public string Bing_BronzeTime => _bindBronzeTime;

    [BindableProperty]
    public string Bing_BestTime => _bindBestTime;

    [BindableProperty]
    public int Bind_BestScore => _bindBestScore;

    public override void OnBack(BackPressType btn)
    {
        // Nothing: the garage button leaves.
    }

    protected override void OnEnable()
    {
        // StartRun leaves the flag set and the start button without listeners, so both are
        // restored here for the next run.
        _starting = false;
        RunWindows.Wire(_startButton, Start_);
        RunWindows.Wire(_levelButton, () => UisManager.Show<TimeAttackLevelWindow>());
        RunWindows.Wire(_garageButton, GameplayLinks.ShowGarage);
    }

    protected override void DoBeforeShow()
    {
        var stage = RunWindows.Stage;
        var vars = GameConfig.Instance.Profile.Variables;
        // The level is loaded first, because the record and the trophy limits below are read from
        // the stage.
        stage?.LoadLevel(vars.LastPickedStage, vars.LastPickedLevel);
        stage?.CarCamera?.ResetCameraPosition();
        var record = stage?.ProfileLevel;
        _bindBestScore = record?.Score ?? 0;
        _bindBestTime = RunTexts.Best(record?.TimeValMs ?? 0);
        // An id outside the array gives a null sprite instead of an exception.
        if (_playersTrophy != null) _playersTrophy.Sprite = _trophies.ElementAtOrDefault(record?.TrophyId ?? 0);
        var times = stage?.LevelTimes;
        _bindGoldTime = times == null ? RunTexts.EmptyTime : RunTexts.Limit(times.Gold);
        _bindSilverTime = times == null ? RunTexts.EmptyTime : RunTexts.Limit(times.Silver);
        _bindBronzeTime = times == null ? RunTexts.EmptyTime : RunTexts.Limit(times.Bronze);
        // The fields changed without setters, so the labels must be told. A new bound property on
        // this card has to be added to this list.
        foreach (var name in new[] { nameof(Bind_CurrentStage), nameof(Bind_CurrentLevel), nameof(Bind_FuelCost), nameof(Bing_GoldTime), nameof(Bing_SilverTime), nameof(Bing_BronzeTime), nameof(Bing_BestTime), nameof(Bind_BestScore) })
        {
            OnBindablePropertyChanged(name, GetPropertyValue(name));
        }

        if (ShowFullscreenAd)
        {
            // Cleared before the advertisement starts, so one request shows one advertisement and
            // the next showing gets just the banner.
            ShowFullscreenAd = false;
            // Sound stays off until the callback runs, and the banner waits for the same callback
            // so that it doesn't appear together with the full-screen advertisement.
            AudioManager.Mute(true);
            GameplayLinks.Ads.ShowFullscreen(() =>
            {
                AudioManager.Mute(false);
                GameplayLinks.Ads.ShowBanner();
            });
        }
        else
        {
            GameplayLinks.Ads.ShowBanner();
        }
        base.DoBeforeShow();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        DesktopKeys.FocusMain(_startButton);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        GameplayLinks.Ads.HideBanner();
    }

    protected override void Update()
    {
        if (!RunWindows.TakesKeys(this)) return;
        // Goes through Press, so the key does nothing while the button is hidden or disabled, or
        // after StartRun has removed its listeners.
        if (DesktopKeys.Confirm) RunWindows.Press(_startButton);
    }

    private void Start_()
    {
        if (_starting) return;
        StartRoutine(StartRun());
    }

    /// <summary>Pays the fuel and goes to the play window; too little fuel opens the refuel window and charges nothing.</summary>
    private IEnumerator StartRun()
    {
        var hub = GameConfig.Instance;
        var cost = hub.Server.Fuel.TimeAttackFuelCost;
        // Fuel equal to the cost is enough: with a cost of 5, a tank of 5 starts the run and ends
        // at 0, while 4 opens the refuel window.
        if (hub.Profile.Inventory.Fuel < cost)
        {
            GameplayLinks.ShowRefuel();
            yield break;
        }
        var vars = hub.Profile.Variables;
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryTimeAttack, "Start", RunWindows.LevelLabel(vars.LastPickedStage, vars.LastPickedLevel), 1);
        // Set only after the fuel check, so a player who was short can refuel and press start
        // again.
        _starting = true;
        _startButton?.OnClick.RemoveAllListeners();
        // The amounts go in the order experience, cash, gold, fuel, as the other calls in these
        // windows show; a negative amount is a charge.
        hub.UpdateInventory(0, 0, 0, -cost);
        Starts++;
        GP.Progress.ReportProgress(new GP.TimeAttack(GP.TimeAttack.DriveActionTypeEnum.Played));
        // Saved before the wait, so the charge and the reported progress are stored even if the
        // routine doesn't get to its end.
        GameConfig.SaveProfile();
        yield return new WaitForSeconds(0.25f);
        RunWindows.Stage?.LevelSetDirty();
        // Must be set before the window opens, since its DoAfterShow picks the car action from it.
        UisManager.Get<TimeAttackPlayWindow>().EnableCarAction = EnableCarActionType.EnableAfterStart;
        UisManager.HideCurrentWindowAndOpenAnother<TimeAttackPlayWindow>();
    }
}

/// <summary>The Time Attack driving state: a tap (or a key) starts the run; the back key pauses it.</summary>
public sealed class TimeAttackPlayWindow : UisWindow
{
    // Layout data.
    internal SceneObject? _tapToStartBlocker;
    internal SceneObject? _tapToStartLabel;

    /// <summary>
    /// Outlives hiding the window, which is how a return from pause knows whether the run was under
    /// way. Only EnableAfterStart clears it.
    /// </summary>
    private bool _gameStarted;

    /// <summary>
    /// Keeps its last value until someone sets it, so whoever opens this window must choose the
    /// action first.
    /// </summary>
    public EnableCarActionType EnableCarAction { get; set; }

    public bool GameStarted => _gameStarted;

    public override bool EnableWidgetsFirst => false;

    public override bool EnableWindowBack => false;

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarGoBackWidget").Append(UisManager.Get<ToolbarTimeAttackWidget>());

    public override void OnBack(BackPressType btn)
    {
        // A crashed or parked car has finished its run, so there is nothing to pause; a window
        // still moving in or out ignores the key too.
        if (State != WidgetStateType.Visible) return;
        var car = RunWindows.Car;
        if (car == null || car.Crashed || car.Parked) return;
        // The car is stopped before the windows change, so it doesn't drive on during the switch.
        car.PauseCar(true);
        UisManager.HideCurrentWindowAndOpenAnother<PauseWindow>();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        var car = RunWindows.Car;
        if (car != null)
        {
            // The car action comes first because it may clear _gameStarted, which decides below
            // between the driving controls and the tap prompt.
            switch (EnableCarAction)
            {
                case EnableCarActionType.EnableAfterStart:
                    car.Crashed = false;
                    car.PauseCar(false);
                    car.EnableCar(true);
                    _gameStarted = false;
                    break;
                case EnableCarActionType.UnpauseAfterPause:
                    car.PauseCar(false, false);
                    break;
                case EnableCarActionType.UnpauseAfterCrash:
                    car.Crashed = false;
                    car.PauseCar(false, true);
                    break;
            }
        }
        // After a pause or a paid continue the flag is normally still true, so the controls return
        // and the car stays where it is. If the player paused before the first tap, the prompt
        // comes back and the car is put at its start position.
        if (_gameStarted)
        {
            _tapToStartLabel?.SetActive(false);
            _tapToStartBlocker?.SetActive(false);
            UisManager.Show<GameControllersWidget>();
        }
        else
        {
            _tapToStartLabel?.SetActive(true);
            _tapToStartBlocker?.SetActive(true);
            car?.ResetCarPosition();
        }
    }

    /// <summary>The first tap: the camera gets ready, the controls appear; the clock waits for the accelerator.</summary>
    public void TapToStart()
    {
        // Touch and keys both lead here, so a second call must not prepare the stage again.
        if (_gameStarted || State != WidgetStateType.Visible) return;
        _gameStarted = true;
        GameplayLinks.Ads.HideBanner();
        RunWindows.Stage?.ReadyToStart();
        _tapToStartBlocker?.SetActive(false);
        _tapToStartLabel?.SetActive(false);
        UisManager.Show<GameControllersWidget>();
    }

    protected override void Update()
    {
        if (!RunWindows.TakesKeys(this)) return;
        // The first confirm or drive key counts as the tap. The pause key works before the tap as
        // well, unless one of those keys is down in the same frame.
        if (!_gameStarted && (DesktopKeys.ConfirmAny || DesktopKeys.DriveKey)) TapToStart();
        else if (DesktopKeys.Pause) UisManager.OnBack(BackPressType.HardwareButton);
    }
}

/// <summary>The tap-to-start surface of the play window.</summary>
public sealed class TapToStartBlocker : Behaviour, IPointerDownHandler
{
    // Layout data.
    internal TimeAttackPlayWindow? _window;

    /// <summary>
    /// Reacts to the press, not the release, so the run gets ready as soon as the screen is
    /// touched.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => _window?.TapToStart();
}

/// <summary>The result of a Time Attack run: times, score, rewards, and where to go next.</summary>
public sealed class TimeAttackFinishWindow : UisWindowMove
{
    // Layout data.
    internal TextBinder? _title;
    internal Button? _nextButton;
    internal Button? _restartButton;
    internal Button? _garageButton;
    internal Button? _payAndGoButton;
    internal Button? _videoButton;
    internal Sprite?[] _trophies = new Sprite?[4];
    internal Image? _playersBestTrophy;
    internal Image? _playersTimeTrophy;
    internal SceneObject? _premiumVideo;
    internal SceneObject? _devSaveTime;
    internal SceneObject? _doubleCashAnim;

    /// <summary>
    /// This flag and the next make payment and reporting happen once per result, however often the
    /// window is shown. PrepareFinishWindow clears them.
    /// </summary>
    private bool _inventoryUpdated;
    private bool _progressReported;
    private bool _doubled;
    private bool _crashed;
    private bool _tooSlow;
    private byte _trophyId;
    private int _distance;
    private int _levelNr;
    private string _playersTime = RunTexts.EmptyTime;
    private string _bestTime = RunTexts.EmptyTime;
    private int _bestScore;
    private int _playersScore;
    /// <summary>
    /// Kept apart from _rewards because a watched video doubles the shown total, while _rewards
    /// keeps the amount of the run itself.
    /// </summary>
    private int _totalCur1;
    private RunRewards _rewards;
    private StageSummary? _summary;
    private string _titleCode = "ta_success";

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget");

    public StageSummary? Summary => _summary;

    public RunRewards Rewards => _rewards;

    public bool Doubled => _doubled;

    public string TitleCode => _titleCode;

    [BindableProperty]
    public string Bind_PlayersTime => _playersTime;

    [BindableProperty]
    public string Bind_BestTime => _bestTime;

    [BindableProperty]
    public int Bind_LevelNr => _levelNr;

    [BindableProperty]
    public int Bind_BestScore => _bestScore;

    [BindableProperty]
    public int Bind_PlayersScore => _playersScore;

    [BindableProperty]
    public int Bind_TotalCur1Reward
    {
        // The setter announces its change, for use while the window is open. TakeResult writes the
        // field directly and leaves the announcing to its caller.
        get => _totalCur1;
        set
        {
            _totalCur1 = value;
            OnBindablePropertyChanged(nameof(Bind_TotalCur1Reward), value);
        }
    }

    [BindableProperty]
    public int Bind_TotalCur2Reward => 0;

    [BindableProperty]
    public int Bind_TotalExpReward => _rewards.TotalExp;

    [BindableProperty]
    public int Bind_LevelCur1Reward => _rewards.LevelCash;

    [BindableProperty]
    public int Bind_LevelExpReward => _rewards.LevelExp;

    [BindableProperty]
    public int Bind_PrCur1Reward => _rewards.RecordCash;

    [BindableProperty]
    public int Bind_PrExpReward => _rewards.RecordExp;

    [BindableProperty]
    public int Bind_DistCur1Reward => _rewards.DistanceCash;

    [BindableProperty]
    public int Bind_DistExpReward => _rewards.DistanceExp;

    [BindableProperty]
    public int Bind_PayGoCost2 => GameConfig.Instance.Server.Game.TimeAttackPayNGoCur2Cost;

    [BindableProperty]
    public int Bind_VideoGoldValue => GameConfig.Instance.Server.Ads.TimeAttackGoldAmount;

    [BindableProperty]
    public int Bind_VideoFuelValue => GameConfig.Instance.Server.Ads.TimeAttackFuelAmount;

    /// <summary>The file trophy times are logged to while authoring levels.</summary>
    public static string TimesFilePath => Path.Combine(Engine.Platform.DataFolder.Path, "times_{0:00}_{1}.txt");

    public override void OnBack(BackPressType btn)
    {
        // Nothing: the buttons lead on.
    }

    /// <summary>Takes the run's result: the texts, the pictures and the rewards it pays.</summary>
    public void PrepareFinishWindow(StageSummary summary)
    {
        var vars = GameConfig.Instance.Profile.Variables;
        // The stage comes from the profile but the level from the summary, so the label names the
        // level that was driven.
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryTimeAttack, summary.Finish.ToString(), RunWindows.LevelLabel(vars.LastPickedStage, summary.LevelId), 1);
        _summary = summary;
        // Arms the payment: CollectRewards grants the new result because these flags are false
        // again. Calling this twice for one run would pay it twice if the window were shown after
        // each call.
        _inventoryUpdated = _progressReported = _doubled = false;
        TakeResult(summary);
        // BindNames holds the public properties whose names start with "Bind_". A new one with
        // that prefix is announced without further work; one such as TitleCode is not.
        foreach (var name in BindNames)
        {
            OnBindablePropertyChanged(name, GetPropertyValue(name));
        }
    }

    /// <summary>
    /// The run has ended and its result is known while the camera flies and the car stands: the window takes the
    /// result's texts and pictures now and draws its labels over the frames before it opens, so the frame it opens
    /// in has none to draw. Opening it takes the same result again and pays it as always.
    /// </summary>
    public void PrepareAhead(StageSummary summary)
    {
        // A window that is open or moving still shows its own result, which must not be replaced
        // under the player's eyes.
        if (State != WidgetStateType.Hidden) return;
        // Neither _summary nor the payment flags are touched here, so preparing ahead can't pay
        // anything.
        TakeResult(summary);
        DrawLabelsAhead();
    }

    private void TakeResult(StageSummary summary)
    {
        // A finish that is neither a crash nor too slow counts as a success for the title and the
        // buttons.
        _crashed = summary.Finish == StageSummary.FinishType.Crashed;
        _tooSlow = summary.Finish == StageSummary.FinishType.TooSlow;
        _trophyId = summary.TrophyId;
        _distance = summary.Distance;
        _titleCode = _crashed ? "ta_crash" : _tooSlow ? "ta_too_slow" : "ta_success";
        _title?.SetTranslationCode(_titleCode);
        _levelNr = summary.LevelId;
        // Best time, best score and best trophy are the values from before this run, so the player
        // can compare the two.
        _bestTime = RunTexts.Best(summary.PrevTimeValMs);
        // A crashed run has no finishing time to show; a run that was too slow still shows its
        // time.
        _playersTime = _crashed ? RunTexts.EmptyTime : RunTexts.Run(summary.TimeValRaw);
        _bestScore = summary.PrevScore;
        _playersScore = summary.Score;
        // Worked out once from the summary and the server's settings; the reward labels, the
        // payment and the video bonus then use the same numbers.
        _rewards = RunRewards.For(summary, GameConfig.Instance.Server.Game);
        _totalCur1 = _rewards.TotalCash;
        if (_playersBestTrophy != null) _playersBestTrophy.Sprite = _trophies.ElementAtOrDefault(summary.PrevTrophyId);
        if (_playersTimeTrophy != null) _playersTimeTrophy.Sprite = _trophies.ElementAtOrDefault(summary.TrophyId);
    }

    /// <summary>The bound properties, announced when a result is taken (found once, not on every finish).</summary>
    private static readonly string[] BindNames = typeof(TimeAttackFinishWindow).GetProperties()
        .Where(p => p.Name.StartsWith("Bind_", StringComparison.Ordinal)).Select(p => p.Name).ToArray();

    protected override void OnEnable()
    {
        RunWindows.Wire(_nextButton, Next);
        RunWindows.Wire(_restartButton, Restart);
        RunWindows.Wire(_garageButton, GameplayLinks.ShowGarage);
        RunWindows.Wire(_payAndGoButton, PayAndGo);
        // Not wired through RunWindows.Wire, because DoubleReward plays the click sound itself and
        // would sound twice.
        _videoButton?.OnClick.RemoveAllListeners();
        _videoButton?.OnClick.AddListener(DoubleReward);
    }

    protected override void DoBeforeShow()
    {
        // The offer needs a successful run, a video that is ready and a reward not yet doubled, so
        // showing the window again doesn't offer it twice.
        _premiumVideo?.SetActive(!_crashed && !_tooSlow && !_doubled && GameplayLinks.Ads.RewardedVideoReady);
        // Next and pay-and-go exclude each other: a crash shows the second, any other finish the
        // first. Update relies on this.
        _nextButton?.SceneObject.SetActive(!_crashed);
        _payAndGoButton?.SceneObject.SetActive(_crashed);
        _devSaveTime?.SetActive(false);
        _doubleCashAnim?.SetActive(false);
        GameplayLinks.Ads.ShowBanner();
        base.DoBeforeShow();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        // Payment happens when the window is fully shown, not when the result is prepared.
        CollectRewards();
        DesktopKeys.FocusMain(_crashed ? _payAndGoButton : _nextButton);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        GameplayLinks.Ads.HideBanner();
    }

    /// <summary>Grants and reports the prepared result once; saves every time.</summary>
    internal void CollectRewards()
    {
        if (_summary == null) return;
        var hub = GameConfig.Instance;
        if (!_inventoryUpdated)
        {
            // Set before the grant, so a repeated call skips it. With 300 cash won, the first call
            // adds 300 and the second adds nothing.
            _inventoryUpdated = true;
            hub.UpdateInventory(_rewards.TotalExp, _rewards.TotalCash, 0, 0);
        }
        if (!_progressReported)
        {
            _progressReported = true;
            var vars = hub.Profile.Variables;
            // Only a parked run reports its car, stage, level and trophy; a crash or a slow run
            // reports its cash and how it ended.
            GP.Progress.ReportProgress(_crashed
                ? new GP.TimeAttack(_rewards.TotalCash, 0, GP.TimeAttack.DriveActionTypeEnum.Crashed)
                : _tooSlow
                    ? new GP.TimeAttack(_rewards.TotalCash, 0, GP.TimeAttack.DriveActionTypeEnum.TooSlow)
                    : new GP.TimeAttack(_rewards.TotalCash, 0, GP.TimeAttack.DriveActionTypeEnum.Parked, (byte)_summary.CarId, vars.LastPickedStage, (byte)_summary.LevelId, _trophyId));
            // Distance counts for any finish, crashes included.
            GP.Progress.ReportProgress(new GP.DistanceDriven(_distance));
            GP.Progress.ReportProgress(new GP.LevelScore());
        }
        GameConfig.SaveProfile();
    }

    protected override void Update()
    {
        if (!RunWindows.TakesKeys(this)) return;
        if (DesktopKeys.Confirm)
        {
            // After a crash the next button is hidden, so Press returns false and the same key
            // reaches pay-and-go.
            if (!RunWindows.Press(_nextButton)) RunWindows.Press(_payAndGoButton);
        }
        else if (DesktopKeys.Restart)
        {
            RunWindows.Press(_restartButton);
        }
    }

    private void Interactable(bool on)
    {
        foreach (var b in new[] { _nextButton, _restartButton, _videoButton, _garageButton, _payAndGoButton })
        {
            if (b != null) b.Interactable = on;
        }
    }

    /// <summary>A rewarded video pays the cash of the run once more.</summary>
    private void DoubleReward()
    {
        AudioManager.PlayButtonClick();
        // Locks the buttons so the player can't leave or ask for another video; the last callback
        // below unlocks them.
        Interactable(false);
        _premiumVideo?.SetActive(false);
        GameplayLinks.Ads.ShowRewardedVideo("Refuel", OnVideoReward, () => Interactable(true));
    }

    internal void OnVideoReward()
    {
        // Pays cash only, not experience. If the run gave 250, another 250 is added here and the
        // label shows 500.
        GameConfig.Instance.UpdateInventory(0, _rewards.TotalCash, 0, 0);
        GameConfig.SaveProfile();
        Bind_TotalCur1Reward = 2 * _rewards.TotalCash;
        // Keeps DoBeforeShow from offering the video again for this result.
        _doubled = true;
        _doubleCashAnim?.SetActive(true);
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryAds, "Video", "DoubleReward", 1);
    }

    /// <summary>The next level (after the last of a stage, its first); the rating prompt may come first.</summary>
    private void Next()
    {
        var hub = GameConfig.Instance;
        var vars = hub.Profile.Variables;
        // The level moves on before the rating check, so the choice holds even when the prompt
        // opens instead of the level card.
        vars.LastPickedLevel = (byte)LevelOrder.Next(vars.LastPickedStage, vars.LastPickedLevel);
        var progress = hub.Profile.Progress;
        var rate = progress.Rate;
        // OpenRatePrompt must stay last: it is reached only when no earlier test sends the player
        // straight on, and calling it may open the prompt. If rate.Run is 5 and the profile has 4,
        // the card opens at once. When the prompt does open, this method leaves the rest to it.
        if (rate.Rated || _crashed || _tooSlow || progress.Other.Run < rate.Run || progress.TimeAttack.Parked < rate.Parked || !GameplayLinks.OpenRatePrompt(rate.Liked))
        {
            GoToStartWindow();
        }
    }

    /// <summary>Back to the level card, with a full-screen advertisement when enough runs were parked since the last.</summary>
    private void GoToStartWindow()
    {
        var hub = GameConfig.Instance;
        var vars = hub.Profile.Variables;
        var ads = hub.Server.Ads;
        var start = UisManager.Get<TimeAttackStartWindow>();
        var parkedInTime = _summary?.Finish == StageSummary.FinishType.Parked;
        // Only a parked run can bring the advertisement, and both the parked count and the run
        // count must have reached their minimum.
        if (parkedInTime && hub.Profile.Progress.TimeAttack.Parked >= vars.NextFullscreenAd && hub.Profile.Progress.Other.Run >= ads.FullscreenMinRun)
        {
            // Moves the threshold on. With a threshold of 10 and a frequency of 5, the tenth
            // parked run shows the advertisement and the next is due at 15.
            vars.NextFullscreenAd += ads.FullscreenFrequency;
            GameConfig.SaveProfile();
            start.ShowFullscreenAd = true;
        }
        else
        {
            // Clears a request left from before, since the level card object is kept and reused.
            start.ShowFullscreenAd = false;
        }
        UisManager.HideCurrentWindowAndOpenAnother<TimeAttackStartWindow>();
    }

    private void Restart()
    {
        // The picked level stays as it is. The player returns to the level card, where starting
        // again costs fuel again.
        RunWindows.Car?.ResetCar();
        GoToStartWindow();
    }

    /// <summary>Continue after a crash for gold: the car stands where it crashed, the clock goes on with the accelerator.</summary>
    private void PayAndGo()
    {
        var hub = GameConfig.Instance;
        var cost = hub.Server.Game.TimeAttackPayNGoCur2Cost;
        // The balance is unsigned, so the cost is held at zero or above before the cast; a
        // negative cost would otherwise turn into a huge number.
        if (hub.Profile.Inventory.Currency2 < (ulong)Math.Max(cost, 0))
        {
            GameplayLinks.ShortOnGold(cost);
            return;
        }
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryTimeAttack, "PayAndGo", RunWindows.LevelLabel(hub.Profile.Variables.LastPickedStage, _levelNr), 1);
        hub.UpdateInventory(0, 0, -cost, 0);
        GP.Progress.ReportProgress(new GP.TimeAttack(0, cost, GP.TimeAttack.DriveActionTypeEnum.PayAndGo));
        GameConfig.SaveProfile();
        // The stage and the car are made ready before the play window opens, because its
        // DoAfterShow lifts the pause at once.
        RunWindows.Stage?.ResetControllersAfterPayNGo();
        RunWindows.Car?.ResetCarDistance();
        UisManager.Get<TimeAttackPlayWindow>().EnableCarAction = EnableCarActionType.UnpauseAfterCrash;
        UisManager.HideCurrentWindowAndOpenAnother<TimeAttackPlayWindow>();
    }
}
