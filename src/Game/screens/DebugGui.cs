using System.Drawing;
using System.Numerics;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>The debug window's immediate-mode calls, drawn by the UI layer's overlay GUI.</summary>
public sealed class DebugGui : IDebugGui
{
    public void Space(float pixels) => Gui.Space(pixels);

    public bool Button(string text) => Gui.Button(text);

    public RectangleF Window(int id, RectangleF rect, string title, Action<int> content)
    {
        var r = Gui.Window(id, new UIRect(rect.X, rect.Y, rect.Width, rect.Height), title, content);
        return new RectangleF(r.X, r.Y, r.Width, r.Height);
    }

    // The overlay GUI scrolls vertically only, so there is never a horizontal bar to show.
    public Vector2 BeginScrollView(Vector2 scrollPosition, float width, float height, bool alwaysShowHorizontal, bool alwaysShowVertical) =>
        Gui.BeginScrollView(scrollPosition, width, height, alwaysShowVertical);

    public void EndScrollView() => Gui.EndScrollView();

    public void Label(string text, float width) => Gui.Label(text, width);
}
