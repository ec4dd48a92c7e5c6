/*
 * Builds the two places where a level is picked: the full stage picker screen and the smaller
 * level window opened from a run. Both loop over the stages from 1 to StageCount and call
 * BuildGrid once per stage, which lays out the LevelButton objects for that stage's level count.
 * The grids of different stages share one position, and each is kept reachable on its own, through
 * its StageButton on the screen or through an array in the window. Stage and level ids start at 1,
 * while the arrays are read at id - 1.
 */
using System.Numerics;
using Kestova.Content.Art;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using static Kestova.Content.Layouts.Gameplay.RunLook;

namespace Kestova.Content.Layouts.Gameplay;

/// <summary>The stage picker (stage cards on the left, the picked stage's level grid on the right) and the level window of a run.</summary>
internal static class StagePickerLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The player level each stage opens at.</summary>
    public static readonly int[] MinPlayerLevel = [1, 3, 6, 10];

    /// <summary>
    /// Bounds the loops in both builders, which read MinPlayerLevel and Constants.Game.LevelCount
    /// at s - 1, so each of those arrays needs at least this many entries.
    /// </summary>
    public const int StageCount = 3;

    public static StagePickerScreen Build(Transform root)
    {
        var holder = Holder(root, "StagePickerScreen");
        var background = holder.AddComponent<Image>();
        background.Sprite = SkinArt.Gradient(Skin.Colors.BackgroundTop, Skin.Colors.BackgroundBottom);
        var screen = holder.AddComponent<StagePickerScreen>();
        var t = holder.Transform;

        var title = Text(t, "Title", new Vector2(0.5f, 1f), new Vector2(700f, 64f), new Vector2(330f, -142f), Body + 8f, bold: true);
        title.Material = TitleMaterial;
        Translate(title, "game_time_attack");

        // Stage cards, stage 1 on top.
        var list = Node(t, "Stages", new Vector2(0f, 0.5f), new Vector2(640f, 880f), new Vector2(64f, -70f), new Vector2(0f, 0.5f));
        // Holds the grids of all stages at the same spot, beside the list and not inside the
        // cards, so a grid can be switched without touching its card.
        var gridHolder = Node(t, "Levels", new Vector2(0.5f, 0.5f), new Vector2(900f, 820f), new Vector2(330f, -30f));
        for (var s = 1; s <= StageCount; s++)
        {
            // Cards step down by 292 and are 270 high, which leaves a gap of 22: stage 1 sits at
            // 0, stage 2 at -292 and stage 3 at -584.
            var card = Panel_(list.Transform, "Stage" + s, new Vector2(0.5f, 1f), new Vector2(640f, 270f), new Vector2(0f, -((s - 1) * 292f)), PanelRaised);
            var button = card.SceneObject.AddComponent<StageButton>();
            var picture = Node(card.Transform, "Picture", new Vector2(0f, 0.5f), new Vector2(300f, 230f), new Vector2(20f, 0f)).AddComponent<Image>();
            picture.Sprite = GameplayArt.Stage(s);
            // The card object carries the StageButton, so the picture on top of it is kept out of
            // pointer hits.
            picture.RaycastTarget = false;
            var name = Text(card.Transform, "Name", new Vector2(1f, 1f), new Vector2(280f, 56f), new Vector2(-16f, -22f), Body + 4f, bold: true, align: HorizontalTextAlignment.Left);
            name.Text = "";
            var nameBinder = name.SceneObject.AddComponent<Kestova.Game.UI.TextBinder>();
            // The stage number is placed by the translation, with the button itself as the model;
            // nameof keeps the property name right when StageId is renamed.
            nameBinder.Configure("stage_nr", null, -1, new Kestova.Game.UI.BindableEntry { Model = button, PropertyName = nameof(StageButton.StageId) });
            for (var k = 1; k <= 3; k++)
            {
                // Gives 40, -16 and -72 for k = 1, 2 and 3, so bronze is on top and gold at the
                // bottom, in the order of the trophy ids.
                var y = 40f - ((k - 1) * 56f);
                Picture(card.Transform, "Trophy" + k, new Vector2(1f, 0.5f), new Vector2(44f, 44f), new Vector2(-220f, y), GameplayArt.Trophy(k));
                var count = Text(card.Transform, "Count" + k, new Vector2(1f, 0.5f), new Vector2(180f, 48f), new Vector2(-24f, y), Caption + 2f, bold: true, align: HorizontalTextAlignment.Left, color: TrophyColors[k]);
                var binder = count.SceneObject.AddComponent<Kestova.Game.UI.TextBinder>();
                // The first value is the count for trophy k and the second the stage's total, so 4
                // of 25 reads "4 / 25". No translation is involved, hence the null code.
                binder.Configure(null, "{0} / {1}", -1,
                    new Kestova.Game.UI.BindableEntry { Model = button, PropertyName = k == 1 ? nameof(StageButton.Bind_Bronze) : k == 2 ? nameof(StageButton.Bind_Silver) : nameof(StageButton.Bind_Gold) },
                    new Kestova.Game.UI.BindableEntry { Model = button, PropertyName = nameof(StageButton.Bind_Total) });
            }
            // Has the anchor, size and offset of the picture, so the dark cover fits over it
            // exactly; change the two together. Its icon and text are children and disappear with
            // it.
            var lockObj = Panel_(card.Transform, "Lock", new Vector2(0f, 0.5f), new Vector2(300f, 230f), new Vector2(20f, 0f), new Color(0f, 0f, 0f, 0.55f), 12f);
            lockObj.RaycastTarget = false;
            Picture(lockObj.Transform, "Icon", Centre, new Vector2(84f, 84f), new Vector2(0f, 20f), GameplayArt.Lock);
            var need = Text(lockObj.Transform, "Need", Centre, new Vector2(280f, 44f), new Vector2(0f, -60f), Caption, bold: true);
            var needBinder = need.SceneObject.AddComponent<Kestova.Game.UI.TextBinder>();
            needBinder.Configure("stage_locked", null, -1, new Kestova.Game.UI.BindableEntry { Model = button, PropertyName = nameof(StageButton.Bind_MinPlayerLevel) });

            var levels = Node(gridHolder.Transform, "Stage" + s + "Levels", Centre, new Vector2(900f, 820f), Vector2.Zero);
            BuildGrid(levels.Transform, Constants.Game.LevelCount[s - 1]);

            // Hands the finished parts to the button. The card doubles as the selection
            // background, and the levels node ties this card to its own grid.
            button._stageId = s;
            button._minPlayerLevel = MinPlayerLevel[s - 1];
            button._levelsHolder = levels;
            button._selectedBack = card;
            button._stageImage = picture;
            button._lock = lockObj.SceneObject;
        }

        var freeRide = Button(t, "FreeRideButton", new Vector2(1f, 0f), new Vector2(380f, 100f), new Vector2(-48f, 40f), "game_free_ride", ButtonKind.Primary);

        screen._stagesGrid = null;
        screen._trophies = Trophies;
        // Indexed like the trophy pictures: entry 0 is the faint white used when there is no
        // trophy, then bronze, silver and gold. The number colours below also have four entries to
        // match.
        screen._borders = [new Color(1f, 1f, 1f, 0.2f), TrophyColors[1], TrophyColors[2], TrophyColors[3]];
        screen._numbers = [Color.White, Color.White, Color.White, Color.White];
        // The same colour the cards are built with, so a card that is not selected looks as it did
        // when created.
        screen._sceneBack = PanelRaised;
        screen._sceneSelectedBack = Hex(0x3A5A8C, 0.96f);
        screen._freeRideButton = freeRide;
        return screen;
    }

    /// <summary>A 5 × 5 grid of level buttons: number, trophy, lock and a coloured border.</summary>
    public static void BuildGrid(Transform parent, int count)
    {
        // The distance between button centres; buttons are 130 wide, so 12 stays free between
        // neighbours.
        const float cell = 142f;
        for (var i = 0; i < count; i++)
        {
            var col = i % 5;
            var row = i / 5;
            // Centres five columns and five rows on the parent: i = 0 lands at (-284, 284), i = 12
            // at (0, 0) and i = 24 at (284, -284). A count of 0 builds nothing, and a count above
            // 25 goes on with a sixth row at y = -426.
            var pos = new Vector2((col - 2) * cell, (2 - row) * cell);
            var border = Panel_(parent, "Level" + (i + 1), Centre, new Vector2(130f, 130f), pos, new Color(1f, 1f, 1f, 0.2f), 22f);
            // Smaller than the border by 12, so a rim of 6 shows all round. The rim is the part
            // whose colour can change, as the button receives the border and not the fill.
            var fill = Panel_(border.Transform, "Fill", Centre, new Vector2(118f, 118f), Vector2.Zero, Hex(0x1B2A46, 0.96f), 18f);
            fill.RaycastTarget = false;
            var number = Text(border.Transform, "Number", Centre, new Vector2(120f, 64f), new Vector2(0f, 14f), 52f, bold: true);
            number.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Starts without a sprite; the LevelButton below receives the image so that a trophy
            // can be put in.
            var trophy = Picture(border.Transform, "Trophy", Centre, new Vector2(52f, 52f), new Vector2(0f, -38f), null);
            var lockIcon = Picture(border.Transform, "Lock", Centre, new Vector2(60f, 60f), Vector2.Zero, GameplayArt.Lock, new Color(1f, 1f, 1f, 0.45f));
            var button = border.SceneObject.AddComponent<LevelButton>();
            button._levelId = i + 1;
            button._trophy = trophy;
            button._border = border;
            button._number = number;
            button._lock = lockIcon.SceneObject;
        }
    }

    public static TimeAttackLevelWindow BuildLevelWindow(Transform root)
    {
        var holder = Holder(root, "TimeAttackLevelWindow");
        var window = holder.AddComponent<TimeAttackLevelWindow>();
        SlideFromBottom(window._smoothMoveData);
        var frame = Frame(holder.Transform, "Frame", new Vector2(960f, 1000f), "ta_change_level", out _);
        var holders = new SceneObject?[StageCount];
        for (var s = 1; s <= StageCount; s++)
        {
            // Each grid's holder spans 360 down to -460 in a frame that reaches from 500 to -500,
            // which leaves 140 for the title and 40 below.
            var levels = Node(frame.Transform, "Stage" + s + "Levels", Centre, new Vector2(900f, 820f), new Vector2(0f, -50f));
            BuildGrid(levels.Transform, Constants.Game.LevelCount[s - 1]);
            // Stored at stage id - 1, so stage 1 is entry 0.
            holders[s - 1] = levels;
        }
        // A null code makes Button skip its caption, which leaves room for the untranslated cross
        // added next.
        var close = Button(frame.Transform, "CloseButton", new Vector2(1f, 1f), new Vector2(88f, 88f), new Vector2(-20f, -20f), null, ButtonKind.Secondary, InputActionType.MenuBack);
        Text(close.Transform, "X", Centre, new Vector2(80f, 80f), Vector2.Zero, 44f, bold: true).Text = "✕";
        // The click takes the manager's back route, marked as coming from a close button, and does
        // not hide the window directly.
        close.OnClick.AddListener(() => Kestova.Game.UI.UisManager.OnBack(Kestova.Game.UI.BackPressType.CloseButton));
        window._levelsHolder = holders;
        return window;
    }
}
