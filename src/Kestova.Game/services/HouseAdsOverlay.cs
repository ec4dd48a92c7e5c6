/*
 * Runs the banner and one full-screen scene, which the closable card and the rewarded promotion
 * share, on a single canvas built at first use. A banner can be requested from another thread: the
 * request waits under a lock until Update shows it. For the other two, a Show method stores the
 * callback and Open fills the scene, blocks the game's input and sets the mode. Update then runs
 * the clock, moves the car and decides when the card may close or the reward is earned. PressClose
 * ends the mode, restores the input and calls the callback.
 */
using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Localization;

namespace Kestova.Game.Services;

/// <summary>
/// Draws the house advertisements: a banner strip at the bottom of the screen, a full-screen
/// card that can be closed after a few seconds, and the rewarded promotion, an animated scene of
/// a car parking with a countdown, whose reward is earned only by watching to the end.
/// </summary>
public sealed class HouseAdsOverlay : Behaviour
{
    /// <summary>What a promotion shows: its texts and the colour of its car.</summary>
    public sealed record Promotion(string TitleCode, string TextCode, Color Paint, Color Sky);

    /// <summary>
    /// The first element also gives the colours the scene and the banner are built with, so the
    /// list must not be empty; ShowBanner and Open repaint them for the promotion shown.
    /// </summary>
    public static readonly Promotion[] Promotions =
    [
        new("ads_promo_ta_t", "ads_promo_ta_d", new Color(0.86f, 0.16f, 0.14f), new Color(0.16f, 0.27f, 0.45f)),
        new("ads_promo_custom_t", "ads_promo_custom_d", new Color(0.15f, 0.55f, 0.95f), new Color(0.3f, 0.18f, 0.42f)),
        new("ads_promo_fr_t", "ads_promo_fr_d", new Color(0.98f, 0.72f, 0.1f), new Color(0.12f, 0.36f, 0.34f)),
        new("ads_promo_car_t", "ads_promo_car_d", new Color(0.2f, 0.75f, 0.4f), new Color(0.36f, 0.22f, 0.16f)),
    ];

    private static HouseAdsOverlay? _instance;

    // Banner strip.
    private UiObject _banner = null!;
    private Label _bannerTitle = null!;
    private Label _bannerText = null!;
    private Image _bannerPaint = null!;
    private Action? _bannerOpened;
    /// <summary>
    /// Guards _bannerRequest, which RequestBanner may write while Update is reading it.
    /// </summary>
    private readonly object _bannerLock = new();
    /// <summary>
    /// A single slot, not a queue: a second request before the next frame replaces the first. Null
    /// means that none is waiting.
    /// </summary>
    private (Promotion Promotion, Action Opened)? _bannerRequest;

    // Full-screen card and rewarded promotion share one scene.
    private UiObject _full = null!;
    private Image _sky = null!;
    private Label _title = null!;
    private Label _text = null!;
    private Label _countdown = null!;
    private Image _progress = null!;
    private Image _progressBar = null!;
    private Image _parkedMark = null!;
    private RectTransform _car = null!;
    private Image _carPaint = null!;
    private Image _carCabin = null!;
    private Image _bannerCabin = null!;
    private Image _closeImage = null!;
    private Label _closeLabel = null!;

    /// <summary>
    /// Filled by AdTag during the build, so that TranslateTags can reach the tags of both the
    /// banner and the full-screen scene.
    /// </summary>
    private readonly List<Label> _tags = new();
    private Mode _mode;
    /// <summary>
    /// The state of the input block before an advertisement opened, which ReleaseInput puts back.
    /// </summary>
    private bool _inputBlockedBefore;
    private bool _clockStarted;
    private double _shownAt;
    /// <summary>
    /// In seconds: for the card, the wait until it may be closed; for the promotion, the time to
    /// watch for the reward.
    /// </summary>
    private double _length;
    /// <summary>
    /// Update sets this for the card only and _earned for the promotion only. Open clears both, so
    /// a result never carries over to the next advertisement.
    /// </summary>
    private bool _closable;
    private bool _earned;
    private Action? _fullscreenClosed;
    private Action<bool>? _videoClosed;

    /// <summary>
    /// Selects which closing rule, texts and callback apply to the shared scene; None means that it
    /// is hidden and Update has nothing to animate.
    /// </summary>
    private enum Mode
    {
        None,
        Fullscreen,
        Video,
    }

    /// <summary>The overlay, made on first use and kept for the run.</summary>
    public static HouseAdsOverlay Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = Build();
            }

            return _instance;
        }
    }

    public bool BannerVisible => _banner.ActiveSelf;

    public bool FullscreenVisible => _mode == Mode.Fullscreen;

    public bool VideoVisible => _mode == Mode.Video;

    /// <summary>The close button of the full-screen card or the promotion.</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>The banner itself: pressing it opens the advertisement.</summary>
    public Button BannerButton { get; private set; } = null!;

    /// <summary>Asks for the banner from any thread; it appears at the next frame unless hidden before.</summary>
    public void RequestBanner(Promotion promotion, Action opened)
    {
        lock (_bannerLock)
        {
            _bannerRequest = (promotion, opened);
        }
    }

    /// <summary>
    /// Changes the widgets at once, so it belongs on the thread that runs Update; other threads go
    /// through RequestBanner.
    /// </summary>
    public void ShowBanner(Promotion promotion, Action opened)
    {
        TranslateTags();
        _bannerOpened = opened;
        _bannerTitle.Text = "<b>" + Localizer.Translate(promotion.TitleCode) + "</b>";
        _bannerText.Text = Localizer.Translate(promotion.TextCode);
        _bannerPaint.Color = promotion.Paint;
        _bannerCabin.Color = Shade(promotion.Paint);
        _banner.SetActive(true);
    }

    public void HideBanner()
    {
        // Drops a waiting request too; otherwise a banner asked for just before would still appear
        // at the next frame.
        lock (_bannerLock)
        {
            _bannerRequest = null;
        }

        _banner.SetActive(false);
    }

    /// <summary>
    /// The callback runs from PressClose, after the card is hidden and the input is restored.
    /// </summary>
    public void ShowFullscreen(Promotion promotion, double closeAfterSeconds, Action closed)
    {
        _fullscreenClosed = closed;
        Open(Mode.Fullscreen, promotion, closeAfterSeconds);
    }

    /// <summary>
    /// The callback receives true if the whole time had passed when the promotion was closed, and
    /// false after an early close.
    /// </summary>
    public void ShowVideo(Promotion promotion, double seconds, Action<bool> closed)
    {
        _videoClosed = closed;
        Open(Mode.Video, promotion, seconds);
    }

    protected override void Update()
    {
        (Promotion Promotion, Action Opened)? request;
        // Takes the request and empties the slot under one lock, so each request is shown once.
        // The banner is filled outside the lock, so a requesting thread waits only for the copy.
        lock (_bannerLock)
        {
            request = _bannerRequest;
            _bannerRequest = null;
        }

        if (request is { } banner)
        {
            ShowBanner(banner.Promotion, banner.Opened);
        }

        if (_mode == Mode.None)
        {
            return;
        }

        // The clock starts at the first frame drawn with the advertisement, so a slow frame before it costs the player nothing.
        if (!_clockStarted)
        {
            _clockStarted = true;
            _shownAt = Time.UnscaledTime;
        }

        var elapsed = Time.UnscaledTime - _shownAt;
        var left = Math.Max(0, _length - elapsed);
        // Rounded up, so 4.2 seconds left reads 5 and the last second reads 1 until the time is
        // over.
        var seconds = ((int)Math.Ceiling(left)).ToString(CultureInfo.CurrentCulture);
        if (_mode == Mode.Fullscreen)
        {
            // The card has no separate countdown: its close label counts down until the button
            // works.
            _closable = left <= 0;
            _closeLabel.Text = _closable ? "<b>" + Localizer.Translate("ads_house_close") + "</b>" : string.Format(CultureInfo.CurrentCulture, Localizer.Translate("ads_house_close_in"), seconds);
            _closeImage.Color = _closable ? ServiceUi.Positive : ServiceUi.Neutral;
        }
        else
        {
            // The promotion may be closed at any time, so its close label stays the same; the
            // countdown line and the button's colour tell whether the reward is earned.
            _earned = left <= 0;
            _countdown.Text = _earned ? "<b>" + Localizer.Translate("ads_house_reward_ready") + "</b>" : string.Format(CultureInfo.CurrentCulture, Localizer.Translate("ads_house_reward_in"), seconds);
            _closeImage.Color = _earned ? ServiceUi.Positive : ServiceUi.Neutral;
            _closeLabel.Text = "<b>" + Localizer.Translate("ads_house_close") + "</b>";
        }

        // The car drives in from the left and stops in its bay over the first two thirds.
        var drive = (float)Math.Clamp(elapsed / (Math.Max(_length, 1) * 0.66), 0, 1);
        // Cubic ease-out: the car starts fast and slows into the bay. With a length of 30 the
        // drive takes 19.8 seconds; at 9.9 the drive is 0.5, the eased value 1 - 0.125 = 0.875 and
        // x is -1300 + 1268.75 = -31.25. It ends at x 150.
        var eased = 1f - ((1f - drive) * (1f - drive) * (1f - drive));
        _car.AnchoredPosition = new Vector2(-1300f + (eased * 1450f), -150f);
        _parkedMark.Color = drive >= 1f ? ServiceUi.Positive : new Color(0.16f, 0.38f, 0.85f);
        // The bar covers the whole length, so it goes on filling after the car has stopped. The
        // lower bound avoids dividing by zero when the length is 0.
        _progress.FillAmount = (float)Math.Clamp(elapsed / Math.Max(_length, 0.01), 0, 1);

        // Escape and the right face button always reach PressClose, which applies the rule of the
        // mode. Enter and the bottom face button count only once the time is up, so a confirming
        // press cannot end a promotion early.
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.East) || ((_closable || _earned) && (Input.GetKeyDown(Key.Enter) || Input.GetButtonDown(GamepadButton.South))))
        {
            PressClose();
        }
    }

    /// <summary>The close button: the card only once it may be closed; the promotion at any time (early: no reward).</summary>
    private void PressClose()
    {
        switch (_mode)
        {
            // While the wait is still running the card matches no case, and the press does
            // nothing.
            case Mode.Fullscreen when _closable:
                _mode = Mode.None;
                _full.SetActive(false);
                ReleaseInput();
                var closed = _fullscreenClosed;
                // Cleared before the call, with the mode already None, so that the callback may
                // open another advertisement. Clearing it afterwards would wipe the callback that
                // one had just stored.
                _fullscreenClosed = null;
                closed?.Invoke();
                break;
            case Mode.Video:
                _mode = Mode.None;
                _full.SetActive(false);
                ReleaseInput();
                var videoClosed = _videoClosed;
                _videoClosed = null;
                // Passes on what the latest Update worked out, so the reward depends on the time
                // shown to the player in that frame.
                videoClosed?.Invoke(_earned);
                break;
        }
    }

    private void Open(Mode mode, Promotion promotion, double length)
    {
        // Like a network's advertisement, the full-screen ones take every key and press until they close.
        if (_mode == Mode.None && UI.UisManager.Exists)
        {
            // Saved only when no advertisement is open. A second Open would otherwise save the
            // block set by the first, and the input would stay blocked after closing.
            _inputBlockedBefore = UI.UisManager.BlockInput;
            UI.UisManager.BlockInput = true;
        }

        _mode = mode;
        _clockStarted = false;
        TranslateTags();
        _length = length;
        _closable = false;
        _earned = false;
        _title.Text = "<b>" + Localizer.Translate(promotion.TitleCode) + "</b>";
        _text.Text = Localizer.Translate(promotion.TextCode);
        _sky.Color = promotion.Sky;
        _carPaint.Color = promotion.Paint;
        _carCabin.Color = Shade(promotion.Paint);
        // The countdown line and the progress bar belong to the promotion; the card counts down in
        // its close label.
        _countdown.SceneObject.SetActive(mode == Mode.Video);
        _progressBar.SceneObject.SetActive(mode == Mode.Video);
        _full.SetActive(true);
        // Emptied so that the last advertisement's texts are not seen before Update writes new
        // ones.
        _closeLabel.Text = "";
        _countdown.Text = "";
    }

    private void ReleaseInput()
    {
        if (UI.UisManager.Exists)
        {
            UI.UisManager.BlockInput = _inputBlockedBefore;
        }
    }

    private void TranslateTags()
    {
        // Runs at each showing, so the tags follow the language in use at that moment.
        foreach (var tag in _tags)
        {
            tag.Text = "<b>" + Localizer.Translate("ads_house_tag") + "</b>";
        }
    }

    private static HouseAdsOverlay Build()
    {
        var canvas = ServiceUi.Canvas("HouseAds", ServiceUi.SortOrder + 10);
        var overlay = canvas.AddComponent<HouseAdsOverlay>();
        // The banner and the scene are built before the canvas is activated, because Update and
        // the visibility properties use their widgets without null checks.
        overlay.BuildBanner(canvas.Transform);
        overlay.BuildFull(canvas.Transform);
        canvas.SetActive(true);
        return overlay;
    }

    private void BuildBanner(Transform root)
    {
        var strip = ServiceUi.Box(root, "HouseBanner", new Color(0.08f, 0.1f, 0.15f, 0.96f), new Vector2(1360, 132));
        // Anchor and pivot are both the bottom centre, so the strip keeps 12 units above the lower
        // edge whatever the screen's height.
        strip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1360, 132), new Vector2(0, 12), new Vector2(0.5f, 0f));
        _banner = (UiObject)strip.SceneObject;
        BannerButton = strip.SceneObject.AddComponent<Button>();
        // Looks up _bannerOpened at the press, so one listener added here serves whichever banner
        // was shown last.
        BannerButton.OnClick.AddListener(() => _bannerOpened?.Invoke());
        var t = strip.Transform;
        ServiceUi.Box(t, "Edge", ServiceUi.Accent, new Vector2(10, 104), new Vector2(-667, 0));
        var stage = ServiceUi.Box(t, "Picture", new Color(0.18f, 0.22f, 0.3f), new Vector2(250, 104), new Vector2(-525, 0));
        ServiceUi.Box(stage.Transform, "Road", new Color(0.26f, 0.27f, 0.3f), new Vector2(236, 34), new Vector2(0, -26));
        _bannerPaint = DrawCar(stage.Transform, new Vector2(0, -6), 0.55f, Promotions[0].Paint);
        _bannerCabin = CabinOf(stage.Transform);
        _bannerTitle = ServiceUi.Text(t, "Title", "", 40, new Vector2(900, 56), new Vector2(70, 24));
        _bannerText = ServiceUi.Text(t, "Text", "", 27, new Vector2(900, 44), new Vector2(70, -28), ServiceUi.TextDim);
        AdTag(t, new Vector2(618, 38));
        _banner.SetActive(false);
    }

    private void BuildFull(Transform root)
    {
        var full = UiFactory.Panel(root, "HouseFullscreen");
        _full = full;
        var t = full.Transform;
        _sky = UiFactory.Image(t, "Sky", Promotions[0].Sky, Vector2.Zero);
        _sky.RectTransform.Stretch();
        // The sky's glow reaches the top edge, so its border never cuts across the card of texts.
        var glow = UiFactory.Image(t, "Glow", new Color(1f, 1f, 1f, 0.06f), new Vector2(4000, 1000), new Vector2(0, 420));
        glow.RaycastTarget = false;

        // The street: pavement, tarmac, lane marks and the parking bay the car drives into.
        UiFactory.Image(t, "Pavement", new Color(0.42f, 0.43f, 0.46f), new Vector2(4000, 60), new Vector2(0, -62));
        UiFactory.Image(t, "Road", new Color(0.17f, 0.18f, 0.2f), new Vector2(4000, 900), new Vector2(0, -542));
        // Thirteen marks, 260 apart, from x -1560 to 1560, so they run past both sides of a view
        // 1920 wide.
        for (int i = -6; i <= 6; i++)
        {
            UiFactory.Image(t, "Lane" + (i + 6), new Color(0.95f, 0.95f, 0.9f, 0.8f), new Vector2(120, 12), new Vector2(i * 260, -430));
        }

        // The bay seen from the side: its line on the tarmac with end marks, cones at both ends, a sign on the pavement.
        var bay = new Color(1f, 1f, 1f, 0.92f);
        // The bay reaches from 150 - 220 = -70 to 370, centred on the x where Update stops the
        // car, so the two must move together. The car's body is 290 * 1.3 = 377 wide and fits
        // between the end marks.
        UiFactory.Image(t, "BayLine", bay, new Vector2(440, 10), new Vector2(150, -242));
        UiFactory.Image(t, "BayStart", bay, new Vector2(10, 34), new Vector2(-70, -230));
        UiFactory.Image(t, "BayEnd", bay, new Vector2(10, 34), new Vector2(370, -230));
        // The cones stand at x -100 and 400, 30 outside the end marks.
        for (int i = 0; i < 2; i++)
        {
            ServiceUi.Box(t, "Cone" + i, new Color(1f, 0.45f, 0.08f), new Vector2(30, 50), new Vector2(-100 + (i * 500), -222));
            ServiceUi.Box(t, "ConeBand" + i, new Color(1f, 1f, 1f, 0.9f), new Vector2(30, 8), new Vector2(-100 + (i * 500), -218));
        }

        UiFactory.Image(t, "SignPole", new Color(0.6f, 0.62f, 0.66f), new Vector2(10, 170), new Vector2(150, 5));

        // An empty parent for the car's shapes, so that Update moves the whole car by setting one
        // position.
        var carRoot = new UiObject("Car", t);
        carRoot.RectTransform.SizeDelta = new Vector2(10, 10);
        _car = carRoot.RectTransform;
        _carPaint = DrawCar(_car, Vector2.Zero, 1.3f, Promotions[0].Paint);
        _carCabin = CabinOf(_car);
        _parkedMark = ServiceUi.Box(t, "Parked", ServiceUi.Positive, new Vector2(96, 96), new Vector2(150, 120));
        ServiceUi.Text(_parkedMark.Transform, "P", "P", 64, new Vector2(96, 96), Vector2.Zero, bold: true);

        // Texts over the sky.
        var card = ServiceUi.Box(t, "Card", new Color(0f, 0f, 0f, 0.35f), new Vector2(1300, 250), new Vector2(0, 300));
        _title = ServiceUi.Text(card.Transform, "Title", "", 76, new Vector2(1240, 110), new Vector2(0, 50));
        _text = ServiceUi.Text(card.Transform, "Text", "", 38, new Vector2(1240, 70), new Vector2(0, -60), ServiceUi.TextDim);
        _title.RaycastTarget = false;

        // The tag, the countdown and the close button keep to the top edge on a screen taller than 16:9.
        var top = UiFactory.Panel(t, "Top");
        // Tied to the top edge with a fixed height of 1080, so its centre lies 540 below that edge
        // on any screen. A child at y 490 is therefore always 50 below the top.
        top.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1080f));
        AdTag(top.Transform, new Vector2(-880, 490));
        _countdown = ServiceUi.Text(top.Transform, "Countdown", "", 36, new Vector2(700, 60), new Vector2(0, 480));

        var bar = _progressBar = ServiceUi.Box(t, "ProgressBar", new Color(0f, 0f, 0f, 0.45f), new Vector2(1500, 18), new Vector2(0, -505));
        _progress = UiFactory.Image(bar.Transform, "Fill", ServiceUi.Accent, new Vector2(1500, 18));
        // As a filled image the bar grows through the FillAmount that Update sets, with no
        // resizing.
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.RaycastTarget = false;

        _closeImage = ServiceUi.Box(top.Transform, "Close", ServiceUi.Neutral, new Vector2(330, 84), new Vector2(760, 470));
        CloseButton = _closeImage.SceneObject.AddComponent<Button>();
        // The button uses the same method as the keys and the gamepad, so the closing rules hold
        // for all three.
        CloseButton.OnClick.AddListener(PressClose);
        _closeLabel = ServiceUi.Text(_closeImage.Transform, "Text", Localizer.Translate("ads_house_close"), 32, new Vector2(310, 70), Vector2.Zero);
        _closeLabel.RaycastTarget = false;
        full.SetActive(false);
    }

    /// <summary>The small "Ad" tag every house advertisement carries.</summary>
    private void AdTag(Transform parent, Vector2 position)
    {
        // Built without text; TranslateTags writes it before the banner or the scene is shown.
        var tag = ServiceUi.Box(parent, "AdTag", new Color(1f, 0.8f, 0.2f), new Vector2(92, 44), position);
        tag.RaycastTarget = false;
        var text = ServiceUi.Text(tag.Transform, "Text", "", 26, new Vector2(88, 40), Vector2.Zero, new Color(0.1f, 0.08f, 0.02f));
        text.Material = new Engine.Text.TextMaterial();
        _tags.Add(text);
    }

    /// <summary>
    /// DrawCar returns only the body, so the cabin is found by name under the same parent. DrawCar
    /// must have run there first, and its name for the cabin must stay the same.
    /// </summary>
    private static Image CabinOf(Transform car) => car.Find("Cabin")!.SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Darkens each channel to 82 percent and makes the colour opaque, so the cabin stands out from
    /// the body: a red of 0.86 becomes about 0.705.
    /// </summary>
    private static Color Shade(Color paint) => new(paint.R * 0.82f, paint.G * 0.82f, paint.B * 0.82f, 1f);

    /// <summary>A side view of a hatchback made of rounded shapes; returns its body, which promotions recolour with the cabin.</summary>
    private static Image DrawCar(Transform parent, Vector2 at, float scale, Color paint)
    {
        // Scales sizes and the offsets from the car's centre, but not the centre itself. At 0.55
        // the body measures 159.5 by 37.4.
        Vector2 S(float x, float y) => new Vector2(x, y) * scale;
        var shadow = ServiceUi.Box(parent, "Shadow", new Color(0f, 0f, 0f, 0.35f), S(300, 26), at + S(0, -46));
        shadow.RaycastTarget = false;
        // The order of the shapes matters, as later ones cover earlier ones: the body hides the
        // lower edge of the cabin and windows, and the wheels come last, over the body.
        var cabin = ServiceUi.Box(parent, "Cabin", Shade(paint), S(160, 70), at + S(-14, 40));
        cabin.RaycastTarget = false;
        ServiceUi.Box(parent, "WindowFront", new Color(0.55f, 0.75f, 0.9f), S(64, 44), at + S(30, 42)).RaycastTarget = false;
        ServiceUi.Box(parent, "WindowBack", new Color(0.5f, 0.68f, 0.85f), S(66, 44), at + S(-52, 42)).RaycastTarget = false;
        var body = ServiceUi.Box(parent, "Body", paint, S(290, 68), at + S(0, 0));
        body.RaycastTarget = false;
        ServiceUi.Box(parent, "Light", new Color(1f, 0.95f, 0.6f), S(20, 14), at + S(134, 10)).RaycastTarget = false;
        ServiceUi.Box(parent, "Tail", new Color(0.9f, 0.1f, 0.1f), S(14, 14), at + S(-138, 10)).RaycastTarget = false;
        // The two wheels, back and front; the rim shares the tyre's centre and is drawn over it.
        foreach (var x in new[] { -88f, 90f })
        {
            ServiceUi.Box(parent, "Tyre", new Color(0.07f, 0.07f, 0.08f), S(66, 66), at + S(x, -34)).RaycastTarget = false;
            ServiceUi.Box(parent, "Rim", new Color(0.78f, 0.8f, 0.84f), S(32, 32), at + S(x, -34)).RaycastTarget = false;
        }

        return body;
    }
}
