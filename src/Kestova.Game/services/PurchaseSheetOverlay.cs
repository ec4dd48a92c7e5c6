/*
 * Asks the player to confirm or refuse a purchase and passes the decision to a callback. The
 * widgets are built once in code; each Ask then stores the callback, refills the texts and
 * activates the scene object. Keys polled in Update and clicks on the two buttons all end in
 * Close, which hides the sheet and reports true for buy or false for cancel.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.UI;
using Kestova.Game.Localization;

namespace Kestova.Game.Services;

/// <summary>
/// The sandbox store's purchase sheet: the product, its price in the player's currency, and
/// buy or cancel. Enter or the gamepad's lower face button buys, Escape or the right one cancels. It answers once.
/// </summary>
public sealed class PurchaseSheetOverlay : Behaviour, IPurchaseSheet
{
    private static PurchaseSheetOverlay? _instance;

    private Label _store = null!;
    private Label _note = null!;
    private Label _title = null!;
    private Label _price = null!;
    /// <summary>
    /// Doubles as the open flag: Ask sets it, Close clears it, and null means no question is
    /// pending.
    /// </summary>
    private Action<bool>? _answer;

    /// <summary>The sheet, made on first use and kept for the run.</summary>
    public static PurchaseSheetOverlay Instance
    {
        get
        {
            // The static reference can outlast its scene object, so a destroyed sheet is built
            // anew instead of being reused.
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = Build();
            }

            return _instance;
        }
    }

    public bool IsOpen => _answer is not null;

    public Button BuyButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    /// <summary>
    /// The title is a localization key, while the price is shown as the product supplies it.
    /// Captions are translated on each call because the same sheet serves later purchases, when the
    /// language may differ.
    /// </summary>
    public void Ask(StoreProduct product, string title, Action<bool> answer)
    {
        _answer = answer;
        _title.Text = "<b>" + Localizer.Translate(title) + "</b>";
        _price.Text = "<b>" + product.LocalizedPriceString + "</b>";
        _store.Text = "<b>" + Localizer.Translate("sbx_store_name") + "</b>";
        _note.Text = Localizer.Translate("sbx_test_note");
        ServiceUi.SetButtonText(BuyButton, "sbx_buy");
        ServiceUi.SetButtonText(CancelButton, "sbx_cancel");
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        // Buy is tested first, so it wins if both inputs arrive in the same frame.
        if (Input.GetKeyDown(Key.Enter) || Input.GetButtonDown(GamepadButton.South))
        {
            Close(true);
        }
        else if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.East))
        {
            Close(false);
        }
    }

    private void Close(bool confirmed)
    {
        // The callback is taken and cleared before it runs, so it may call Ask again without the
        // new question being wiped or hidden. A second Close finds null and reports nothing.
        var answer = _answer;
        _answer = null;
        SceneObject.SetActive(false);
        answer?.Invoke(confirmed);
    }

    private static PurchaseSheetOverlay Build()
    {
        var canvas = ServiceUi.Canvas("PurchaseSheet");
        var t = canvas.Transform;
        ServiceUi.Dim(t);
        var panel = ServiceUi.Box(t, "Panel", ServiceUi.Panel, new Vector2(860, 560)).Transform;
        ServiceUi.Box(panel, "Header", ServiceUi.PanelEdge, new Vector2(820, 84), new Vector2(0, 218));
        var sheet = canvas.AddComponent<PurchaseSheetOverlay>();
        // The labels start empty because Ask fills them before the sheet is shown.
        sheet._store = ServiceUi.Text(panel, "Store", "", 30, new Vector2(780, 60), new Vector2(0, 218), ServiceUi.TextDim);
        sheet._title = ServiceUi.Text(panel, "Product", "", 52, new Vector2(780, 80), new Vector2(0, 110));
        sheet._price = ServiceUi.Text(panel, "Price", "", 64, new Vector2(780, 90), new Vector2(0, 10), ServiceUi.Accent);
        sheet._note = ServiceUi.Text(panel, "Note", "", 26, new Vector2(780, 50), new Vector2(0, -72), ServiceUi.TextDim);
        // Centres 390 apart and widths of 340 leave a gap of 50 between the buttons.
        sheet.CancelButton = ServiceUi.Button(panel, "Cancel", "sbx_cancel", ServiceUi.Neutral, new Vector2(340, 100), new Vector2(-195, -190));
        sheet.BuyButton = ServiceUi.Button(panel, "Buy", "sbx_buy", ServiceUi.Positive, new Vector2(340, 100), new Vector2(195, -190));
        sheet.CancelButton.OnClick.AddListener(() => sheet.Close(false));
        sheet.BuyButton.OnClick.AddListener(() => sheet.Close(true));
        return sheet;
    }
}
