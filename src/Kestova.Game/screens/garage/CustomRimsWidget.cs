/*
 * Fills in the rims side of CustomPartPickerWidget: the catalogue list, the owned ids, the preview
 * and a thumbnail loaded by item id. A tap runs the base class's ButtonClickCallback, which raises
 * SelectCustomPart for the purchase panel and then previews the rim on the garage car.
 */
using System.Globalization;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Game.Screens;

/// <summary>The rims strip, with a picture of each rim.</summary>
public sealed class CustomRimsWidget : CustomPartPickerWidget
{
    /// <summary>
    /// The item id is appended to this, so id 3 loads CarRims/Thumbnails/RimThumb_3.
    /// </summary>
    public const string ThumbnailPrefix = "CarRims/Thumbnails/RimThumb_";

    public static event Action<int>? SelectCustomPart;

    public override PurchaseType Kind => PurchaseType.Rims;

    protected override IReadOnlyList<CfgCarCustom> Items => GameConfig.Instance.Cars.CarRims;

    protected override int InitialSelectedId => GameManager.Car?.SelectedRimId ?? 0;

    protected override Action<int>? SelectAction => static id => SelectCustomPart?.Invoke(id);

    protected override string TapSound => AudioManager.Sounds.CustomRims;

    protected override List<int> OwnedIds(CfgUnlockedCar car) => car.UnlockedRims;

    protected override void Preview(CarSetup car, int id) => car.SetRim(id);

    protected override void Dress(AbstractScrollPickerButton button, CfgCarCustom item)
    {
        var path = ThumbnailPrefix + item.Id.ToString(CultureInfo.InvariantCulture);
        // Tries the path as a sprite first, then as a plain texture wrapped in a new sprite. If
        // neither loads, the button keeps its image.
        var sprite = Res.Load<Sprite>(path) ?? (Res.Load<Texture>(path) is { } t ? new Sprite(t) : null);
        if (sprite != null)
        {
            button.SetImage(sprite);
        }
    }
}

public sealed class CustomRimButton : CustomPartButton
{
    protected override PurchaseType Kind => PurchaseType.Rims;

    protected override CustomPartPickerWidget Picker => UisManager.Get<CustomRimsWidget>();
}
