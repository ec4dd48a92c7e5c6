/*
 * Builds a small UI for tests and supplies screens, windows and widgets that record what the
 * framework does to them. The UiTestKit constructor assembles the tree while its root is inactive
 * and activates it last; a test then works through the static UisManager and uses the kit to
 * advance frames. Nothing moves on unless frames are run, so transitions are awaited by polling
 * with FramesUntil. The recording classes keep logs, widget lists and switches on the instance,
 * which a test sets up before showing it and reads afterwards.
 */
using System.Collections;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.UI;

/// <summary>A small UI: a manager over a canvas with the two fading layers, two screens, two windows and three widgets.</summary>
public sealed class UiTestKit
{
    public UiTestKit(TestGame game, Action<UiObject>? addMore = null, bool standard = true)
    {
        Game = game;
        Root = UiFactory.Canvas("UI");
        // Kept inactive until the end of the constructor, so that the objects and the manager's
        // two fields are in place before the root goes active.
        Root.SetActive(false);
        Root.KeepAlive();
        Add<ScreenBlackoutWidget>("Blackout", fade: true);
        Add<WindowBackgroundWidget>("WindowBack", fade: true);
        if (standard)
        {
            Add<MainScreen>("Main");
            Add<OtherScreen>("Other");
            Add<FirstWindow>("First");
            Add<SecondWindow>("Second");
            Add<ToolbarWidget>("Toolbar");
            Add<MenuWidget>("Menu");
            Add<PanelWidget>("Panel");
        }

        // Extra objects go in before the manager is added and the root is activated, so they are
        // registered along with the standard ones.
        addMore?.Invoke(Root);
        Settings = Root.AddComponent<TestSettings>();
        Manager = Root.AddComponent<UisManager>();
        Manager._settings = Settings;
        Manager._uiRoot = Root;
        Root.SetActive(true);
    }

    public TestGame Game { get; }

    public UiObject Root { get; }

    public UisManager Manager { get; }

    public TestSettings Settings { get; }

    /// <summary>
    /// Puts the component on a new panel of its own under the root. The fade flag only matters for
    /// a UisWidgetColor, which gets an image to fade towards black at 0.8 opacity; for another type
    /// it is ignored.
    /// </summary>
    public T Add<T>(string name, bool fade = false)
        where T : UisBaseObject, new()
    {
        var obj = UiFactory.Panel(Root.Transform, name);
        var w = obj.AddComponent<T>();
        if (fade && w is UisWidgetColor color)
        {
            var image = obj.AddComponent<Image>();
            color._smoothColorData.Graphic = image;
            color._smoothColorData.VisibleColor = new Color(0, 0, 0, 0.8f);
        }

        return w;
    }

    public void Frames(int n) => Game.Host.RunFrames(n);

    /// <summary>Runs frames until <paramref name="condition"/> holds; returns how many it took.</summary>
    public int FramesUntil(Func<bool> condition, int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition())
            {
                return i;
            }

            Game.Host.RunFrame();
        }

        throw new Xunit.Sdk.XunitException("condition not reached");
    }

    /// <summary>Shows a screen and waits until the transition has released input.</summary>
    public void OpenScreen<T>()
        where T : UisScreen
    {
        UisManager.Show<T>();
        FramesUntil(() => !UisManager.BlockInput && UisManager.Get<T>().State == WidgetStateType.Visible);
        Frames(3);
    }

    public void Tap(Vector2 at)
    {
        // Press and release fall in separate frames, so the UI sees the pointer held down for one
        // frame before it is let go.
        Game.Host.Input.PointerDown(1, at);
        Game.Host.RunFrame();
        Game.Host.Input.PointerUp(1);
        Game.Host.RunFrame();
    }
}

public sealed class TestSettings : UisSettings
{
}

/// <summary>Records the hooks it gets, with the state and the holder's activity at the time.</summary>
public abstract class RecordingScreen : UisScreen
{
    /// <summary>
    /// Entries hold the hook and its argument only, such as "focus:False" or "back:HardwareButton".
    /// </summary>
    public List<string> Log { get; } = new();

    public List<UisWidget> Widgets { get; } = new();

    public override IEnumerable<UisWidget> EnabledWidgets => Widgets;

    public override void OnBack(BackPressType btn) => Log.Add("back:" + btn);

    public override void OnGetFocus(bool focus) => Log.Add("focus:" + focus);
}

public sealed class MainScreen : RecordingScreen
{
}

public sealed class OtherScreen : RecordingScreen
{
}

public abstract class RecordingWindow : UisWindow
{
    public List<UisWidget> Widgets { get; } = new();

    public bool WidgetsFirst { get; set; } = true;

    public override IEnumerable<UisWidget> EnabledWidgets => Widgets;

    public override bool EnableWidgetsFirst => WidgetsFirst;

    /// <summary>Runs once the window has finished showing (a reward that opens another window, say).</summary>
    public Action? AfterShow { get; set; }

    /// <summary>
    /// The callback runs after the base step and may itself show another window, since it is called
    /// from within this window's own transition.
    /// </summary>
    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        AfterShow?.Invoke();
    }
}

public sealed class FirstWindow : RecordingWindow
{
}

public sealed class SecondWindow : RecordingWindow
{
}

/// <summary>A widget that writes down every hook with its frame, state and holder activity.</summary>
public abstract class RecordingWidget : UisWidget
{
    public List<string> Log { get; } = new();

    /// <summary>
    /// Counts the times showing began; a widget that stays open through a screen change keeps its
    /// count.
    /// </summary>
    public int Shows { get; private set; }

    protected override void DoBeforeShow()
    {
        Shows++;
        Note("beforeShow");
    }

    protected override IEnumerator DoShow()
    {
        Note("doShow");
        yield return base.DoShow();
    }

    protected override void DoAfterShow() => Note("afterShow");

    protected override void DoBeforeHide() => Note("beforeHide");

    protected override IEnumerator DoHide()
    {
        Note("doHide");
        yield return base.DoHide();
    }

    protected override void DoAfterHide() => Note("afterHide");

    /// <summary>
    /// An entry reads hook@frame:state:activity, for example "beforeShow@7:Opening:off" for a
    /// widget whose holder is not yet active.
    /// </summary>
    private void Note(string hook) => Log.Add($"{hook}@{Time.FrameCount}:{State}:{(Holder.ActiveSelf ? "on" : "off")}");
}

public sealed class ToolbarWidget : RecordingWidget
{
}

public sealed class MenuWidget : RecordingWidget
{
}

public sealed class PanelWidget : RecordingWidget
{
}

public sealed class SlidingPanel : UisWidgetMove
{
}

/// <summary>
/// The type argument only makes distinct classes: Numbered&lt;int&gt; and
/// Numbered&lt;Numbered&lt;int&gt;&gt; count as two, which gets round the limit of one object per
/// class.
/// </summary>
public sealed class Numbered<T> : UisWidget
{
}
