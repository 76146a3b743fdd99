using System.Drawing;
using System.Numerics;

namespace Quenby.Game;

/// <summary>
/// The immediate-mode drawing the debug window needs, one call per element in layout order.
/// The UI layer provides it as an engine service; without one the window is not drawn.
/// </summary>
public interface IDebugGui
{
    /// <summary>Leaves empty space in the current layout.</summary>
    void Space(float pixels);

    /// <summary>Draws a button; true in the pass in which it was pressed.</summary>
    bool Button(string text);

    /// <summary>Draws a window the player can drag; <paramref name="content"/> draws inside it. Returns the window's rectangle after dragging.</summary>
    RectangleF Window(int id, RectangleF rect, string title, Action<int> content);

    /// <summary>Opens a scrolling area; returns the scroll position after the player scrolled.</summary>
    Vector2 BeginScrollView(Vector2 scrollPosition, float width, float height, bool alwaysShowHorizontal, bool alwaysShowVertical);

    void EndScrollView();

    void Label(string text, float width);
}
