/*
 * Builds and runs the achievement list, pays its rewards and shows the banner for a newly earned
 * achievement. AchievementsWindow makes one AchievementItem per id through a layout-supplied
 * builder, then feeds each the progress read from AchievementsManager. An item switches to its
 * finished look once, and its button pays the reward and marks it collected in that manager, which
 * decides whether a reward is still unclaimed. While enabled, the window listens for
 * AchievementEarned and refreshes a list that is already built. The banner is reached through
 * GameHooks, runs as show, wait and hide routines, and on a tap initialises the window before
 * showing it.
 */
using System.Collections;
using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.Routines;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens.Economy;

/// <summary>
/// One achievement in the list: its title, description, progress and gold reward; once complete
/// it takes the finished look and, while its reward is unclaimed, shows the button that pays it.
/// </summary>
public sealed class AchievementItem : BindableModel
{
    // Layout data.
    internal SceneObject? _rewardButton;
    internal Button? _rewardClick;
    internal Image? _background;
    internal Image? _trophy;
    internal SceneObject? _trophyDone;
    internal SceneObject? _trophyTodo;
    internal TextBinder? _title;
    internal TextBinder? _description;
    internal Label? _percent;
    internal ProgressBar? _progressBar;

    /// <summary>
    /// A percentage in which exactly 100 means complete.
    /// </summary>
    private decimal _progress;
    private int _reward;

    public string AchiId { get; private set; } = string.Empty;

    /// <summary>
    /// Set once by RefreshAchi and not cleared again, so the finished look is applied a single time
    /// and the window can skip the item afterwards.
    /// </summary>
    public bool Completed { get; private set; }

    [BindableProperty]
    public decimal Bind_Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            OnBindablePropertyChanged(nameof(Bind_Progress), value);
        }
    }

    [BindableProperty]
    public int Bind_Reward
    {
        get => _reward;
        set
        {
            _reward = value;
            OnBindablePropertyChanged(nameof(Bind_Reward), value);
        }
    }

    public bool RewardButtonShown => _rewardButton?.ActiveSelf == true;

    /// <summary>Layout data: the item's parts.</summary>
    public AchievementItem Configure(Image background, Image? trophy, SceneObject? trophyDone, SceneObject? trophyTodo, TextBinder title, TextBinder description, Label percent, ProgressBar? progressBar, SceneObject rewardButton, Button rewardClick)
    {
        _background = background;
        _trophy = trophy;
        _trophyDone = trophyDone;
        _trophyTodo = trophyTodo;
        _title = title;
        _description = description;
        _percent = percent;
        _progressBar = progressBar;
        _rewardButton = rewardButton;
        _rewardClick = rewardClick;
        // Each call adds another listener to the button, so configure an item only once.
        rewardClick.OnClick.AddListener(RewardButtonAction);
        return this;
    }

    /// <summary>
    /// Call before the first RefreshAchi: this puts the item in its unfinished look, which
    /// RefreshAchi then replaces if the achievement is complete.
    /// </summary>
    public void Initialize(string id, RectTransform parent, int reward)
    {
        AchiId = id;
        Bind_Reward = reward;
        // The id is part of the translation code: an id of "cones" gives "achi_cones_t" for the
        // title and "achi_cones_d" for the description.
        _title?.SetTranslationCode(string.Format(CultureInfo.InvariantCulture, "achi_{0}_t", id));
        _description?.SetTranslationCode(string.Format(CultureInfo.InvariantCulture, "achi_{0}_d", id));
        // The builder receives the list as parent and may already have attached the item there.
        if (Transform.Parent != parent)
        {
            Transform.SetParent(parent, false);
        }

        _rewardButton?.SetActive(false);
        _trophyDone?.SetActive(false);
        _trophyTodo?.SetActive(true);
    }

    public void RefreshAchi(decimal progress)
    {
        // Completion needs exactly 100; at 99.99 the item keeps its unfinished look.
        if (!Completed && progress == 100m)
        {
            var settings = InterfaceSettings.Instance;
            // Without interface settings only the colours and trophy picture are skipped; the
            // steps below still complete the item and can show its button.
            if (settings != null)
            {
                if (settings.AchiTrophy != null && _trophy != null)
                {
                    _trophy.Sprite = settings.AchiTrophy;
                }

                if (_background != null)
                {
                    _background.Color = settings.AchiBack;
                }

                if (_title?.TextControl is { } title)
                {
                    title.Color = settings.AchiTitle;
                }

                if (_percent != null)
                {
                    _percent.Color = settings.AchiTitle;
                }

                if (_description?.TextControl is { } description)
                {
                    description.Color = settings.AchiDescription;
                }
            }

            _trophyDone?.SetActive(true);
            _trophyTodo?.SetActive(false);
            // An achievement whose reward was collected earlier gets the finished look without the
            // button.
            _rewardButton?.SetActive(AchievementsManager.IsAchiRewardUnclaimed(AchiId));
            Completed = true;
        }

        Bind_Progress = progress;
        if (_percent != null)
        {
            // Rounded down first, because the format alone would round: 99.7 shows as 99%, not as
            // 100% on an unfinished achievement.
            _percent.Text = string.Format(GameConfig.CurrentCulture, "{0:0}%", Math.Floor(progress));
        }

        if (_progressBar != null)
        {
            // The bar takes a fraction, so 45 percent becomes 0.45.
            _progressBar.Value = (float)(progress / 100m);
        }
    }

    /// <summary>Moves the item to the top of its list.</summary>
    public void SetFirst() => Transform.SetAsFirstSibling();

    /// <summary>The reward button: pays the gold once and marks the reward collected.</summary>
    public void RewardButtonAction()
    {
        // The manager is asked again at the click, so a repeated click after collection only hides
        // the button and pays nothing.
        if (!AchievementsManager.IsAchiRewardUnclaimed(AchiId))
        {
            _rewardButton?.SetActive(false);
            return;
        }

        AudioManager.PlayButtonClick();
        _rewardButton?.SetActive(false);
        GameConfig.Instance.UpdateInventory(0, 0, Bind_Reward, 0);
        Progress.ReportProgress(new CollectAchievement(0, Bind_Reward));
        AchievementsManager.CollectReward(AchiId);
        // Saved last, so that the stored profile holds both the paid gold and the collected mark.
        GameConfig.SaveProfile();
    }
}

/// <summary>
/// Every achievement in a scrolling list, built on first use and refreshed afterwards: unclaimed
/// ones first, then the ones unlocked last, then the rest in their design order.
/// </summary>
public sealed class AchievementsWindow : UisWindowMove
{
    // Layout data.
    internal RectTransform? _gridParent;
    internal RectTransform? _grid;
    internal RectTransform? _background;
    internal Func<RectTransform, string, AchievementItem>? _template;
    internal int _gridSpace = 16;
    internal int _gridElementHeight = 150;
    internal string[] _achievements = [];

    /// <summary>
    /// Keyed by achievement id; Refresh and MoveToTop reach the items through it, so an id without
    /// an item is simply passed over when moving.
    /// </summary>
    private readonly Dictionary<string, AchievementItem> _cachedItems = new(StringComparer.Ordinal);
    private int _panelHeight;
    private bool _isInitialized;

    public override IEnumerable<UisWidget> EnabledWidgets => Toolbars.Pair();

    public IReadOnlyDictionary<string, AchievementItem> Items => _cachedItems;

    /// <summary>Layout data: the viewport, the list, the item builder, the metrics and the order (every achievement when empty).</summary>
    public AchievementsWindow Configure(RectTransform gridParent, RectTransform grid, Func<RectTransform, string, AchievementItem> template, int gridSpace, int gridElementHeight, IEnumerable<string>? order = null, RectTransform? background = null)
    {
        _gridParent = gridParent;
        _grid = grid;
        _template = template;
        _gridSpace = gridSpace;
        _gridElementHeight = gridElementHeight;
        // Only a null order falls back to all names; an empty sequence stays empty and gives a
        // list without items.
        _achievements = (order ?? AchievementsManager.AllNames).ToArray();
        _background = background;
        return this;
    }

    /// <summary>Builds the list the first time, refreshes it afterwards; call before showing the window.</summary>
    public void Initialize()
    {
        // Without the list or the builder nothing is built and the window stays uninitialised, so
        // a later call can still build it.
        if (_grid == null || _template == null)
        {
            return;
        }

        if (_isInitialized)
        {
            Refresh();
            return;
        }

        foreach (string id in _achievements)
        {
            AchievementItem item = _template(_grid, id);
            item.SceneObject.Name = id;
            item.Initialize(id, _grid, AchievementsManager.GetAchiReward(id));
            item.RefreshAchi(AchievementsManager.GetAchiProgress(id));
            _cachedItems[id] = item;
        }

        _panelHeight = (int)(_gridParent?.Size.Y ?? 0f);
        int n = _achievements.Length;
        // Every item takes its height plus one gap, less the gap after the last: 10 items of 150
        // with gaps of 16 need 10 * 166 - 16 = 1644. With no items the sum is -16, which is raised
        // to 0.
        _grid.SetSize(new System.Numerics.Vector2(_grid.Size.X, Math.Max(0, (n * (_gridSpace + _gridElementHeight)) - _gridSpace)));
        _isInitialized = true;
        // The first build orders by the unlocked list, while later refreshes move only the
        // unclaimed ones up and leave the others in their present order.
        MoveToTop(GameConfig.Instance.Profile.Progress.UnlockedAchievements);
        _background?.SetAsFirstSibling();
    }

    /// <summary>The viewport's height when the list was built.</summary>
    public int PanelHeight => _panelHeight;

    /// <summary>A window opened without being initialised first (a direct open for review) builds its list here.</summary>
    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        // This only builds a missing list; one already built is not refreshed here, which is why
        // callers run Initialize before each show.
        if (!_isInitialized)
        {
            Initialize();
        }
    }

    /// <summary>
    /// Paired with OnDisable, so a disabled window gets no events; what was earned meanwhile
    /// appears at the next Initialize.
    /// </summary>
    protected override void OnEnable() => AchievementsManager.AchievementEarned += OnEarned;

    protected override void OnDisable() => AchievementsManager.AchievementEarned -= OnEarned;

    private void OnEarned(object? sender, AchiEventArgs e)
    {
        if (_isInitialized)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        foreach (AchievementItem item in _cachedItems.Values)
        {
            // Completed items already have their final look, and their button is hidden by the
            // click handler itself.
            if (!item.Completed)
            {
                item.RefreshAchi(AchievementsManager.GetAchiProgress(item.AchiId));
            }
        }

        MoveToTop(GameConfig.Instance.Profile.Progress.UnclaimedAchievements);
        // Must follow MoveToTop, which puts items in first place; the background has to take that
        // place back.
        _background?.SetAsFirstSibling();
    }

    /// <summary>
    /// Each id goes to the very top in turn, so the last one ends up highest: moving "a" then "b"
    /// gives b, a, then the rest.
    /// </summary>
    private void MoveToTop(IEnumerable<string> ids)
    {
        foreach (string id in ids.ToArray())
        {
            if (_cachedItems.TryGetValue(id, out AchievementItem? item))
            {
                item.SetFirst();
            }
        }
    }
}

/// <summary>
/// The banner that announces a newly earned achievement for a few seconds; the game manager
/// queues them and shows one after another. A tap opens the achievements window.
/// </summary>
public sealed class AchievementNotificationWidget : UisWidgetMove, IAchievementNotification
{
    // Layout data.
    internal float _visibleSeconds = 3f;
    internal TextBinder? _title;
    internal Button? _open;

    private string _achiId = string.Empty;

    public override bool CacheByManager => false;

    public string AchiId
    {
        // Also retitles the banner, so set the id before ShowRoutine to have the right title as it
        // appears.
        set
        {
            _achiId = value;
            _title?.SetTranslationCode(string.Format(CultureInfo.InvariantCulture, "achi_{0}_t", value));
        }
    }

    public string CurrentAchievement => _achiId;

    public bool IsHidden => State == WidgetStateType.Hidden;

    public AchievementNotificationWidget Configure(TextBinder title, Button open, float visibleSeconds = 3f)
    {
        _title = title;
        _open = open;
        _visibleSeconds = visibleSeconds;
        return this;
    }

    public void SetAchievement(string achiId) => AchiId = achiId;

    public IEnumerator ShowRoutine()
    {
        // Show only starts the move; the routine then checks once per frame and ends when the
        // banner is fully visible.
        UisManager.Show(this);
        while (State != WidgetStateType.Visible)
        {
            yield return null;
        }
    }

    public IEnumerator WaitRoutine() => Wait();

    public IEnumerator Wait()
    {
        yield return new WaitForSecondsRealtime(_visibleSeconds);
    }

    public IEnumerator HideRoutine()
    {
        UisManager.Hide(this);
        while (State != WidgetStateType.Hidden)
        {
            yield return null;
        }
    }

    /// <summary>The banner's tap: opens the achievements window when it is fully hidden.</summary>
    public void CallShowAchievementsWindow()
    {
        // Taps are ignored while the window is open or still moving in or out.
        if (UisManager.Registered.OfType<AchievementsWindow>().FirstOrDefault() is not { } window || window.State != WidgetStateType.Hidden)
        {
            return;
        }

        AudioManager.PlayButtonClick();
        // Has to precede Show, as showing alone would leave an already built list with old
        // progress.
        window.Initialize();
        UisManager.Show(window);
    }

    public override void OnAwake()
    {
        _open?.OnClick.AddListener(CallShowAchievementsWindow);
        base.OnAwake();
        GameHooks.AchievementNotification = () => this;
    }

    protected override void OnDestroy()
    {
        GameHooks.AchievementNotification = static () => GameHooks.Nothing.Instance;
    }
}
