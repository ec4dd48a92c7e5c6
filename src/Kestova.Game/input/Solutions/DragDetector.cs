/*
 * Tracks up to two pressed pointers in two slots and turns them into drag or pinch notifications
 * once per frame. Pointer events only fill and empty the slots; Update compares positions and
 * raises the notifications.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;

namespace Kestova.Game.Interface;

/// <summary>
/// The invisible full-screen gesture surface: one finger dragging reports its movement every frame, two fingers
/// report a pinch; a third finger is ignored.
/// </summary>
public sealed partial class DragDetector : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// The event object itself is kept, and Update rereads its Position to see movement.
    /// </summary>
    private PointerEventData? _slot1;
    private PointerEventData? _slot2;
    private Vector2 _last1;
    private Vector2 _last2;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_slot1 == null)
        {
            _slot1 = eventData;
            _last1 = eventData.Position;
        }
        else if (_slot2 == null)
        {
            _slot2 = eventData;
            _last2 = eventData.Position;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_slot1 != null && _slot1.PointerId == eventData.PointerId) _slot1 = null;
        else if (_slot2 != null && _slot2.PointerId == eventData.PointerId) _slot2 = null;
    }

    protected override void OnDisable()
    {
        _slot1 = null;
        _slot2 = null;
    }

    protected override void Update()
    {
        // With two fingers down but no pinch listeners, the first slot still drags.
        if (_slot1 != null && _slot2 != null && HasPinchListeners)
        {
            RaisePinch(_slot1.Position, _slot2.Position);
        }
        else if (HasDragListeners && (_slot1 ?? _slot2) is { } pointer)
        {
            var last = ReferenceEquals(pointer, _slot1) ? _last1 : _last2;
            RaiseDrag(pointer.Position - last);
        }
        // Refreshed during a pinch too, so when one finger lifts, the other's drag continues from
        // its latest position without a jump.
        if (_slot1 != null) _last1 = _slot1.Position;
        if (_slot2 != null) _last2 = _slot2.Position;
    }
}
