using System.Collections;
using System.Numerics;
using Kestova.Engine.Audio;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.Rendering;
using Kestova.Engine.Routines;
using Kestova.Engine.UI;
using Kestova.Game.Core;

namespace Kestova.Game.UI;

/// <summary>
/// Owns every screen, window and widget under its branch (one per class) and runs every
/// transition between them: one screen at a time, a current window over it with a stack of
/// covered windows, and the widgets the current screen or window asks for. Pointer input is
/// blocked while a screen or window changes.
/// </summary>
/// <remarks>
/// The layout builds the manager's object inactive, fills the layout fields, then activates it:
/// creation (registration of every UI object) runs on that activation.
/// </remarks>
public sealed class UisManager : Behaviour, IBackKeyHandler
{
    private static UisManager? _instance;
    private GameRuntime? _runtime;

    // Layout data.
    internal Camera? _cam2D;
    internal CanvasScaler? _canvasScaler;
    internal UisSettings? _settings;
    internal SceneObject? _uiRoot;

    private readonly Dictionary<Type, UisBaseObject> _widgets = new();
    private readonly List<UisBaseObject> _registrationOrder = new();
    private readonly Stack<UisWindow> _openedWindows = new();
    private readonly List<UisWidget> _openedWidgets = new();
    private UisScreen? _currentScreen;
    private UisWindow? _currentWindow;
    private bool _blockInput;
    private int _transitionsInFlight;
    private bool _isInitialized;
    private GraphicRaycaster[] _graphicRaycasters = [];
    private List<UisWidget> _windowWidgets = new();
    private List<UisWidget> _widgetsToHide = new();
    private List<UisWidget> _widgetsToOpen = new();
    private AudioListener? _camAudioListener;
    private (int Width, int Height) _placedFor;
    private bool _refitPending;

    /// <summary>Layout data: the UI camera, the canvas scaler, the shared settings and the UI root (set before the manager's object is activated).</summary>
    public UisManager Configure(Camera? cam2D, CanvasScaler? canvasScaler, UisSettings? settings, SceneObject? uiRoot)
    {
        _cam2D = cam2D;
        _canvasScaler = canvasScaler;
        _settings = settings;
        _uiRoot = uiRoot;
        return this;
    }

    public static SceneObject UiRoot => Instance._uiRoot ?? Instance.SceneObject;

    public static Camera? Cam2D => Instance._cam2D;

    public static CanvasScaler? ScreenScaler => Instance._canvasScaler;

    public static UisSettings? Settings => Instance._settings;

    public static bool IsInitialized => Instance._isInitialized;

    /// <summary>The screen in canvas units (the reference height on screens as wide as the reference or wider).</summary>
    public static Vector2 ScaledScreenSize
    {
        get
        {
            float refHeight = Instance._canvasScaler?.ReferenceResolution.Y ?? 1080f;
            float w = Screen.Width, h = Screen.Height, factor = CanvasScaleFactor;
            return h <= 0 || factor <= 0f ? new Vector2(0, refHeight) : new Vector2(w / factor, h / factor);
        }
    }

    /// <summary>Pixels per canvas unit: 2^lerp(log2(w / ref w), log2(h / ref h), match).</summary>
    public static float CanvasScaleFactor
    {
        get
        {
            CanvasScaler? scaler = Instance._canvasScaler;
            return scaler?.ScaleFactorFor(Screen.Width, Screen.Height) ?? 1f;
        }
    }

    public static bool BlockInput
    {
        get => Instance._blockInput;
        set => Instance.SetBlockInput(value);
    }

    public static UisScreen? CurrentScreen => Instance._currentScreen;

    public static UisWindow? CurrentWindow => Instance._currentWindow;

    /// <summary>Windows covered by the current one, most recent first.</summary>
    public static IReadOnlyCollection<UisWindow> OpenedWindows => Instance._openedWindows;

    public static IReadOnlyList<UisWidget> OpenedWidgets => Instance._openedWidgets;

    /// <summary>Every registered screen, window and widget, in registration order.</summary>
    public static IReadOnlyList<UisBaseObject> Registered => Instance._registrationOrder;

    /// <summary>A UI manager is loaded (reading the other members would fail without one).</summary>
    public static bool Exists
    {
        get
        {
            if (!IsLive(_instance))
            {
                _instance = GameRuntime.HasCurrent ? SceneObject.FindObjectOfType<UisManager>(includeInactive: true) : null;
            }

            return _instance != null;
        }
    }

    private static UisManager Instance
    {
        get
        {
            if (!IsLive(_instance))
            {
                _instance = SceneObject.FindObjectOfType<UisManager>(includeInactive: true);
            }

            return _instance ?? throw new InvalidOperationException("No UisManager in the loaded scenes.");
        }
    }

    public static T Get<T>()
        where T : UisBaseObject
    {
        if (!Instance._widgets.TryGetValue(typeof(T), out UisBaseObject? w))
        {
            throw new KeyNotFoundException($"No UI object of class {typeof(T).Name} is registered.");
        }

        return (T)w;
    }

    public static void Show<T>()
        where T : UisBaseObject => Instance.ShowOrHide(Get<T>(), true);

    public static void Hide<T>()
        where T : UisBaseObject => Instance.ShowOrHide(Get<T>(), false);

    public static void Show(UisBaseObject? w) => Instance.ShowOrHide(w, true);

    public static void Hide(UisBaseObject? w) => Instance.ShowOrHide(w, false);

    public static void HideCurrentWindowAndOpenAnother<T>()
        where T : UisWindow
    {
        var manager = Instance;
        manager.RunTransition(manager.HideCurrentAndOpenAnoter(Get<T>()));
    }

    /// <summary>Swaps the current window for <paramref name="w"/> (for callers that find the window at run time).</summary>
    public static void HideCurrentWindowAndOpenAnother(UisWindow w)
    {
        var manager = Instance;
        manager.RunTransition(manager.HideCurrentAndOpenAnoter(w));
    }

    public static void OnBack(BackPressType btn) => Instance.Back(btn);

    public static void EnableAudioListenerOnCam(bool stan)
    {
        var manager = Instance;
        if (manager._camAudioListener == null)
        {
            if (manager._cam2D == null)
            {
                return;
            }

            manager._camAudioListener = manager._cam2D.GetComponent<AudioListener>();
        }

        if (manager._camAudioListener != null)
        {
            manager._camAudioListener.Enabled = stan;
        }
    }

    /// <summary>Deferred set-up: waits half a second, then places every sliding object, one frame per registered object.</summary>
    public IEnumerator Initialize()
    {
        yield return new WaitForSeconds(0.5f);
        StartupMarks.Mark("interface wait over");
        foreach (UisBaseObject w in _registrationOrder.ToArray())
        {
            if (w is ISmoothMoveUis move)
            {
                move.SmoothMoveInitialize();
            }

            yield return null;
        }

        _placedFor = (Screen.Width, Screen.Height);
        _isInitialized = true;
    }

    /// <summary>
    /// After the window changes size, the sliding objects' hidden places are worked out again for the
    /// new screen (a frame later, once the canvas has taken the new size).
    /// </summary>
    protected override void Update()
    {
        if (!_isInitialized)
        {
            return;
        }

        if (_refitPending)
        {
            _refitPending = false;
            foreach (UisBaseObject w in _registrationOrder)
            {
                if (w is ISmoothMoveUis move && move.SmoothMoveTrans is { } rect)
                {
                    move.SmoothMoveData.Refit(rect, w.State);
                }
            }
        }

        var screen = (Screen.Width, Screen.Height);
        if (screen != _placedFor)
        {
            _placedFor = screen;
            _refitPending = true;
        }
    }

    void IBackKeyHandler.OnHardwareBack() => Back(BackPressType.HardwareButton);

    /// <summary>A manager of the running game (one left over from an ended host does not count).</summary>
    private static bool IsLive(UisManager? m) => m != null && !m.IsDestroyed && GameRuntime.HasCurrent && ReferenceEquals(m._runtime, GameRuntime.Current);

    protected override void Awake()
    {
        _instance = this;
        _runtime = GameRuntime.Current;
        _graphicRaycasters = GetComponentsInChildren<GraphicRaycaster>(includeInactive: true).ToArray();
        _canvasScaler ??= GetComponentInChildren<CanvasScaler>(includeInactive: true);
        foreach (UisBaseObject w in GetComponentsInChildren<UisBaseObject>(includeInactive: true))
        {
            w.OnAwake();
            _widgets.Add(w.GetType(), w);
            _registrationOrder.Add(w);
        }

        GameHooks.BackKey = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }

        if (GameHooks.BackKey == this)
        {
            GameHooks.BackKey = new NoBackKey();
        }
    }

    private void SetBlockInput(bool value)
    {
        _blockInput = value;
        foreach (GraphicRaycaster raycaster in _graphicRaycasters)
        {
            raycaster.Enabled = !value;
        }
    }

    private void Back(BackPressType btn)
    {
        if (_blockInput)
        {
            return;
        }

        if (_currentWindow != null)
        {
            _currentWindow.OnBack(btn);
        }
        else if (_currentScreen != null)
        {
            _currentScreen.OnBack(btn);
        }
        else
        {
            Log.Warning("Wciśnięto BACK, ale brak aktywnych okien i scen");
        }
    }

    private void ShowOrHide(UisBaseObject? w, bool show)
    {
        switch (w)
        {
            case UisScreen screen:
                if (!show)
                {
                    throw new InvalidOperationException("Nie można ukryć sceny! Zawsze musi być otwarta jedna scena.");
                }

                RunTransition(ShowScreen(screen));
                break;
            case UisWindow window:
                RunTransition(ShowWindow(window, show));
                break;
            case UisWidget widget:
                Run(ShowWidget(widget, show));
                break;
            default:
                throw new ArgumentException($"Cannot show or hide {(w == null ? "nothing" : w.GetType().Name)}: it is neither a screen, a window nor a widget.", nameof(w));
        }
    }

    /// <summary>Runs a transition; one that throws is logged and never leaves input blocked.</summary>
    private void Run(IEnumerator routine) => StartRoutine(UisRoutines.Inline(routine, onError: OnTransitionError));

    /// <summary>
    /// Runs a screen or window transition. Input stays blocked until the last transition in flight ends: a window
    /// shown from another's show hooks (a level-up over the finish window) keeps the covered window's buttons dead
    /// until it has taken the top, however the two routines interleave.
    /// </summary>
    private void RunTransition(IEnumerator transition)
    {
        _transitionsInFlight++;
        StartRoutine(UisRoutines.Inline(Counted(transition), onError: OnTransitionError));
    }

    private IEnumerator Counted(IEnumerator transition)
    {
        yield return transition;
        _transitionsInFlight--;
    }

    /// <summary>A transition's end frees the input unless another transition is still under way.</summary>
    private void EndTransition()
    {
        if (_transitionsInFlight <= 1)
        {
            SetBlockInput(false);
        }
    }

    private void OnTransitionError(Exception ex)
    {
        Log.Error($"UI transition failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
        SetBlockInput(false);
    }

    private (List<UisWidget> ToHide, List<UisWidget> ToOpen) Split(IEnumerable<UisWidget> target)
    {
        List<UisWidget> list = target.ToList();
        return (_openedWidgets.DoNotContain(list), list.DoNotContain(_openedWidgets));
    }

    private IEnumerator ShowHideWidgets(List<UisWidget> widgets, bool show)
    {
        foreach (UisWidget w in widgets)
        {
            ShowOrHide(w, show);
        }

        WidgetStateType wanted = show ? WidgetStateType.Visible : WidgetStateType.Hidden;
        while (true)
        {
            bool all = true;
            foreach (UisWidget w in widgets)
            {
                // A widget that a later transition turned the other way is no longer waited for.
                if (w.State != wanted && w.ShowAsked == show)
                {
                    all = false;
                    break;
                }
            }

            yield return null;
            if (all)
            {
                yield break;
            }
        }
    }

    private IEnumerator ShowWidget(UisWidget w, bool show)
    {
        if (show)
        {
            if (w.CacheByManager && !_openedWidgets.Contains(w))
            {
                _openedWidgets.Add(w);
            }

            yield return w.Show();
        }
        else
        {
            // A widget still sliding out counts as closed: a transition started meanwhile shows it again.
            if (w.CacheByManager)
            {
                _openedWidgets.Remove(w);
            }

            yield return w.Hide();
        }
    }

    private IEnumerator ShowScreen(UisScreen w)
    {
        if (_currentWindow != null)
        {
            _openedWindows.Clear();
            yield return ShowWindow(_currentWindow, false);
        }

        SetBlockInput(true);
        var (toHide, toOpen) = Split(w.EnabledWidgets);
        _widgetsToHide = toHide;
        _widgetsToOpen = toOpen;
        yield return ShowHideWidgets(toHide, false);

        var blackout = Get<ScreenBlackoutWidget>();
        yield return ShowWidget(blackout, true);
        if (_currentScreen != null)
        {
            yield return _currentScreen.Hide();
        }

        _currentScreen = w;
        yield return w.Show();
        yield return ShowWidget(blackout, false);
        yield return ShowHideWidgets(toOpen, true);
        EndTransition();
    }

    private IEnumerator ShowWindow(UisWindow w, bool show)
    {
        SetBlockInput(true);
        IEnumerable<UisWidget> target = show
            ? w.EnabledWidgets
            : _openedWindows.Count > 0 ? _openedWindows.Peek().EnabledWidgets : (_currentScreen?.EnabledWidgets ?? []);
        var (toHide, toOpen) = Split(target);
        if (!show)
        {
            // A window that the screen (or the uncovered window) lists opened with it; bringing
            // the list back must not open it again, or it could never be closed.
            toOpen.RemoveAll(x => x is UisWindow);
        }

        _windowWidgets = target.ToList();
        _widgetsToHide = toHide;
        _widgetsToOpen = toOpen;
        Run(ShowHideWidgets(toHide, false));
        yield return null;

        if (w.EnableWidgetsFirst)
        {
            Run(ShowHideWidgets(toOpen, true));
            yield return null;
        }

        var background = Get<WindowBackgroundWidget>();
        if (background.State == WidgetStateType.Hidden && w.EnableWindowBack)
        {
            Run(ShowWidget(background, true));
        }

        if (_currentWindow != null)
        {
            yield return _currentWindow.Hide();
            if (show)
            {
                _openedWindows.Push(_currentWindow);
                _currentWindow = w;
                yield return w.Show();
            }
            else if (_openedWindows.Count > 0)
            {
                _currentWindow = _openedWindows.Pop();
                yield return _currentWindow.Show();
                _currentScreen?.OnGetFocus(false);
            }
            else
            {
                _currentWindow = null;
                _currentScreen?.OnGetFocus(true);
            }
        }
        else if (show)
        {
            _currentScreen?.OnGetFocus(false);
            _currentWindow = w;
            yield return w.Show();
        }

        if (background.State is WidgetStateType.Opening or WidgetStateType.Visible
            && (_currentWindow == null || !_currentWindow.EnableWindowBack))
        {
            Run(ShowWidget(background, false));
        }

        if (w.EnableWidgetsFirst)
        {
            EndTransition();
            yield break;
        }

        Run(ShowHideWidgets(toOpen, true));
        yield return null;
        EndTransition();
    }

    private IEnumerator HideCurrentAndOpenAnoter(UisWindow w)
    {
        SetBlockInput(true);
        var (toHide, toOpen) = Split(w.EnabledWidgets);
        _widgetsToHide = toHide;
        _widgetsToOpen = toOpen;
        Run(ShowHideWidgets(toHide, false));
        yield return null;

        if (w.EnableWidgetsFirst)
        {
            Run(ShowHideWidgets(toOpen, true));
            yield return null;
        }

        var background = Get<WindowBackgroundWidget>();
        if (background.State == WidgetStateType.Hidden && w.EnableWindowBack)
        {
            Run(ShowWidget(background, true));
        }

        if (_currentWindow != null)
        {
            yield return _currentWindow.Hide();
        }

        _currentWindow = w;
        yield return w.Show();
        if (!_currentWindow.EnableWindowBack)
        {
            Run(ShowWidget(background, false));
        }

        if (w.EnableWidgetsFirst)
        {
            EndTransition();
            yield break;
        }

        Run(ShowHideWidgets(toOpen, true));
        yield return null;
        EndTransition();
    }

    private sealed class NoBackKey : IBackKeyHandler
    {
        public void OnHardwareBack()
        {
        }
    }
}
