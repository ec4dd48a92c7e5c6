using System.Text;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The plate page: a text field for the picked car's plate; a changed text offers the plate purchase.</summary>
public sealed class CustomPlatesWidget : UisWidgetMove
{
    /// <summary>Most characters a plate holds.</summary>
    public const int CharacterLimit = 8;

    // Design data.
    internal InputField? _label;

    public static event Action<string>? SelectCustomPart;

    public InputField? Field => _label;

    /// <summary>Whether a plate may show this character: Latin capitals, digits, a space or a hyphen.</summary>
    public static bool IsAllowed(char c) => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9') or ' ' or '-';

    /// <summary>
    /// The text as a plate shows it: upper case, only allowed characters, at most <see cref="CharacterLimit"/> of
    /// them, without spaces at the ends. Markup, control characters and other scripts are dropped.
    /// </summary>
    public static string Sanitize(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var sb = new StringBuilder(CharacterLimit);
        foreach (var raw in text)
        {
            var c = char.ToUpperInvariant(raw);
            if (IsAllowed(c) && sb.Length < CharacterLimit)
            {
                sb.Append(c);
            }
        }

        return sb.ToString().Trim();
    }

    public void Configure(InputField label)
    {
        _label = label;
        label.CharacterLimit = CharacterLimit;
        label.UpperCase = true;
        label.CharacterFilter = static (_, c) => IsAllowed(c) ? c : '\0';
    }

    protected override void OnEnable() => _label?.OnEndEdit.AddListener(OnEndEdit);

    protected override void OnDisable() => _label?.OnEndEdit.RemoveListener(OnEndEdit);

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        _label?.SetTextWithoutNotify(Sanitize(GameManager.Car?.SelectedLicense));
    }

    /// <summary>The edit ended: a text that differs from the car's plate offers the purchase, the same text hides it.</summary>
    public void OnEndEdit(string value)
    {
        var text = Sanitize(value);
        if (_label != null && _label.Text != text)
        {
            _label.SetTextWithoutNotify(text);
        }

        var purchase = UisManager.Get<CustomPurchaseWidget>();
        if (text == (GameManager.Car?.SelectedLicense ?? ""))
        {
            if (purchase.StateVisible)
            {
                UisManager.Hide(purchase);
            }
        }
        else if (purchase.StateHidden)
        {
            UisManager.Show(purchase);
        }

        SelectCustomPart?.Invoke(text);
    }
}
