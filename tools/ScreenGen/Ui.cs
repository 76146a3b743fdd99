using System.Text.Json.Nodes;

namespace Quenby.ScreenGen;

/// <summary>
/// Builders for the JSON of screen templates: objects with a rectangle and widget components,
/// in the engine's template form (canvas units of the 1080 × 1920 design, y upward).
/// </summary>
internal static class Ui
{
    public static JsonObject Node(string name, JsonArray components, params JsonObject[] children)
    {
        var n = new JsonObject { ["name"] = name, ["components"] = components };
        if (children.Length > 0) n["children"] = new JsonArray(children);
        return n;
    }

    public static JsonArray Comps(params JsonObject[] components) => new(components);

    /// <summary>A fixed-size rectangle at one anchor point of the parent, the pivot at the same point unless given.</summary>
    public static JsonObject Rect(float w, float h, float x = 0, float y = 0, float ax = 0.5f, float ay = 0.5f, float? px = null, float? py = null) => new()
    {
        ["type"] = "RectTransform",
        ["AnchorMin"] = Pair(ax, ay),
        ["AnchorMax"] = Pair(ax, ay),
        ["Pivot"] = Pair(px ?? ax, py ?? ay),
        ["SizeDelta"] = Pair(w, h),
        ["AnchoredPosition"] = Pair(x, y),
    };

    /// <summary>A rectangle between two anchors, grown by a size delta.</summary>
    public static JsonObject Span(float minX, float minY, float maxX, float maxY, float dw = 0, float dh = 0, float x = 0, float y = 0, float px = 0.5f, float py = 0.5f) => new()
    {
        ["type"] = "RectTransform",
        ["AnchorMin"] = Pair(minX, minY),
        ["AnchorMax"] = Pair(maxX, maxY),
        ["Pivot"] = Pair(px, py),
        ["SizeDelta"] = Pair(dw, dh),
        ["AnchoredPosition"] = Pair(x, y),
    };

    /// <summary>Fills the parent.</summary>
    public static JsonObject Stretch() => Span(0, 0, 1, 1);

    public static JsonObject Image(string colour, bool raycast = true, string? sprite = null, string? fill = null, float fillAmount = 1, bool preserveAspect = false)
    {
        var c = new JsonObject { ["type"] = "Image", ["color"] = colour };
        if (!raycast) c["raycastTarget"] = false;
        if (sprite is not null) c["spritePath"] = sprite;
        if (fill is not null)
        {
            c["fillMethod"] = fill;
            c["fillAmount"] = fillAmount;
        }
        if (preserveAspect) c["preserveAspect"] = true;
        return c;
    }

    public static JsonObject Text(string text, float size, string colour = "#FFFFFF", string align = "MiddleCenter",
        float outline = 0, string outlineColour = "#000000", float shadow = 0)
    {
        var c = new JsonObject { ["type"] = "Text", ["text"] = text, ["fontSize"] = size, ["color"] = colour, ["alignment"] = align };
        if (outline > 0)
        {
            c["outlineWidth"] = outline;
            c["outlineColor"] = outlineColour;
        }
        if (shadow > 0) c["shadowOffset"] = Pair(shadow, -shadow);
        return c;
    }

    public static JsonObject Component(string type) => new() { ["type"] = type };

    public static JsonObject Ref(string path) => new() { ["$ref"] = path };

    /// <summary>A button: a coloured plate with a centred caption; <paramref name="back"/> makes Esc press it.</summary>
    public static JsonObject Button(string name, string caption, string colour, JsonObject rect, bool back = false, bool interactable = true)
    {
        var b = Component("Button");
        if (back) b["Back"] = true;
        if (!interactable) b["Interactable"] = false;
        return Node(name, Comps(rect, Image(colour), b), Node("Text", Comps(Stretch(), Text(caption, 46, shadow: 3))));
    }

    /// <summary>A coin picture: a gold square turned on its corner with a lighter middle.</summary>
    public static JsonObject Coin(string name, float size = 64, float x = 0, float y = 0)
    {
        var coin = Node(name, Comps(Rect(size, size, x, y), Image("#F5C518", raycast: false)),
            Node("Inner", Comps(Rect(size * 0.6f, size * 0.6f), Image("#FFE680", raycast: false))));
        coin["rotation"] = new JsonArray(0, 0, 45);
        return coin;
    }

    public static JsonObject Inactive(JsonObject node)
    {
        node["active"] = false;
        return node;
    }

    private static JsonArray Pair(float a, float b) => new(a, b);
}
