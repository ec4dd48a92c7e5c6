/*
 * Shows the achievements and the leaderboard on one canvas, built in code at first use, with both
 * screens filling the same twelve row widgets. A Show method stores the services, picks the
 * screen, resets the page, has Refresh lay out and fill the rows, and then makes the root visible.
 * Update sits on the canvas object, not on the root it hides; it reads the keys while the root is
 * visible and closes the screen or turns the page, which runs Refresh again. The root's active
 * state tells whether a screen is open, and _board tells which one.
 */
using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.GameProgress;
using Kestova.Game.Localization;

namespace Kestova.Game.Services;

/// <summary>
/// The game-services platform's own screens, drawn over the game: the achievements, twelve to a
/// page, and the score leaderboard. Escape, the gamepad's right face button or the close button
/// closes them; the shoulder buttons, the arrow keys or the page buttons turn the pages.
/// </summary>
public sealed class GameServicesOverlay : Behaviour
{
    /// <summary>
    /// Both the page size and the number of row widgets Build makes. Row.Arrange places them as two
    /// columns of six, so a change here needs new positions there.
    /// </summary>
    public const int PerPage = 12;

    private static GameServicesOverlay? _instance;

    private readonly List<Row> _rows = new();
    private UiObject _root = null!;
    private Label _title = null!;
    private Label _player = null!;
    private Label _page = null!;
    private UiObject _pager = null!;
    /// <summary>
    /// Set by the Show methods and kept so that a page turn can redraw without being handed the
    /// services again; null until the first showing.
    /// </summary>
    private LocalGameServices? _services;
    private bool _board;
    /// <summary>
    /// Counts from 0 to PageCount - 1; the pager's text adds one.
    /// </summary>
    private int _pageIndex;

    /// <summary>The screen, made on first use and kept for the run.</summary>
    public static GameServicesOverlay Instance
    {
        get
        {
            // The static field can outlive the scene object it points to, so a destroyed overlay
            // is built again.
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = Build();
            }

            return _instance;
        }
    }

    /// <summary>
    /// Asks the root as well, because _board keeps its last value after Close and would report a
    /// closed screen as open.
    /// </summary>
    public bool AchievementsVisible => _root.ActiveSelf && !_board;

    public bool LeaderboardVisible => _root.ActiveSelf && _board;

    public Button CloseButton { get; private set; } = null!;

    public Button NextButton { get; private set; } = null!;

    public int PageIndex => _pageIndex;

    /// <summary>
    /// Rounds up, so a partly filled last page counts: 25 names give (25 + 11) / 12 = 3 pages, 24
    /// give 35 / 12 = 2.
    /// </summary>
    public static int PageCount => (AchievementsManager.AllNames.Count + PerPage - 1) / PerPage;

    /// <summary>The texts of the shown rows, for tests and the screen dump.</summary>
    public IEnumerable<string> RowTexts => _rows.Where(r => r.Holder.ActiveSelf).Select(r => r.Title.Text + " | " + r.Detail.Text);

    public void ShowAchievements(LocalGameServices services)
    {
        _services = services;
        _board = false;
        _pageIndex = 0;
        // Reads the three fields set above, so it must come after them.
        Refresh();
        _root.SetActive(true);
    }

    public void ShowLeaderboard(LocalGameServices services, string leaderboardId)
    {
        // The identifier has no effect: the one board shown is read from the services' Scores.
        _ = leaderboardId;
        _services = services;
        _board = true;
        _pageIndex = 0;
        Refresh();
        _root.SetActive(true);
    }

    public void Close() => _root.SetActive(false);

    protected override void Update()
    {
        // The component goes on updating while its root is hidden, so without this check the keys
        // would act on a closed screen.
        if (!_root.ActiveSelf)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.East))
        {
            Close();
        }
        else if (Input.GetKeyDown(Key.Right) || Input.GetButtonDown(GamepadButton.RightShoulder))
        {
            Turn(1);
        }
        else if (Input.GetKeyDown(Key.Left) || Input.GetButtonDown(GamepadButton.LeftShoulder))
        {
            Turn(-1);
        }
    }

    private void Turn(int by)
    {
        // The board has a single page. Its pager is hidden, but the arrow keys and shoulder
        // buttons still arrive here.
        if (_board)
        {
            return;
        }

        // Wraps at both ends; adding PageCount keeps the sum from going negative. With 3 pages,
        // back from 0 gives (0 - 1 + 3) % 3 = 2, and on from 2 gives 6 % 3 = 0.
        _pageIndex = (_pageIndex + by + PageCount) % PageCount;
        Refresh();
    }

    private void Refresh()
    {
        var services = _services!;
        // Texts are translated at each refresh and not once in Build, so a language changed in
        // between shows at the next opening.
        _title.Text = "<b>" + Localizer.Translate(_board ? "gpgs_leaderboards" : "gpgs_achievements") + "</b>";
        _player.Text = services.LocalUserName;
        ServiceUi.SetButtonText(CloseButton, "gs_close");
        _pager.SetActive(!_board);
        // Hides and lays out the rows first; the fill methods then switch on just those they have
        // data for, so a short page keeps nothing from the one before.
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].Holder.SetActive(false);
            _rows[i].Arrange(i, _board);
        }

        if (_board)
        {
            FillBoard(services);
        }
        else
        {
            FillAchievements(services);
        }
    }

    private void FillAchievements(LocalGameServices services)
    {
        var names = AchievementsManager.AllNames;
        var unlocked = Localizer.Translate("gs_unlocked");
        for (int i = 0; i < PerPage; i++)
        {
            int index = (_pageIndex * PerPage) + i;
            // The index runs over the whole list. With 30 names the third page starts at 24 and
            // stops at 30, which leaves its last six rows hidden.
            if (index >= names.Count)
            {
                break;
            }

            var name = names[index];
            var id = AchievementsManager.GetGooglePlayAchievementId(name);
            // An achievement without stored progress counts as 0. From 100 on it is done, and the
            // row then shows the unlocked text, a tick and a green-tinted back in place of the
            // description and number.
            var progress = services.Progress.TryGetValue(id, out var p) ? p : 0;
            var done = progress >= 100;
            var row = _rows[i];
            row.Holder.SetActive(true);
            row.Title.Text = "<b>" + Localizer.Translate("achi_" + name + "_t") + "</b>";
            row.Detail.Text = done ? unlocked : Localizer.Translate("achi_" + name + "_d");
            row.Badge.Color = done ? ServiceUi.Positive : ServiceUi.Neutral;
            // The number goes on across pages, so the second page starts at 13.
            row.BadgeText.Text = done ? "<b>✓</b>" : "<b>" + (index + 1).ToString(CultureInfo.CurrentCulture) + "</b>";
            row.Back.Color = done ? new Color(0.16f, 0.26f, 0.2f, 0.95f) : new Color(0.15f, 0.17f, 0.23f, 0.95f);
        }

        _page.Text = string.Create(CultureInfo.CurrentCulture, $"{_pageIndex + 1} / {PageCount}");
    }

    private void FillBoard(LocalGameServices services)
    {
        // A board of one player: the best totals this player has posted, best first.
        var scores = services.Scores;
        // The first row holds the column headings, which leaves PerPage - 1 = 11 rows for scores.
        var header = _rows[0];
        header.Holder.SetActive(true);
        header.Title.Text = "<b>" + Localizer.Translate("gs_player") + "</b>";
        header.Detail.Text = "<b>" + Localizer.Translate("gs_score") + "</b>";
        header.Badge.Color = ServiceUi.Accent;
        header.BadgeText.Text = "<b>" + Localizer.Translate("gs_rank") + "</b>";
        header.Back.Color = new Color(0.2f, 0.22f, 0.3f, 0.95f);
        // Nothing is sorted here: the rank and the gold first badge rely on the order of Scores.
        // Three scores fill rows 1 to 3; of twenty, the first eleven are shown.
        for (int i = 0; i < Math.Min(scores.Count, PerPage - 1); i++)
        {
            var row = _rows[i + 1];
            row.Holder.SetActive(true);
            row.Title.Text = "<b>" + services.LocalUserName + "</b> (" + Localizer.Translate("gs_you") + ")";
            row.Title.Text += "   <size=80%>" + scores[i].Date.ToLocalTime().ToString("d", CultureInfo.CurrentCulture) + "</size>";
            row.Detail.Text = "<b>" + scores[i].Score.ToString("N0", CultureInfo.CurrentCulture) + "</b>";
            row.Badge.Color = i == 0 ? new Color(1f, 0.78f, 0.2f) : ServiceUi.Neutral;
            row.BadgeText.Text = "<b>" + (i + 1).ToString(CultureInfo.CurrentCulture) + "</b>";
            row.Back.Color = new Color(0.15f, 0.17f, 0.23f, 0.95f);
        }
    }

    private static GameServicesOverlay Build()
    {
        var canvas = ServiceUi.Canvas("GameServices", ServiceUi.SortOrder + 5);
        var overlay = canvas.AddComponent<GameServicesOverlay>();
        var root = UiFactory.Panel(canvas.Transform, "Screen");
        overlay._root = root;
        var t = root.Transform;
        ServiceUi.Dim(t, new Color(0.02f, 0.03f, 0.06f, 0.86f));
        var panel = ServiceUi.Box(t, "Panel", ServiceUi.Panel, new Vector2(1560, 960)).Transform;
        ServiceUi.Box(panel, "Header", ServiceUi.PanelEdge, new Vector2(1520, 110), new Vector2(0, 410));
        var emblem = ServiceUi.Box(panel, "Emblem", ServiceUi.Accent, new Vector2(76, 76), new Vector2(-700, 410));
        ServiceUi.Text(emblem.Transform, "Star", "<b>★</b>", 46, new Vector2(76, 76), Vector2.Zero, new Color(0.15f, 0.1f, 0.02f));
        overlay._title = ServiceUi.Text(panel, "Title", "", 50, new Vector2(800, 80), new Vector2(-230, 410));
        overlay._title.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Left;
        overlay._player = ServiceUi.Text(panel, "Player", "", 30, new Vector2(420, 60), new Vector2(290, 410), ServiceUi.TextDim);
        overlay.CloseButton = ServiceUi.Button(panel, "Close", "gs_close", ServiceUi.Neutral, new Vector2(220, 76), new Vector2(630, 410));
        overlay.CloseButton.OnClick.AddListener(overlay.Close);

        // Rows are made once and refilled later. Their place in the list is the index Refresh
        // hands to Arrange.
        for (int i = 0; i < PerPage; i++)
        {
            overlay._rows.Add(Row.Make(panel, i));
        }

        var pager = UiFactory.Panel(panel, "Pager");
        overlay._pager = pager;
        var previous = ServiceUi.Button(pager.Transform, "Previous", "", ServiceUi.Neutral, new Vector2(110, 70), new Vector2(-170, -420));
        // The sign is a separate label over a button without text; it is no raycast target, so the
        // press goes to the button.
        ServiceUi.Text(previous.Transform, "Text", "<b>‹</b>", 48, new Vector2(100, 64), Vector2.Zero).RaycastTarget = false;
        previous.OnClick.AddListener(() => overlay.Turn(-1));
        overlay.NextButton = ServiceUi.Button(pager.Transform, "Next", "", ServiceUi.Neutral, new Vector2(110, 70), new Vector2(170, -420));
        ServiceUi.Text(overlay.NextButton.Transform, "Text", "<b>›</b>", 48, new Vector2(100, 64), Vector2.Zero).RaycastTarget = false;
        overlay.NextButton.OnClick.AddListener(() => overlay.Turn(1));
        overlay._page = ServiceUi.Text(pager.Transform, "Page", "", 34, new Vector2(200, 60), new Vector2(0, -420), ServiceUi.TextDim);
        // Stays hidden until a Show method turns it on. The canvas is activated last, when the
        // fields Update needs are set.
        root.SetActive(false);
        canvas.SetActive(true);
        return overlay;
    }

    /// <summary>
    /// The widgets of one line, shared by both screens. Arrange must set the same properties in
    /// both branches, or a value from one screen would carry over to the other.
    /// </summary>
    private sealed record Row(SceneObject Holder, Image Back, Image Badge, Label BadgeText, Label Title, Label Detail)
    {
        /// <summary>Achievements stand in two columns of six; the board's rows run the width of the panel, the score on the right.</summary>
        public void Arrange(int index, bool board)
        {
            int column = index / 6, line = index % 6;
            var back = Back.RectTransform;
            if (board)
            {
                back.SizeDelta = new Vector2(1480, 62);
                // Row 11 stands at 310 - 770 = -460, past the pager's -420, so the board depends
                // on Refresh hiding the pager.
                back.AnchoredPosition = new Vector2(0, 310 - (index * 70));
                Badge.RectTransform.SizeDelta = new Vector2(index == 0 ? 150 : 56, 52);
                // The heading's badge is wider to hold a word, and its centre is shifted so that
                // the left edges agree: -650 - 75 = -725 and -697 - 28 = -725.
                Badge.RectTransform.AnchoredPosition = new Vector2(index == 0 ? -650 : -697, 0);
                BadgeText.RectTransform.SizeDelta = Badge.RectTransform.SizeDelta;
                Title.RectTransform.SizeDelta = new Vector2(900, 52);
                Title.RectTransform.AnchoredPosition = new Vector2(-100, 0);
                Detail.RectTransform.SizeDelta = new Vector2(360, 52);
                Detail.RectTransform.AnchoredPosition = new Vector2(540, 0);
                Detail.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Right;
                Detail.FontSize = 32;
            }
            else
            {
                back.SizeDelta = new Vector2(724, 100);
                back.AnchoredPosition = new Vector2(-372 + (column * 744), 270 - (line * 112));
                Badge.RectTransform.SizeDelta = new Vector2(72, 72);
                Badge.RectTransform.AnchoredPosition = new Vector2(-310, 0);
                BadgeText.RectTransform.SizeDelta = Badge.RectTransform.SizeDelta;
                Title.RectTransform.SizeDelta = new Vector2(600, 44);
                Title.RectTransform.AnchoredPosition = new Vector2(50, 20);
                Detail.RectTransform.SizeDelta = new Vector2(600, 38);
                Detail.RectTransform.AnchoredPosition = new Vector2(50, -22);
                Detail.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Left;
                Detail.FontSize = 24;
            }
        }

        public static Row Make(Transform parent, int index)
        {
            // These sizes match the achievements layout, but Arrange sets them again before a row
            // is shown, so a layout change belongs there.
            var back = ServiceUi.Box(parent, "Row" + index, new Color(0.15f, 0.17f, 0.23f, 0.95f), new Vector2(724, 100));
            back.RaycastTarget = false;
            var t = back.Transform;
            var badge = ServiceUi.Box(t, "Badge", ServiceUi.Neutral, new Vector2(72, 72), new Vector2(-310, 0));
            badge.RaycastTarget = false;
            var badgeText = ServiceUi.Text(badge.Transform, "Text", "", 32, new Vector2(72, 72), Vector2.Zero);
            var title = ServiceUi.Text(t, "Title", "", 30, new Vector2(600, 44), new Vector2(50, 20));
            title.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Left;
            var detail = ServiceUi.Text(t, "Detail", "", 24, new Vector2(600, 38), new Vector2(50, -22), ServiceUi.TextDim);
            detail.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Left;
            return new Row(back.SceneObject, back, badge, badgeText, title, detail);
        }
    }
}
