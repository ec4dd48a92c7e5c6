/*
 * Runs the garage's base menu and decides which of its buttons are on offer. OnEnable wires each
 * button to a screen or to one of the Open methods, which set the garage state, hide this menu and
 * show the widgets of the new state. RefreshAfterCarPurchase derives button visibility from the
 * profile; it runs before each show, and CarPurchaseWidget calls it after a purchase. The show and
 * hide hooks also switch clicks on and off and bring up or hide the starter pack offer.
 */
using Kestova.Engine.Core;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The garage's base menu: main menu, cars, car info, upgrades, customisation and drive; buttons a new player cannot use yet are left out.</summary>
public sealed class BottomGarageMenuWidget : UisWidgetMove
{
    // Design data.
    internal BottomMenuButton? _menu, _cars, _carInfo, _upgrades, _customization, _drive;
    internal SceneObject[] _empties = [];

    /// <summary>
    /// The wrappers built in Wire, kept so that OnDisable can remove the same instances; otherwise
    /// each disable and enable would add one more reaction to a click.
    /// </summary>
    private readonly List<(BottomMenuButton Button, Action Action)> _wired = new();

    private IEnumerable<BottomMenuButton> Buttons => new[] { _menu, _cars, _carInfo, _upgrades, _customization, _drive }.OfType<BottomMenuButton>();

    public BottomMenuButton? CarInfoButton => _carInfo;

    public BottomMenuButton? UpgradesButton => _upgrades;

    public BottomMenuButton? CustomizationButton => _customization;

    public BottomMenuButton? DriveButton => _drive;

    public IReadOnlyList<SceneObject> Empties => _empties;

    public void Configure(BottomMenuButton menu, BottomMenuButton cars, BottomMenuButton carInfo, BottomMenuButton upgrades, BottomMenuButton customization, BottomMenuButton drive, SceneObject[] empties)
    {
        (_menu, _cars, _carInfo, _upgrades, _customization, _drive, _empties) = (menu, cars, carInfo, upgrades, customization, drive, empties);
    }

    /// <summary>Which buttons show: all for an owned car; car info only for a car not owned; none but the car list without a car.</summary>
    public void RefreshAfterCarPurchase()
    {
        var profile = GameConfig.Instance.Profile;
        // Id 0 stands for no car. A nonzero id can still name a car the profile does not hold,
        // hence the separate ownership test.
        var picked = profile.Variables.PickedCarId != 0;
        var owned = picked && profile.GetPickedCar() != null;
        for (var i = 0; i < _empties.Length; i++)
        {
            // The empties stand in for hidden buttons. With four of them, no picked car shows all
            // four; a picked car that is not owned shows 1 to 3, as index 0 gives way to the car
            // info button; an owned car shows none.
            _empties[i].SetActive(!owned && (!picked || i > 0));
        }

        _carInfo?.SceneObject.SetActive(picked);
        _upgrades?.SceneObject.SetActive(owned);
        _customization?.SceneObject.SetActive(owned);
        _drive?.SceneObject.SetActive(owned);
    }

    protected override void OnEnable()
    {
        Wire(_menu, UisManager.Show<MainMenuScreen>);
        Wire(_cars, OpenCarPicker);
        Wire(_carInfo, () => UisManager.Show<CarStatsWindow>());
        Wire(_upgrades, OpenUpgrades);
        Wire(_customization, OpenCustomization);
        Wire(_drive, () => UisByName.Show("StagePickerScreen"));
    }

    protected override void OnDisable()
    {
        foreach (var (button, action) in _wired)
        {
            button.OnClick.RemoveListener(action);
        }

        _wired.Clear();
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        foreach (var b in Buttons)
        {
            b.Refresh(false);
        }

        // The picked car can change while this menu is hidden, so visibility is worked out again
        // on each show.
        RefreshAfterCarPurchase();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        SetInteractable(true);
        GarageLinks.StarterPackPrepareAndShow(CfgStarterPack.StarterPackType.TestedCar);
    }

    protected override void DoBeforeHide()
    {
        base.DoBeforeHide();
        SetInteractable(false);
        GarageLinks.StarterPackHideIfVisible();
    }

    private static GarageScreen Garage => UisManager.Get<GarageScreen>();

    private void OpenCarPicker()
    {
        Garage.CurrentState = GarageScreen.GarageState.CarPicker;
        UisManager.Hide(this);
        ShowGoBack();
        // The purchase panel subscribes to SelectCar in its OnEnable, so it is shown before
        // Initialize, which raises that event for the preselected car. In the other order the
        // panel could miss it and keep old prices.
        UisManager.Show<CarPurchaseWidget>();
        UisManager.Get<CarPickerWidget>().Initialize();
        // Show relies on the ActiveButton that Initialize has just chosen to centre the strip.
        UisManager.Show<CarPickerWidget>();
        // The statistics may already be on screen from an earlier step, so they are shown only
        // from the hidden state.
        if (UisManager.Get<CarStatisticsWidget>().StateHidden)
        {
            UisManager.Show<CarStatisticsWidget>();
        }
    }

    private void OpenUpgrades()
    {
        Garage.CurrentState = GarageScreen.GarageState.Upgrades;
        UisManager.Hide(this);
        UisManager.Show<UpgradesPartsWidget>();
        UisManager.Show<UpgradesPurchaseWidget>();
        ShowGoBack();
    }

    private void OpenCustomization()
    {
        Garage.CurrentState = GarageScreen.GarageState.Customization;
        UisManager.Hide(this);
        UisManager.Hide<CarStatisticsWidget>();
        UisManager.Show<BottomCustomizationMenuWidget>();
    }

    /// <summary>
    /// Static so that the customisation menu can use it too. The widgets are looked up by name, and
    /// with no match nothing is shown.
    /// </summary>
    internal static void ShowGoBack()
    {
        foreach (var w in UisByName.Widgets("ToolbarGoBackWidget"))
        {
            UisManager.Show(w);
        }
    }

    private void SetInteractable(bool on)
    {
        foreach (var b in Buttons)
        {
            b.IsInteractable = on;
        }
    }

    private void Wire(BottomMenuButton? button, Action action)
    {
        if (button == null)
        {
            return;
        }

        // The sound comes first, before the action hides this menu or opens another screen.
        Action clicked = () =>
        {
            AudioManager.PlayButtonClick();
            action();
        };
        button.OnClick.AddListener(clicked);
        _wired.Add((button, clicked));
    }
}
