/*
 * Builds the three windows of a time attack: the start card, the tap-to-start state and the result
 * window. Each method adds the window component to a full-screen holder first, because the labels
 * made afterwards bind to that component's properties by name. Images, buttons and objects the
 * window has to reach later are then stored in its fields. Score is shared by the start and result
 * windows for a caption with a number beside it. The values themselves are not read here; only the
 * bindings to them are set up.
 */
using System.Numerics;
using Kestova.Content.Art;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using static Kestova.Content.Layouts.Gameplay.RunLook;

namespace Kestova.Content.Layouts.Gameplay;

/// <summary>The Time Attack level card, the tap-to-start state and the result window.</summary>
internal static class TimeAttackLayouts
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static TimeAttackStartWindow BuildStart(Transform root)
    {
        var holder = Holder(root, "TimeAttackStartWindow");
        var window = holder.AddComponent<TimeAttackStartWindow>();
        SlideFromBottom(window._smoothMoveData);
        var frame = Frame(holder.Transform, "Frame", new Vector2(1180f, 760f), "game_time_attack", out _);
        var t = frame.Transform;

        var stageLevel = Text(t, "Level", new Vector2(0.5f, 1f), new Vector2(800f, 50f), new Vector2(0f, -112f), Body, color: Accent);
        // With a code and no format, Bind leaves the placing of the level number to the
        // translation.
        Bind(stageLevel, window, "game_level_nr", null, nameof(TimeAttackStartWindow.Bind_CurrentLevel));

        // Left: the time goals.
        var goals = Panel_(t, "Goals", new Vector2(0.5f, 0.5f), new Vector2(520f, 380f), new Vector2(-285f, 0f), PanelRaised);
        goals.RaycastTarget = false;
        Translate(Text(goals.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(480f, 50f), new Vector2(0f, -18f), Caption, color: TextSecondary), "ta_time_goals");
        // Listed from gold to bronze, so entry i belongs to trophy id 3 - i in the loop below;
        // reordering one without the other would show times beside the wrong trophy.
        string[] bindings = [nameof(TimeAttackStartWindow.Bing_GoldTime), nameof(TimeAttackStartWindow.Bing_SilverTime), nameof(TimeAttackStartWindow.Bing_BronzeTime)];
        for (var i = 0; i < 3; i++)
        {
            // Rows sit at 70, -22 and -114, so the 76 high trophies have 16 between them.
            var y = 70f - (i * 92f);
            Picture(goals.Transform, "Trophy" + (3 - i), Centre, new Vector2(76f, 76f), new Vector2(-150f, y), GameplayArt.Trophy(3 - i));
            var time = Text(goals.Transform, "Time" + (3 - i), Centre, new Vector2(280f, 70f), new Vector2(60f, y), 52f, bold: true, align: HorizontalTextAlignment.Left, color: TrophyColors[3 - i]);
            Bind(time, window, null, "{0}", bindings[i]);
        }

        // Right: the best result.
        var best = Panel_(t, "Best", new Vector2(0.5f, 0.5f), new Vector2(520f, 380f), new Vector2(285f, 0f), PanelRaised);
        best.RaycastTarget = false;
        Translate(Text(best.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(480f, 50f), new Vector2(0f, -18f), Caption, color: TextSecondary), "ta_best_result");
        // Starts on the picture for no trophy. The window gets both this image and the full set of
        // pictures, so it can swap the sprite by trophy id.
        var trophy = Picture(best.Transform, "PlayersTrophy", Centre, new Vector2(140f, 140f), new Vector2(0f, 40f), GameplayArt.Trophy(0));
        var bestTime = Text(best.Transform, "BestTime", Centre, new Vector2(440f, 70f), new Vector2(0f, -70f), 52f, bold: true);
        Bind(bestTime, window, null, "{0}", nameof(TimeAttackStartWindow.Bing_BestTime));
        Score(best.Transform, "BestScore", new Vector2(0f, -135f), window, nameof(TimeAttackStartWindow.Bind_BestScore));

        // Buttons along the bottom, the main action on the right, spanning exactly the width of the two panels.
        var garage = Button(t, "GarageButton", new Vector2(0.5f, 0f), new Vector2(300f, 96f), new Vector2(-395f, 48f), "ta_garage");
        // The row runs from -545 to 545, as the panels do: Garage ends at -245, Level covers -210
        // to 130 and Start begins at 165, with gaps of 35. Changing one width means moving its
        // neighbours.
        var level = Button(t, "LevelButton", new Vector2(0.5f, 0f), new Vector2(340f, 96f), new Vector2(-40f, 48f), "ta_change_level");
        // No code is passed, as Button can only add a plain translation and this caption has to
        // show the fuel cost as well. The label below repeats the size Button would have used, 380
        // - 40 by 96 - 16, and binds the cost into "ta_start".
        var start = Button(t, "StartButton", new Vector2(0.5f, 0f), new Vector2(380f, 96f), new Vector2(355f, 48f), null, ButtonKind.Primary, InputActionType.MenuConfirm);
        var startText = Text(start.Transform, "Text", Centre, new Vector2(340f, 80f), Vector2.Zero, ButtonText, bold: true, color: AccentText);
        Bind(startText, window, "ta_start", null, nameof(TimeAttackStartWindow.Bind_FuelCost));

        window._startButton = start;
        window._levelButton = level;
        window._garageButton = garage;
        window._trophies = Trophies;
        window._playersTrophy = trophy;
        return window;
    }

    public static TimeAttackPlayWindow BuildPlay(Transform root)
    {
        var holder = Holder(root, "TimeAttackPlayWindow");
        var window = holder.AddComponent<TimeAttackPlayWindow>();
        // The zero size is only a start value, as the image is stretched over the whole holder on
        // the next line.
        var blockerImage = Picture(holder.Transform, "TapToStart", Centre, Vector2.Zero, Vector2.Zero, null, new Color(0f, 0f, 0f, 0.18f));
        blockerImage.RectTransform.Stretch();
        // Picture turns pointer hits off, so they have to be turned on again here or the blocker
        // would not receive the tap.
        blockerImage.RaycastTarget = true;
        var blocker = blockerImage.SceneObject.AddComponent<TapToStartBlocker>();
        blocker._window = window;
        var label = Panel_(holder.Transform, "TapLabel", new Vector2(0.5f, 0f), new Vector2(560f, 110f), new Vector2(0f, 200f), Panel, 55f);
        // The label lies over the blocker as a sibling; letting hits pass through it means that a
        // tap on the words counts as well.
        label.RaycastTarget = false;
        Translate(Text(label.Transform, "Text", Centre, new Vector2(520f, 90f), Vector2.Zero, 52f, bold: true), "ta_tap_to_start");
        // Blocker and label are separate objects, so the window needs both to clear the tap state.
        window._tapToStartBlocker = blockerImage.SceneObject;
        window._tapToStartLabel = label.SceneObject;
        return window;
    }

    /// <summary>"Score" and the bound number beside it.</summary>
    private static void Score(Transform parent, string name, Vector2 position, Kestova.Game.UI.BindableModel model, string property)
    {
        // The boxes are 200 wide with centres 105 to either side of the position. The caption ends
        // 5 left of it, aligned right, and the number starts 5 right of it, aligned left, so the
        // pair stays together however long the number is.
        var caption = Text(parent, name + "Caption", Centre, new Vector2(200f, 46f), position + new Vector2(-105f, 0f), Caption, align: HorizontalTextAlignment.Right, color: TextSecondary);
        Translate(caption, "pro_score");
        var number = Text(parent, name, Centre, new Vector2(200f, 46f), position + new Vector2(105f, 0f), Caption + 4f, bold: true, align: HorizontalTextAlignment.Left);
        // BindNumber groups the digits and "{0}" adds nothing around them, so 12500 reads 12,500
        // where the language groups with commas.
        BindNumber(number, model, "{0}", property);
    }

    public static TimeAttackFinishWindow BuildFinish(Transform root)
    {
        var holder = Holder(root, "TimeAttackFinishWindow");
        var window = holder.AddComponent<TimeAttackFinishWindow>();
        SlideFromBottom(window._smoothMoveData);
        // Between the toolbars along the top, whose balances count the rewards up, and the advertising strip along the
        // bottom edge, so neither is covered.
        var frame = Frame(holder.Transform, "Frame", new Vector2(1300f, 780f), "ta_success", out var title);
        // Moves the 780 high frame up by 12, so it spans 402 down to -378 about the middle of the
        // screen.
        frame.RectTransform.AnchoredPosition = new Vector2(0f, 12f);
        // Frame hands back the binder, which sits on the same object as its label, so the label
        // can be fetched from there. The title moves up by 8 from the -28 that Frame gave it, to
        // make room for the level line.
        title.SceneObject.GetComponent<Label>()!.RectTransform.AnchoredPosition = new Vector2(0f, -20f);
        var t = frame.Transform;
        var level = Text(t, "Level", new Vector2(0.5f, 1f), new Vector2(800f, 50f), new Vector2(0f, -104f), Body, color: Accent);
        Bind(level, window, "game_level_nr", null, nameof(TimeAttackFinishWindow.Bind_LevelNr));

        // Your run and your best.
        var yours = Panel_(t, "Yours", Centre, new Vector2(560f, 210f), new Vector2(-300f, 124f), PanelRaised);
        yours.RaycastTarget = false;
        // Both trophies of this window start on the picture for none; the window gets the images
        // and the set of pictures to choose from.
        var timeTrophy = Picture(yours.Transform, "TimeTrophy", Centre, new Vector2(130f, 130f), new Vector2(-180f, 0f), GameplayArt.Trophy(0));
        var time = Text(yours.Transform, "PlayersTime", Centre, new Vector2(360f, 90f), new Vector2(90f, 30f), 72f, bold: true);
        Bind(time, window, null, "{0}", nameof(TimeAttackFinishWindow.Bind_PlayersTime));
        Score(yours.Transform, "PlayersScore", new Vector2(90f, -50f), window, nameof(TimeAttackFinishWindow.Bind_PlayersScore));

        var best = Panel_(t, "Best", Centre, new Vector2(560f, 210f), new Vector2(300f, 124f), PanelRaised);
        best.RaycastTarget = false;
        Translate(Text(best.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(520f, 40f), new Vector2(0f, -8f), Caption, color: TextSecondary), "ta_best_result");
        var bestTrophy = Picture(best.Transform, "BestTrophy", Centre, new Vector2(110f, 110f), new Vector2(-180f, -10f), GameplayArt.Trophy(0));
        var bestTime = Text(best.Transform, "BestTime", Centre, new Vector2(360f, 70f), new Vector2(90f, 0f), 52f, bold: true);
        Bind(bestTime, window, null, "{0}", nameof(TimeAttackFinishWindow.Bind_BestTime));
        Score(best.Transform, "BestScore", new Vector2(90f, -58f), window, nameof(TimeAttackFinishWindow.Bind_BestScore));

        // Rewards: level, record, distance, total — cash and experience; the panel ends a key hint's height above the buttons.
        var rewards = Panel_(t, "Rewards", Centre, new Vector2(1160f, 230f), new Vector2(0f, -103f), PanelRaised);
        rewards.RaycastTarget = false;
        (string Code, string Cash, string Exp)[] rows =
        [
            ("ta_reward_level", nameof(TimeAttackFinishWindow.Bind_LevelCur1Reward), nameof(TimeAttackFinishWindow.Bind_LevelExpReward)),
            ("ta_reward_pr", nameof(TimeAttackFinishWindow.Bind_PrCur1Reward), nameof(TimeAttackFinishWindow.Bind_PrExpReward)),
            ("ta_reward_dist", nameof(TimeAttackFinishWindow.Bind_DistCur1Reward), nameof(TimeAttackFinishWindow.Bind_DistExpReward)),
            ("ta_reward_total", nameof(TimeAttackFinishWindow.Bind_TotalCur1Reward), nameof(TimeAttackFinishWindow.Bind_TotalExpReward)),
        ];
        // Rows sit at 78, 26, -26 and -78. The last row is treated as the total and gets larger
        // type and a bold name, so the total has to stay last. The line and the doubled mark below
        // use fixed positions for four rows and must move if a row is added.
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 78f - (i * 52f);
            var total = i == rows.Length - 1;
            var name = Text(rewards.Transform, "Row" + i, Centre, new Vector2(560f, 56f), new Vector2(-280f, y), total ? Body + 4f : Caption + 4f, bold: total, align: HorizontalTextAlignment.Left);
            // The first row also names the level, so it binds the number into the translation; the
            // other rows are plain translations.
            if (i == 0) Bind(name, window, "ta_reward_level", null, nameof(TimeAttackFinishWindow.Bind_LevelNr));
            else Translate(name, rows[i].Code);
            var cash = Text(rewards.Transform, "Cash" + i, Centre, new Vector2(240f, 56f), new Vector2(180f, y), total ? Body + 8f : Body, bold: true, align: HorizontalTextAlignment.Right, color: Cash);
            // The text is a fixed pattern with no translation: a plus sign, the grouped number and
            // the inline currency sprite, which needs the rich text that Text turns on.
            BindNumber(cash, window, "+{0} <sprite name=cur1>", rows[i].Cash);
            var exp = Text(rewards.Transform, "Exp" + i, Centre, new Vector2(220f, 56f), new Vector2(440f, y), total ? Body + 8f : Body, bold: true, align: HorizontalTextAlignment.Right, color: Experience);
            // The other way round from the cash: with a null format, the translation of
            // "ta_reward_exp" places the number.
            BindNumber(exp, window, null, rows[i].Exp, "ta_reward_exp");
        }
        // -52 is halfway between the third row at -26 and the total at -78.
        var line = Node(rewards.Transform, "Line", Centre, new Vector2(1100f, 2f), new Vector2(0f, -52f)).AddComponent<Image>();
        line.Color = new Color(1f, 1f, 1f, 0.2f);
        line.RaycastTarget = false;

        // The doubled mark sits on the total's row, left of the cash it doubles and clear of the experience.
        var doubled = Panel_(rewards.Transform, "Doubled", Centre, new Vector2(120f, 56f), new Vector2(-40f, 78f - (3 * 52f)), Cash, 28f);
        // The mark covers x from -100 to 20 and the cash box begins at 60, so they do not touch.
        // It reaches over the end of the name's box, which is aligned left and so has its text at
        // the far side.
        doubled.RaycastTarget = false;
        Text(doubled.Transform, "Text", Centre, new Vector2(110f, 50f), Vector2.Zero, Body, bold: true).Text = "×2";

        // The frame's lower edge is at -390 from its centre. Buttons start 24 above it and are 96
        // high, so they end at -270, and the rewards panel ends at -218: the 52 between them is
        // HintRoom.
        var garage = Button(t, "GarageButton", new Vector2(0.5f, 0f), new Vector2(300f, 96f), new Vector2(-440f, 24f), "ta_garage");
        var restart = Button(t, "RestartButton", new Vector2(0.5f, 0f), new Vector2(300f, 96f), new Vector2(-100f, 24f), "ta_restart", ButtonKind.Secondary, InputActionType.Restart);
        var next = Button(t, "NextButton", new Vector2(0.5f, 0f), new Vector2(380f, 96f), new Vector2(330f, 24f), "ta_next", ButtonKind.Primary, InputActionType.MenuConfirm);
        // Takes the same place, size and confirm action as the next button, so the two would cover
        // each other if shown together; the window receives both. The null code leaves the caption
        // to the label below, which binds the cost.
        var payGo = Button(t, "PayAndGoButton", new Vector2(0.5f, 0f), new Vector2(380f, 96f), new Vector2(330f, 24f), null, ButtonKind.Gold, InputActionType.MenuConfirm);
        var payText = Text(payGo.Transform, "Text", Centre, new Vector2(340f, 80f), Vector2.Zero, 40f, bold: true, color: AccentText);
        Bind(payText, window, "ta_paygo", null, nameof(TimeAttackFinishWindow.Bind_PayGoCost2));

        var video = Button(t, "VideoButton", new Vector2(1f, 1f), new Vector2(260f, 110f), new Vector2(-30f, -24f), null, ButtonKind.Gold);
        var videoText = Text(video.Transform, "Text", Centre, new Vector2(240f, 100f), Vector2.Zero, ButtonText, bold: true, color: AccentText);
        // A fixed text with an inline sprite, neither translated nor bound.
        videoText.Text = "×2 <sprite name=cur1>";

        // An empty node with no graphic, so it draws nothing; the window only receives the object.
        var dev = Node(t, "DevSaveTime", new Vector2(0f, 0f), new Vector2(10f, 10f), Vector2.Zero);

        // The binder is passed on, not the label, so the window can replace the "ta_success" text
        // that Frame set.
        window._title = title;
        window._nextButton = next;
        window._restartButton = restart;
        window._garageButton = garage;
        window._payAndGoButton = payGo;
        window._videoButton = video;
        window._trophies = Trophies;
        // The names are close: this one is the trophy in the right panel, the best result, and the
        // next is the one beside the time just driven.
        window._playersBestTrophy = bestTrophy;
        window._playersTimeTrophy = timeTrophy;
        // The same object as the video button, held a second time as a scene object, so switching
        // it off removes the button too.
        window._premiumVideo = video.SceneObject;
        window._devSaveTime = dev;
        window._doubleCashAnim = doubled.SceneObject;
        return window;
    }
}
