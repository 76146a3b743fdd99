using System.Numerics;

namespace Quenby.Platform.Input;

/// <summary>
/// This frame's pointer, keyboard and gamepad, fed by the host before each frame: the window host
/// from the mouse, the keyboard and the first gamepad, the headless host from a script. Positions
/// are window pixels, origin at the top left, y down.
/// </summary>
/// <remarks>
/// <para>The desktop has no touch screen, so the left mouse button stands for one finger: pressing it
/// begins a touch, moving it while held moves the touch, holding it still makes the touch
/// stationary, and the frame it is released reports the touch as ended once.</para>
/// <para>The keys and the gamepad drag too. A held direction (the keys bound to
/// <see cref="InputAction.Up"/> and the others, the pad's directions, the left stick) stands for a
/// drag at <see cref="DriveSpeed"/> pixels per second in that direction: while it is held, button 0
/// reads as held and the "Mouse X" and "Mouse Y" axes carry that drag's movement, so whatever reads
/// a drag from the axes and button 0 reads the keys and the pad the same way. The mouse alone is
/// read by the <c>GetMouseButton</c> calls and <see cref="PointerPosition"/>, which the UI uses:
/// a held key never clicks what the pointer happens to be over.</para>
/// <para>Main thread only.</para>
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

    /// <summary>
    /// Pixels per second of the drag a held direction stands for: a steady, unhurried drag of a
    /// hand, across the window's width (540 pixels at its first size) in about a second.
    /// </summary>
    public const float DefaultDriveSpeed = 600f;

    /// <summary>How far the left stick may lean (of 1) and still read as centred.</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[ButtonCount];
    private readonly bool[] _mouseNow = new bool[ButtonCount];
    private readonly bool[] _mouseBefore = new bool[ButtonCount];
    private readonly bool[] _buttonsNow = new bool[ButtonCount];
    private readonly bool[] _buttonsBefore = new bool[ButtonCount];
    private readonly bool[] _pad = new bool[GamepadButtonCount];
    private readonly bool[] _padNow = new bool[GamepadButtonCount];
    private readonly bool[] _padBefore = new bool[GamepadButtonCount];
    private Vector2 _rawStick;
    private bool _padConnected;
    private Vector2 _rawPointer;
    private Vector2 _pointerBefore;
    private bool _hasPointerBefore;
    private Vector2 _scroll;
    private Touch _touch;
    private int _touchCount;
    private InputBindings _bindings = InputBindings.Default;

    /// <summary>Pointer position this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in pixels (y down).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 Scroll { get; private set; }

    /// <summary>
    /// Axis units per pixel of pointer movement for "Mouse X" and "Mouse Y": the mouse's
    /// sensitivity. The axes are the frame's movement times this scale, so a faster drag gives
    /// larger values.
    /// </summary>
    public float PointerAxisScale { get; set; } = DefaultPointerAxisScale;

    /// <summary>
    /// Axis units per pixel of the drag a held direction stands for. It stays at the default
    /// when the mouse's sensitivity changes, so the keys keep their feel.
    /// </summary>
    public float DriveAxisScale { get; set; } = DefaultPointerAxisScale;

    /// <summary>Pixels per second of the drag a fully held direction stands for.</summary>
    public float DriveSpeed { get; set; } = DefaultDriveSpeed;

    /// <summary>Which keys and pad buttons stand for each action.</summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set => _bindings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Whether several fingers are reported. The mouse gives one finger only, so this changes
    /// nothing on the desktop; it is kept so game code can switch it as on a phone.
    /// </summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Fingers on the screen this frame (0 or 1 from the mouse), including one that has just been lifted.</summary>
    public int TouchCount => _touchCount;

    /// <summary>
    /// The direction held this frame by the keys and the gamepad, x right and y up, at most 1
    /// long (a stick leant half way gives half); zero when none is held.
    /// </summary>
    public Vector2 DriveDirection { get; private set; }

    /// <summary>Movement of the drag the held direction stands for this frame, in pixels (y down, like <see cref="PointerDelta"/>).</summary>
    public Vector2 DriveDelta { get; private set; }

    /// <summary>Whether a direction is held this frame by the keys or the gamepad.</summary>
    public bool DriveHeld { get; private set; }

    /// <summary>Whether a gamepad is connected this frame.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The left stick this frame, x right and y up, past the dead zone and at most 1 long; zero without a gamepad.</summary>
    public Vector2 GamepadStick { get; private set; }

    /// <summary>Host side: the pointer is at this position now.</summary>
    public void FeedPointer(Vector2 position) => _rawPointer = position;

    /// <summary>Host side: mouse button 0 (left), 1 (right) or 2 (middle) is held or not.</summary>
    public void FeedButton(int button, bool held)
    {
        if ((uint)button < ButtonCount) _mouse[button] = held;
    }

    public void FeedKey(Key key, bool held)
    {
        if ((uint)key < KeyCount) _keys[(int)key] = held;
    }

    public void FeedScroll(Vector2 wheel) => _scroll += wheel;

    /// <summary>Host side: whether a gamepad is connected. Without one its stick and buttons read as released.</summary>
    public void FeedGamepadConnected(bool connected) => _padConnected = connected;

    /// <summary>Host side: the raw left stick, x right and y up, each from −1 to 1.</summary>
    public void FeedGamepadStick(Vector2 stick) => _rawStick = stick;

    /// <summary>Host side: a gamepad button is held or not.</summary>
    public void FeedGamepadButton(GamepadButton button, bool held)
    {
        if ((uint)button < (uint)GamepadButtonCount) _pad[(int)button] = held;
    }

    internal void BeginFrame(float unscaledDeltaSeconds)
    {
        PointerPosition = _rawPointer;
        PointerDelta = _hasPointerBefore ? _rawPointer - _pointerBefore : Vector2.Zero;
        Scroll = _scroll;
        _scroll = Vector2.Zero;
        // Buttons are sampled once per frame, so a press fed mid-frame shows from the next frame on.
        Array.Copy(_mouse, _mouseNow, ButtonCount);
        GamepadConnected = _padConnected;
        if (_padConnected) Array.Copy(_pad, _padNow, GamepadButtonCount);
        else Array.Clear(_padNow);
        GamepadStick = _padConnected ? ShapeStick(_rawStick) : Vector2.Zero;
        UpdateDrive(unscaledDeltaSeconds);
        Array.Copy(_mouseNow, _buttonsNow, ButtonCount);
        _buttonsNow[0] |= DriveHeld;
        UpdateTouch();
    }

    internal void EndFrame()
    {
        _pointerBefore = PointerPosition;
        _hasPointerBefore = true;
        Array.Copy(_mouseNow, _mouseBefore, ButtonCount);
        Array.Copy(_buttonsNow, _buttonsBefore, ButtonCount);
        Array.Copy(_padNow, _padBefore, GamepadButtonCount);
        Array.Copy(_keys, _keysBefore, KeyCount);
    }

    // The stick's lean past the dead zone, stretched so the edge of the dead zone reads 0 and a full lean 1.
    private static Vector2 ShapeStick(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        float length = raw.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float lean = MathF.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return raw / length * lean;
    }

    private void UpdateDrive(float dt)
    {
        var b = _bindings;
        float x = 0f, y = 0f;
        if (b.AnyKeyHeld(InputAction.Right, _keys) || b.AnyButtonHeld(InputAction.Right, _padNow)) x += 1f;
        if (b.AnyKeyHeld(InputAction.Left, _keys) || b.AnyButtonHeld(InputAction.Left, _padNow)) x -= 1f;
        if (b.AnyKeyHeld(InputAction.Up, _keys) || b.AnyButtonHeld(InputAction.Up, _padNow)) y += 1f;
        if (b.AnyKeyHeld(InputAction.Down, _keys) || b.AnyButtonHeld(InputAction.Down, _padNow)) y -= 1f;
        var direction = new Vector2(x, y) + GamepadStick;
        // Up and right together is one drag up and to the right, not a faster one.
        float length = direction.Length();
        if (length > 1f) direction /= length;
        DriveDirection = direction;
        DriveHeld = direction != Vector2.Zero;
        float pixels = float.IsFinite(dt) && dt > 0f ? DriveSpeed * dt : 0f;
        DriveDelta = new Vector2(direction.X * pixels, -direction.Y * pixels);
    }

    private void UpdateTouch()
    {
        bool held = _mouseNow[0], wasHeld = _mouseBefore[0];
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
    /// are the pointer movement in pixels times <see cref="PointerAxisScale"/>, plus the drag a
    /// held direction stands for times <see cref="DriveAxisScale"/>. An unknown name is an
    /// error, so a misspelt axis shows at once.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        MouseXAxis => PointerDelta.X * PointerAxisScale + DriveDelta.X * DriveAxisScale,
        MouseYAxis => -(PointerDelta.Y * PointerAxisScale + DriveDelta.Y * DriveAxisScale),
        _ => throw new ArgumentException($"Unknown input axis '{name}'; known axes: \"{MouseXAxis}\", \"{MouseYAxis}\".", nameof(name)),
    };

    /// <summary>A drag button: the mouse's, and for button 0 also a direction held on the keys or the pad.</summary>
    public bool GetButton(int button) => (uint)button < ButtonCount && _buttonsNow[button];
    public bool GetButtonDown(int button) => (uint)button < ButtonCount && _buttonsNow[button] && !_buttonsBefore[button];
    public bool GetButtonUp(int button) => (uint)button < ButtonCount && !_buttonsNow[button] && _buttonsBefore[button];

    /// <summary>The mouse button alone, at <see cref="PointerPosition"/>: what clicks the UI.</summary>
    public bool GetMouseButton(int button) => (uint)button < ButtonCount && _mouseNow[button];
    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && _mouseNow[button] && !_mouseBefore[button];
    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && !_mouseNow[button] && _mouseBefore[button];

    public bool GetKey(Key key) => (uint)key < KeyCount && _keys[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keys[(int)key] && !_keysBefore[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && !_keys[(int)key] && _keysBefore[(int)key];

    public bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)GamepadButtonCount && _padNow[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) =>
        (uint)button < (uint)GamepadButtonCount && _padNow[(int)button] && !_padBefore[(int)button];

    /// <summary>Whether a key or pad button bound to the action is held this frame.</summary>
    public bool GetAction(InputAction action) =>
        _bindings.AnyKeyHeld(action, _keys) || _bindings.AnyButtonHeld(action, _padNow);

    /// <summary>Whether a key or pad button bound to the action went down this frame (and none of them was held before).</summary>
    public bool GetActionDown(InputAction action) =>
        GetAction(action) && !_bindings.AnyKeyHeld(action, _keysBefore) && !_bindings.AnyButtonHeld(action, _padBefore);
}
