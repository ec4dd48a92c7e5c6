using System.Collections;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// A horizontal strip of item buttons with a selection frame, built once from a template button and refreshed on
/// every later opening; it recentres on the selected item each time it shows. The car picker and the customisation
/// pages are strips.
/// </summary>
public abstract class AbstractScrollPickerWidget : UisWidgetMove
{
    // Design data.
    internal RectTransform? _gridParent;
    internal RectTransform? _grid;
    internal RectTransform? _outline;
    internal Func<RectTransform, AbstractScrollPickerButton>? _buttonFactory;
    internal Vector2 _outlineOffset;
    internal int _gridSpace = 24;
    internal int _gridElementWidth = 220;

    protected Dictionary<int, bool> _boughtItems = new();

    public bool IsInitialized { get; private set; }

    public int SelectedId { get; protected set; }

    public int PanelWidth { get; private set; }

    public AbstractScrollPickerButton? ActiveButton { get; protected set; }

    public IReadOnlyDictionary<int, bool> BoughtItems => _boughtItems;

    /// <summary>The strip (its anchored position scrolls it).</summary>
    public RectTransform? Grid => _grid;

    public RectTransform? Outline => _outline;

    protected abstract int ItemsInGridCount { get; }

    protected abstract int InitialSelectedId { get; }

    protected abstract Action<int>? SelectAction { get; }

    /// <summary>The strip's parts; <paramref name="buttonFactory"/> builds one item button under the strip (the layout's template).</summary>
    public void Configure(RectTransform gridParent, RectTransform grid, RectTransform outline, Func<RectTransform, AbstractScrollPickerButton> buttonFactory, Vector2 outlineOffset, int gridSpace, int gridElementWidth)
    {
        (_gridParent, _grid, _outline, _buttonFactory, _outlineOffset, _gridSpace, _gridElementWidth) = (gridParent, grid, outline, buttonFactory, outlineOffset, gridSpace, gridElementWidth);
    }

    /// <summary>The buttons of the strip, in order.</summary>
    public IEnumerable<AbstractScrollPickerButton> Buttons
        => _grid == null ? [] : _grid.Children.Select(c => c.SceneObject.GetComponent<AbstractScrollPickerButton>()).OfType<AbstractScrollPickerButton>().Where(b => !b.IsDestroyed);

    /// <summary>Builds the strip the first time, afterwards refreshes its padlocks; then announces the selection.</summary>
    public void Initialize()
    {
        _boughtItems = InitializeBoughtItems();
        SelectedId = InitialSelectedId;
        if (IsInitialized)
        {
            foreach (var button in Buttons)
            {
                button.RefreshBought(_boughtItems.TryGetValue(button.Id, out var bought) && bought);
                TakeAsActive(button);
            }
        }
        else
        {
            InitializeFirstTime();
            PanelWidth = (int)(_gridParent?.Rect.Width ?? 0f);
            if (_grid != null)
            {
                var count = ItemsInGridCount;
                _grid.SizeDelta = new Vector2(Math.Max(0, (count * (_gridSpace + _gridElementWidth)) - _gridSpace), _grid.SizeDelta.Y);
            }

            IsInitialized = true;
        }

        if (SelectedId > 0 && SelectAction is { } select)
        {
            select(SelectedId);
        }
    }

    /// <summary>A new button for item <paramref name="id"/>, made by the layout's template and placed in the strip.</summary>
    protected AbstractScrollPickerButton? InstantiateButton(int id)
    {
        if (_buttonFactory == null || _grid == null)
        {
            return null;
        }

        var index = Buttons.Count();
        var button = _buttonFactory(_grid);
        button.SceneObject.Name = "PickButton_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        button.Initialize(id, _grid, _boughtItems.TryGetValue(id, out var bought) && bought);
        if (button.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2((index * (_gridSpace + _gridElementWidth)) + (_gridElementWidth / 2f), 0f);
        }

        TakeAsActive(button);
        return button;
    }

    protected virtual void DoShowWhenActiveButtonNotNull()
    {
    }

    /// <summary>The base step of a tap: the item is selected and the frame moves onto it.</summary>
    public virtual void ButtonClickCallback(int id, Vector2 position)
    {
        SelectedId = id;
        if (_outline != null)
        {
            _outline.AnchoredPosition = position + _outlineOffset;
        }
    }

    protected abstract Dictionary<int, bool> InitializeBoughtItems();

    protected abstract void InitializeFirstTime();

    protected override IEnumerator DoShow()
    {
        if (ActiveButton is { } active && active.Transform is RectTransform rect)
        {
            SelectedId = active.Id;
            if (_outline != null)
            {
                _outline.AnchoredPosition = rect.AnchoredPosition + _outlineOffset;
            }

            if (_grid != null && _grid.SizeDelta.X > PanelWidth)
            {
                var x = rect.AnchoredPosition.X;
                var width = _grid.SizeDelta.X;
                var h = (int)(PanelWidth * 0.5f);
                _grid.AnchoredPosition = x < h ? Vector2.Zero : x > width - h ? new Vector2(PanelWidth - width, 0f) : new Vector2(h - x, 0f);
            }

            DoShowWhenActiveButtonNotNull();
            ActiveButton = null;
        }

        yield return base.DoShow();
    }

    private void TakeAsActive(AbstractScrollPickerButton button)
    {
        if (ActiveButton == null && (button.Id == SelectedId || SelectedId == 0))
        {
            ActiveButton = button;
            SelectedId = button.Id;
        }
    }
}
