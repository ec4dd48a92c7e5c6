using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Screens.Economy;

/// <summary>
/// Asks the player to confirm a price. The purchase runs only after a confirmed close, once the
/// window is off the screen, and at most once per showing; rejecting or backing out runs nothing.
/// </summary>
public sealed class ConfirmPaymentWindow : UisWindowMove
{
    // Layout data.
    internal Button? _yes;
    internal Button? _no;
    internal TextBinder? _messageBinder;

    private int _currency1;
    private int _currency2;

    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.Toolbars();

    /// <summary>The cash to be spent.</summary>
    public int Bind_Currency1
    {
        get => _currency1;
        private set
        {
            _currency1 = value;
            OnBindablePropertyChanged(nameof(Bind_Currency1), value);
        }
    }

    /// <summary>The gold to be spent.</summary>
    public int Bind_Currency2
    {
        get => _currency2;
        private set
        {
            _currency2 = value;
            OnBindablePropertyChanged(nameof(Bind_Currency2), value);
        }
    }

    /// <summary>What runs after a confirmed close.</summary>
    public Action? BuyAction { get; private set; }

    public bool BuyOnClose { get; private set; }

    public static ulong OwnedCurrency1 => GameConfig.Instance.Profile.Inventory.Currency1ReadOnly;

    public static ulong OwnedCurrency2 => GameConfig.Instance.Profile.Inventory.Currency2ReadOnly;

    /// <summary>Sets the price and the purchase; the caller then shows the window.</summary>
    public void Prepare(int cur1, int cur2, Action? buyAction)
    {
        Bind_Currency1 = cur1;
        Bind_Currency2 = cur2;
        BuyAction = buyAction;
    }

    public override void OnAwake()
    {
        DialogWidgets.Wire(_yes, ConfirmPayment);
        DialogWidgets.Wire(_no, RejectPayment);
        base.OnAwake();
    }

    public void ConfirmPayment()
    {
        BuyOnClose = true;
        OnBack(BackPressType.Other);
    }

    public void RejectPayment()
    {
        BuyOnClose = false;
        OnBack(BackPressType.Other);
    }

    public override void OnBack(BackPressType btn)
    {
        if (btn != BackPressType.Other)
        {
            BuyOnClose = false;
        }

        base.OnBack(btn);
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        EconomyWindows.BlockToolbars(true);
        if (_yes != null)
        {
            _yes.Interactable = OwnedCurrency1 >= (ulong)Math.Max(0, Bind_Currency1) && OwnedCurrency2 >= (ulong)Math.Max(0, Bind_Currency2);
        }

        var code = Bind_Currency1 > 0 && Bind_Currency2 > 0 ? "confpay_message_c1_c2"
            : Bind_Currency1 > 0 ? "confpay_message_c1"
            : Bind_Currency2 > 0 ? "confpay_message_c2"
            : null;
        if (code != null)
        {
            _messageBinder?.SetTranslationCode(code);
        }
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        EconomyWindows.BlockToolbars(false);
        var action = BuyOnClose ? BuyAction : null;
        BuyAction = null;
        Bind_Currency1 = 0;
        Bind_Currency2 = 0;
        BuyOnClose = false;
        action?.Invoke();
    }
}
