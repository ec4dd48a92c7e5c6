using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>Pieces of the economy's look that other layouts place too: the video offer button and a reward line.</summary>
public static class EconomyParts
{
    /// <summary>
    /// A video offer: a button with the video icon, its label (the free-gold text unless the
    /// reward is cash) and the reward's amount, and a spinner while no video is ready.
    /// </summary>
    public static VideoButton VideoButton(Transform parent, string name, CollectVideoRewardWindow.RewardType reward, Vector2 size, bool defaultBehaviour = true)
    {
        SkinButton button = Kit.Button(parent, name, Skin.Primary, null, Icon.Video, size);
        var video = button.SceneObject.AddComponent<VideoButton>();
        RectTransform content = Kit.Group(button.Transform, "Offer", new Padding((size.Y * 0.36f) + (size.Y * 0.56f) + 8f, size.Y * 0.4f, 4f, 4f));
        Label label = Kit.Text(Kit.Group(content, "Title", new Padding(0, 0, 0, size.Y * 0.45f)), "Text", Skin.SmallButtonText with { Color = Skin.Colors.AccentText }, "store_free_gold");
        label.Wrap = false;
        RectTransform amounts = Kit.Group(content, "Amounts", new Padding(0, 0, size.Y * 0.5f, 0));
        Label gold = Kit.Bound(Kit.Box(amounts, "Gold", Anchor.Center, new Vector2(220f, size.Y * 0.42f)), "Text", Skin.Caption with { Bold = true, Color = Skin.Colors.AccentText }, null, "<sprite name=cur2> {0}", Kit.Bind(video, nameof(Game.Screens.Economy.VideoButton.Bind_RewardCur2Value)));
        Label cash = Kit.Bound(Kit.Box(amounts, "Cash", Anchor.Center, new Vector2(220f, size.Y * 0.42f)), "Text", Skin.Caption with { Bold = true, Color = Skin.Colors.AccentText }, null, "<sprite name=cur1> {0}", Kit.Bind(video, nameof(Game.Screens.Economy.VideoButton.Bind_RewardCur1Value)));
        IconImage spinner = Kit.Icon(button.Transform, "Waiting", Icon.Clock, size.Y * 0.4f, Skin.Colors.AccentText);
        spinner.RectTransform().Pin(Anchor.Right, new Vector2(size.Y * 0.4f, size.Y * 0.4f), new Vector2(size.Y * 0.3f, 0f));
        spinner.SceneObject.SetActive(false);
        video.Configure(button.Button, spinner.SceneObject, label.SceneObject.GetComponent<TextBinder>(), gold.Transform.Parent!.SceneObject, cash.Transform.Parent!.SceneObject, reward, defaultBehaviour);
        return video;
    }

    /// <summary>A big reward line (520 × 110, centred): the icon and the amount bound to a model's property.</summary>
    /// <remarks>A line standing alone is <paramref name="centred"/>: the icon and the amount stay centred as a pair whatever the amount's width.</remarks>
    public static RectTransform RewardLine(Transform parent, string name, Icon icon, BindableModel model, string property, string format = "+{0}", bool centred = false)
    {
        RectTransform row = Kit.Box(parent, name, Anchor.Center, new Vector2(520f, 110f));
        IconImage image = Kit.Icon(row, "Icon", icon, 96f);
        image.RectTransform().Pin(Anchor.Left, new Vector2(96f, 96f), new Vector2(RewardIconLeft, 0f));
        Label amount = Kit.Bound(Kit.Group(row, "Amount", new Padding(RewardTextLeft, 0f, 0f, 0f)), "Text", Skin.BigNumber, null, format, Kit.Bind(model, property));
        amount.HorizontalAlignment = HorizontalTextAlignment.Left;
        amount.Wrap = false;
        if (centred)
        {
            row.SceneObject.AddComponent<CentredRewardLine>().Amount = amount;
        }

        return row;
    }

    private const float RewardIconLeft = 40f;
    private const float RewardTextLeft = 160f;

    /// <summary>Slides a reward line sideways so its icon and amount sit centred as a pair (a "+5" and a "+25,000" alike).</summary>
    public sealed class CentredRewardLine : Behaviour
    {
        internal Label? Amount;
        private float _width = float.NaN;
        private float _homeX = float.NaN;

        protected override void LateUpdate()
        {
            if (Amount == null || Transform is not RectTransform row)
            {
                return;
            }

            // Only the text's own width decides; it is laid out already when it changed.
            var info = Amount.RenderInfo;
            float width = Amount.Text.Length == 0 ? 0f : info.Offset.X + info.Size.X;
            if (width == _width)
            {
                return;
            }

            if (float.IsNaN(_homeX))
            {
                _homeX = row.AnchoredPosition.X;
            }

            _width = width;
            float used = RewardTextLeft + width - RewardIconLeft;
            float shift = (row.Size.X - used) / 2f - RewardIconLeft;
            row.AnchoredPosition = new Vector2(_homeX + shift, row.AnchoredPosition.Y);
        }
    }
}
