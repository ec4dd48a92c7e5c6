using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>A new player's first car, given for free once the first test drive is over.</summary>
public sealed class CollectFirstCarWindow : UisWindowMove
{
    // Design data.
    internal int _firstCarId = 1;
    internal Image? _car;
    internal Button? _unlockCar;

    private bool _unlocked;

    public int FirstCarId => _firstCarId;

    public bool Unlocked => _unlocked;

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget");

    public void Configure(int firstCarId, Image car, Button unlockCar)
    {
        (_firstCarId, _car, _unlockCar) = (firstCarId, car, unlockCar);
    }

    public override void OnAwake()
    {
        base.OnAwake();
        _unlockCar?.OnClick.AddListener(CallCollectReward);
    }

    public override void OnBack(BackPressType btn)
    {
        if (_unlocked)
        {
            base.OnBack(btn);
        }
    }

    /// <summary>Gives the first car (once), picks it, saves, shows it in the garage and closes.</summary>
    public void CallCollectReward()
    {
        if (_unlocked)
        {
            return;
        }

        _unlocked = true;
        AudioManager.PlayButtonClick();
        var hub = GameConfig.Instance;
        if (hub.Profile.GetCar(_firstCarId) == null)
        {
            hub.UnlockCar(_firstCarId);
            Progress.ReportProgress(new UnlockCar(0, 0, _firstCarId));
        }

        var vars = hub.Profile.Variables;
        vars.PickedCarId = (byte)_firstCarId;
        vars.LastPickedGameMode = (byte)GameManager.GameModeType.TimeAttack;
        vars.LastPickedStage = 1;
        vars.LastPickedLevel = 1;
        GameConfig.SaveProfile();
        UisManager.Get<GarageScreen>().LoadCar(_firstCarId);
        UisManager.OnBack(BackPressType.CloseButton);
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();

        // The car's picture is drawn when the window first opens, not while the game starts.
        if (_car != null)
        {
            _car.Sprite = PickCarButton.Thumbnail(_firstCarId);
        }

        ToolbarLinks.BlockToolbars(true);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        ToolbarLinks.BlockToolbars(false);
    }
}
