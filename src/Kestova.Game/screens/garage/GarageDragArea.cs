using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Interface;

namespace Kestova.Game.Screens;

/// <summary>
/// The open floor of the garage screen, behind its menus: one finger or the left mouse button dragged over it turns
/// the garage camera, two fingers pinch it closer or further.
/// </summary>
public sealed class GarageDragArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly Dictionary<int, Vector2> _fingers = new();

    public void OnBeginDrag(PointerEventData eventData) => _fingers[eventData.PointerId] = eventData.Position;

    public void OnDrag(PointerEventData eventData)
    {
        _fingers[eventData.PointerId] = eventData.Position;
        if (_fingers.Count >= 2)
        {
            var two = _fingers.Values.Take(2).ToArray();
            DragDetector.RaisePinch(two[0], two[1]);
            return;
        }

        // The same movement in screen pixels as a drag with the right mouse button.
        DragDetector.RaiseDrag(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => _fingers.Remove(eventData.PointerId);

    protected override void OnDisable() => _fingers.Clear();
}
