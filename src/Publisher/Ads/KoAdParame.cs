using System.Text;
using System.Text.Json;

namespace Quenby.Publisher;

/// <summary>Where and how an ad or widget is placed.</summary>
public sealed class KoAdParame
{
    /// <summary>Placement number.</summary>
    public int location;

    /// <summary>True when a banner request comes from the refresh timer.</summary>
    public bool isTimeRefresh;

    /// <summary>Node under which a widget is created; none means the canvas.</summary>
    public IPublisherNode? parent;

    /// <summary>Distances in interface units from the parent's edges; a negative value leaves that edge out.</summary>
    public float left = -1f, top = -1f, right = -1f, bottom = -1f;

    /// <summary>Uniform scale of the widget.</summary>
    public float scale = 1f;

    /// <summary>Window size in pixels passed to hosts, taken at construction.</summary>
    public int winSizeWidth, winSizeHeight;

    public KoAdParame()
    {
        winSizeWidth = PublisherServices.Ui.ScreenWidth;
        winSizeHeight = PublisherServices.Ui.ScreenHeight;
    }

    public KoAdParame(int location, bool isTimeRefresh) : this()
    {
        this.location = location;
        this.isTimeRefresh = isTimeRefresh;
    }

    public KoAdParame(IPublisherNode? parent, float left, float top, float right, float bottom) : this()
    {
        this.parent = parent;
        this.left = left;
        this.top = top;
        this.right = right;
        this.bottom = bottom;
    }

    public KoAdParame(IPublisherNode? parent, float left, float top, float right, float bottom, float scale)
        : this(parent, left, top, right, bottom) => this.scale = scale;

    public override string ToString() =>
        "adParame: #location=" + KoText.Of(location) + "  #parent=" + (parent?.Name ?? "") +
        " #left=" + KoText.Of(left) + " #top=" + KoText.Of(top) + " #right=" + KoText.Of(right) +
        " #bottom=" + KoText.Of(bottom) + " #scale=" + KoText.Of(scale);

    /// <summary>The JSON object sent to the Android SDK; "parent" is always null.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("location", location);
            w.WriteBoolean("isTimeRefresh", isTimeRefresh);
            w.WriteNull("parent");
            w.WriteNumber("left", left);
            w.WriteNumber("top", top);
            w.WriteNumber("right", right);
            w.WriteNumber("bottom", bottom);
            w.WriteNumber("scale", scale);
            w.WriteNumber("winSizeWidth", winSizeWidth);
            w.WriteNumber("winSizeHeight", winSizeHeight);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
