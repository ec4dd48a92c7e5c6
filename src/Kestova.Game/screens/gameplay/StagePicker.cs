/*
 * Lets the player choose a stage and a level, and starts the run by writing the choice to the
 * profile's variables and showing GameScreen. StageButton and LevelButton are the pressable cells;
 * they pass a press to StagePickerScreen, which keeps the selection and repaints the grids from
 * the profile's level records through StageProgress. TimeAttackLevelWindow offers the same kind of
 * grid during a run and borrows the picker's trophy pictures and colours. Both paint through
 * ApplyProgress, so a level looks the same in either place.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Interface;

/// <summary>One level of a stage's grid: its number, the trophy won with the picked car, or a lock.</summary>
public sealed class LevelButton : BindableModel, IPointerClickHandler, IInteractableButton
{
    // Layout data.
    internal int _levelId;
    internal Image? _trophy;
    internal Image? _border;
    internal Label? _number;
    internal SceneObject? _lock;

    /// <summary>
    /// Decides whether Click is accepted; set by RefreshTrophy and Unlock, and false until one of
    /// them runs, so a cell that was not painted refuses presses.
    /// </summary>
    private bool _isAvailable;

    public int LevelId => _levelId;

    public Image? Trophy => _trophy;

    public bool Unlocked => _isAvailable;

    /// <summary>Only an open level takes a press from the keys.</summary>
    public bool CanBePressed => _isAvailable;

    /// <summary>The trophy picture shown, or none.</summary>
    public Sprite? TrophySprite => _trophy is { } t && t.SceneObject.ActiveSelf ? t.Sprite : null;

    /// <summary>
    /// Repaints the whole cell. The sprite is stored even when the cell is locked and its picture
    /// hidden, because a following Unlock reads it back to decide whether to show it.
    /// </summary>
    public void RefreshTrophy(bool isAvailable, Sprite? sprite, Color borderColor, Color numberColor)
    {
        _isAvailable = isAvailable;
        _number?.SceneObject.SetActive(isAvailable);
        _lock?.SetActive(!isAvailable);
        if (_number != null) _number.Color = numberColor;
        if (_border != null) _border.Color = borderColor;
        if (_trophy != null)
        {
            _trophy.Sprite = sprite;
            _trophy.SceneObject.SetActive(isAvailable && sprite != null);
        }
    }

    /// <summary>
    /// Opens a cell that RefreshTrophy has just painted as locked: colours and sprite stay, the
    /// number replaces the lock, and the trophy picture appears if a sprite was stored.
    /// </summary>
    public void Unlock()
    {
        _isAvailable = true;
        _number?.SceneObject.SetActive(true);
        _lock?.SetActive(false);
        if (_trophy != null) _trophy.SceneObject.SetActive(_trophy.Sprite != null);
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        if (!_isAvailable)
        {
            AudioManager.PlayButtonClickError();
            return;
        }
        // The same button serves two grids. With the picker as the current visible screen a press
        // starts a run; under a visible GameScreen it only stores the level and goes back. In
        // neither case does the press do anything.
        if (UisManager.Get<StagePickerScreen>().StateVisible && ReferenceEquals(UisManager.CurrentScreen, UisManager.Get<StagePickerScreen>()))
        {
            UisManager.Get<StagePickerScreen>().PickLevel(_levelId);
        }
        else if (UisManager.Get<GameScreen>().StateVisible)
        {
            // Played here because PickLevel, used by the other branch, plays its own click.
            AudioManager.PlayButtonClick();
            // Level ids are stored as a byte, so they have to fit 0 to 255.
            GameConfig.Instance.Profile.Variables.LastPickedLevel = (byte)_levelId;
            // Closes the grid by way of the back handling rather than by naming a window.
            UisManager.OnBack(BackPressType.Other);
        }
    }
}

/// <summary>A stage of the picker: its picture, a lock below its player level, its level grid and trophy counts.</summary>
public sealed class StageButton : BindableModel, IPointerClickHandler, IInteractableButton
{
    // Layout data.
    internal int _stageId;
    internal int _minPlayerLevel;
    internal SceneObject? _levelsHolder;
    internal Image? _selectedBack;
    internal Image? _stageImage;
    internal SceneObject? _lock;

    /// <summary>
    /// Backing values of the counts shown on the stage; each setter raises the change notification
    /// even when the value is the same.
    /// </summary>
    private int _bronze, _silver, _gold, _total;

    public int StageId => _stageId;

    public SceneObject? LevelsHolder => _levelsHolder;

    [BindableProperty]
    public int Bind_MinPlayerLevel => _minPlayerLevel;

    [BindableProperty]
    public int Bind_Bronze
    {
        get => _bronze;
        set
        {
            _bronze = value;
            OnBindablePropertyChanged(nameof(Bind_Bronze), value);
        }
    }

    [BindableProperty]
    public int Bind_Silver
    {
        get => _silver;
        set
        {
            _silver = value;
            OnBindablePropertyChanged(nameof(Bind_Silver), value);
        }
    }

    [BindableProperty]
    public int Bind_Gold
    {
        get => _gold;
        set
        {
            _gold = value;
            OnBindablePropertyChanged(nameof(Bind_Gold), value);
        }
    }

    [BindableProperty]
    public int Bind_Total
    {
        get => _total;
        set
        {
            _total = value;
            OnBindablePropertyChanged(nameof(Bind_Total), value);
        }
    }

    /// <summary>
    /// Reads the profile at each call, so a level gained counts at once. With a minimum of 5,
    /// player level 4 is locked and 5 is open.
    /// </summary>
    public bool Locked => GameConfig.Instance.Profile.Inventory.Level < _minPlayerLevel;

    public bool CanBePressed => !Locked;

    /// <summary>The locked look below the stage's player level: a grey picture and the lock.</summary>
    public void Refresh()
    {
        var locked = Locked;
        if (_stageImage != null) _stageImage.Color = locked ? new Color(0.45f, 0.45f, 0.45f) : Color.White;
        _lock?.SetActive(locked);
    }

    /// <summary>
    /// Called on every stage button with the picked id, so that exactly the matching one shows its
    /// level grid and the selected background while the others drop theirs.
    /// </summary>
    public void SelectStage(int stageId)
    {
        var picker = UisManager.Get<StagePickerScreen>();
        var selected = stageId == _stageId;
        _levelsHolder?.SetActive(selected);
        if (_selectedBack != null) _selectedBack.Color = selected ? picker.SceneButtonSelectedBackColor : picker.SceneButtonBackColor;
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        if (Locked)
        {
            AudioManager.PlayButtonClickError();
            return;
        }
        UisManager.Get<StagePickerScreen>().PickStage(_stageId);
    }
}

/// <summary>The picker of a stage and, for Time Attack, a level; also the way into Free Ride.</summary>
public sealed class StagePickerScreen : UisScreen
{
    // Layout data.
    internal Color _backColor = new(0.06f, 0.1f, 0.18f);
    internal Color _sceneBack = new(0.13f, 0.2f, 0.33f, 0.92f);
    internal Color _sceneSelectedBack = new(0.2f, 0.32f, 0.52f, 0.95f);
    internal RectTransform? _stagesGrid;
    /// <summary>
    /// Pictures and colours are indexed by trophy id, with index 0 for a level without a trophy;
    /// the three arrays have to keep the same order.
    /// </summary>
    internal Sprite?[] _trophies = new Sprite?[4];
    internal Color[] _borders = new Color[4];
    internal Color[] _numbers = new Color[4];
    internal Button? _freeRideButton;

    private readonly List<StageButton> _stageButtons = new();
    /// <summary>
    /// Level buttons by stage id, then by level id. Filled once in OnAwake, so buttons added later
    /// are not found.
    /// </summary>
    private readonly Dictionary<int, Dictionary<int, LevelButton>> _levelButtons = new();
    private int _selectedStageId = 1;
    /// <summary>
    /// The camera's look before the picker changed it, or null when there is nothing to restore.
    /// </summary>
    private (CameraClear Clear, Color Background)? _camClear;

    public Color SceneButtonBackColor => _sceneBack;

    public Color SceneButtonSelectedBackColor => _sceneSelectedBack;

    public IReadOnlyList<Sprite?> Trophies => _trophies;

    public IReadOnlyList<Color> Borders => _borders;

    public IReadOnlyList<Color> Numbers => _numbers;

    public int SelectedStageId => _selectedStageId;

    public IReadOnlyList<StageButton> StageButtons => _stageButtons;

    public LevelButton? LevelButtonOf(int stage, int level) => _levelButtons.TryGetValue(stage, out var d) && d.TryGetValue(level, out var b) ? b : null;

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget", "ToolbarGoBackWidget");

    public override void OnAwake()
    {
        base.OnAwake();
        _stageButtons.AddRange(SceneObject.GetComponentsInChildren<StageButton>(includeInactive: true));
        foreach (var stage in _stageButtons)
        {
            var levels = new Dictionary<int, LevelButton>();
            if (stage.LevelsHolder != null)
            {
                // Inactive grids are included, since only the selected stage's holder is active.
                // Of two buttons with the same level id, the later one found is kept.
                foreach (var level in stage.LevelsHolder.GetComponentsInChildren<LevelButton>(includeInactive: true)) levels[level.LevelId] = level;
            }
            _levelButtons[stage.StageId] = levels;
            stage.Bind_Total = levels.Count;
        }
        if (_freeRideButton != null) _freeRideButton.OnClick.AddListener(CallFreeRideButton);
    }

    public override void OnBack(BackPressType btn)
    {
        // Only the hardware key gets a click sound here; every kind of back press leads to the
        // garage.
        if (btn == BackPressType.HardwareButton) AudioManager.PlayButtonClick();
        GameplayLinks.ShowGarage();
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        if (UisManager.Cam2D is { } cam)
        {
            // Remembered before the overwrite so that DoAfterHide can put both values back.
            _camClear = (cam.Clear, cam.BackgroundColor);
            cam.Clear = CameraClear.SolidColor;
            cam.BackgroundColor = _backColor;
        }
        var profile = GameConfig.Instance.Profile;
        var vars = profile.Variables;
        vars.LastPickedGameMode = (byte)GameManager.GameModeType.TimeAttack;
        // Runs once per profile, guarded by Fix1: a remembered stage above the player's level is
        // replaced by stage 1. It has to come before the lines below, which read LastPickedStage.
        if (!profile.Fixes.Fix1)
        {
            var button = _stageButtons.FirstOrDefault(s => s.StageId == vars.LastPickedStage);
            if (button != null && profile.Inventory.Level < button._minPlayerLevel) vars.LastPickedStage = 1;
            profile.Fixes.Fix1 = true;
        }
        _selectedStageId = vars.LastPickedStage;
        // Scrolls the grid 340 units per stage: stage 1 gives 0, stage 3 gives 1020 - 340 = 680.
        if (_stagesGrid != null) _stagesGrid.AnchoredPosition = new Vector2(0f, (340f * vars.LastPickedStage) - 340f);
        PickStage(vars.LastPickedStage);
        RefreshLevels();
        AnalyticsManager.LogScreen("Stage picker");
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        // Restores the camera only if DoBeforeShow recorded it; clearing the record afterwards
        // keeps an old look from being applied twice.
        if (UisManager.Cam2D is { } cam && _camClear is { } before) (cam.Clear, cam.BackgroundColor) = before;
        _camClear = null;
    }

    public void PickStage(int stageId)
    {
        // Sounds only when the screen is already visible, so a call made in any other state stays
        // silent.
        if (State == WidgetStateType.Visible) AudioManager.PlayButtonClick();
        _selectedStageId = stageId;
        GameConfig.Instance.Profile.Variables.LastPickedStage = (byte)stageId;
        foreach (var s in _stageButtons) s.SelectStage(stageId);
    }

    /// <summary>Every grid shows the picked car's trophies; the completed levels and the next three are open.</summary>
    public void RefreshLevels()
    {
        var profile = GameConfig.Instance.Profile;
        int carId = profile.Variables.PickedCarId;
        foreach (var stage in _stageButtons)
        {
            var buttons = _levelButtons[stage.StageId];
            // The highest level id is passed, not the number of buttons, because StageProgress
            // indexes its arrays by level id. An empty grid passes 0, as Max throws on an empty
            // sequence.
            var progress = StageProgress.For(profile.Levels, carId, stage.StageId, buttons.Count == 0 ? 0 : buttons.Keys.Max());
            ApplyProgress(buttons, progress, _trophies, _borders, _numbers);
            stage.Refresh();
            stage.Bind_Total = buttons.Count;
            stage.Bind_Bronze = progress.Bronze;
            stage.Bind_Silver = progress.Silver;
            stage.Bind_Gold = progress.Gold;
        }
    }

    /// <summary>
    /// Paints each button from the progress. Example: with a record of trophy 3 on level 1 alone,
    /// level 1 gets picture and colours 3, levels 2 to 4 are opened with index 0, and level 5
    /// onwards stays locked.
    /// </summary>
    internal static void ApplyProgress(Dictionary<int, LevelButton> buttons, StageProgress progress, IReadOnlyList<Sprite?> trophies, IReadOnlyList<Color> borders, IReadOnlyList<Color> numbers)
    {
        foreach (var (level, button) in buttons)
        {
            // Ids above LevelCount lie outside the progress arrays; they count as having no trophy
            // and stay locked.
            var trophy = level <= progress.LevelCount ? progress.Trophies[level] : (byte)0;
            var available = level <= progress.LevelCount && progress.Available[level];
            var t = available ? trophy : 0;
            // ElementAtOrDefault gives a null sprite or a default colour for an index the layout
            // did not fill, instead of throwing.
            button.RefreshTrophy(available, available ? trophies.ElementAtOrDefault(t) : trophies.ElementAtOrDefault(0), borders.ElementAtOrDefault(t), numbers.ElementAtOrDefault(t));
            // Has to follow RefreshTrophy, which has just put the lock back on a level that is not
            // completed.
            if (!available && level <= progress.LevelCount && progress.Unlocked[level]) button.Unlock();
        }
    }

    public void PickLevel(int levelId)
    {
        AudioManager.PlayButtonClick();
        var hub = GameConfig.Instance;
        var vars = hub.Profile.Variables;
        vars.LastPickedGameMode = (byte)GameManager.GameModeType.TimeAttack;
        vars.LastPickedLevel = (byte)levelId;
        // With less than one unit of fuel the refuel window opens instead of the run; mode and
        // level are already stored by then.
        if (hub.Profile.Inventory.Fuel < 1) GameplayLinks.ShowRefuel();
        else UisManager.Show<GameScreen>();
    }

    public void CallFreeRideButton()
    {
        AudioManager.PlayButtonClick();
        // Replaces the Time Attack mode set when the picker was shown; the stage is the one
        // PickStage stored.
        GameConfig.Instance.Profile.Variables.LastPickedGameMode = (byte)GameManager.GameModeType.FreeRide;
        UisManager.Show<GameScreen>();
    }
}

/// <summary>The level grid of the picked stage, offered again from the Time Attack level card.</summary>
public sealed class TimeAttackLevelWindow : UisWindowMove
{
    // Layout data: one holder per stage, from stage 1.
    internal SceneObject?[] _levelsHolder = [];

    /// <summary>
    /// Keyed by stage id, which is the holder's index plus one, then by level id.
    /// </summary>
    private readonly Dictionary<int, Dictionary<int, LevelButton>> _levelButtons = new();
    private IReadOnlyList<Sprite?> _trophies = [];
    private IReadOnlyList<Color> _borders = [];
    private IReadOnlyList<Color> _numbers = [];
    private bool _prepared;

    public int SelectedStage => GameConfig.Instance.Profile.Variables.LastPickedStage;

    public LevelButton? LevelButtonOf(int stage, int level) => _levelButtons.TryGetValue(stage, out var d) && d.TryGetValue(level, out var b) ? b : null;

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget");

    protected override void DoBeforeShow()
    {
        // The lookup is done at the first show only. The picker's pictures and colours are the
        // same lists it uses itself, not copies.
        if (!_prepared)
        {
            _prepared = true;
            var picker = UisManager.Get<StagePickerScreen>();
            _trophies = picker.Trophies;
            _borders = picker.Borders;
            _numbers = picker.Numbers;
            for (var i = 0; i < _levelsHolder.Length; i++)
            {
                var levels = new Dictionary<int, LevelButton>();
                if (_levelsHolder[i] is { } holder)
                {
                    foreach (var b in holder.GetComponentsInChildren<LevelButton>(includeInactive: true)) levels[b.LevelId] = b;
                }
                _levelButtons[i + 1] = levels;
            }
        }
        var stage = SelectedStage;
        // Shows the picked stage's holder alone; a stage without a holder leaves them all hidden.
        for (var i = 0; i < _levelsHolder.Length; i++) _levelsHolder[i]?.SetActive(i + 1 == stage);
        if (_levelButtons.TryGetValue(stage, out var buttons))
        {
            var profile = GameConfig.Instance.Profile;
            // Computed at each show, so trophies won since the last one appear. The trophy totals
            // are not counted, as this window does not use them.
            var progress = StageProgress.For(profile.Levels, profile.Variables.PickedCarId, stage, buttons.Count == 0 ? 0 : buttons.Keys.Max(), count: false);
            StagePickerScreen.ApplyProgress(buttons, progress, _trophies, _borders, _numbers);
        }
        // Called last, so the grid is already painted when the base class begins its own
        // preparation.
        base.DoBeforeShow();
    }
}
