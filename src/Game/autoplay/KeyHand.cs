using System.Numerics;
using Quenby.Platform.Input;

namespace Quenby.Game;

/// <summary>
/// The autopilot played on the arrow keys as a person plays them: late and now and then
/// (<see cref="DelayedHand"/>), each key only held or not. At a decision the wanted drag, with
/// the person's error of direction, picks one of eight directions (one key or two together), or
/// no key when the correction is too small to bother with; the strength is lost. The main menu
/// is started with a click, as a keyboard player does.
/// </summary>
/// <remarks>
/// A held direction stands for a drag of a set speed in that direction: this hand moves the
/// pointer with the button held at <see cref="KeyDragSpeed"/>, the way held keys drive the ball.
/// </remarks>
public sealed class KeyHand : DelayedHand
{
    /// <summary>Pointer speed a held direction stands for, pixels per second.</summary>
    public const float KeyDragSpeed = 1000f;

    /// <summary>A wanted drag slower than this share of <see cref="KeyDragSpeed"/> presses no key.</summary>
    public const float PressFrom = 0.25f;

    // Sine of 22.5°: the eight directions are sectors of 45°.
    private const float Diagonal = 0.38268343f;

    private readonly InputState _input;
    private readonly Vector2 _centre;
    private Vector2 _pointer;
    private bool _held;
    private bool _tap;
    private float _tapTimer;

    /// <param name="input">The input the frames read.</param>
    /// <param name="screen">Size of the window in pixels.</param>
    /// <param name="skill">The person's limits (reaction, decisions, direction error).</param>
    /// <param name="seed">Seed of the hand's random draws.</param>
    public KeyHand(InputState input, Vector2 screen, HumanSkill skill, int seed)
        : base(skill, seed)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _centre = screen / 2f;
        _pointer = _centre;
    }

    /// <summary>The direction keys held.</summary>
    public ArrowKeys Keys { get; private set; }

    /// <summary>Whether the button is held, as last written.</summary>
    public bool Held => _held;

    /// <summary>The pointer as last written.</summary>
    public Vector2 Pointer => _pointer;

    protected override void Decide(HandWish seen)
    {
        _tap = seen.Action == HandAction.Tap;
        Keys = seen.Action == HandAction.Drag ? KeysFor(Aimed(seen)) : ArrowKeys.None;
    }

    /// <summary>The keys for a wanted drag velocity (pixels per second, y down).</summary>
    public static ArrowKeys KeysFor(Vector2 velocity)
    {
        float speed = velocity.Length();
        if (speed < PressFrom * KeyDragSpeed) return ArrowKeys.None;
        var d = velocity / speed;
        var keys = ArrowKeys.None;
        if (d.Y < -Diagonal) keys |= ArrowKeys.Up;
        if (d.Y > Diagonal) keys |= ArrowKeys.Down;
        if (d.X < -Diagonal) keys |= ArrowKeys.Left;
        if (d.X > Diagonal) keys |= ArrowKeys.Right;
        return keys;
    }

    /// <summary>The unit direction (y down) the keys stand for; zero for none or opposite keys.</summary>
    public static Vector2 Direction(ArrowKeys keys)
    {
        var d = Vector2.Zero;
        if ((keys & ArrowKeys.Up) != 0) d.Y -= 1f;
        if ((keys & ArrowKeys.Down) != 0) d.Y += 1f;
        if ((keys & ArrowKeys.Left) != 0) d.X -= 1f;
        if ((keys & ArrowKeys.Right) != 0) d.X += 1f;
        return d == Vector2.Zero ? d : Vector2.Normalize(d);
    }

    protected override void Move(float seconds)
    {
        if (_tapTimer > 0f)
        {
            _tapTimer -= seconds;
            if (_tapTimer <= 0f) _held = false;
        }
        else if (_tap && !_held)
        {
            _pointer = _centre;
            _held = true;
            _tapTimer = TapSeconds;
        }
        else Drive(seconds);
        _input.FeedPointer(_pointer);
        _input.FeedButton(0, _held);
    }

    private void Drive(float seconds)
    {
        var direction = Direction(Keys);
        if (direction != Vector2.Zero)
        {
            _held = true;
            _pointer += direction * (KeyDragSpeed * seconds);
        }
        else if (_held) _held = false;
        // With the button up the stand-in pointer goes back to the middle, where the next drive starts.
        else _pointer = _centre;
    }
}

/// <summary>Arrow keys held, as flags.</summary>
[Flags]
public enum ArrowKeys
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
}
