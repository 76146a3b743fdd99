using System.Numerics;

using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>
/// The interface layer kept as data, for tests that run the publisher layer without an engine: a
/// "Canvas" of the reference size 1080 × 1920 and the elements under it, read from <see cref="Canvas"/>.
/// </summary>
public sealed class LogicalPublisherUi : IPublisherUi
{
    private Func<int> _width, _height;

    public LogicalPublisherUi(int screenWidth = 1080, int screenHeight = 1920)
        : this(() => screenWidth, () => screenHeight)
    {
    }

    /// <summary>A layer whose screen size is read from the given sources (the window).</summary>
    public LogicalPublisherUi(Func<int> screenWidth, Func<int> screenHeight)
    {
        _width = screenWidth;
        _height = screenHeight;
        Canvas = new LogicalPublisherNode("Canvas", new Vector2(1080, 1920));
    }

    public int ScreenWidth
    {
        get => _width();
        set => _width = () => value;
    }

    public int ScreenHeight
    {
        get => _height();
        set => _height = () => value;
    }

    /// <summary>The interface root; null it to play a scene without one.</summary>
    public LogicalPublisherNode? Canvas { get; set; }

    public IPublisherNode? FindCanvas() => Canvas;

    public IPublisherNode Instantiate(KoWidgetTemplate template, IPublisherNode? parent)
    {
        var node = new LogicalPublisherNode(template.Name, new Vector2(template.Width, template.Height))
        {
            Template = template,
            Text = template.Caption,
        };
        foreach (string button in template.Buttons) new LogicalPublisherNode(button, Vector2.Zero).SetParent(node);
        if (parent != null) node.SetParent(parent);
        return node;
    }

    public IPublisherNode CreatePanel(string name, IPublisherNode parent, Vector2 size, Vector4 color)
    {
        var node = new LogicalPublisherNode(name, size) { Color = color };
        node.SetParent(parent);
        return node;
    }

    public IPublisherNode CreateText(string name, IPublisherNode parent, Vector2 size, string text, string fontPath, int fontSize, Vector4 color)
    {
        var node = new LogicalPublisherNode(name, size) { Text = text, FontPath = fontPath, FontSize = fontSize, Color = color };
        node.SetParent(parent);
        return node;
    }
}
