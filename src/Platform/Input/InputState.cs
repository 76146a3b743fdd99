using System.Numerics;

namespace Quenby.Platform.Input;

/// <summary>
/// This frame's pointer and keyboard, fed by the host before each frame: the window host from the
/// mouse and keyboard, the headless host from a script. Positions are window pixels, origin at the
/// top left, y down.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int ButtonCount = 3;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsBefore = new bool[ButtonCount];
    private Vector2 _rawPointer;
    private Vector2 _pointerBefore;
    private bool _hasPointerBefore;
    private Vector2 _scroll;

    /// <summary>Pointer position this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 Scroll { get; private set; }

    /// <summary>Host side: the pointer is at this position now.</summary>
    public void FeedPointer(Vector2 position) => _rawPointer = position;

    /// <summary>Host side: mouse button 0 (left), 1 (right) or 2 (middle) is held or not.</summary>
    public void FeedButton(int button, bool held)
    {
        if ((uint)button < ButtonCount) _buttons[button] = held;
    }

    public void FeedKey(Key key, bool held)
    {
        if ((uint)key < KeyCount) _keys[(int)key] = held;
    }

    public void FeedScroll(Vector2 wheel) => _scroll += wheel;

    internal void BeginFrame()
    {
        PointerPosition = _rawPointer;
        PointerDelta = _hasPointerBefore ? _rawPointer - _pointerBefore : Vector2.Zero;
        Scroll = _scroll;
        _scroll = Vector2.Zero;
    }

    internal void EndFrame()
    {
        _pointerBefore = PointerPosition;
        _hasPointerBefore = true;
        Array.Copy(_buttons, _buttonsBefore, ButtonCount);
        Array.Copy(_keys, _keysBefore, KeyCount);
    }

    public bool GetButton(int button) => (uint)button < ButtonCount && _buttons[button];
    public bool GetButtonDown(int button) => (uint)button < ButtonCount && _buttons[button] && !_buttonsBefore[button];
    public bool GetButtonUp(int button) => (uint)button < ButtonCount && !_buttons[button] && _buttonsBefore[button];

    public bool GetKey(Key key) => (uint)key < KeyCount && _keys[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keys[(int)key] && !_keysBefore[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && !_keys[(int)key] && _keysBefore[(int)key];
}
