/*
 * Routes the customisation menu's buttons to their pages. OnEnable wires each button to an action
 * and OnDisable takes the wiring off again. Opening a page sets the garage state, hides this menu,
 * then shows the go-back widgets and the page. The strip pages also get a purchase panel and an
 * Initialize call, which the plates page does not. Buttons become clickable after the menu has
 * shown and stop being so before it hides.
 */
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The customisation menu: back, window tint, paint, rims and plates.</summary>
public sealed class BottomCustomizationMenuWidget : UisWidgetMove
{
    // Design data.
    internal BottomMenuButton? _back, _windows, _paint, _rims, _plates;

    /// <summary>
    /// Keeps the exact delegates that were added: each wrapper is a new lambda, and removal needs
    /// the same instance.
    /// </summary>
    private readonly List<(BottomMenuButton Button, Action Action)> _wired = new();

    private IEnumerable<BottomMenuButton> Buttons => new[] { _back, _windows, _paint, _rims, _plates }.OfType<BottomMenuButton>();

    public void Configure(BottomMenuButton back, BottomMenuButton windows, BottomMenuButton paint, BottomMenuButton rims, BottomMenuButton plates)
    {
        (_back, _windows, _paint, _rims, _plates) = (back, windows, paint, rims, plates);
    }

    protected override void OnEnable()
    {
        Wire(_back, () => UisManager.OnBack(BackPressType.CloseButton));
        Wire(_windows, () => OpenPartPage<CustomWindowsWidget>(GarageScreen.GarageState.CustomWindows));
        Wire(_paint, () => OpenPartPage<CustomColorsWidget>(GarageScreen.GarageState.CustomColors));
        Wire(_rims, () => OpenPartPage<CustomRimsWidget>(GarageScreen.GarageState.CustomRims));
        Wire(_plates, OpenPlates);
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
        // Disabling a button clears its pointer flag but not its pressed look, so the look is
        // reset here.
        foreach (var b in Buttons)
        {
            b.Refresh(false);
        }
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        SetInteractable(true);
    }

    protected override void DoBeforeHide()
    {
        base.DoBeforeHide();
        SetInteractable(false);
    }

    private void OpenPartPage<T>(GarageScreen.GarageState state)
        where T : AbstractScrollPickerWidget
    {
        UisManager.Get<GarageScreen>().CurrentState = state;
        UisManager.Hide(this);
        BottomGarageMenuWidget.ShowGoBack();
        UisManager.Show<CustomPurchaseWidget>();
        // Initialize comes before Show because it chooses the ActiveButton, which the strip's
        // DoShow uses to place the frame and scroll, and then clears.
        UisManager.Get<T>().Initialize();
        UisManager.Show<T>();
    }

    private void OpenPlates()
    {
        UisManager.Get<GarageScreen>().CurrentState = GarageScreen.GarageState.CustomLicense;
        UisManager.Hide(this);
        BottomGarageMenuWidget.ShowGoBack();
        UisManager.Show<CustomPlatesWidget>();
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
        // A button that was not configured is skipped, and so never enters the list that OnDisable
        // walks.
        if (button == null)
        {
            return;
        }

        Action clicked = () =>
        {
            AudioManager.PlayButtonClick();
            action();
        };
        button.OnClick.AddListener(clicked);
        _wired.Add((button, clicked));
    }
}
