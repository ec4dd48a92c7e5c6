using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Services;

namespace Kestova.Game.UI;

/// <summary>The close button of a window: a click sounds, then asks for the back action.</summary>
public class UisCloseButton : Button
{
    public override void OnPointerClick(PointerEventData eventData)
    {
        AudioManager.PlayButtonClick();
        UisManager.OnBack(BackPressType.CloseButton);
        base.OnPointerClick(eventData);
    }
}

/// <summary>Lets an irregular button react only inside its collider shape.</summary>
public sealed class UisHitbox : Component, IHitFilter
{
    internal Collider2D? _collider;
    internal RectTransform? _rectTransform;

    public bool IsRaycastLocationValid(Vector2 screenPosition, Camera? eventCamera)
    {
        _collider ??= GetComponent<Collider2D>();
        _rectTransform ??= Transform as RectTransform;
        if (_collider == null || _rectTransform == null)
        {
            return false;
        }

        if (!_rectTransform.ScreenToWorld(screenPosition, out Vector3 world))
        {
            return false;
        }

        return _collider.OverlapPoint(new Vector2(world.X, world.Y));
    }

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider2D>();
        _rectTransform ??= Transform as RectTransform;
    }
}

/// <summary>A full-screen layer the manager fades in before a screen change and out after it.</summary>
public sealed class ScreenBlackoutWidget : UisWidgetColor
{
    public override bool CacheByManager => false;
}

/// <summary>The dimming layer behind windows that ask for it.</summary>
public sealed class WindowBackgroundWidget : UisWidgetColor
{
    public override bool CacheByManager => false;
}
