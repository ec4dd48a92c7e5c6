using System.Numerics;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// What the three customisation strips share: every catalogue item of one kind in catalogue order, padlocks on
/// the ones the picked car does not own, and a tap that previews the item on the garage car.
/// </summary>
public abstract class CustomPartPickerWidget : AbstractScrollPickerWidget
{
    /// <summary>Which purchase kind the strip sells.</summary>
    public abstract PurchaseType Kind { get; }

    /// <summary>The catalogue items of the strip.</summary>
    protected abstract IReadOnlyList<CfgCarCustom> Items { get; }

    /// <summary>The ids the picked car owns.</summary>
    protected abstract List<int> OwnedIds(CfgUnlockedCar car);

    protected abstract string TapSound { get; }

    protected abstract void Preview(CarSetup car, int id);

    protected abstract void Dress(AbstractScrollPickerButton button, CfgCarCustom item);

    protected override int ItemsInGridCount => Items.Count;

    protected override Dictionary<int, bool> InitializeBoughtItems()
    {
        var map = Items.ToDictionary(i => i.Id, _ => false);
        if (GameManager.Car is { } car)
        {
            foreach (var id in OwnedIds(car))
            {
                map[id] = true;
            }
        }

        return map;
    }

    protected override void InitializeFirstTime()
    {
        foreach (var item in Items)
        {
            if (InstantiateButton(item.Id) is { } button)
            {
                Dress(button, item);
            }
        }
    }

    public override void ButtonClickCallback(int id, Vector2 position)
    {
        base.ButtonClickCallback(id, position);
        SelectAction?.Invoke(id);
        AudioManager.PlaySound(TapSound);
        if (UisManager.Get<GarageScreen>().Car is { } car)
        {
            Preview(car, id);
        }
    }
}

/// <summary>A customisation strip's item: its padlock goes as soon as the picked car buys it.</summary>
public abstract class CustomPartButton : AbstractScrollPickerButton
{
    protected abstract PurchaseType Kind { get; }

    protected abstract CustomPartPickerWidget Picker { get; }

    public override void OnClick() => Picker.ButtonClickCallback(Id, AnchoredPosition);

    protected override void OnEnable() => CustomPurchaseWidget.PurchaseCustomization += OnPurchase;

    protected override void OnDisable() => CustomPurchaseWidget.PurchaseCustomization -= OnPurchase;

    private void OnPurchase(PurchaseType type, int id)
    {
        if (type == Kind && id == Id)
        {
            RefreshBought(true);
        }
    }
}
