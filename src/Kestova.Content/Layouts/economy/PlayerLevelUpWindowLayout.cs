/*
 * Builds the window from the top down: the badge with the level number, the message, the reward
 * row and the collect button. The level and the gold amount are bound to the window's properties,
 * while the tank's icons are fixed and show no number. The window itself is handed just the
 * collect button.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>Level up: the new level on a big badge that pops in, the gold reward and the full tank, and the collect button.</summary>
internal sealed class PlayerLevelUpWindowLayout : UiLayout<PlayerLevelUpWindow>
{
    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, PlayerLevelUpWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "levelup_title", new Vector2(900f, 700f), closeButton: false);

        RoundedImage badge = Kit.Panel(frame.Body, "Badge", new PanelStyle("LevelBadge", Skin.Colors.Experience, Skin.Radius.Pill, Shadow: true));
        // A square of 150 with the pill radius comes out as a circle.
        badge.RectTransform.Pin(Anchor.Top, new Vector2(150f, 150f));
        Kit.Panel(badge.Transform, "Ring", new PanelStyle("LevelRing", new Engine.Rendering.Color(1f, 1f, 1f, 0.9f), Skin.Radius.Pill)).Shape = RoundedShape.Ring;
        Kit.Bound(badge.Transform, "Level", Skin.HugeNumber with { Size = 80f }, null, "{0}", Kit.Bind(ui, nameof(PlayerLevelUpWindow.Bind_NewLevel))).Wrap = false;
        // The pop works on the badge's own transform, so the ring and the number, being its
        // children, move along with it.
        badge.SceneObject.AddComponent<UiAnimation>().Configure(UiClips.Pop("pop", badge.Transform, 0.45f, 1.2f), playOnEnable: true);

        Kit.Text(Kit.Box(frame.Body, "Message", Anchor.Center, new Vector2(800f, 100f), new Vector2(0f, 30f)), "Text", Skin.Body, "levelup_message");
        RectTransform rewards = Kit.Box(frame.Body, "Rewards", Anchor.Center, new Vector2(800f, 110f), new Vector2(0f, -80f));
        // The line comes 520 wide from RewardLine and is narrowed to 400 here, because the tank
        // needs 380 of the 800: 20 is left between them.
        EconomyParts.RewardLine(rewards, "Gold", Icon.Gold, ui, nameof(PlayerLevelUpWindow.Bind_RewardValue)).Pin(Anchor.Left, new Vector2(400f, 110f));
        RectTransform tank = Kit.Box(rewards, "Tank", Anchor.Right, new Vector2(380f, 110f));
        Kit.Icon(tank, "Icon", Icon.Fuel, 96f).RectTransform().Pin(Anchor.Left, new Vector2(96f, 96f));
        Kit.Icon(tank, "Full", Icon.Check, 64f, Skin.Colors.Cash).RectTransform().Pin(Anchor.Left, new Vector2(64f, 64f), new Vector2(130f, 0f));

        SkinButton collect = Kit.Button(frame.Body, "CollectButton", Skin.Primary, "levelup_collect", Icon.Check);
        collect.RectTransform().Pin(Anchor.Bottom, new Vector2(460f, Skin.Heights.Button));
        ui.Configure(collect.Button).ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Bottom);
    }
}
