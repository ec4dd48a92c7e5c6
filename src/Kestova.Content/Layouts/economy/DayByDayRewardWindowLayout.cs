using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The daily reward: seven day cards in a row and, apart, the day-30 car; the day to claim glows amber.</summary>
internal sealed class DayByDayRewardWindowLayout : UiLayout<DayByDayRewardWindow>
{
    /// <summary>The car won on day 30 of a streak (the catalogue's daily-reward coupe, which cannot be bought).</summary>
    public const int DayCarId = 13;

    private const float CardWidth = 170f;
    private const float CardHeight = 290f;

    /// <summary>
    /// The week's rewards, repeated every week. A first gold on a level pays about 4,000 cash and an
    /// hour of play some 40,000 to 60,000 (see the catalogue's economy note), so a week of daily
    /// claims adds 13,000 cash (a quarter of an hour's play), 35 gold (about 2,800 cash at the
    /// store's 80-to-1 rate, enough for a couple of refuels or a pay-and-go) and 27 hours of
    /// unlimited fuel: a reason to come back each day that never replaces playing. The week climbs
    /// so that a streak feels worth keeping: small cash first, gold on day 3, a short fuel boost
    /// mid-week, and the best day last, a full day of unlimited fuel with gold.
    /// </summary>
    private static readonly (int Cash, int Gold, int FuelHours)[] Week =
    [
        (1_000, 0, 0),
        (2_000, 0, 0),
        (0, 10, 0),
        (4_000, 0, 0),
        (0, 0, 3),
        (6_000, 0, 0),
        (0, 25, 24),
    ];

    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, DayByDayRewardWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "daily_title", new Vector2(1780f, 600f), closeButton: false);
        frame.Frame.RectTransform.AnchoredPosition = new Vector2(0f, -20f);
        Kit.Text(Kit.Box(frame.Body, "Message", Anchor.Top, new Vector2(1600f, 50f)), "Text", Skin.BodySecondary, "daily_message");

        RectTransform rowBox = Kit.Box(frame.Body, "Week", Anchor.Bottom, new Vector2(1684f, CardHeight + 40f), new Vector2(0f, 8f));
        StackLayout row = rowBox.SceneObject.AddComponent<StackLayout>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = 16f;
        row.StretchChildren = false;
        row.CrossAlign = LayoutAlign.Center;

        var days = new DayByDayButton[Week.Length];
        for (int i = 0; i < Week.Length; i++)
        {
            var (cash, gold, hours) = Week[i];
            days[i] = Card(rowBox, "Day" + (i + 1), new Vector2(CardWidth, CardHeight), cash, gold, hours, 0);
        }

        var space = new UiObject("Space", rowBox);
        space.RectTransform.SizeDelta = new Vector2(24f, CardHeight);
        DayByDayButton car = Card(rowBox, "DayCar", new Vector2(CardWidth + 150f, CardHeight + 30f), 0, 0, 0, DayCarId);

        ui.Configure(days, car, space, row, Skin.Colors.PanelRaised, Skin.Colors.Accent, Skin.Colors.Secondary)
            .ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Bottom);
    }

    private static DayByDayButton Card(RectTransform row, string name, Vector2 size, int cash, int gold, int hours, int carId)
    {
        var obj = new UiObject(name, row);
        obj.RectTransform.SizeDelta = size;
        RoundedImage back = obj.AddComponent<RoundedImage>().Apply(Skin.ListItem);
        var button = obj.AddComponent<Button>();
        button.TintTransition = true;
        var day = obj.AddComponent<DayByDayButton>().ConfigureReward(cash, gold, hours, carId);

        var texts = new List<Label>();
        Label title = Kit.Bound(Kit.Box(obj.Transform, "Title", Anchor.Top, new Vector2(size.X - 16f, 50f), new Vector2(0f, 10f)), "Text", Skin.ButtonText with { Size = 32f }, "reward_day", null, Kit.Bind(day, nameof(DayByDayButton.Day)));
        title.Wrap = false;
        texts.Add(title);

        Image? picture = null;
        if (carId != 0)
        {
            var pic = new UiObject("Car", obj.Transform);
            pic.RectTransform.Pin(Anchor.Center, new Vector2(size.X - 32f, 150f), new Vector2(0f, 6f));
            picture = pic.AddComponent<Image>();
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            Kit.Icon(obj.Transform, "CarIcon", Icon.Car, 110f, new Color(1f, 1f, 1f, 0.35f)).SceneObject.SetAsBackdropOf(pic);
            Label caption = Kit.Text(Kit.Box(obj.Transform, "Amount", Anchor.Bottom, new Vector2(size.X - 16f, 48f), new Vector2(0f, 14f)), "Text", Skin.Body with { Bold = true }, "reward_title");
            caption.Wrap = false;
            texts.Add(caption);
        }
        else
        {
            Icon icon = hours > 0 ? Icon.Fuel : gold > 0 ? Icon.Gold : Icon.Cash;
            Kit.Icon(obj.Transform, "Icon", icon, 96f).RectTransform().Pin(Anchor.Center, new Vector2(96f, 96f), new Vector2(0f, 10f));
            RectTransform amounts = Kit.Box(obj.Transform, "Amounts", Anchor.Bottom, new Vector2(size.X - 16f, 80f), new Vector2(0f, 10f));
            var lines = new List<Label>();
            if (cash > 0)
            {
                lines.Add(Kit.Bound(Kit.Box(amounts, "Cash", Anchor.Center, new Vector2(size.X - 16f, 40f)), "Text", Skin.Number with { Size = 32f }, null, "<sprite name=cur1> {0}", Kit.Bind(day, nameof(DayByDayButton.Currency1), "{0:N0}")));
            }

            if (gold > 0)
            {
                lines.Add(Kit.Bound(Kit.Box(amounts, "Gold", Anchor.Center, new Vector2(size.X - 16f, 40f)), "Text", Skin.Number with { Size = 32f }, null, "<sprite name=cur2> {0}", Kit.Bind(day, nameof(DayByDayButton.Currency2), "{0:N0}")));
            }

            if (hours > 0)
            {
                lines.Add(Kit.Bound(Kit.Box(amounts, "Fuel", Anchor.Center, new Vector2(size.X - 16f, 40f)), "Text", Skin.Number with { Size = 32f }, "daily_fuel_hours", null, Kit.Bind(day, nameof(DayByDayButton.Fuel))));
            }

            texts.AddRange(lines);
            for (int i = 0; i < lines.Count; i++)
            {
                lines[i].Wrap = false;
                float y = lines.Count == 1 ? 0f : i == 0 ? 20f : -20f;
                ((RectTransform)lines[i].Transform.Parent!).AnchoredPosition = new Vector2(0f, y);
            }
        }

        // The claimed mark: a green check over a darker card.
        var done = new UiObject("Done", obj.Transform);
        done.RectTransform.Stretch(StretchPreset.Full);
        var shade = done.AddComponent<RoundedImage>();
        shade.Color = new Color(0f, 0f, 0f, 0.45f);
        shade.RaycastTarget = false;
        Kit.Icon(done.Transform, "Check", Icon.Check, 96f, Skin.Colors.Cash);
        done.SetActive(false);

        return day.Configure(button, back, done, picture, [.. texts]);
    }
}

/// <summary>Layout helpers of the daily reward.</summary>
internal static class DayByDayLayoutParts
{
    /// <summary>Puts this object just before <paramref name="front"/> among its siblings, so it draws behind it.</summary>
    public static void SetAsBackdropOf(this SceneObject back, UiObject front)
    {
        back.Transform.SetSiblingIndex(front.Transform.GetSiblingIndex());
        ((RectTransform)back.Transform).Pin(Anchor.Center, new Vector2(110f, 110f), new Vector2(0f, 6f));
    }
}
