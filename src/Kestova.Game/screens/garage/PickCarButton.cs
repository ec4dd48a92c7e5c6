using Kestova.Engine.UI;
using System.Globalization;
using Kestova.Engine.Rendering;
using Kestova.Game.UI;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Game.Screens;

/// <summary>A car of the picker strip: its thumbnail, and a padlock until the car is bought.</summary>
public sealed class PickCarButton : AbstractScrollPickerButton
{
    public const string ThumbnailPrefix = "CarThumbnails/CarThumb_";

    /// <summary>The thumbnail sprite of a car, or null when there is none.</summary>
    public static Sprite? Thumbnail(int carId)
    {
        var path = ThumbnailPrefix + carId.ToString(CultureInfo.InvariantCulture);
        return Res.Load<Sprite>(path) ?? (Res.Load<Texture>(path) is { } texture ? new Sprite(texture) : null);
    }

    public override void Initialize(int id, Kestova.Engine.UI.RectTransform parent, bool bought)
    {
        base.Initialize(id, parent, bought);
        SetImage(Thumbnail(id));
    }

    public override void OnClick() => UisManager.Get<CarPickerWidget>().ButtonClickCallback(Id, AnchoredPosition);

    protected override void OnEnable() => CarPurchaseWidget.PurchaseCar += OnPurchaseCar;

    protected override void OnDisable() => CarPurchaseWidget.PurchaseCar -= OnPurchaseCar;

    private void OnPurchaseCar(int carId)
    {
        if (carId == Id)
        {
            RefreshBought(true);
        }
    }
}
