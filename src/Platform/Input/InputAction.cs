namespace Quenby.Platform.Input;

/// <summary>
/// What a key or a gamepad button stands for: the four directions of a drag, the default
/// button of a screen (confirm) and its back or close button.
/// </summary>
public enum InputAction
{
    Up,
    Down,
    Left,
    Right,
    Confirm,
    Back,
}
