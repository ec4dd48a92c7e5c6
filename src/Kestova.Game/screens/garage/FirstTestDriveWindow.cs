using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>A new player's first offer: a free test drive of a fine car before the first car of their own.</summary>
public sealed class FirstTestDriveWindow : UisWindowMove
{
    // Design data.
    internal int _testDriveCarId = 5;
    internal Image? _car;
    internal Button? _unlockCar;

    private bool _unlocked;

    public int TestDriveCarId => _testDriveCarId;

    public bool Unlocked => _unlocked;

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget");

    public void Configure(int testDriveCarId, Image car, Button unlockCar)
    {
        (_testDriveCarId, _car, _unlockCar) = (testDriveCarId, car, unlockCar);
    }

    public override void OnAwake()
    {
        base.OnAwake();
        _unlockCar?.OnClick.AddListener(CallTestDrive);
    }

    /// <summary>Back closes the window only once the drive was taken.</summary>
    public override void OnBack(BackPressType btn)
    {
        if (_unlocked)
        {
            base.OnBack(btn);
        }
    }

    public void CallTestDrive()
    {
        if (_unlocked)
        {
            return;
        }

        _unlocked = true;
        AudioManager.PlayButtonClick();
        var vars = GameConfig.Instance.Profile.Variables;
        vars.PickedCarIdBackup = vars.PickedCarId;
        vars.PickedCarId = (byte)_testDriveCarId;
        vars.LastPickedGameMode = (byte)GameManager.GameModeType.TestDrive;
        vars.LastPickedStage = 1;
        vars.LastPickedLevel = 1;
        GameConfig.SaveProfile();
        UisManager.Get<GarageScreen>().CurrentState = GarageScreen.GarageState.None;
        UisByName.Show("GameScreen");
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();

        // The car's picture is drawn when the window first opens, not while the game starts.
        if (_car != null)
        {
            _car.Sprite = PickCarButton.Thumbnail(_testDriveCarId);
        }

        ToolbarLinks.BlockToolbars(true);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        ToolbarLinks.BlockToolbars(false);
    }
}
