using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Input;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Input;

/// <summary>
/// Keys and a simulated gamepad drag the way the mouse does: a held direction is button 0 held
/// and the "Mouse X" and "Mouse Y" axes moving at the drive speed, for whatever reads a drag.
/// </summary>
public sealed class HeldDirectionTests
{
    /// <summary>What a drag reader sees each frame: the axes and button 0, and the mouse alone.</summary>
    private sealed class DragReader : Component
    {
        public readonly List<(float X, float Y, bool Held, bool Down, bool Up, bool Mouse, int Touches)> Frames = new();

        protected internal override void OnFrame()
        {
            var input = Quenby.Platform.Runtime.Engine.Current.Input;
            Frames.Add((input.GetAxis(InputState.MouseXAxis), input.GetAxis(InputState.MouseYAxis),
                input.GetButton(0), input.GetButtonDown(0), input.GetButtonUp(0), input.GetMouseButton(0), input.TouchCount));
        }
    }

    // At 60 frames a second, a full drag of 600 pixels a second is 10 pixels a frame, 1 axis unit at the default scale.
    private const float Full = InputState.DefaultDriveSpeed / 60f * InputState.DefaultPointerAxisScale;
    private static readonly float Diagonal = Full / MathF.Sqrt(2f);

    public static TheoryData<Key[], float, float> HeldKeys() => new()
    {
        { [Key.Up], 0f, Full },
        { [Key.W], 0f, Full },
        { [Key.S], 0f, -Full },
        { [Key.Left], -Full, 0f },
        { [Key.D], Full, 0f },
        // Two directions together are one drag between them, no faster than one.
        { [Key.Up, Key.Right], Diagonal, Diagonal },
        { [Key.W, Key.Up], 0f, Full },
        // Opposites cancel: nothing is held.
        { [Key.Left, Key.Right], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void AHeldDirectionIsADragOfTheSetSpeed(Key[] keys, float x, float y)
    {
        using var host = new HeadlessHost();
        var reader = new GameObject("reader").AddComponent<DragReader>();
        foreach (var key in keys) host.HoldKey(key);
        host.RunFrames(3);
        foreach (var key in keys) host.HoldKey(key, false);
        host.Step();

        bool drags = x != 0f || y != 0f;
        for (int f = 0; f < 3; f++)
        {
            var frame = reader.Frames[f];
            Assert.Equal(x, frame.X, 4);
            Assert.Equal(y, frame.Y, 4);
            Assert.Equal(drags, frame.Held);
            Assert.Equal(drags && f == 0, frame.Down);
            // The mouse itself stays up, so nothing on screen is pressed and no finger is down.
            Assert.False(frame.Mouse);
            Assert.Equal(0, frame.Touches);
        }
        Assert.Equal((0f, 0f, false, false, drags, false, 0), reader.Frames[3]);
    }

    [Fact]
    public void TheDragOfAKeyFollowsTheFrameTimeAsAHandsDragWould()
    {
        using var host = new HeadlessHost(1f / 30f);
        var reader = new GameObject("reader").AddComponent<DragReader>();
        host.HoldKey(Key.Up);
        host.Step();
        // Twice the frame time, twice the pixels a frame: the same speed.
        Assert.Equal(2f * Full, reader.Frames[0].Y, 4);
    }

    [Fact]
    public void TheMousesSensitivityLeavesTheKeysAsTheyAre()
    {
        using var host = new HeadlessHost();
        var reader = new GameObject("reader").AddComponent<DragReader>();
        host.Input.PointerAxisScale = 4f * InputState.DefaultPointerAxisScale;
        host.Pointer(new Vector2(100, 500), down: true);
        host.Step();
        host.Pointer(new Vector2(110, 500), down: true);
        host.HoldKey(Key.Up);
        host.Step();
        // 10 pixels right at four times the scale, and the key's drag up at its own.
        Assert.Equal(4f * Full, reader.Frames[1].X, 4);
        Assert.Equal(Full, reader.Frames[1].Y, 4);
        Assert.True(reader.Frames[1].Mouse);
    }

    public static TheoryData<Vector2, GamepadButton[], float, float> PadStates() => new()
    {
        { new Vector2(0f, 1f), [], 0f, Full },
        // A lean inside the dead zone reads as centred; past it the lean is stretched from 0 to 1.
        { new Vector2(0.15f, 0.1f), [], 0f, 0f },
        { new Vector2(-0.6f, 0f), [], -0.5f * Full, 0f },
        { new Vector2(0f, -3f), [], 0f, -Full },
        { Vector2.Zero, [GamepadButton.DpadRight], Full, 0f },
        { Vector2.Zero, [GamepadButton.A, GamepadButton.B], 0f, 0f },
        { new Vector2(float.NaN, 1f), [], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(PadStates))]
    public void TheGamepadsStickAndPadDragToo(Vector2 stick, GamepadButton[] held, float x, float y)
    {
        using var host = new HeadlessHost();
        var reader = new GameObject("reader").AddComponent<DragReader>();
        host.Gamepad(stick, held);
        host.Step();
        Assert.True(host.Input.GamepadConnected);
        Assert.Equal(x, reader.Frames[0].X, 4);
        Assert.Equal(y, reader.Frames[0].Y, 4);
        Assert.Equal(x != 0f || y != 0f, reader.Frames[0].Held);
    }

    [Fact]
    public void APadThatIsPulledOutLetsGoOfEverything()
    {
        using var host = new HeadlessHost();
        var reader = new GameObject("reader").AddComponent<DragReader>();
        host.Gamepad(new Vector2(1f, 0f), GamepadButton.A);
        host.Step();
        host.Input.FeedGamepadConnected(false);
        host.Step();
        Assert.True(reader.Frames[0].Held);
        Assert.Equal((0f, 0f, false, false, true, false, 0), reader.Frames[1]);
        Assert.False(host.Input.GetGamepadButton(GamepadButton.A));
        Assert.False(host.Input.GetAction(InputAction.Confirm));
    }

    [Fact]
    public void BoundKeysAndButtonsAreActionsThatGoDownOnce()
    {
        using var host = new HeadlessHost();
        var reader = new GameObject("reader").AddComponent<ActionReader>();
        host.TapKey(Key.Enter);
        host.TapGamepadButton(GamepadButton.A);
        host.TapGamepadButton(GamepadButton.B);
        host.TapKey(Key.Escape);
        host.TapKey(Key.X);
        Assert.Equal([InputAction.Confirm, InputAction.Confirm, InputAction.Back, InputAction.Back], reader.Downs);
    }

    private sealed class ActionReader : Component
    {
        public readonly List<InputAction> Downs = new();

        protected internal override void OnFrame()
        {
            var input = Quenby.Platform.Runtime.Engine.Current.Input;
            foreach (var action in InputBindings.Actions)
                if (input.GetActionDown(action)) Downs.Add(action);
        }
    }

    [Fact]
    public void RebindingMovesTheDragToTheNewKeys()
    {
        using var host = new HeadlessHost();
        var reader = new GameObject("reader").AddComponent<DragReader>();
        host.Input.Bindings = InputBindings.Default.WithKeys(InputAction.Up, Key.I);
        host.HoldKey(Key.W);
        host.HoldKey(Key.Up);
        host.Step();
        host.HoldKey(Key.I);
        host.Step();
        Assert.False(reader.Frames[0].Held);
        Assert.Equal(Full, reader.Frames[1].Y, 4);
    }
}
