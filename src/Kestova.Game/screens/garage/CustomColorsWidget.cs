/*
 * Fills in the body colour side of CustomPartPickerWidget: the catalogue list, the owned ids, the
 * preview and the swatch. A tap runs the base class's ButtonClickCallback, which raises
 * SelectCustomPart for the purchase panel and then previews the colour on the garage car.
 */
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The body colour strip.</summary>
public sealed class CustomColorsWidget : CustomPartPickerWidget
{
    public static event Action<int>? SelectCustomPart;

    public override PurchaseType Kind => PurchaseType.Color;

    protected override IReadOnlyList<CfgCarCustom> Items => GameConfig.Instance.Cars.CarColors;

    protected override int InitialSelectedId => GameManager.Car?.SelectedColorId ?? 0;

    /// <summary>
    /// The event is read when the lambda runs, so handlers added after this property was read are
    /// still called.
    /// </summary>
    protected override Action<int>? SelectAction => static id => SelectCustomPart?.Invoke(id);

    protected override string TapSound => AudioManager.Sounds.CustomRepaint;

    protected override List<int> OwnedIds(CfgUnlockedCar car) => car.UnlockedColors;

    protected override void Preview(CarSetup car, int id) => car.SetBodyColor(id);

    protected override void Dress(AbstractScrollPickerButton button, CfgCarCustom item)
    {
        // An item of another type leaves the button's image as it was.
        if (item is CfgCarColor colour)
        {
            button.SetImageColor(colour.Color);
        }
    }
}

public sealed class CustomColorButton : CustomPartButton
{
    protected override PurchaseType Kind => PurchaseType.Color;

    protected override CustomPartPickerWidget Picker => UisManager.Get<CustomColorsWidget>();
}
