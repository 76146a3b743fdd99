/*
 * Exercises the joystick on a 300 by 300 pad whose knob may travel 80 units from the centre. The
 * constructor builds canvas, pad and knob and runs one frame, so every test begins with a started
 * component. Tests then either call the drag handler themselves through DragTo or leave it to the
 * host's pointer events. Positions are local to the pad's centre and go through HelperUi.ToScreen
 * before they reach the pointer.
 */
using System.Numerics;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Xunit;

namespace Quenby.Game.Tests;

public sealed class JoystickTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly GameObject _pad;
    private readonly GameObject _knob;
    private readonly joystick _stick;

    public JoystickTests()
    {
        var canvas = HelperUi.Canvas();
        _pad = HelperUi.Rect(canvas, "Pad", new Vector2(300, 300), new Vector2(-200, -300));
        _pad.AddComponent<Image>();
        // Placed off centre at (40, 40), so the zero position in the first test can only come from
        // the joystick.
        _knob = HelperUi.Rect(_pad, "Knob", new Vector2(100, 100), new Vector2(40, 40));
        _knob.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        _stick = _pad.AddComponent<joystick>();
        _stick.stick = _knob;
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private Vector2 Knob => new(_knob.Transform.LocalPosition.X, _knob.Transform.LocalPosition.Y);

    /// <summary>
    /// The handler takes no position; it reads the pointer, so the frame must run first to make the
    /// new point current.
    /// </summary>
    private void DragTo(Vector2 local)
    {
        _world.Host.Pointer(HelperUi.ToScreen(_pad, local), true);
        _world.Host.Step();
        _stick.on_stick_drag();
    }

    [Fact]
    public void Before_the_first_frame_the_knob_goes_to_the_centre_and_the_canvas_is_found()
    {
        Assert.Equal(Vector2.Zero, Knob);
        Assert.Same(GameObject.FindByName("Canvas")!.GetComponent<Canvas>(), _stick.cs);
        Assert.Equal(Vector2.Zero, _stick.dir);
    }

    /// <summary>
    /// The direction is the offset divided by its length, and the knob stops at 80: (−60, −80) is
    /// 100 long, giving (−0.6, −0.8) and a knob at (−48, −64), while (30, 40) is 50 long and stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(160f, 0f, 1f, 0f, 80f, 0f)]
    [InlineData(30f, 40f, 0.6f, 0.8f, 30f, 40f)]
    [InlineData(0f, -200f, 0f, -1f, 0f, -80f)]
    [InlineData(-48f, 64f, -0.6f, 0.8f, -48f, 64f)]
    [InlineData(-60f, -80f, -0.6f, -0.8f, -48f, -64f)]
    public void A_drag_gives_a_unit_direction_and_keeps_the_knob_within_its_travel(float x, float y, float dx, float dy, float kx, float ky)
    {
        DragTo(new Vector2(x, y));

        Assert.Equal(dx, _stick.dir.X, 3);
        Assert.Equal(dy, _stick.dir.Y, 3);
        Assert.Equal(kx, Knob.X, 2);
        Assert.Equal(ky, Knob.Y, 2);
    }

    [Fact]
    public void A_drag_exactly_on_the_centre_clears_the_direction_and_leaves_the_knob()
    {
        // Leaves a direction and a knob offset behind, without which the second drag would have
        // nothing to clear or keep.
        DragTo(new Vector2(30, 40));
        DragTo(Vector2.Zero);

        Assert.Equal(Vector2.Zero, _stick.dir);
        Assert.Equal(30f, Knob.X, 2);
        Assert.Equal(40f, Knob.Y, 2);
    }

    [Fact]
    public void Dragging_on_the_pad_moves_the_knob_and_letting_go_recentres_it_while_every_frame_sends_the_direction()
    {
        var sent = new List<Vector2>();
        EventMgr.Instance.AddListener(joystick.JoyStickEvent, (_, data) => sent.Add((Vector2)data!));
        var host = _world.Host;
        var centre = HelperUi.ToScreen(_pad, Vector2.Zero);
        host.Pointer(centre, true);
        host.Step();
        host.Pointer(HelperUi.ToScreen(_pad, new Vector2(0, 200)), true);
        host.Step();

        Assert.Equal(new Vector2(0, 80), Knob);
        Assert.Equal(new Vector2(0, 1), _stick.dir);
        // One more frame makes the last event carry the new direction, whichever of sending and
        // dragging comes first within a frame.
        host.Step();
        Assert.Equal(new Vector2(0, 1), sent[^1]);

        host.Pointer(HelperUi.ToScreen(_pad, new Vector2(0, 200)), false);
        host.Step();
        host.Step();

        Assert.Equal(Vector2.Zero, Knob);
        Assert.Equal(Vector2.Zero, sent[^1]);
        // Five frames have run since the listener was added, two of them after the last pointer
        // change.
        Assert.True(sent.Count >= 4);
    }
}
