/*
 * Builds the fuel panel at the top, two offers side by side in the middle and two buttons at the
 * bottom, then stores the buttons and the spinner in the window's fields. Live values come from
 * three sources: the fuel from GameConfig, the refill cost from the window and the remaining time
 * from GameManager. The bindings to the two singletons are left out when those do not exist yet.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Screens.Economy;

namespace Kestova.Content.Layouts;

/// <summary>"Refuel": the tank, a full tank for gold, free fuel for a video, and wait or go.</summary>
internal sealed class RefuelWindowLayout : UiLayout<RefuelWindow>
{
    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, RefuelWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "refuel_title", new Vector2(1100, 700));
        var tank = Kit.Panel(frame.Body, "Tank", Skin.ListItem);
        tank.RectTransform().Pin(Anchor.Top, new Vector2(1000, 190));
        Kit.Icon(tank.Transform, "FuelIcon", Icon.Fuel, 96f).RectTransform().Pin(Anchor.Left, new Vector2(96, 96), new Vector2(Skin.Space.Double, 0));
        Label caption = Kit.Text(tank.Transform, "Caption", Skin.Caption, "refuel_tank", Engine.Text.HorizontalTextAlignment.Left);
        caption.RectTransform().Pin(Anchor.TopLeft, new Vector2(600, 50), new Vector2(180, 30));
        // A binding needs a live object, so without GameConfig the panel has just its icon and
        // caption. The 10 after the slash is part of the format and follows no setting.
        if (GameConfig.Instance != null)
        {
            Label fuel = Kit.Bound(tank.Transform, "Fuel", Skin.BigNumber, null, "{0} / 10", Kit.Bind(GameConfig.Instance, nameof(GameConfig.Bind_Fuel)));
            fuel.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Left;
            fuel.RectTransform().Pin(Anchor.BottomLeft, new Vector2(600, 90), new Vector2(180, 24));
        }

        SkinButton fill = Kit.Button(frame.Body, "FillTankButton", Skin.BuyWithGold, null, Icon.Fuel, new Vector2(480, Skin.Heights.Button), string.Empty);
        // Two buttons of 480 at -250 and 250 span -490 to -10 and 10 to 490, so they sit 20 apart.
        fill.RectTransform().Pin(Anchor.Center, new Vector2(480, Skin.Heights.Button), new Vector2(-250, -20));
        // The button itself gets no translation key; the binder added to its label supplies the
        // text and the cost in it.
        fill.Label?.SceneObject.AddComponent<Game.UI.TextBinder>().Configure("refuel_fill_tank", null, -1, Kit.Bind(ui, nameof(RefuelWindow.Bind_FillTank_Cost)));
        SkinButton free = Kit.Button(frame.Body, "FreeFuelButton", Skin.Primary, "refuel_free_gas", Icon.Video, new Vector2(480, Skin.Heights.Button));
        free.RectTransform().Pin(Anchor.Center, new Vector2(480, Skin.Heights.Button), new Vector2(250, -20));
        ui._freeGasRefresh = StoreParts.Spinner(free.Transform, "Waiting", new Vector2(200, 0), 56f);

        SkinButton wait = Kit.Button(frame.Body, "WaitButton", Skin.Secondary, null, Icon.Clock, new Vector2(520, Skin.Heights.Button), string.Empty);
        wait.RectTransform().Pin(Anchor.Bottom, new Vector2(520, Skin.Heights.Button));
        if (GameManager.Instance != null)
        {
            wait.Label?.SceneObject.AddComponent<Game.UI.TextBinder>().Configure("refuel_wait", null, -1, Kit.Bind(GameManager.Instance, nameof(GameManager.Bind_MinutesSecondsLeft)));
        }

        SkinButton ready = Kit.Button(frame.Body, "ReadyButton", Skin.Primary, "refuel_ready", Icon.Check, new Vector2(520, Skin.Heights.Button));
        // Same size and place as the wait button, so the two cover each other unless the window
        // hides one; both are handed over below.
        ready.RectTransform().Pin(Anchor.Bottom, new Vector2(520, Skin.Heights.Button));
        ui._fillTank = fill.Button;
        ui._freeGas = free.Button;
        ui._wait = wait.Button;
        ui._ready = ready.Button;
    }
}
