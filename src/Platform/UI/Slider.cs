using System.Numerics;

namespace Quenby.Platform.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle stretched from the start
/// and a handle at the value; pressing or dragging on it sets the value from the pointer.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;

    // The value follows the pointer exactly, so the slider does not shrink while held.
    public Slider() => PressScale = 1f;

    private float _min;
    private float _max = 1f;

    /// <summary>The rectangle stretched from the start to the value, or null.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>The rectangle placed at the value, or null.</summary>
    public RectTransform? handleRect { get; set; }

    public SliderDirection direction { get; set; }

    public bool wholeNumbers { get; set; }

    public UIEvent<float> onValueChanged { get; } = new();

    public float minValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * value;
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        UpdateVisuals();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    void IDragHandler.OnBeginDrag(PointerEventData e) => SetFromPointer(e.Position);
    void IDragHandler.OnDrag(PointerEventData e) => SetFromPointer(e.Position);
    void IDragHandler.OnEndDrag(PointerEventData e) { }

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable || GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var local = rt.ScreenToLocal(screen);
        var r = rt.Rect;
        float t = direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.XMin) / r.Width,
            SliderDirection.RightToLeft => (r.XMax - local.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.YMin) / r.Height,
            _ => (r.YMax - local.Y) / r.Height,
        };
        if (float.IsFinite(t)) normalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = fillRect.AnchorMin;
            var max = fillRect.AnchorMax;
            if (horizontal) { min.X = reverse ? 1 - t : 0; max.X = reverse ? 1 : t; }
            else { min.Y = reverse ? 1 - t : 0; max.Y = reverse ? 1 : t; }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect is not null)
        {
            float at = reverse ? 1 - t : t;
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            if (horizontal) { min.X = at; max.X = at; }
            else { min.Y = at; max.Y = at; }
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }
}
