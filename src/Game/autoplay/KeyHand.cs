using System.Numerics;
using Quenby.Platform.Input;
using InputKey = Quenby.Platform.Input.Key;

namespace Quenby.Game;

/// <summary>
/// The autopilot played on the arrow keys as a person plays them: late and now and then
/// (<see cref="DelayedHand"/>), each key only held or not. At a decision the wanted drag, with
/// the person's error of direction, picks one of eight directions (one key or two together), or
/// no key when the correction is too small to bother with; its strength is lost. The main menu
/// is started with Enter.
/// </summary>
/// <remarks>
/// The keys go into the input as the keyboard's would, and the game turns a held direction into
/// a drag of <see cref="InputState.DriveSpeed"/> pixels per second; nothing else is written.
/// </remarks>
public sealed class KeyHand : DelayedHand
{
    /// <summary>A wanted drag slower than this share of the keys' drag presses no key.</summary>
    public const float PressFrom = 0.25f;

    // Sine of 22.5°: the eight directions are sectors of 45°.
    private const float Diagonal = 0.38268343f;

    private readonly InputState _input;
    private bool _tap;
    private float _tapTimer;

    /// <param name="input">The input the frames read.</param>
    /// <param name="skill">The person's limits (reaction, decisions, direction error).</param>
    /// <param name="seed">Seed of the hand's random draws.</param>
    public KeyHand(InputState input, HumanSkill skill, int seed)
        : base(skill, seed)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    /// <summary>The direction keys held.</summary>
    public ArrowKeys Keys { get; private set; }

    /// <summary>Whether Enter is held (a press on the menu).</summary>
    public bool Entering { get; private set; }

    protected override void Decide(SeenWish seen)
    {
        _tap = seen.Action == HandAction.Tap;
        Keys = seen.Action == HandAction.Drag ? KeysFor(Aimed(seen), _input.DriveSpeed * MousePixelsPerKeyPixel(_input)) : ArrowKeys.None;
    }

    /// <summary>Mouse pixels that move the axes as far as one pixel of a held direction's drag (they differ when the mouse's sensitivity is set).</summary>
    public static float MousePixelsPerKeyPixel(InputState input) =>
        input.PointerAxisScale > 0f ? input.DriveAxisScale / input.PointerAxisScale : 1f;

    /// <summary>The keys for a wanted drag velocity (mouse pixels per second, y down) when a held direction drags at <paramref name="keySpeed"/> of them.</summary>
    public static ArrowKeys KeysFor(Vector2 velocity, float keySpeed)
    {
        float speed = velocity.Length();
        if (speed < PressFrom * keySpeed || speed <= 0f) return ArrowKeys.None;
        var d = velocity / speed;
        var keys = ArrowKeys.None;
        if (d.Y < -Diagonal) keys |= ArrowKeys.Up;
        if (d.Y > Diagonal) keys |= ArrowKeys.Down;
        if (d.X < -Diagonal) keys |= ArrowKeys.Left;
        if (d.X > Diagonal) keys |= ArrowKeys.Right;
        return keys;
    }

    protected override void Move(float seconds)
    {
        if (_tapTimer > 0f)
        {
            _tapTimer -= seconds;
            if (_tapTimer <= 0f) Entering = false;
        }
        else if (_tap && !Entering)
        {
            Entering = true;
            _tapTimer = TapSeconds;
        }
        _input.FeedKey(InputKey.Enter, Entering);
        _input.FeedKey(InputKey.Up, (Keys & ArrowKeys.Up) != 0);
        _input.FeedKey(InputKey.Down, (Keys & ArrowKeys.Down) != 0);
        _input.FeedKey(InputKey.Left, (Keys & ArrowKeys.Left) != 0);
        _input.FeedKey(InputKey.Right, (Keys & ArrowKeys.Right) != 0);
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
