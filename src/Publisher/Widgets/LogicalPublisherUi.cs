using System.Numerics;

namespace Quenby.Publisher;

/// <summary>
/// The interface layer kept as data: a "Canvas" of the reference size 1080 × 1920 and the
/// elements under it. Used headless and by tests; what is live is read from <see cref="Canvas"/>.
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
        foreach (string button in template.Buttons) LayOutButton(button, template).SetParent(node);
        if (parent != null) node.SetParent(parent);
        return node;
    }

    // Where a template's buttons sit: close in the top right corner, download at the right of a
    // strip or the bottom of a panel, the hidden download (and a widget's only button) over all of it.
    private static LogicalPublisherNode LayOutButton(string name, KoWidgetTemplate template)
    {
        float w = template.Width, h = template.Height;
        bool strip = h < 400;
        bool whole = name == "BtnHideDownLoad" || template.Buttons.Count == 1 && name != "BtnClose";
        if (whole) return new LogicalPublisherNode(name, new Vector2(w, h));
        if (name == "BtnClose")
        {
            float side = MathF.Min(90f, h * 0.4f);
            return new LogicalPublisherNode(name, new Vector2(side, side))
            {
                Text = "X",
                LocalPosition = new Vector3(w / 2 - side * 0.6f, h / 2 - side * 0.6f, 0),
            };
        }
        var size = strip ? new Vector2(260, h * 0.55f) : new Vector2(MathF.Min(420, w * 0.8f), 110);
        var at = strip ? new Vector3(w / 2 - 130 - h * 0.55f, 0, 0) : new Vector3(0, -h / 2 + 100, 0);
        return new LogicalPublisherNode(name, size) { Text = name == "BtnDownLoad" ? "Download" : null, LocalPosition = at };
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
