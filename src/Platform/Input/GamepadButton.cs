namespace Quenby.Platform.Input;

/// <summary>
/// Buttons of a gamepad, named by the common layout: the face buttons A (bottom), B (right),
/// X (left) and Y (top), the four directions of the pad, Start, Select and the two shoulders.
/// </summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
}
