using System.Numerics;

namespace Quenby.Platform.UI;

/// <summary>What a pointer event carries: where the pointer is (window pixels), how far it moved, and what was pressed.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels, origin top left, y downward.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic the pointer hit when the event was raised, or null.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>True once the press has turned into a drag.</summary>
    public bool Dragging { get; internal set; }
}

/// <summary>A component told when the pointer is pressed on its object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Told when a press that began on its object ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>Told when a press begins and ends on its object without turning into another object's drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Told as a press on its object moves beyond the drag threshold, every frame it moves, and when it ends.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}
