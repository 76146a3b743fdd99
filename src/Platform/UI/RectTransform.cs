using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (a fraction of its own), a size relative to the anchors and an anchored
/// position (from the anchors' reference point to the pivot). Canvas units, y upward.
/// </summary>
/// <remarks>
/// The object's <see cref="Transform.LocalPosition"/> always follows: it is the pivot's position
/// from the parent's pivot. Code that moves the transform (tweens, screens) moves the anchored
/// position with it, and when the parent changes size (the window is resized) the object keeps its
/// place relative to its anchors. Rotation (about z) and scale come from the transform.
/// </remarks>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private bool _anchoredPending;
    private int _syncedVersion = NeverSynced;
    private const int NeverSynced = int.MinValue;

    // Written by the layout pass of the canvas, read by hit tests and drawing in the same frame.
    internal Matrix3x2 ScreenMatrix = Matrix3x2.Identity;
    internal UIRect LaidOutRect;
    internal int LaidOutPass = -1;
    // The clip index this object's children were laid out under.
    internal int LaidOutChildClip = -1;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0,0 bottom left, 1,1 top right).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            var keep = BeginReanchor();
            _anchorMin = value;
            EndReanchor(keep);
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            var keep = BeginReanchor();
            _anchorMax = value;
            EndReanchor(keep);
        }
    }

    /// <summary>The point of this rectangle that its position names and that it turns and scales about, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            var keep = BeginReanchor();
            _pivot = value;
            EndReanchor(keep);
        }
    }

    /// <summary>Size beyond the distance between the anchors; with both anchors at one point it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Transform.NoteUIMove();
        }
    }

    /// <summary>Position of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => CurrentAnchored(ParentRect());
        set
        {
            Transform.NoteUIMove();
            _anchored = value;
            _anchoredPending = true;
            Sync(ParentRect());
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot), from the parent's current size.</summary>
    public UIRect Rect => LocalRect(ParentRect());

    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect().Size;
        _sizeDelta = size - (_anchorMax - _anchorMin) * parent;
        Transform.NoteUIMove();
    }

    /// <summary>Anchors to all four edges of the parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = Half;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Places a fixed-size rectangle at one anchor point of the parent (pivot at the same fraction).</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Turns a window pixel into this rectangle's own space (origin at the pivot, y upward).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var m = ComputeScreenMatrix();
        return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;
    }

    /// <summary>Turns a point of this rectangle's own space into window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, ComputeScreenMatrix());

    /// <summary>True when the window pixel falls inside the rectangle as it is now placed.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>The window-pixel bounds of the rectangle as it is now placed.</summary>
    public UIRect ScreenBounds
    {
        get
        {
            var m = ComputeScreenMatrix();
            var r = Rect;
            return UIRect.Bounds(Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
                Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.XMin, r.YMax), m));
        }
    }

    /// <summary>The parent's rectangle in the parent's own space; the canvas size for a canvas's children.</summary>
    internal UIRect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent is null) return UIRect.Empty;
        var prt = parent.GameObject.GetComponent<RectTransform>();
        return prt is null ? UIRect.Empty : prt.Rect;
    }

    /// <summary>This rectangle in its own space for a given parent rectangle.</summary>
    internal UIRect LocalRect(in UIRect parent)
    {
        if (RootCanvas() is { } canvas)
        {
            var s = canvas.Size;
            return new UIRect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
        }
        var size = (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        return new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The canvas when this is the root object of a canvas (whose rectangle is the canvas itself).</summary>
    internal Canvas? RootCanvas() => Transform.Parent is null ? GameObject.GetComponent<Canvas>() : null;

    private Vector2 AnchorReference(in UIRect parent)
    {
        var min = parent.Min + _anchorMin * parent.Size;
        var max = parent.Min + _anchorMax * parent.Size;
        return min + _pivot * (max - min);
    }

    private Vector2 CurrentAnchored(in UIRect parent)
    {
        if (_anchoredPending) return _anchored;
        var t = Transform;
        var local = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        if (_syncedVersion == NeverSynced)
            return local == Vector2.Zero ? _anchored : local - AnchorReference(parent);
        return t.Version == _syncedVersion ? _anchored : local - AnchorReference(parent);
    }

    /// <summary>
    /// Makes the anchored position and the transform agree: whichever changed last wins, and an
    /// unchanged anchored position follows a parent that changed size.
    /// </summary>
    internal void Sync(in UIRect parent)
    {
        if (Transform.Parent is null) return;
        var t = Transform;
        if (!_anchoredPending) _anchored = CurrentAnchored(parent);
        var want = AnchorReference(parent) + _anchored;
        var local = t.LocalPosition;
        if (local.X != want.X || local.Y != want.Y) t.LocalPosition = new Vector3(want.X, want.Y, local.Z);
        _syncedVersion = t.Version;
        _anchoredPending = false;
    }

    // Changing anchors or the pivot keeps the anchored position, so the object moves with its anchors.
    private Vector2 BeginReanchor() => CurrentAnchored(ParentRect());

    private void EndReanchor(Vector2 anchored)
    {
        Transform.NoteUIMove();
        _anchored = anchored;
        _anchoredPending = true;
        Sync(ParentRect());
    }

    /// <summary>Pixels from this object's space, computed now from the transforms up to the canvas.</summary>
    internal Matrix3x2 ComputeScreenMatrix() => UILayout.ComputeScreenMatrix(Transform);
}
