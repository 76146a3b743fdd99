using System.Numerics;

namespace Quenby.Platform.Input;

/// <summary>
/// This frame's pointer and keyboard, fed by the host before each frame: the window host from the
/// mouse and keyboard, the headless host from a script. Positions are window pixels, origin at the
/// top left, y down.
/// </summary>
/// <remarks>
/// The desktop has no touch screen, so the left mouse button stands for one finger: pressing it
/// begins a touch, moving it while held moves the touch, holding it still makes the touch
/// stationary, and the frame it is released reports the touch as ended once. Main thread only.
/// </remarks>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int ButtonCount = 3;

    /// <summary>Name of the horizontal pointer axis: movement to the right is positive.</summary>
    public const string MouseXAxis = "Mouse X";

    /// <summary>Name of the vertical pointer axis: movement up the screen is positive.</summary>
    public const string MouseYAxis = "Mouse Y";

    /// <summary>
    /// Default axis units per pixel of pointer movement. A stroke of a third of a tall window
    /// (about 350 pixels in 0.3 s) then reads about 2 a frame: well inside the ball's clamps of
    /// 10 and 15, so a faster or longer stroke still pushes harder.
    /// </summary>
    public const float DefaultPointerAxisScale = 0.12f;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsBefore = new bool[ButtonCount];
    private readonly bool[] _buttonsNow = new bool[ButtonCount];
    private Vector2 _rawPointer;
    private Vector2 _pointerBefore;
    private bool _hasPointerBefore;
    private Vector2 _scroll;
    private Touch _touch;
    private int _touchCount;

    /// <summary>Pointer position this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in pixels (y down).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 Scroll { get; private set; }

    /// <summary>
    /// Axis units per pixel of pointer movement for "Mouse X" and "Mouse Y". The axes are the
    /// frame's movement times this scale, so a faster drag gives larger values.
    /// </summary>
    public float PointerAxisScale { get; set; } = DefaultPointerAxisScale;

    /// <summary>
    /// Whether several fingers are reported. The mouse gives one finger only, so this changes
    /// nothing on the desktop; it is kept so game code can switch it as on a phone.
    /// </summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Fingers on the screen this frame (0 or 1 from the mouse), including one that has just been lifted.</summary>
    public int TouchCount => _touchCount;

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
        // Buttons are sampled once per frame, so a press fed mid-frame shows from the next frame on.
        Array.Copy(_buttons, _buttonsNow, ButtonCount);
        UpdateTouch();
    }

    internal void EndFrame()
    {
        _pointerBefore = PointerPosition;
        _hasPointerBefore = true;
        Array.Copy(_buttonsNow, _buttonsBefore, ButtonCount);
        Array.Copy(_keys, _keysBefore, KeyCount);
    }

    private void UpdateTouch()
    {
        bool held = _buttonsNow[0], wasHeld = _buttonsBefore[0];
        if (held && !wasHeld)
        {
            _touch = new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began);
            _touchCount = 1;
        }
        else if (held)
        {
            var delta = PointerDelta;
            _touch = new Touch(0, PointerPosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            _touchCount = 1;
        }
        else if (wasHeld)
        {
            _touch = new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended);
            _touchCount = 1;
        }
        else _touchCount = 0;
    }

    /// <summary>The finger at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist; {_touchCount} touches this frame.");
        return _touch;
    }

    /// <summary>
    /// Value of a named axis this frame: "Mouse X" (right positive) and "Mouse Y" (up positive)
    /// are the pointer movement in pixels times <see cref="PointerAxisScale"/>. An unknown name
    /// is an error, so a misspelt axis shows at once.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        MouseXAxis => PointerDelta.X * PointerAxisScale,
        MouseYAxis => -PointerDelta.Y * PointerAxisScale,
        _ => throw new ArgumentException($"Unknown input axis '{name}'; known axes: \"{MouseXAxis}\", \"{MouseYAxis}\".", nameof(name)),
    };

    public bool GetButton(int button) => (uint)button < ButtonCount && _buttonsNow[button];
    public bool GetButtonDown(int button) => (uint)button < ButtonCount && _buttonsNow[button] && !_buttonsBefore[button];
    public bool GetButtonUp(int button) => (uint)button < ButtonCount && !_buttonsNow[button] && _buttonsBefore[button];

    public bool GetKey(Key key) => (uint)key < KeyCount && _keys[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keys[(int)key] && !_keysBefore[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && !_keys[(int)key] && _keysBefore[(int)key];
}
