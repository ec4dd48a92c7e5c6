/*
 * Fills in the window tint side of CustomPartPickerWidget: the catalogue list, the owned ids, the
 * preview and the swatch. A tap runs the base class's ButtonClickCallback, which raises
 * SelectCustomPart for the purchase panel and then previews the tint on the garage car.
 */
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The window tint strip.</summary>
public sealed class CustomWindowsWidget : CustomPartPickerWidget
{
    public static event Action<int>? SelectCustomPart;

    public override PurchaseType Kind => PurchaseType.Windows;

    protected override IReadOnlyList<CfgCarCustom> Items => GameConfig.Instance.Cars.CarWindows;

    protected override int InitialSelectedId => GameManager.Car?.SelectedWindowId ?? 0;

    protected override Action<int>? SelectAction => static id => SelectCustomPart?.Invoke(id);

    protected override string TapSound => AudioManager.Sounds.CustomRims;

    protected override List<int> OwnedIds(CfgUnlockedCar car) => car.UnlockedWindows;

    protected override void Preview(CarSetup car, int id) => car.SetWindowsColor(id);

    /// <summary>The swatch is the tint's preview colour, fully opaque.</summary>
    protected override void Dress(AbstractScrollPickerButton button, CfgCarCustom item)
    {
        if (item is CfgCarWindowColor tint)
        {
            // Alpha is forced to 1 on the swatch only; the preview on the car goes by id through
            // SetWindowsColor.
            button.SetImageColor(tint.PreviewColor.WithAlpha(1f));
        }
    }
}

public sealed class CustomWindowButton : CustomPartButton
{
    /// <summary>
    /// Must match the strip's Kind, as the base button compares it with the purchase event before
    /// removing its padlock.
    /// </summary>
    protected override PurchaseType Kind => PurchaseType.Windows;

    protected override CustomPartPickerWidget Picker => UisManager.Get<CustomWindowsWidget>();
}
