/*
 * Builds interface layouts in a headless scene and audits the resulting object tree for duplicate
 * classes, unknown text codes and broken bindings. The game's own layouts must come out clean,
 * while the small fixture layouts at the end carry deliberate faults that the audit must find.
 * BuildAndAudit boots a host whose scene callback is Build, then collects the registered objects
 * and the faults. The error log is static, so tests that provoke errors reset it when they finish.
 */
using Kestova.Content.Layouts;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Rendering;
using Kestova.Engine.Scenes;
using Kestova.Engine.UI;
using Kestova.Game.Localization;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.UiKit;

/// <summary>Every layout of the game, built together as the game builds them, checked for faults that would only show on screen.</summary>
public sealed class LayoutRegistryTests
{
    /// <summary>
    /// The audit checks the layouts' text codes against this table.
    /// </summary>
    private static Dictionary<string, string> English => Localizer.Tables.For(Codes.EN);

    [Fact]
    public void Every_registered_layout_builds_once_and_its_texts_and_bindings_resolve()
    {
        Assert.Empty(LayoutAudit.Duplicates(UiLayouts.All));
        var faults = BuildAndAudit(UiLayouts.All, out IReadOnlyList<UisBaseObject> registered);

        Assert.Empty(faults);
        foreach (UiLayout layout in UiLayouts.All)
        {
            // Compares exact types, so a layout whose class was never registered fails, and so
            // does one registered twice.
            Assert.Single(registered, ui => ui.GetType() == layout.UiClass);
        }
    }

    [Theory]
    [InlineData("BottomMainMenuWidget")]
    [InlineData("BottomGarageMenuWidget")]
    [InlineData("BottomCustomizationMenuWidget")]
    public void The_bottom_bars_keep_the_same_margin_round_their_buttons_at_both_ends_as_above_and_below(string widget)
    {
        using var host = new HeadlessHost(1280, 720).Boot("Audit", () => SceneManager.Register("Audit", () => Build(UiLayouts.All)));
        host.RunFrames(2);
        var bar = (RectTransform)SceneObject.Find("UI")!.Transform.Find(widget)!.Find("Bar")!;
        // Looks only at the bar's direct children that carry a menu button, so other decoration
        // does not affect the margins.
        var tiles = bar.Children.OfType<RectTransform>().Where(t => t.SceneObject.GetComponent<Kestova.Game.Screens.BottomMenuButton>() != null).ToList();
        // Positions count from the bar's centre. In a bar 1000 wide, a first tile 100 wide at -430
        // starts at -480, which leaves a margin of 20.
        float left = tiles.Min(t => t.AnchoredPosition.X - (t.SizeDelta.X / 2f)) + (bar.SizeDelta.X / 2f);
        float right = (bar.SizeDelta.X / 2f) - tiles.Max(t => t.AnchoredPosition.X + (t.SizeDelta.X / 2f));
        // The tallest tile decides the margin above and below: (140 - 100) / 2 gives 20.
        float vertical = (bar.SizeDelta.Y - tiles.Max(t => t.SizeDelta.Y)) / 2f;
        Assert.Equal(vertical, left, 0.5f);
        Assert.Equal(vertical, right, 0.5f);
        Log.ResetErrorCount();
    }

    [Fact]
    public void The_check_reports_an_unknown_code_a_missing_property_a_dropped_number_format_and_a_class_laid_out_twice()
    {
        // Searching the test assembly finds the fixture layouts declared below. A new layout added
        // to this assembly would change the expected results here and in the order test.
        var layouts = UiLayouts.Discover(typeof(FaultyLayout).Assembly);

        Assert.Contains(LayoutAudit.Duplicates(layouts), f => f.StartsWith(nameof(TwiceWidget), StringComparison.Ordinal));
        // The misspelt binding is also reported as the layout is built.
        var faults = BuildAndAudit(layouts.Where(l => l is not SecondTwiceLayout), out _, expectedErrors: 1);
        Assert.Contains(faults, f => f.Contains("\"no_such_code\"", StringComparison.Ordinal) && f.Contains("FaultyWidget/Title", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("FaultyWidget has no public property \"Bind_Mising\"", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("FaultyWidget/Ungrouped", StringComparison.Ordinal) && f.Contains("\"{0:N0}\"", StringComparison.Ordinal));
        // The exact count also proves that the sound bindings in FaultyLayout, Count and Grouped,
        // raise no false alarm.
        Assert.Equal(3, faults.Count);
    }

    [Fact]
    public void Layouts_are_built_screens_first_then_widgets_then_windows_over_the_dimming_layer()
    {
        var layouts = UiLayouts.Discover(typeof(FaultyLayout).Assembly).Where(l => l is not SecondTwiceLayout).ToList();
        // Discovery itself must return this order, as the list is passed on to the builder
        // unsorted.
        Assert.Equal([UiLayer.Screen, UiLayer.Widget, UiLayer.Widget, UiLayer.Window], layouts.Select(l => l.Layer));
        using var host = new HeadlessHost(1280, 720).Boot("Audit", () => SceneManager.Register("Audit", () => Build(layouts)));
        host.RunFrames(2);
        var names = SceneObject.Find("UI")!.Transform.Children.Select(c => c.SceneObject.Name).ToList();
        // WindowBackground and ScreenBlackout come from the builder, not from a layout. The
        // background must stand between the widgets and the windows, and the blackout after them
        // all.
        Assert.Equal(["FixtureScreen", "FaultyWidget", "TwiceWidget", "WindowBackground", "FixtureWindow", "ScreenBlackout"], names);
        // The lookup by name ignores case.
        Assert.Equal("FixtureWindow", UiLayouts.Find("fixturewindow", layouts)?.Name);
        Log.ResetErrorCount(); // the fixture's misspelt binding was reported as it was built
    }

    /// <summary>
    /// Clears the log, builds the layouts and runs two frames before comparing the logged errors
    /// with the expected number. It then clears the log again, so that expected errors do not reach
    /// a later test. Both results are copied into lists because the host is disposed on return, and
    /// a lazy query would otherwise run after the interface is gone.
    /// </summary>
    private static List<string> BuildAndAudit(IEnumerable<UiLayout> layouts, out IReadOnlyList<UisBaseObject> registered, int expectedErrors = 0)
    {
        Log.ResetErrorCount();
        using var host = new HeadlessHost(1280, 720).Boot("Audit", () => SceneManager.Register("Audit", () => Build(layouts)));
        host.RunFrames(2);
        Assert.Equal(expectedErrors, Log.ErrorCount);
        Log.ResetErrorCount();
        registered = UisManager.Registered.ToList();
        return LayoutAudit.Bindings(SceneObject.Find("UI")!, English).ToList();
    }

    /// <summary>
    /// Serves as the scene's build callback, so it runs inside a booted host. The camera and
    /// settings must exist before the interface is built, and the interface is activated only once
    /// it is complete.
    /// </summary>
    private static void Build(IEnumerable<UiLayout> layouts)
    {
        var camera = new SceneObject("UiCamera").AddComponent<Camera>();
        var settings = new SceneObject("Settings").AddComponent<LayoutSettings>();
        UiLayouts.BuildInterface(camera, settings, layouts: layouts).SetActive(true);
    }
}

public sealed class FixtureScreen : UisScreen
{
    public override void OnBack(BackPressType btn)
    {
    }
}

public sealed class FixtureWindow : UisWindowMove
{
}

public sealed class FaultyWidget : UisWidget
{
    /// <summary>
    /// The only bindable property here, which leaves the name "Bind_Mising" used by the layout with
    /// nothing to resolve to.
    /// </summary>
    public int Bind_Count => 3;
}

public sealed class TwiceWidget : UisWidget
{
}

internal sealed class FixtureScreenLayout : UiLayout<FixtureScreen>
{
    public override UiGroup Group => UiGroup.Menu;

    protected override void Build(UiObject holder, FixtureScreen ui)
    {
        Kit.Backdrop(holder.Transform);
        Kit.Button(holder.Transform, "Play", Skin.Primary, "ok");
    }
}

internal sealed class FixtureWindowLayout : UiLayout<FixtureWindow>
{
    public override UiGroup Group => UiGroup.Dialogs;

    protected override void Build(UiObject holder, FixtureWindow ui)
        => Kit.Window(holder.Transform, "reward_title", new System.Numerics.Vector2(900, 600));
}

/// <summary>
/// Mixes sound and faulty texts so that each audit rule has something to find. The tests look for
/// the object names and strings used here, so they must change together.
/// </summary>
internal sealed class FaultyLayout : UiLayout<FaultyWidget>
{
    public override UiGroup Group => UiGroup.Gameplay;

    protected override void Build(UiObject holder, FaultyWidget ui)
    {
        Kit.Text(holder.Transform, "Title", Skin.Body, "no_such_code");
        Kit.Bound(holder.Transform, "Count", Skin.Number, null, "{0}", Kit.Bind(ui, nameof(FaultyWidget.Bind_Count)));
        Kit.Bound(holder.Transform, "Typo", Skin.Number, null, "{0}", Kit.Bind(ui, "Bind_Mising"));
        // The text asks for grouped digits, but the binding is given no format, so the audit
        // reports the "{0:N0}" as dropped.
        Kit.Bound(holder.Transform, "Ungrouped", Skin.Number, null, "{0:N0} / {{1}}", Kit.Bind(ui, nameof(FaultyWidget.Bind_Count)));
        // The sound counterpart: the number format is handed to the binding itself, and the audit
        // accepts it.
        Kit.Bound(holder.Transform, "Grouped", Skin.Number, null, "{0} / {{1:N0}}", Kit.Bind(ui, nameof(FaultyWidget.Bind_Count), "{0:N0}"));
    }
}

internal sealed class TwiceLayout : UiLayout<TwiceWidget>
{
    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, TwiceWidget ui)
    {
    }
}

/// <summary>
/// Targets the same widget class as TwiceLayout so that the duplicate check has a case. Tests that
/// build the fixtures filter it out first.
/// </summary>
internal sealed class SecondTwiceLayout : UiLayout<TwiceWidget>
{
    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, TwiceWidget ui)
    {
    }
}
