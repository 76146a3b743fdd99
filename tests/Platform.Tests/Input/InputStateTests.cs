/*
 * Drives a HeadlessHost with scripted pointer and key input and checks what game code sees of it
 * frame by frame. The Recorder component reads the host's input through Engine.Current in OnFrame
 * and adds one entry to each list per frame, so an index into a list is a frame number. Tests set
 * the input first and then step the host.
 */
using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Input;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>Writes down, each frame, what game code sees of the pointer.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<(int Touches, TouchPhase? Phase, float X, float Y, bool Held, bool Down, bool Up)> Frames = new();
        public readonly List<(bool Down, bool Held, bool Up)> Space = new();

        protected internal override void OnFrame()
        {
            var input = Quenby.Platform.Runtime.Engine.Current.Input;
            TouchPhase? phase = input.TouchCount > 0 ? input.GetTouch(0).Phase : null;
            Space.Add((input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
            Frames.Add((input.TouchCount, phase, input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"), input.GetButton(0), input.GetButtonDown(0), input.GetButtonUp(0)));
        }
    }

    [Fact]
    public void ScriptedDragReadsLikeAFingerAndMovesTheAxes()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("rec").AddComponent<Recorder>();
        // Puts the raised pointer at the drag's start, so the first recorded frame has no
        // movement. That set-up frame is then cleared from the list.
        host.Pointer(new Vector2(100, 500), down: false);
        host.Step();
        rec.Frames.Clear();

        // 4 frames of 30 px right and 60 px up each, then a release.
        host.Drag(new Vector2(100, 500), new Vector2(220, 260), frames: 4);

        // One frame for the press, four for the moves and one for the release.
        Assert.Equal(6, rec.Frames.Count);
        Assert.Equal((1, TouchPhase.Began, 0f, 0f, true, true, false), rec.Frames[0]);
        for (int f = 1; f <= 4; f++)
        {
            var frame = rec.Frames[f];
            Assert.Equal(TouchPhase.Moved, frame.Phase);
            Assert.Equal(30f * InputState.DefaultPointerAxisScale, frame.X, 4);
            // Pixel y falls from 500 to 260, 60 a frame, yet the axis is positive: pixels count
            // downwards and the axis upwards.
            Assert.Equal(60f * InputState.DefaultPointerAxisScale, frame.Y, 4);
            Assert.True(frame.Held);
            Assert.False(frame.Down);
        }
        // The touch is still counted in its release frame, with the button no longer held, and is
        // gone one frame later.
        Assert.Equal((1, TouchPhase.Ended, 0f, 0f, false, false, true), rec.Frames[5]);
        host.Step();
        Assert.Equal(0, rec.Frames[6].Touches);
    }

    [Fact]
    public void HeldStillIsStationaryAndTheScaleIsASetting()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("rec").AddComponent<Recorder>();
        host.Input.PointerAxisScale = 1f;
        host.Pointer(new Vector2(50, 50), down: true);
        host.RunFrames(3);
        host.Pointer(new Vector2(40, 70), down: true);
        host.Step();

        Assert.Equal(TouchPhase.Began, rec.Frames[0].Phase);
        Assert.Equal(TouchPhase.Stationary, rec.Frames[1].Phase);
        Assert.Equal(TouchPhase.Stationary, rec.Frames[2].Phase);
        // From (50, 50) to (40, 70) the axis gives -20 for y, while DeltaPosition keeps the pixel
        // sign and gives +20.
        Assert.Equal((1, TouchPhase.Moved, -10f, -20f, true, false, false), rec.Frames[3]);
        Assert.Equal(new Vector2(-10, 20), host.Input.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void UnknownAxesAndMissingTouchesAreErrors()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => host.Input.GetAxis("Mouse Z"));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Input.GetTouch(0));
    }

    [Fact]
    public void ATappedKeyIsDownOneFrameAndUpTheNext()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("rec").AddComponent<Recorder>();
        host.TapKey(Key.Space);
        host.Step();
        // Three entries from a single Step: TapKey itself runs the frame of the press and the
        // frame of the release.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], rec.Space);
    }
}
