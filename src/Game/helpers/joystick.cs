using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// An on-screen stick inside a UI rectangle: a drag on the rectangle moves the knob (at most
/// <see cref="max_R"/> from the centre) and sets a unit direction, which is sent every frame as
/// "JoyStick". The drag events of the rectangle reach it because it sits on that rectangle.
/// </summary>
public sealed class joystick : Component, IDragHandler
{
    /// <summary>The event sent every frame with the direction (a 2-vector).</summary>
    public const string JoyStickEvent = "JoyStick";

    /// <summary>The canvas of the object named "Canvas", found before the first frame.</summary>
    public Canvas? cs;

    /// <summary>The knob, a child of the joystick's rectangle.</summary>
    public GameObject? stick;

    /// <summary>Radius of the knob's travel in the rectangle's local units.</summary>
    public float max_R = 80f;

    private Vector2 touch_dir;

    /// <summary>Unit direction of the drag, or zero.</summary>
    public Vector2 dir => touch_dir;

    protected override void OnFirstFrame()
    {
        cs = Engine.Current.Scene.FindByName("Canvas")?.GetComponent<Canvas>();
        PlaceStick(Vector2.Zero);
        touch_dir = Vector2.Zero;
    }

    protected override void OnFrame() => EventMgr.Instance.Emit(JoyStickEvent, touch_dir);

    /// <summary>Follows the pointer: the direction towards it, the knob under it up to the travel's edge.</summary>
    public void on_stick_drag()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        var p = rect.ScreenToLocal(Engine.Current.Input.PointerPosition);
        float length = p.Length();
        if (length <= 0f)
        {
            touch_dir = Vector2.Zero;
            return;
        }
        touch_dir = p / length;
        if (length >= max_R) p = touch_dir * max_R;
        PlaceStick(p);
    }

    /// <summary>Lets go: the knob returns to the centre and the direction to zero.</summary>
    public void on_stick_end_drag()
    {
        PlaceStick(Vector2.Zero);
        touch_dir = Vector2.Zero;
    }

    private void PlaceStick(Vector2 local)
    {
        if (stick is null) return;
        var t = stick.Transform;
        t.LocalPosition = new Vector3(local.X, local.Y, t.LocalPosition.Z);
    }

    void IDragHandler.OnBeginDrag(PointerEventData e) => on_stick_drag();

    void IDragHandler.OnDrag(PointerEventData e) => on_stick_drag();

    void IDragHandler.OnEndDrag(PointerEventData e) => on_stick_end_drag();
}
