using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// One pointer's event as a UI handler sees it. Positions are window pixels, origin top left;
/// <see cref="Rect"/> is the target's window rectangle (the box around it when turned).
/// </summary>
public readonly record struct PointerEvent(
    int Id,
    Vector2 Position,
    Vector2 Delta,
    Vector2 PressPosition,
    RectF Rect,
    GameObject Target,
    bool Canceled = false);

/// <summary>
/// Implemented by a behaviour to receive pointers that come down on its object (or on a child of it
/// that is not a widget itself): the steering wheel, touch pads.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>
/// The pointer that came down on this object lifted (wherever it is now), or was taken away without
/// the player lifting it (<see cref="PointerEvent.Canceled"/>: focus lost, handed to a scroll strip).
/// </summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>The pointer that came down on this object moved while held (once per frame in which it moved).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
