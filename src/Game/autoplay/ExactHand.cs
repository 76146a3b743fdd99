using System.Numerics;
using Quenby.Platform.Input;

namespace Quenby.Game;

/// <summary>
/// The autopilot's own hand: every wish is written at once and exactly, every frame. A drag
/// starts where it has the most room, and at the edge of a circle around the middle of the view
/// the finger is lifted for a frame and put down again.
/// </summary>
public sealed class ExactHand : IHand
{
    private readonly InputState _input;
    private readonly Vector2 _centre;
    private readonly float _gripRadius;
    private Vector2 _pointer;
    private Grip _grip;

    /// <param name="input">The input the frames read.</param>
    /// <param name="screen">Size of the view in pixels; the drag stays near its middle.</param>
    public ExactHand(InputState input, Vector2 screen)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _centre = screen / 2f;
        _gripRadius = MathF.Max(80f, MathF.Min(screen.X, screen.Y) * 0.45f);
        _pointer = _centre;
    }

    public void Act(HandWish wish, float seconds)
    {
        switch (wish.Action)
        {
            case HandAction.Tap: Tap(); break;
            case HandAction.Drag: Move(wish.Drag); break;
            default: Release(); break;
        }
    }

    /// <summary>Presses the pointer on the middle of the view and lifts it again, once every few frames.</summary>
    private void Tap()
    {
        switch (_grip)
        {
            case Grip.Up:
                _pointer = _centre;
                _input.FeedPointer(_pointer);
                _grip = Grip.Placed;
                break;
            case Grip.Placed:
                _input.FeedButton(0, true);
                _grip = Grip.Held;
                break;
            default:
                Release();
                break;
        }
    }

    private void Move(Vector2 delta)
    {
        switch (_grip)
        {
            case Grip.Up:
                // Put the finger down where the coming drag has the most room.
                _pointer = delta.LengthSquared() > 1e-6f ? _centre - Vector2.Normalize(delta) * (_gripRadius * 0.8f) : _centre;
                _input.FeedPointer(_pointer);
                _input.FeedButton(0, false);
                _grip = Grip.Placed;
                return;
            case Grip.Placed:
                _input.FeedPointer(_pointer);
                _input.FeedButton(0, true);
                _grip = Grip.Held;
                return;
        }
        if (Vector2.Distance(_pointer + delta, _centre) > _gripRadius)
        {
            // At the edge of the screen a player lifts the finger and puts it down again.
            Release();
            return;
        }
        _pointer += delta;
        _input.FeedPointer(_pointer);
        _input.FeedButton(0, true);
    }

    private void Release()
    {
        if (_grip == Grip.Up) return;
        _input.FeedButton(0, false);
        _grip = Grip.Up;
    }

    private enum Grip
    {
        Up,
        Placed,
        Held,
    }
}
