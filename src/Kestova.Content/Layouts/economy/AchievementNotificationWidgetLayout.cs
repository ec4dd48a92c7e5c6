/*
 * Builds the achievement banner's object tree under the holder, then hands the widget the two
 * parts it works with: the binder of the title text and the banner's button. Nothing here fills in
 * an achievement or reacts to a tap; that is left to the widget.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The achievement banner: a glass pill with a gold trophy that slides down under the toolbars; a tap opens the list.</summary>
internal sealed class AchievementNotificationWidgetLayout : UiLayout<AchievementNotificationWidget>
{
    public override UiGroup Group => UiGroup.Economy;

    public override UiLayer Layer => UiLayer.Overlay;

    protected override void Build(UiObject holder, AchievementNotificationWidget ui)
    {
        holder.RectTransform.Pin(Anchor.Top, new Vector2(820f, 120f), new Vector2(0f, 140f));
        SkinButton banner = Kit.Button(holder.Transform, "Banner", Skin.Secondary, null, null, new Vector2(820f, 120f));
        // The banner gets a copy of the Secondary style with another fill colour, so the shared
        // Skin entry stays as it is.
        banner.Style = Skin.Secondary with { Fill = Skin.Colors.Panel };
        banner.Fill.CastsShadow = true;
        IconImage trophy = Kit.Icon(banner.Transform, "Trophy", Icon.TrophyGold, 84f);
        trophy.RectTransform().Pin(Anchor.Left, new Vector2(84f, 84f), new Vector2(28f, 0f));
        trophy.SceneObject.AddComponent<UiAnimation>().Configure(UiClips.Pop("pop", trophy.Transform, 0.45f, 1.25f), playOnEnable: true);
        // The left inset of 136 clears the trophy (28 + 84 = 112) with 24 to spare; with 48 on the
        // right it leaves 820 - 136 - 48 = 636, the width of both text boxes below.
        RectTransform texts = Kit.Group(banner.Transform, "Texts", new Padding(136f, 48f, 14f, 14f));
        Kit.Text(Kit.Box(texts, "Caption", Anchor.TopLeft, new Vector2(636f, 36f)), "Text", Skin.Caption with { Color = Skin.Colors.TrophyGold, Bold = true }, "mm_achievements_title", HorizontalTextAlignment.Left).Wrap = false;
        Label title = Kit.Text(Kit.Box(texts, "Title", Anchor.BottomLeft, new Vector2(636f, 50f)), "Text", Skin.ButtonText with { Size = 40f }, "achi_my_first_car_t", HorizontalTextAlignment.Left);
        title.Wrap = false;
        ui.Configure(title.SceneObject.GetComponent<TextBinder>()!, banner.Button, 3f)
            .ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Top);
    }
}
