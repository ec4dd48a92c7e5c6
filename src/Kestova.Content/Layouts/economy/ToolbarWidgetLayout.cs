/*
 * Lays out the level bar and the fuel gauge on one pill and passes the parts to the ToolbarWidget,
 * which drives them. Bar, Cells and Sparks make the repeated pieces: a dim backdrop and a filled
 * image of the same shape on top, plus particles for changes. The fuel side has two contents for
 * the same space, the cells with their refill timer and the unlimited label. An animator on the
 * fuel can reacts to an integer named "fuel".
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The level bar and the fuel gauge on a glass pill along the top edge, right of the back button.</summary>
internal sealed class ToolbarWidgetLayout : UiLayout<ToolbarWidget>
{
    private const float Height = 88f;
    private const float GaugeWidth = 232f;
    private const float GaugeHeight = 26f;
    private const float LevelBarWidth = 200f;

    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, ToolbarWidget ui)
    {
        // Starts where the back button ends plus one unit of space. The top inset of 32 and the
        // height of 88 match that button, so they form one row.
        float left = Skin.Space.SafeMargin + ToolbarGoBackWidgetLayout.Size + Skin.Space.Unit;
        holder.RectTransform.Pin(Anchor.TopLeft, new Vector2(760f, Height), new Vector2(left, 32f));
        Kit.Panel(holder.Transform, "Background", Skin.Panel).Radius = Skin.Radius.Pill;

        // The level: its badge with the number, and the bar of experience towards the next.
        RectTransform level = Kit.Box(holder.Transform, "Level", Anchor.Left, new Vector2(330f, Height), new Vector2(12f, 0f));
        RoundedImage badge = Kit.Panel(level, "Badge", new PanelStyle("LevelBadge", Skin.Colors.Experience, Skin.Radius.Pill));
        badge.RectTransform.Pin(Anchor.Left, new Vector2(64f, 64f), new Vector2(4f, 0f));
        badge.RaycastTarget = false;
        Kit.Panel(badge.Transform, "Ring", new PanelStyle("LevelRing", new Color(1f, 1f, 1f, 0.85f), Skin.Radius.Pill)).Shape = RoundedShape.Ring;
        Label levelText = Kit.Text(badge.Transform, "LevelText", Skin.Number with { Size = 30f });
        levelText.Wrap = false;
        Image levelTrack = Bar(level, "LevelTrack", Skin.Colors.Experience.WithAlpha(0.22f), LevelBarWidth, 20f, 92f);
        // Has the same size and offset as the track, so the filled part covers it exactly. Being
        // created later puts it on top.
        Image levelBar = Bar(level, "LevelBar", Skin.Colors.Experience, LevelBarWidth, 20f, 92f);
        levelBar.Type = ImageType.Filled;
        _ = levelTrack;
        var levelSparks = Sparks(levelBar.Transform, "LevelSparks", Skin.Colors.Experience, Icon.Star);

        // The fuel gauge: a button over the can, ten cells, the refill timer; the unlimited label in its place while that lasts.
        SkinButton fuel = Kit.Button(holder.Transform, "FuelGauge", Skin.Secondary, null, null, new Vector2(400f, 72f));
        fuel.RectTransform().Pin(Anchor.Right, new Vector2(400f, 72f), new Vector2(8f, 0f));
        fuel.Style = Skin.Secondary with { Fill = new Color(1f, 1f, 1f, 0.06f), Edge = new Color(1f, 1f, 1f, 0.05f) };
        IconImage can = Kit.Icon(fuel.Transform, "FuelIcon", Icon.Fuel, 52f);
        can.RectTransform().Pin(Anchor.Left, new Vector2(52f, 52f), new Vector2(18f, 0f));

        // The can ends at 70 and the cells run from 82 to 314; the timer's box begins at 316. A
        // wider gauge would run into the timer.
        RectTransform gauge = Kit.Box(fuel.Transform, "Gauge", Anchor.Left, new Vector2(GaugeWidth, GaugeHeight), new Vector2(82f, 0f));
        var track = Cells(gauge, "Track", new Color(1f, 1f, 1f, 0.16f));
        _ = track;
        Image cells = Cells(gauge, "Cells", Skin.Colors.Fuel);
        // The image shows only part of itself by its fill amount. Track and cells use the same
        // segment sprite, so full cells sit exactly over the empty ones.
        cells.Type = ImageType.Filled;
        var plus = Sparks(gauge, "FuelPlus", Skin.Colors.Fuel, Icon.Plus);
        var minus = Sparks(gauge, "FuelMinus", Skin.Colors.TextSecondary, null);
        var positions = new float[ToolbarWidget.GaugeUnits];
        for (int i = 0; i < positions.Length; i++)
        {
            // Gives each cell's centre measured from the middle of the gauge. With ten units a
            // cell is 23.2 wide, so the first centre is 11.6 - 116 = -104.4 and the last is 104.4.
            positions[i] = ((i + 0.5f) * GaugeWidth / ToolbarWidget.GaugeUnits) - (GaugeWidth / 2f);
        }

        // The refill timer ("10:00" at its longest) right of the cells, clear of the last one.
        Label refuelTimer = Kit.Text(Kit.Box(fuel.Transform, "RefuelTimer", Anchor.Right, new Vector2(72f, 40f), new Vector2(12f, 0f)), "Text", Skin.Caption, null, HorizontalTextAlignment.Right);
        refuelTimer.Wrap = false;

        // Begins at 82 like the gauge and covers the timer's place as well, so it must not be
        // visible together with them.
        RectTransform unlimited = Kit.Box(fuel.Transform, "Unlimited", Anchor.Left, new Vector2(300f, 60f), new Vector2(82f, 0f));
        Label unlimitedTitle = Kit.Text(Kit.Box(unlimited, "Title", Anchor.Top, new Vector2(300f, 30f)), "Text", Skin.Caption with { Size = 22f, Bold = true, Color = Skin.Colors.Fuel }, "toolbar_unlimited_fuel", HorizontalTextAlignment.Left);
        unlimitedTitle.Wrap = false;
        Label unlimitedTimer = Kit.Text(Kit.Box(unlimited, "Timer", Anchor.Bottom, new Vector2(300f, 30f)), "Text", Skin.Number with { Size = 26f }, null, HorizontalTextAlignment.Left);
        unlimitedTimer.Wrap = false;

        var pulse = UiClips.Pulse("empty", can, Skin.Colors.Error, 0.9f, 1.12f);
        var low = UiClips.Pulse("low", can, Skin.Lighter(Skin.Colors.Fuel, 0.3f), 1.6f, 1.04f);
        // The tests overlap: 0 meets both, 1 and 2 only the second, and 3 or more neither. The
        // narrower test for an empty tank is therefore added first. The name "fuel" must match the
        // one used to set the value.
        UiAnimator anim = can.SceneObject.AddComponent<UiAnimator>()
            .WhenInteger("fuel", f => f <= 0, pulse)
            .WhenInteger("fuel", f => f <= 2, low);

        ui.Configure(fuel.Button, anim, cells, gauge.SceneObject, unlimited.SceneObject, plus, minus, positions, levelBar, levelSparks)
            .ConfigureTexts(levelText, refuelTimer, unlimitedTimer)
            .ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Top);
        // The normal gauge is the starting state. The widget already holds both objects, so it can
        // swap them later.
        unlimited.SceneObject.SetActive(false);
    }

    private static Image Bar(RectTransform parent, string name, Color color, float width, float height, float x)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Pin(Anchor.Left, new Vector2(width, height), new Vector2(x, 0f));
        var image = obj.AddComponent<Image>();
        image.Sprite = SkinArt.Pill(width, height);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The sprite is cut from the same unit count and gauge size as the spark positions, so the
    /// sparks stay on the cells when those constants change.
    /// </summary>
    private static Image Cells(RectTransform gauge, string name, Color color)
    {
        var obj = new UiObject(name, gauge);
        obj.RectTransform.Stretch(StretchPreset.Full);
        var image = obj.AddComponent<Image>();
        image.Sprite = SkinArt.Segments(ToolbarWidget.GaugeUnits, GaugeWidth, GaugeHeight);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static UiParticles Sparks(Transform parent, string name, Color color, Icon? icon)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Stretch(StretchPreset.Full);
        // Without an icon the particles use a small rounded shape, as the fuel loss sparks do.
        return obj.AddComponent<UiParticles>().Configure(icon is Icon i ? Icons.Sprite(i, 32) : SkinArt.Rounded(Skin.Radius.Pill, 16f), color, 18f, 5, 0.6f);
    }
}
