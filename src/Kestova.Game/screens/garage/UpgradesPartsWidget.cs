/*
 * Holds which of the four upgrade kinds is selected and tells the rest of the upgrades page about
 * it. A button click, or the widget being shown, goes through SelectUpgrade, which moves the frame
 * and raises the static UpgradeChanged event that UpgradesPurchaseWidget listens to. The levels
 * are read from the player's car record and setup each time, not stored here, so after a purchase
 * RefreshBindings must be called to announce the new value.
 */
using System.Numerics;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>Arguments of an upgrade selection.</summary>
public sealed class UpgradePartsArgs(UpgradeType upgrade) : EventArgs
{
    public UpgradeType Upgrade { get; } = upgrade;
}

public delegate void UpgradePartsEventHandler(object sender, UpgradePartsArgs args);

/// <summary>The four upgrade kinds of the upgrades page with their levels; one is selected and framed.</summary>
public sealed class UpgradesPartsWidget : UisWidgetMove
{
    /// <summary>Width of one upgrade slot.</summary>
    public const float SlotWidth = 170f;

    // Design data.
    internal Button? _upgrSpeed, _upgrAcceleration, _upgrBrakes, _upgrTurning;
    /// <summary>
    /// Frame around the selected slot, moved by SelectUpgrade.
    /// </summary>
    internal RectTransform? _outline;

    /// <summary>
    /// The exact delegates given to the buttons. Wire makes a new lambda on each call, so OnDisable
    /// can only remove a listener by keeping the one that was added.
    /// </summary>
    private readonly List<(Button Button, Action Action)> _wired = new();

    /// <summary>
    /// Static, so it outlives any one widget: a subscriber must unsubscribe when it is disabled or
    /// it stays referenced and keeps being called.
    /// </summary>
    public static event UpgradePartsEventHandler? UpgradeChanged;

    public UpgradeType SelectedUpgrade { get; private set; } = UpgradeType.Speed;

    [BindableProperty]
    public int Bind_SpeedCurrent => Level(UpgradeType.Speed);

    [BindableProperty]
    public int Bind_SpeedMax => Max(UpgradeType.Speed);

    [BindableProperty]
    public int Bind_AccelerationCurrent => Level(UpgradeType.Acceleration);

    [BindableProperty]
    public int Bind_AccelerationMax => Max(UpgradeType.Acceleration);

    [BindableProperty]
    public int Bind_BrakesCurrent => Level(UpgradeType.Brakes);

    [BindableProperty]
    public int Bind_BrakesMax => Max(UpgradeType.Brakes);

    [BindableProperty]
    public int Bind_TurningCurrent => Level(UpgradeType.Turning);

    [BindableProperty]
    public int Bind_TurningMax => Max(UpgradeType.Turning);

    public RectTransform? Frame => _outline;

    public void Configure(Button speed, Button acceleration, Button brakes, Button turning, RectTransform outline)
    {
        (_upgrSpeed, _upgrAcceleration, _upgrBrakes, _upgrTurning, _outline) = (speed, acceleration, brakes, turning, outline);
    }

    /// <summary>
    /// Raises the event even when the kind is already selected; DoBeforeShow relies on this to
    /// bring listeners up to date.
    /// </summary>
    public void SelectUpgrade(UpgradeType t)
    {
        SelectedUpgrade = t;
        if (_outline != null)
        {
            // Slots lie side by side in the order of the enum's numbers: a kind with value 2 puts
            // the frame at 170 * 2 = 340. Reordering the enum would move the frame to the wrong
            // button.
            _outline.AnchoredPosition = new Vector2(SlotWidth * (int)t, 0f);
        }

        UpgradeChanged?.Invoke(this, new UpgradePartsArgs(t));
    }

    /// <summary>Announces the selected upgrade's new level.</summary>
    public void RefreshBindings()
    {
        var name = SelectedUpgrade switch
        {
            UpgradeType.Speed => nameof(Bind_SpeedCurrent),
            UpgradeType.Acceleration => nameof(Bind_AccelerationCurrent),
            UpgradeType.Brakes => nameof(Bind_BrakesCurrent),
            _ => nameof(Bind_TurningCurrent),
        };
        // Only the current level is announced, since buying an upgrade does not change the
        // maximum.
        OnBindablePropertyChanged(name, Level(SelectedUpgrade));
    }

    protected override void OnEnable()
    {
        Wire(_upgrSpeed, UpgradeType.Speed);
        Wire(_upgrAcceleration, UpgradeType.Acceleration);
        Wire(_upgrBrakes, UpgradeType.Brakes);
        Wire(_upgrTurning, UpgradeType.Turning);
    }

    protected override void OnDisable()
    {
        foreach (var (button, action) in _wired)
        {
            button.OnClick.RemoveListener(action);
        }

        // Emptied so the next enable starts a fresh list and old pairs are not removed again.
        _wired.Clear();
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        SelectUpgrade(SelectedUpgrade);
    }

    /// <summary>
    /// 0 while the player has no current car.
    /// </summary>
    private static int Level(UpgradeType t) => GameManager.Car is { } car ? UpgradeLevels.Get(car, t) : 0;

    private static int Max(UpgradeType t) => GameManager.CarSetup?.GetMaxLevel(t) ?? 0;

    private void Wire(Button? button, UpgradeType t)
    {
        if (button == null)
        {
            return;
        }

        // Captures this call's own t, so each button selects its own kind.
        Action clicked = () =>
        {
            AudioManager.PlayButtonClick();
            SelectUpgrade(t);
        };
        button.OnClick.AddListener(clicked);
        _wired.Add((button, clicked));
    }
}
