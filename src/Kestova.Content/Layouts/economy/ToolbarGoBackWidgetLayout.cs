/*
 * Lays out one round button with two icons in the same spot and hands the button and both icon
 * objects to the ToolbarGoBackWidget, which has what it needs to swap them.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The round back button in the top-left corner (a pause icon during a run).</summary>
internal sealed class ToolbarGoBackWidgetLayout : UiLayout<ToolbarGoBackWidget>
{
    /// <summary>
    /// Public because ToolbarWidgetLayout adds it to its left inset; a change here moves the level
    /// and fuel pill too.
    /// </summary>
    public const float Size = 88f;

    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, ToolbarGoBackWidget ui)
    {
        holder.RectTransform.Pin(Anchor.TopLeft, new Vector2(Size, Size), new Vector2(Skin.Space.SafeMargin, 32f));
        SkinButton button = Kit.Button(holder.Transform, "BackButton", Skin.Secondary, null, null, new Vector2(Size, Size));
        button.RectTransform().Stretch(StretchPreset.Full);
        // Neither icon is hidden here, so they overlap until one is switched off.
        IconImage back = Kit.Icon(button.Transform, "IconBack", Icon.Back, 44f);
        IconImage pause = Kit.Icon(button.Transform, "IconPause", Icon.Pause, 44f);
        ui.Configure(button.Button, back.SceneObject, pause.SceneObject);
        ui.ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Top);
    }
}
