using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;

namespace Quenby.ScreenGen;

/// <summary>Pieces the game's screens share: picture buttons, panels, level badges, ball icons.</summary>
internal static class ScreenParts
{
    public const string Gold = "#F5C518";
    public const string Green = "#3CB371";
    public const string Orange = "#F08A24";
    public const string Blue = "#3A7BD5";
    public const string Panel = "#243459";

    /// <summary>A button whose caption is the localised picture of its child <paramref name="captionName"/>.</summary>
    public static JsonObject PictureButton(string name, string colour, JsonObject rect, string captionName = "Image",
        bool back = false, float captionWidth = 380, float captionHeight = 84, float captionY = 0, params JsonObject[] more)
    {
        var button = Component("Button");
        if (back) button["Back"] = true;
        var children = new List<JsonObject>
        {
            Node("Shade", Comps(Span(0, 0, 1, 0, dh: 14, y: -7), Image("#00000040", raycast: false))),
            Node(captionName, Comps(Rect(captionWidth, captionHeight, 0, captionY), Image("#FFFFFF", raycast: false, preserveAspect: true))),
        };
        children.AddRange(more);
        return Node(name, Comps(rect, Image(colour), button), children.ToArray());
    }

    /// <summary>A square icon button whose symbol is drawn by the given plain shapes.</summary>
    public static JsonObject IconButton(string name, string colour, JsonObject rect, bool back = false, params JsonObject[] symbol)
    {
        var button = Component("Button");
        if (back) button["Back"] = true;
        return Node(name, Comps(rect, Image(colour), button), symbol);
    }

    /// <summary>A plain white bar of a symbol.</summary>
    public static JsonObject Bar(string name, float w, float h, float x = 0, float y = 0, string colour = "#FFFFFF") =>
        Node(name, Comps(Rect(w, h, x, y), Image(colour, raycast: false)));

    /// <summary>A small red dot in a corner that says something new waits behind the button.</summary>
    public static JsonObject Badge(string name = "HD") =>
        Node(name, Comps(Rect(40, 40, -6, -6, ax: 1, ay: 1), Image("#E8334A", raycast: false)),
            Node("Mark", Comps(Stretch(), Text("!", 30))));

    /// <summary>A localised picture at a fixed size.</summary>
    public static JsonObject Picture(string name, float w, float h, float x = 0, float y = 0, float ax = 0.5f, float ay = 0.5f) =>
        Node(name, Comps(Rect(w, h, x, y, ax, ay), Image("#FFFFFF", raycast: false, preserveAspect: true)));

    /// <summary>A ball icon (picture set by the screen).</summary>
    public static JsonObject BallIcon(string name, float size, float x = 0, float y = 0, float ax = 0.5f, float ay = 0.5f) =>
        Node(name, Comps(Rect(size, size, x, y, ax, ay), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Icon_Ball/Ball_01", preserveAspect: true)));

    /// <summary>Four level badges in a row, each with its number in "num": the current level and the next three.</summary>
    public static JsonObject LevelTips(float y, float ay = 1)
    {
        var badges = new JsonObject[4];
        for (int i = 0; i < 4; i++)
        {
            string colour = i == 0 ? Gold : "#FFFFFF55";
            badges[i] = Node($"Level{i}", Comps(Rect(i == 0 ? 120 : 96, i == 0 ? 120 : 96, -285 + i * 190, 0), Image(colour, raycast: false)),
                Node("num", Comps(Stretch(), Text(Convert.ToString(i + 1), i == 0 ? 60 : 46, i == 0 ? "#3A2A00" : "#FFFFFF"))));
        }
        return Node("Root_LevelTips", Comps(Rect(800, 130, 0, y, ay: ay)), badges);
    }

    /// <summary>The coin total: a coin picture ("icon") and the number ("CoinNum").</summary>
    public static JsonObject CoinTotal(JsonObject rect) =>
        Node("Root_Coin", Comps(rect, Image("#00000066", raycast: false)),
            Coin("icon", 64, -105),
            Node("CoinNum", Comps(Rect(190, 80, 95, 0), Text("0", 54, "#FFE680", "MiddleLeft", shadow: 3))));

    /// <summary>A full-screen cover that dims the level and takes every press behind a panel.</summary>
    public static JsonObject Dim(string colour = "#0A1020B0") => Node("Dim", Comps(Stretch(), Image(colour)));
}
