/*
 * Checks the toolbars that show fuel, level and balances, and the back button, by running frames
 * and reading what the widgets display. ToolbarTests builds a small toolbar by hand in Build,
 * keeps the pieces it must inspect in Parts, and uses ShowToolbar to bring it on screen. Tests
 * then change the inventory through the hub and sample fills, bursts and text as the animation
 * runs, so frame counts matter. ToolbarGoBackTests builds its own button and compares its icons on
 * two screens.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Localization;
using Kestova.Game.Screens.Economy;
using Kestova.Game.Tests.UI;
using ToolbarWidget = Kestova.Game.Screens.Economy.ToolbarWidget;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.Screens;

/// <summary>The toolbars over the menus: the fuel gauge unit by unit, the level bar, the balances, and taps under modal windows.</summary>
public class ToolbarTests
{
    /// <summary>
    /// The larger balance sets the position, starting from 140 for one digit. Each further digit
    /// takes 13, and one that also brings a group separator takes 19. For 1,000 that is 140 - 13 -
    /// 13 - 19 = 95; for 1,000,000 it is 50. Twelve digits would give 140 - 161 = -21, which is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0UL, 140f)]
    [InlineData(9UL, 0UL, 140f)]
    [InlineData(10UL, 0UL, 127f)]
    [InlineData(5UL, 1_000UL, 95f)]
    [InlineData(1_000_000UL, 10UL, 140f - 13 - 13 - 19 - 13 - 13 - 19)]
    [InlineData(100_000_000_000UL, 0UL, 0f)]
    public void The_balance_panel_widens_for_the_larger_balance(ulong cash, ulong gold, float x)
        => Assert.Equal(x, ToolbarCurrencyWidget.BackgroundX(cash, gold));

    [Fact]
    public void Refuelling_adds_units_one_by_one_with_a_spark_each_and_spending_removes_them_faster()
    {
        using var game = new TestGame();
        var (ui, toolbar, parts) = Build(game);
        // Fuel is set before the toolbar is shown, so the gauge opens at 3 of 10 units without
        // counting up to it.
        game.Hub.Bind_Fuel = 3;
        ShowToolbar(ui, toolbar);
        Assert.Equal(0.3f, parts.Bar.FillAmount, 3);

        game.Hub.UpdateInventory(0, 0, 0, 7);
        var fills = new List<float>();
        for (int frame = 0; frame < 100; frame++)
        {
            game.Host.RunFrame();
            // Records a fill only when it differs from the last one recorded, so a hundred frames
            // shrink to the sequence of steps. The tolerance keeps rounding noise from counting as
            // a step.
            if (fills.Count == 0 || MathF.Abs(fills[^1] - parts.Bar.FillAmount) > 1e-4f)
            {
                fills.Add(parts.Bar.FillAmount);
            }
        }

        // 0.4 at once, then a unit every 0.2 s: 1.0 after 1.2 s (72 frames).
        Assert.Equal([0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f], fills.Select(f => MathF.Round(f, 2)));
        // One burst per unit added: 10 - 3 = 7, including the unit that appears at once.
        Assert.Equal(7, parts.Plus.Bursts);

        // Two units spent: one at once, the next 0.1 s (6 frames) later.
        game.Hub.UpdateInventory(0, 0, 0, -2);
        // Four frames fall before the second unit is due at about frame 6, and eight frames fall
        // after it, so the two checks bracket the 0.1 s step.
        game.Host.RunFrames(4);
        Assert.Equal(0.9f, parts.Bar.FillAmount, 3);
        game.Host.RunFrames(4);
        Assert.Equal(0.8f, parts.Bar.FillAmount, 3);
        Assert.Equal(8, toolbar.CurrentFuelPoints);

        // The remaining eight units need one immediate step and seven of 0.1 s, about 42 frames,
        // so 60 is enough to reach zero and let the animator change state.
        game.Hub.UpdateInventory(0, 0, 0, -8);
        game.Host.RunFrames(60);
        Assert.Equal(0f, parts.Bar.FillAmount, 3);
        Assert.Equal("empty", parts.Anim.CurrentState?.Name);
    }

    [Fact]
    public void Unlimited_fuel_replaces_the_gauge_with_its_label()
    {
        using var game = new TestGame();
        var (ui, toolbar, parts) = Build(game);
        // Unlimited fuel is a point in time compared with the clock, not a flag. Setting it before
        // the toolbar is shown means no change notice is needed here.
        game.Hub.Profile.Variables.UnlimitedFuelUntil = Clock.Now.AddHours(24);
        ShowToolbar(ui, toolbar);
        Assert.False(parts.Gauge.ActiveSelf);
        Assert.True(parts.Unlimited.ActiveSelf);

        game.Hub.Profile.Variables.UnlimitedFuelUntil = Clock.Now.AddHours(-1);
        // Writing to the profile alone tells the toolbar nothing, so the change is announced. The
        // checks follow without running a frame, so the gauge and the label must swap within this
        // call.
        GameManager.OnUnlimitedFuelChanged();
        Assert.True(parts.Gauge.ActiveSelf);
        Assert.False(parts.Unlimited.ActiveSelf);
    }

    [Fact]
    public void Crossing_a_level_fills_the_bar_to_the_end_then_again_from_empty()
    {
        using var game = new TestGame();
        var (ui, toolbar, parts) = Build(game);
        ShowToolbar(ui, toolbar);
        int need = game.Hub.Profile.Inventory.CalculateXpToLevelUp();
        // Half the requirement should leave the bar near 0.5. The check allows one decimal place
        // because the integer division can drop a point.
        game.Hub.UpdateInventory(need / 2, 0, 0, 0);
        game.Host.RunFrames(120);
        Assert.Equal(0.5f, parts.LevelBar.FillAmount, 1);

        // A full requirement on top of the half already earned crosses one level boundary and
        // leaves some experience over, so the bar has to wrap and stop part of the way along.
        game.Hub.UpdateInventory(need, 0, 0, 0);
        var seen = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            game.Host.RunFrame();
            // Keeps the fill of each frame, because the final value alone would look the same if
            // the bar had moved straight there without wrapping.
            seen.Add(parts.LevelBar.FillAmount);
        }

        // FindIndex gives -1 when no frame came near the end. The near-empty frame is then sought
        // only after this index, since the bar may also have been low before the climb.
        int top = seen.FindIndex(f => f > 0.9f);
        Assert.True(top >= 0, "the bar never ran to its end");
        Assert.Contains(seen.Skip(top), f => f < 0.05f);
        Assert.Equal(game.Hub.ExperiencePercent, seen[^1], 2);
        // One level crossed means one burst, however many frames the bar takes.
        Assert.Equal(1, parts.LevelSparks.Bursts);
    }

    [Fact]
    public void Taps_on_the_gauge_do_nothing_while_a_modal_window_blocks_the_toolbars()
    {
        using var game = new TestGame();
        var (ui, toolbar, parts) = Build(game);
        ShowToolbar(ui, toolbar);
        Toolbars.BlockInput(true);
        Assert.True(toolbar.BlockInput);
        game.ExpectErrors = false;
        // RefuelWindow is not registered in this interface, so a tap that gets through leaves a
        // log line naming it. The absence of that line shows the tap was ignored.
        parts.Fuel.OnClick.Invoke();
        Assert.DoesNotContain(game.Lines, l => l.Line.Contains("RefuelWindow", StringComparison.Ordinal));

        Toolbars.BlockInput(false);
        // The same tap once unblocked must produce the line, which proves the earlier silence came
        // from the block and not from an unconnected button.
        parts.Fuel.OnClick.Invoke();
        Assert.Contains(game.Lines, l => l.Line.Contains("RefuelWindow is not part of this interface", StringComparison.Ordinal));
    }

    [Fact]
    public void Balances_count_to_their_newest_value_even_when_it_changes_while_counting()
    {
        using var game = new TestGame();
        ToolbarCurrencyWidget? widget = null;
        Label? cash = null;
        var ui = new UiTestKit(game, root =>
        {
            var obj = new UiObject("Currency", root.Transform);
            obj.RectTransform.Pin(Anchor.TopRight, new Vector2(560, 88));
            widget = obj.AddComponent<ToolbarCurrencyWidget>();
            var panel = UiFactory.Button(obj.Transform, "Balances", "", new Vector2(560, 88));
            cash = UiFactory.Label(panel.Transform, "Cash", "");
            var gold = UiFactory.Label(panel.Transform, "Gold", "");
            widget.Configure((RectTransform)panel.Transform, panel, cash, gold, null, null);
        });
        ui.OpenScreen<MainScreen>();
        UisManager.Show(widget!);
        ui.FramesUntil(() => widget!.State == WidgetStateType.Visible);
        ulong start = game.Hub.Bind_Currency1;

        game.Hub.UpdateInventory(0, 1000, 0, 0);
        game.Host.RunFrames(10);
        // The bounds exclude both the start and the full 1000, so the count must be under way when
        // the balance changes again.
        Assert.InRange(widget!.ShownCash, start + 1, start + 999);
        // Taking 400 away in mid-count moves the target to start + 600. The display must settle
        // there, neither finishing the old count nor adding the changes twice.
        game.Hub.UpdateInventory(0, -400, 0, 0);
        game.Host.RunFrames(60);
        Assert.Equal(start + 600, widget.ShownCash);
        Assert.Equal((start + 600).ToString("N0", GameConfig.CurrentCulture), cash!.Text);
        // The balance panel is the widget's first child, and its size delta is the negative of
        // BackgroundX, so a smaller x makes a wider panel. Adding a child before it would break
        // this lookup.
        Assert.Equal(ToolbarCurrencyWidget.BackgroundX(start + 600, game.Hub.Bind_Currency2), -((RectTransform)widget.Transform.Children[0]).SizeDelta.X);

        // A language picked while the balances show groups their digits its own way at once.
        game.Hub.UpdateInventory(0, 1000, 0, 0);
        game.Host.RunFrames(60);
        game.Hub.SetLanguage("de-DE");
        Localizer.SetLanguage("de-DE");
        // One frame with no change of balance is enough, so the text must be rebuilt because of
        // the language and not because the number moved.
        game.Host.RunFrame();
        Assert.Equal((start + 1600).ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("de-DE")), cash.Text);
    }

    /// <summary>
    /// Handles to the pieces that Build passes to the toolbar, kept so that the tests can press
    /// them or read their state.
    /// </summary>
    private sealed record Parts(Button Fuel, Image Bar, Image LevelBar, SceneObject Gauge, SceneObject Unlimited, UiParticles Plus, UiParticles LevelSparks, UiAnimator Anim);

    /// <summary>
    /// Wires a toolbar in code. The toolbar and Parts are assigned inside the kit's callback, so
    /// they are non-null only because it runs during construction. Configure comes last, once the
    /// pieces it receives exist.
    /// </summary>
    private static (UiTestKit Ui, ToolbarWidget Toolbar, Parts Parts) Build(TestGame game)
    {
        ToolbarWidget? toolbar = null;
        Parts? parts = null;
        var ui = new UiTestKit(game, root =>
        {
            var obj = new UiObject("Toolbar", root.Transform);
            obj.RectTransform.Pin(Anchor.Top, new Vector2(800, 88));
            toolbar = obj.AddComponent<ToolbarWidget>();
            var fuel = UiFactory.Button(obj.Transform, "Fuel", "", new Vector2(400, 80));
            var gauge = UiFactory.Panel(fuel.Transform, "Gauge");
            var bar = UiFactory.Image(gauge.Transform, "Bar", Engine.Rendering.Color.White, new Vector2(300, 20));
            bar.Type = ImageType.Filled;
            var unlimited = UiFactory.Panel(fuel.Transform, "Unlimited");
            var plus = gauge.AddComponent<UiParticles>();
            var minus = gauge.AddComponent<UiParticles>();
            var levelBar = UiFactory.Image(obj.Transform, "LevelBar", Engine.Rendering.Color.White, new Vector2(200, 20));
            levelBar.Type = ImageType.Filled;
            levelBar.FillAmount = 0f;
            var levelSparks = levelBar.SceneObject.AddComponent<UiParticles>();
            // The clip draws nothing; it exists so that a fuel value of zero or less puts the
            // animator in a state whose name a test can read.
            var anim = fuel.SceneObject.AddComponent<UiAnimator>()
                .WhenInteger("fuel", f => f <= 0, new UiClip("empty", 1f, _ => { }, Loop: true));
            // The array gives ten offsets, 0, 30 and so on up to 270, one for each fuel unit along
            // the 300 wide bar.
            toolbar.Configure(fuel, anim, bar, gauge, unlimited, plus, minus, Enumerable.Range(0, 10).Select(i => i * 30f).ToArray(), levelBar, levelSparks);
            parts = new Parts(fuel, bar, levelBar, gauge, unlimited, plus, levelSparks, anim);
        });
        return (ui, toolbar!, parts!);
    }

    /// <summary>
    /// Opens a screen first, then shows the toolbar over it and runs frames until its transition is
    /// over, so later frame counts start from a settled display.
    /// </summary>
    private static void ShowToolbar(UiTestKit ui, ToolbarWidget toolbar)
    {
        ui.OpenScreen<MainScreen>();
        UisManager.Show(toolbar);
        ui.FramesUntil(() => toolbar.State == WidgetStateType.Visible);
    }
}

public class ToolbarGoBackTests
{
    [Fact]
    public void The_back_button_shows_pause_during_a_run_and_goes_back_when_pressed()
    {
        using var game = new TestGame();
        ToolbarGoBackWidget? back = null;
        SceneObject? iconBack = null, iconPause = null;
        Button? button = null;
        var ui = new UiTestKit(game, root =>
        {
            // The run screen must be in the hierarchy from the start, because the test opens it by
            // type later on.
            UiFactory.Panel(root.Transform, "Run").AddComponent<StandIns.GameScreen>();
            var obj = UiFactory.Panel(root.Transform, "Back");
            back = obj.AddComponent<ToolbarGoBackWidget>();
            button = UiFactory.Button(obj.Transform, "BackButton", "", new Vector2(88, 88));
            iconBack = UiFactory.Panel(button.Transform, "IconBack");
            iconPause = UiFactory.Panel(button.Transform, "IconPause");
            back.Configure(button, iconBack, iconPause);
        });

        ui.OpenScreen<MainScreen>();
        UisManager.Show(back!);
        ui.FramesUntil(() => back!.State == WidgetStateType.Visible);
        Assert.True(iconBack!.ActiveSelf);
        Assert.False(iconPause!.ActiveSelf);

        // The press travels through UisManager to the open screen, whose log records the kind of
        // back press it received.
        button!.OnClick.Invoke();
        Assert.Contains("back:CloseButton", UisManager.Get<MainScreen>().Log);

        // The button is hidden before the screen changes and shown again afterwards, so the icon
        // checks below read what it chose for the new screen.
        UisManager.Hide(back!);
        ui.FramesUntil(() => back!.State == WidgetStateType.Hidden);
        ui.OpenScreen<StandIns.GameScreen>();
        UisManager.Show(back!);
        ui.FramesUntil(() => back!.State == WidgetStateType.Visible);
        Assert.False(iconBack.ActiveSelf);
        Assert.True(iconPause.ActiveSelf);
    }
}

