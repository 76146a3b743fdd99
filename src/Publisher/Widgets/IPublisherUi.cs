using System.Numerics;

namespace Quenby.Publisher;

/// <summary>
/// The interface layer the publisher widgets, placeholder ads and messages are made in:
/// <see cref="PublisherCanvasUi"/> over the engine's UI in the game; tests of the rules alone may
/// keep the elements as plain data.
/// </summary>
public interface IPublisherUi
{
    /// <summary>The screen's width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>The screen's height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>The interface root, the object named "Canvas"; null when there is none.</summary>
    IPublisherNode? FindCanvas();

    /// <summary>A copy of a widget template, under <paramref name="parent"/> when one is given.</summary>
    IPublisherNode Instantiate(KoWidgetTemplate template, IPublisherNode? parent);

    /// <summary>A filled rectangle (red, green, blue, alpha from 0 to 1).</summary>
    IPublisherNode CreatePanel(string name, IPublisherNode parent, Vector2 size, Vector4 color);

    /// <summary>A text element, centred both ways, in the font loaded from the built-in resources at <paramref name="fontPath"/>.</summary>
    IPublisherNode CreateText(string name, IPublisherNode parent, Vector2 size, string text, string fontPath, int fontSize, Vector4 color);
}
