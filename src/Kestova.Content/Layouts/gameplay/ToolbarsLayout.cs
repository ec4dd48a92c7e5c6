/*
 * Builds, in code, the object trees of the two run clocks, the loading cover and the plain colour
 * layers, each under the root it is given. Every method makes the graphics, adds the widget
 * component and fills that widget's fields by hand, so a field left out here stays at its default.
 * The clocks share a pattern: a holder at the top centre, SlideFromTop on its move data, texts
 * bound to widget properties by name, and a TimeFlash aimed at the digits. The cover and layers
 * instead give their image to _smoothColorData with a visible and a hidden colour. Nothing is kept
 * between calls.
 */
using System.Numerics;
using Kestova.Content.Art;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Interface;
using static Kestova.Content.Layouts.Gameplay.RunLook;

namespace Kestova.Content.Layouts.Gameplay;

/// <summary>The clocks at the top of the run: Time Attack's time, goal and penalty pop-up; Test Drive's time left.</summary>
internal static class ToolbarsLayout
{
    public static ToolbarTimeAttackWidget BuildTimeAttack(Transform root)
    {
        var holder = Node(root, "ToolbarTimeAttackWidget", new Vector2(0.5f, 1f), new Vector2(560f, 190f), new Vector2(0f, -24f));
        var widget = holder.AddComponent<ToolbarTimeAttackWidget>();
        SlideFromTop(widget._smoothMoveData);
        var t = holder.Transform;

        // The pop-up hangs on the holder, not on the clock panel, so it can move without the
        // panel. The offset of 40 is where it is built; the two positions set further down share
        // the same anchor, 20 above and 80 below this one.
        var penalty = Panel_(t, "Penalty", new Vector2(0.5f, 0f), new Vector2(220f, 72f), new Vector2(0f, 40f), Error, 36f);
        penalty.RaycastTarget = false;
        var penaltyText = Text(penalty.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(200f, 64f), Vector2.Zero, 44f, bold: true);
        Bind(penaltyText, widget, null, "+{0} s", nameof(ToolbarTimeAttackWidget.PenaltyTime));

        var panel = Panel_(t, "Panel", new Vector2(0.5f, 1f), new Vector2(560f, 150f), Vector2.Zero);
        panel.RaycastTarget = false;
        // Centred like the Test Drive clock: the digits of the interface font share one width, so the time does not jitter.
        var clock = Text(panel.Transform, "LevelTime", new Vector2(0.5f, 1f), new Vector2(480f, 96f), new Vector2(0f, -6f), Huge, bold: true);
        // With AutoSize off the digits stay at 84 whatever the text, instead of being refitted to
        // the box as the time changes.
        clock.AutoSize = false;
        clock.FontSize = 84f;
        Bind(clock, widget, null, "{0}", nameof(ToolbarTimeAttackWidget.LevelTime));
        var flash = clock.SceneObject.AddComponent<TimeFlash>();
        flash._target = clock;

        // Icon and goal sit side by side around the middle: the icon covers x from -98 to -54 and
        // the text box from -32 to 208, which leaves a gap of 22.
        var icon = Picture(panel.Transform, "TrophyStep", new Vector2(0.5f, 0f), new Vector2(44f, 44f), new Vector2(-76f, 8f), GameplayArt.StepIcon(0));
        var goal = Text(panel.Transform, "GoalTime", new Vector2(0.5f, 0f), new Vector2(240f, 48f), new Vector2(88f, 6f), Caption + 4f, align: Engine.Text.HorizontalTextAlignment.Left, color: TextSecondary);
        Bind(goal, widget, null, "{0}", nameof(ToolbarTimeAttackWidget.GoalTime));

        widget._levelTimeAnim = flash;
        widget._trophyImage = icon;
        // The index in this array equals the step given to StepIcon, and entry 0 is the picture
        // the icon starts with. Keep that order when adding a step.
        widget._trophyIcons = [GameplayArt.StepIcon(0), GameplayArt.StepIcon(1), GameplayArt.StepIcon(2), GameplayArt.StepIcon(3)];
        widget._penaltyVisibilityPeriod = 1;
        widget._penaltyObj = penalty.SceneObject;
        widget._penalty = penalty.RectTransform;
        widget._penaltyPosTop = new Vector2(0f, 60f);
        widget._penaltyPosBottom = new Vector2(0f, -40f);
        // Hidden last, once its text is bound and the widget holds its object and rectangle. The
        // clock therefore starts without a penalty, and _penaltyObj is the handle for switching it
        // on.
        penalty.SceneObject.SetActive(false);
        return widget;
    }

    public static ToolbarTestDriveWidget BuildTestDrive(Transform root)
    {
        var holder = Node(root, "ToolbarTestDriveWidget", new Vector2(0.5f, 1f), new Vector2(520f, 150f), new Vector2(0f, -24f));
        var widget = holder.AddComponent<ToolbarTestDriveWidget>();
        SlideFromTop(widget._smoothMoveData);
        var panel = Panel_(holder.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(520f, 150f), Vector2.Zero);
        panel.RaycastTarget = false;
        // The heights fill the panel exactly: 8 + 44 for the title and 92 + 6 for the time make
        // 150. Enlarging either one needs a taller panel and holder.
        Translate(Text(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(480f, 44f), new Vector2(0f, -8f), Caption, color: TextSecondary), "test_drive_title");
        var time = Text(panel.Transform, "TimeLeft", new Vector2(0.5f, 0f), new Vector2(420f, 92f), new Vector2(0f, 6f), 80f, bold: true);
        time.AutoSize = false;
        Bind(time, widget, null, "{0}", nameof(ToolbarTestDriveWidget.Bind_TimeLeft));
        var flash = time.SceneObject.AddComponent<TimeFlash>();
        flash._target = time;
        widget._levelTimeAnim = flash;
        return widget;
    }

    /// <summary>The cover shown while a stage or car loads.</summary>
    public static Kestova.Game.Screens.LoadingBackgroundWidget BuildLoadingCover(Transform root)
    {
        // The zero size is only a start: Stretch on the next line fits the image to its parent. No
        // picture is given, so the cover is a plain colour.
        var image = Picture(root, "LoadingBackgroundWidget", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, null, Hex(0x0F1A2E));
        image.RectTransform.Stretch();
        image.PreserveAspect = false;
        // The cover takes pointer input itself, so presses do not reach what lies behind it.
        image.RaycastTarget = true;
        var label = Text(image.Transform, "Loading", new Vector2(0.5f, 0.5f), new Vector2(600f, 80f), Vector2.Zero, Body, color: TextSecondary);
        Translate(label, "loading");
        var cover = image.SceneObject.AddComponent<Kestova.Game.Screens.LoadingBackgroundWidget>();
        cover._smoothColorData.Graphic = image;
        cover._smoothColorData.VisibleColor = Hex(0x0F1A2E);
        // Same colour as the visible one with alpha 0, so a fade changes opacity alone and does
        // not shift the tint.
        cover._smoothColorData.HiddenColor = Hex(0x0F1A2E, 0f);
        cover._smoothColorData.StartVisible = true;
        return cover;
    }

    /// <summary>The layers every interface has: the dimming behind windows and the blackout between screens.</summary>
    public static void BuildLayer<T>(Transform root, string name, Color visible)
        where T : Kestova.Game.UI.UisWidgetColor, new()
    {
        // The image starts in the same state as HiddenColor below, so the layer is unseen until it
        // is shown. A colour with alpha 0.6, for example, starts at 0 and has 0.6 as its shown
        // value.
        var image = UiFactory.Image(root, name, visible.WithAlpha(0f), Vector2.Zero);
        image.RectTransform.Stretch();
        var layer = image.SceneObject.AddComponent<T>();
        layer._smoothColorData.Graphic = image;
        layer._smoothColorData.VisibleColor = visible;
        layer._smoothColorData.HiddenColor = visible.WithAlpha(0f);
    }
}
