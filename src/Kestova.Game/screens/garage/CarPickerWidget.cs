/*
 * Lists the catalogue's cars as a strip and keeps the garage preview in step with the selection.
 * The base class's Initialize builds the buttons once and then raises SelectCar, which
 * CarPurchaseWidget listens to. A tap moves the frame, raises the same event and loads the car
 * into the garage. CleanUp undoes a preview that did not become the picked car.
 */
using System.Numerics;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The strip of the catalogue's cars: a tap previews the car in the garage and tells the purchase panel.</summary>
public sealed class CarPickerWidget : AbstractScrollPickerWidget
{
    // Design data.
    internal bool _showInactiveCars;

    /// <summary>
    /// Negative means not counted yet. The count is taken once, as the base class needs it only
    /// when it first sizes the strip.
    /// </summary>
    private int _itemsInGridCount = -1;

    /// <summary>A car of the strip was tapped (or preselected): its id.</summary>
    public static event Action<int>? SelectCar;

    public static bool HasSelectCarListeners => SelectCar != null;

    protected override int ItemsInGridCount
    {
        get
        {
            if (_itemsInGridCount < 0)
            {
                _itemsInGridCount = ListedCars().Count();
            }

            return _itemsInGridCount;
        }
    }

    protected override int InitialSelectedId => GameConfig.Instance.Profile.Variables.PickedCarId;

    /// <summary>
    /// The lambda reads the event when it is called, so later subscribers are reached and having
    /// none is harmless.
    /// </summary>
    protected override Action<int>? SelectAction => static id => SelectCar?.Invoke(id);

    /// <summary>The cars the strip lists, in catalogue order.</summary>
    public IEnumerable<CfgCarSetup> ListedCars() => GameConfig.Instance.Cars.Setups.Where(s => s.IsActive || _showInactiveCars);

    public override void ButtonClickCallback(int id, Vector2 position)
    {
        // A tap during a load is dropped whole, before the selection changes, so the frame and the
        // purchase panel stay with the car being loaded.
        if (GameManager.LoadingCar)
        {
            return;
        }

        base.ButtonClickCallback(id, position);
        SelectCar?.Invoke(id);
        AudioManager.PlayButtonClick();
        UisManager.Get<GarageScreen>().LoadCar(id);
    }

    /// <summary>Leaving the picker: the purchase panel goes and the garage shows the picked car again.</summary>
    public void CleanUp()
    {
        if (UisManager.Get<CarPurchaseWidget>().StateVisible)
        {
            UisManager.Hide<CarPurchaseWidget>();
        }

        // After a purchase or a select the two ids match, and no reload is made.
        if (SelectedId != GameConfig.Instance.Profile.Variables.PickedCarId)
        {
            UisManager.Get<GarageScreen>().LoadCar(GameConfig.Instance.Profile.Variables.PickedCarId);
        }
    }

    protected override Dictionary<int, bool> InitializeBoughtItems()
    {
        var map = GameConfig.Instance.Cars.Setups.ToDictionary(s => s.Id, _ => false);
        foreach (var car in GameConfig.Instance.Profile.Cars)
        {
            // The indexer overwrites the false entry, and also accepts an owned car that the
            // catalogue does not list, where Add would throw on the existing key.
            map[car.Id] = true;
        }

        return map;
    }

    protected override void InitializeFirstTime()
    {
        foreach (var setup in ListedCars())
        {
            InstantiateButton(setup.Id);
        }
    }

    protected override void DoShowWhenActiveButtonNotNull()
    {
        // With no picked car the id is 0, so the base class takes the first button as active; its
        // car then differs from 0 and is loaded as the preview.
        if (SelectedId != GameConfig.Instance.Profile.Variables.PickedCarId)
        {
            UisManager.Get<GarageScreen>().LoadCar(SelectedId);
        }
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        GarageLinks.StarterPackPrepareAndShow((CfgStarterPack.StarterPackType)2);
    }

    protected override void DoBeforeHide()
    {
        base.DoBeforeHide();
        GarageLinks.StarterPackHideIfVisible();
    }
}
