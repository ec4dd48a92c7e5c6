using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>
/// The offer banner: the starter pack at the main menu's lower left, the tested-car offer at the
/// garage's right edge and at the car picker's top right. A tap opens the offer window.
/// </summary>
internal sealed class StarterPackWidgetLayout : UiLayout<StarterPackWidget>
{
    private static readonly Vector2 Size = new(560, 150);
    private static readonly Vector2 PickerSize = new(560, 128);

    /// <summary>Below the toolbar's currencies with room for the discount badge above the banner.</summary>
    private const float PickerTop = 160f;

    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, StarterPackWidget ui)
    {
        holder.RectTransform.Pin(Anchor.BottomLeft, Size, new Vector2(Skin.Space.SafeMargin, Skin.Space.SafeMargin));
        var back = Kit.Panel(holder.Transform, "Back", Skin.Toast);
        back.Radius = Skin.Radius.Panel;
        var tap = back.SceneObject.AddComponent<Button>();
        tap.OnClick.AddListener(() =>
        {
            Game.Services.AudioManager.PlayButtonClick();
            ui.CallShowStarterPackWindow();
        });
        var gift = Kit.Icon(back.Transform, "Gift", Icon.Gift, 84f, Skin.Colors.Accent);
        gift.RectTransform().Pin(Anchor.Left, new Vector2(84, 84), new Vector2(Skin.Space.Unit, 0));
        var badge = Kit.Panel(back.Transform, "Bonus", Skin.Toast);
        badge.Radius = Skin.Radius.Pill;
        badge.Color = Skin.Colors.Error;
        badge.RectTransform().Pin(Anchor.TopRight, new Vector2(130, 56), new Vector2(-20, -18));
        Kit.Bound(badge.Transform, "Text", Skin.Number, null, "{0}", Kit.Bind(ui, nameof(StarterPackWidget.Bind_Bonus)));

        StarterPackData Place(StarterPackWidget.StarterPackType type, string code, Anchor anchor, Vector2 inset, WidgetMoveDirection from, Vector2? size = null)
        {
            var content = Kit.Group(back.Transform, type + "Content", new Padding(130, 40, 8, 8));
            // At most the button size: a long title (Russian, German) shrinks onto two lines clear of the discount badge.
            var title = Kit.Text(content, "Title", Skin.WindowTitle, code, Engine.Text.HorizontalTextAlignment.Left);
            title.FontSize = title.MaxFontSize = Skin.Sizes.Button;
            content.SceneObject.SetActive(false);
            var p = anchor.Point();
            var data = new StarterPackData
            {
                Holder = content.SceneObject,
                Type = type,
                Size = size ?? Size,
                AnchorMin = p,
                AnchorMax = p,
                Pivot = p,
                Position = new Vector2(p.X == 0 ? inset.X : p.X == 1 ? -inset.X : 0, p.Y == 0 ? inset.Y : p.Y == 1 ? -inset.Y : 0),
            };
            data.SmoothMove.From = from;
            data.SmoothMove.To = from;
            return data;
        }

        float m = Skin.Space.SafeMargin;
        ui._starterPacks =
        [
            Place(StarterPackWidget.StarterPackType.Basic, "starterpack_title", Anchor.BottomLeft, new Vector2(m, m + 180), WidgetMoveDirection.Left),
            Place(StarterPackWidget.StarterPackType.TestedCar, "specialoffer_title", Anchor.Right, new Vector2(m, 0), WidgetMoveDirection.Right),
            // In the car picker it sits a little lower than the toolbar and shorter, clear of the purchase panel under it.
            Place(StarterPackWidget.StarterPackType.TestedCar2, "specialoffer_title", Anchor.TopRight, new Vector2(m, PickerTop), WidgetMoveDirection.Right, PickerSize),
        ];
    }
}
