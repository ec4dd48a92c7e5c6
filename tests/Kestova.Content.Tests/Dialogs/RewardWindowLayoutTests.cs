/*
 * Opens the video reward window over the main menu, once for gold and once for cash, and measures
 * on screen whether icon and amount together sit in the middle of the frame.
 */
using Kestova.Content.Tests.Garage;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Dialogs;

public class RewardWindowLayoutTests
{
    [Theory]
    [InlineData(CollectVideoRewardWindow.RewardType.FreeGold, "Gold")]
    [InlineData(CollectVideoRewardWindow.RewardType.FreeCash, "Cash")]
    public void A_video_reward_shows_its_icon_and_amount_centred_in_the_window(CollectVideoRewardWindow.RewardType reward, string line)
    {
        using var game = new GameBoot();
        game.ReachMainMenu();
        var window = UisManager.Get<CollectVideoRewardWindow>();
        window.ResetWindow(reward);
        UisManager.Show(window);
        game.Settle();

        var row = window.SceneObject.Transform.FindDeep("Rewards")!.Find(line)!;
        var icon = ((RectTransform)row.Find("Icon")!).GetScreenBounds();
        var amount = row.Find("Amount")!.Find("Text")!.SceneObject.GetComponent<Label>()!;
        Assert.StartsWith("+", amount.Text, StringComparison.Ordinal);
        float scale = UisManager.CanvasScaleFactor;
        // The label's bounds are in screen pixels but its render info is in canvas units, so
        // offset and width are scaled first. At a scale of 0.5, an offset of 10 and a width of 90
        // put the text's end 50 pixels right of the label's left edge.
        float textRight = amount.RectTransform.GetScreenBounds().XMin + ((amount.RenderInfo.Offset.X + amount.RenderInfo.Size.X) * scale);
        float frame = ((RectTransform)window.SceneObject.Transform.Find("Frame")!).GetScreenBounds().Center.X;

        // The pair sits in the middle (within a few pixels, the text's shadow), whatever the amount's width.
        Assert.InRange(((icon.XMin + textRight) / 2f) - frame, -8f, 8f);
    }
}
