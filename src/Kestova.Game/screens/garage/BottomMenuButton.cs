using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// A button of the bottom menus, driven by the pointer itself: a pressed and a normal look (exactly one shown), and
/// a click that counts only while the menu lets it (not during a slide).
/// </summary>
public sealed class BottomMenuButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IInteractableButton
{
    // Design data.
    internal SceneObject? _onGroup;
    internal SceneObject? _offGroup;

    private bool _isPointerDown;

    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks are taken only while true; the menus set it when their slide ends.</summary>
    public bool IsInteractable { get; set; }

    /// <summary>A selected button keeps its look and raises no clicks.</summary>
    public bool IsSelected { get; set; }

    /// <summary>Whether the pressed look is shown.</summary>
    public bool IsPressedLook => _onGroup?.ActiveSelf ?? false;

    public bool IsActive => Enabled && IsActiveAndEnabled && SceneObject.ActiveInHierarchy;

    public bool CanBePressed => IsInteractable && IsActive && !IsSelected;

    public void Configure(SceneObject onGroup, SceneObject offGroup)
    {
        _onGroup = onGroup;
        _offGroup = offGroup;
        Refresh(false);
    }

    public void Refresh(bool e)
    {
        _onGroup?.SetActive(e);
        _offGroup?.SetActive(!e);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsSelected)
        {
            return;
        }

        _isPointerDown = true;
        Refresh(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsSelected)
        {
            return;
        }

        _isPointerDown = false;
        Refresh(false);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (_isPointerDown && !IsSelected)
        {
            Refresh(true);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!IsSelected)
        {
            Refresh(false);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable && IsActive && !IsSelected)
        {
            OnClick.Invoke();
        }
    }

    protected override void OnDisable()
    {
        _isPointerDown = false;
    }
}
