using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>
/// A scroll view: dragging on it (or the wheel over it) moves its content rectangle inside its
/// own rectangle, which a <see cref="Mask"/> on the same object clips; the content stops at its edges.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler
{
    /// <summary>The moving child.</summary>
    public RectTransform? content { get; set; }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;

    // The content follows the pointer from where the press began, so the movement taken up by
    // the drag threshold is not lost.
    void IDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (content is null) return;
        _dragStartContent = content.AnchoredPosition;
        _dragStartPointer = e.PressPosition;
        DragTo(e.Position);
    }

    void IDragHandler.OnDrag(PointerEventData e) => DragTo(e.Position);

    void IDragHandler.OnEndDrag(PointerEventData e) { }

    private void DragTo(Vector2 pointer)
    {
        if (content is null || GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var m = rt.ComputeScreenMatrix();
        float scale = new Vector2(m.M11, m.M12).Length();
        if (scale <= 0) return;
        var moved = pointer - _dragStartPointer;
        // Window pixels to canvas units: y flips (pixels grow downward).
        var target = _dragStartContent + new Vector2(moved.X, -moved.Y) / scale;
        ScrollBy(target - content.AnchoredPosition);
    }

    protected internal override void OnFrame()
    {
        var wheel = Runtime.Engine.Current.Input.Scroll;
        if (wheel == Vector2.Zero || GameObject.GetComponent<RectTransform>() is not { } rt) return;
        if (!rt.ContainsScreenPoint(Runtime.Engine.Current.Input.PointerPosition)) return;
        ScrollBy(new Vector2(-wheel.X, -wheel.Y) * scrollSensitivity);
    }

    /// <summary>Moves the content by canvas units, keeping it over the view.</summary>
    public void ScrollBy(Vector2 move)
    {
        if (content is null || GameObject.GetComponent<RectTransform>() is not { } view) return;
        if (!horizontal) move.X = 0;
        if (!vertical) move.Y = 0;
        var pos = content.AnchoredPosition + move;
        content.AnchoredPosition = pos;
        // Clamp: the content may not leave a gap inside the view where it is larger than the view.
        var v = view.Rect;
        var c = content.Rect;
        var at = new Vector2(content.Transform.LocalPosition.X, content.Transform.LocalPosition.Y);
        Vector2 fix = Vector2.Zero;
        fix.X = Clamp1(at.X + c.XMin, at.X + c.XMax, v.XMin, v.XMax, alignMin: true);
        fix.Y = Clamp1(at.Y + c.YMin, at.Y + c.YMax, v.YMin, v.YMax, alignMin: false);
        if (fix != Vector2.Zero) content.AnchoredPosition = pos + fix;
    }

    // Content smaller than the view sits at its start: the left edge, or the top (y grows upward).
    private static float Clamp1(float cMin, float cMax, float vMin, float vMax, bool alignMin)
    {
        if (cMax - cMin <= vMax - vMin) return alignMin ? vMin - cMin : vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }
}
