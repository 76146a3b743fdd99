/*
 * Checks the two static lookups of MouseOverController, one for UI graphics on a given canvas and
 * one for colliders seen by a given camera. Each test builds its scene, then calls PointAt, which
 * moves the unpressed pointer and runs a frame. The lookups take no position and answer for
 * wherever the pointer was last put, so a PointAt has to come before them.
 */
using System.Numerics;
using Quenby.Platform.Physics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Xunit;

namespace Quenby.Game.Tests;

public sealed class PointerLookupTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void PointAt(Vector2 screen)
    {
        _world.Host.Pointer(screen, false);
        _world.Host.Step();
    }

    [Fact]
    public void Over_UI_is_the_topmost_graphic_of_that_canvas_that_takes_the_pointer()
    {
        var canvas = HelperUi.Canvas();
        var back = HelperUi.Rect(canvas, "Back", new Vector2(600, 600));
        back.AddComponent<Image>();
        var front = HelperUi.Rect(canvas, "Front", new Vector2(200, 200));
        front.AddComponent<Image>();
        var label = HelperUi.Rect(canvas, "Label", new Vector2(100, 100));
        // Added last, the label lies over the centre as well, yet Front is expected there: the
        // text does not take the pointer.
        label.AddComponent<Text>().text = "x";
        var centre = HelperUi.ToScreen(back, Vector2.Zero);

        PointAt(centre);
        Assert.Same(front, MouseOverController.GetOverUI(canvas));

        // Offset 250 is inside Back, which reaches 300 from its centre, but outside Front, which
        // reaches 100; the next point, at 400, is outside both.
        PointAt(HelperUi.ToScreen(back, new Vector2(250, 250)));
        Assert.Same(back, MouseOverController.GetOverUI(canvas));

        PointAt(HelperUi.ToScreen(back, new Vector2(400, 0)));
        Assert.Null(MouseOverController.GetOverUI(canvas));
    }

    [Fact]
    public void Over_UI_looks_through_other_canvases_drawn_on_top()
    {
        var canvas = HelperUi.Canvas();
        HelperUi.Rect(canvas, "Mine", new Vector2(400, 400)).AddComponent<Image>();
        var other = HelperUi.Canvas("Popup");
        // The popup is drawn above the first canvas and covers the same point, so each answer
        // depends on the canvas asked about.
        other.GetComponent<Canvas>()!.SortOrder = 10;
        HelperUi.Rect(other, "Cover", new Vector2(400, 400)).AddComponent<Image>();

        PointAt(HelperUi.ToScreen(canvas, Vector2.Zero));

        Assert.Equal("Mine", MouseOverController.GetOverUI(canvas)?.Name);
        Assert.Equal("Cover", MouseOverController.GetOverUI(other)?.Name);
        Assert.Null(MouseOverController.GetOverUI(null));
    }

    [Fact]
    public void Over_object_is_the_nearest_collider_on_the_ray_through_the_pointer()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        Ball("Near", new Vector3(0, 0, 0));
        // Both balls lie on the camera's axis; the ray from z −10 enters Near at z −1 and Far only
        // at z 4.
        Ball("Far", new Vector3(0, 0, 5));
        var centre = new Vector2(540 / 2f, 960 / 2f);

        PointAt(centre);
        Assert.Equal("Near", MouseOverController.GetOverObject(camera)?.Name);

        PointAt(new Vector2(5, 5));
        Assert.Null(MouseOverController.GetOverObject(camera));
        // An object with no Camera gives null instead of throwing.
        Assert.Null(MouseOverController.GetOverObject(new GameObject("No camera")));
    }

    private static void Ball(string name, Vector3 at)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 1f;
    }
}
