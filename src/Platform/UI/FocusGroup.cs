using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>
/// Marks a screen (or part of one) whose buttons the arrow keys and the pad's directions move a
/// focus between: the first press shows the focus on the screen's default button (or the one
/// nearest the middle of the window), the next ones move it to the nearest button that way,
/// and Enter (the pad's A) presses the focused button instead of the default one. Only buttons
/// a click could reach take the focus, so a popup on top keeps it to itself. The focus is drawn
/// as a frame round the button.
/// </summary>
public sealed class FocusGroup : Component
{
    /// <summary>Whether <paramref name="t"/> is under an enabled focus group (or carries one).</summary>
    public static bool Holds(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at.GameObject.GetComponent<FocusGroup>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
