using System.Collections;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;

namespace Kestova.Game.UI;

/// <summary>
/// Base of every screen, window and widget: owns its branch of the UI (its holder), knows its
/// visibility state and plays its show and hide sequences over frames, calling the hooks that
/// concrete objects override.
/// </summary>
public abstract class UisBaseObject : BindableModel
{
    private int _transition;
    /// <summary>The object's own scene object; active while shown.</summary>
    public SceneObject Holder { get; private set; } = null!;

    /// <summary>The holder's rectangle, or none for a plain transform.</summary>
    public RectTransform? HolderTrans { get; private set; }

    public WidgetStateType State { get; protected set; } = WidgetStateType.Hidden;

    public bool Initialized { get; private set; }

    public bool StateVisible => State is WidgetStateType.Opening or WidgetStateType.Visible;

    public bool StateHidden => State is WidgetStateType.Hidden or WidgetStateType.Closing;

    /// <summary>The latest show or hide asked for was a show (a hide cut short by a show counts as shown).</summary>
    public bool ShowAsked { get; private set; }

    /// <summary>The object's path in the scene, for messages.</summary>
    public string PathName
    {
        get
        {
            var parts = new List<string>();
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                parts.Add(t.SceneObject.Name);
            }

            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    /// <summary>Called once by the UI manager when it is created: the object starts hidden and inactive.</summary>
    public virtual void OnAwake()
    {
        State = WidgetStateType.Hidden;
        Holder = SceneObject;
        HolderTrans = Transform as RectTransform;
        Holder.SetActive(false);
        Initialized = true;
    }

    /// <summary>
    /// Routine: opening, the holder activated, one frame, <see cref="DoShow"/>, then visible. A show
    /// started while the object still hides takes over from where the hide got to (a slide turns back).
    /// </summary>
    public virtual IEnumerator Show() => UisRoutines.Inline(ShowSequence(), onError: ReportRoutineError);

    /// <summary>Routine: closing, <see cref="DoHide"/>, the holder deactivated, one frame, then hidden; a later show or hide cuts it short.</summary>
    public virtual IEnumerator Hide() => UisRoutines.Inline(HideSequence(), onError: ReportRoutineError);

    private IEnumerator ShowSequence()
    {
        int id = ++_transition;
        ShowAsked = true;
        State = WidgetStateType.Opening;
        Guarded(DoBeforeShow, nameof(DoBeforeShow));
        Holder.SetActive(true);
        yield return null;
        if (id != _transition)
        {
            yield break;
        }

        yield return RunOnSelf(DoShow(), id);
        if (id != _transition)
        {
            yield break;
        }

        Guarded(DoAfterShow, nameof(DoAfterShow));
        State = WidgetStateType.Visible;
    }

    private IEnumerator HideSequence()
    {
        int id = ++_transition;
        ShowAsked = false;
        State = WidgetStateType.Closing;
        Guarded(DoBeforeHide, nameof(DoBeforeHide));
        yield return RunOnSelf(DoHide(), id);
        if (id != _transition)
        {
            yield break;
        }

        Holder.SetActive(false);
        yield return null;
        if (id != _transition)
        {
            yield break;
        }

        Guarded(DoAfterHide, nameof(DoAfterHide));
        State = WidgetStateType.Hidden;
    }

    /// <summary>Runs a hook; one that throws is logged with this object and the sequence goes on.</summary>
    private void Guarded(Action hook, string name)
    {
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            ReportError(name, ex);
        }
    }

    private void ReportRoutineError(Exception ex) => ReportError("a show or hide routine", ex);

    private void ReportError(string what, Exception ex)
        => Log.Error($"UI {GetType().Name} ({PathName}): {what} threw {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");

    protected virtual void DoBeforeShow()
    {
    }

    /// <summary>
    /// While hidden, has its labels (shown or not) write the texts they would show now and draw them over the next
    /// frames, so that the frame it opens in finds them drawn. Its bound values must already be the ones it opens with.
    /// </summary>
    public void DrawLabelsAhead()
    {
        if (State != WidgetStateType.Hidden)
        {
            return;
        }

        foreach (var writer in GetComponentsInChildren<IWritesTextAhead>(includeInactive: true))
        {
            writer.WriteTextAhead();
        }

        var ui = UiSystem.Current;
        foreach (var label in GetComponentsInChildren<Label>(includeInactive: true))
        {
            ui.DrawAhead(label);
        }
    }

    protected virtual IEnumerator DoShow()
    {
        if (this is ISmoothMoveUis move)
        {
            yield return UisUtils.SmoothMove(move, true);
        }

        if (this is ISmoothColorUis color)
        {
            yield return UisUtils.SmoothColor(color, true);
        }

        yield return null;
    }

    protected virtual void DoAfterShow()
    {
    }

    protected virtual void DoBeforeHide()
    {
    }

    protected virtual IEnumerator DoHide()
    {
        if (this is ISmoothMoveUis move)
        {
            yield return UisUtils.SmoothMove(move, false);
        }

        if (this is ISmoothColorUis color)
        {
            yield return UisUtils.SmoothColor(color, false);
        }

        yield return null;
    }

    protected virtual void DoAfterHide()
    {
    }

    /// <summary>
    /// Plays a routine of this object's own as part of the caller's routine (no frame is lost
    /// between them); it ends early if the holder is deactivated, as the object's routines do.
    /// </summary>
    protected IEnumerator RunOnSelf(IEnumerator body) => UisRoutines.Inline(body, () => Holder.ActiveInHierarchy && !IsDestroyed, ReportRoutineError);

    private IEnumerator RunOnSelf(IEnumerator body, int transition)
        => UisRoutines.Inline(body, () => transition == _transition && Holder.ActiveInHierarchy && !IsDestroyed, ReportRoutineError);
}

/// <summary>A full screen; exactly one is open.</summary>
public abstract class UisScreen : UisBaseObject, IRequiresWidgets
{
    public virtual IEnumerable<UisWidget> EnabledWidgets => [];

    public abstract void OnBack(BackPressType btn);

    public virtual void OnGetFocus(bool focus)
    {
    }
}

/// <summary>A part of the UI that screens and windows open with them.</summary>
public abstract class UisWidget : UisBaseObject
{
    /// <summary>Whether the manager records the widget as open.</summary>
    public virtual bool CacheByManager => true;
}

/// <summary>A dialog on top of the screen.</summary>
public abstract class UisWindow : UisWidget, IRequiresWidgets
{
    public virtual IEnumerable<UisWidget> EnabledWidgets => [];

    /// <summary>Open the transition's widgets before the windows change (and release input as soon as the window is shown).</summary>
    public virtual bool EnableWidgetsFirst => true;

    /// <summary>Show the dimmed background behind this window.</summary>
    public virtual bool EnableWindowBack => true;

    /// <summary>Closes the window when it is fully visible; does nothing while it opens or closes.</summary>
    public virtual void OnBack(BackPressType btn)
    {
        if (State == WidgetStateType.Visible)
        {
            UisManager.Hide(this);
        }
    }
}

/// <summary>A window that slides in and out.</summary>
public abstract class UisWindowMove : UisWindow, ISmoothMoveUis
{
    internal SmoothMoveData _smoothMoveData = new();

    public SmoothMoveData SmoothMoveData => _smoothMoveData;

    /// <summary>Layout data: the edge the object slides in from and the one it leaves through.</summary>
    public void ConfigureMove(WidgetMoveDirection from, WidgetMoveDirection to)
    {
        _smoothMoveData.From = from;
        _smoothMoveData.To = to;
    }


    public virtual RectTransform? SmoothMoveTrans => HolderTrans;

    public virtual float SmoothMoveDuration => 0.4f;

    public virtual void SmoothMoveInitialize() => _smoothMoveData.PlaceHidden(SmoothMoveTrans);
}

/// <summary>A widget that slides in and out.</summary>
public abstract class UisWidgetMove : UisWidget, ISmoothMoveUis
{
    internal SmoothMoveData _smoothMoveData = new();

    public SmoothMoveData SmoothMoveData => _smoothMoveData;

    /// <summary>Layout data: the edge the object slides in from and the one it leaves through.</summary>
    public void ConfigureMove(WidgetMoveDirection from, WidgetMoveDirection to)
    {
        _smoothMoveData.From = from;
        _smoothMoveData.To = to;
    }


    public virtual RectTransform? SmoothMoveTrans => HolderTrans;

    public virtual float SmoothMoveDuration => 0.4f;

    public virtual void SmoothMoveInitialize() => _smoothMoveData.PlaceHidden(SmoothMoveTrans);
}

/// <summary>A widget that fades the colour of one graphic.</summary>
public abstract class UisWidgetColor : UisWidget, ISmoothColorUis
{
    internal SmoothColorData _smoothColorData = new();

    public SmoothColorData SmoothColorData => _smoothColorData;

    /// <summary>Layout data: the graphic that fades, its shown and hidden colours, how it starts and how long a fade takes.</summary>
    public void ConfigureColor(Component graphic, Color visible, Color hidden, bool startVisible = false, float duration = 0.25f)
    {
        _smoothColorData.Graphic = graphic;
        _smoothColorData.VisibleColor = visible;
        _smoothColorData.HiddenColor = hidden;
        _smoothColorData.StartVisible = startVisible;
        _smoothColorData.SmoothColorDuration = duration;
    }

    public override void OnAwake()
    {
        if (_smoothColorData.Graphic != null)
        {
            _smoothColorData.GraphicsColor = _smoothColorData.StartVisible ? _smoothColorData.VisibleColor : _smoothColorData.HiddenColor;
        }

        base.OnAwake();
    }
}
