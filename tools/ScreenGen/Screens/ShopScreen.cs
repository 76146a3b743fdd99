using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_Shop": the skin shop over the live level. The middle stays clear so the browsed ball can
/// be seen; "Btn_last" and "Btn_next" sit at its sides, and one of the four offers (use, price,
/// video, where it is won) shows at the bottom. "Btn_return" (Esc) leaves.
/// </summary>
internal static class ShopScreen
{
    public static JsonObject Build() => Node("UI_Shop", Comps(Stretch()),
        Node("Bottom", Comps(Span(0, 0, 1, 0, dh: 520, y: 260), Image("#0A1020A0", raycast: false))),
        Node("Top", Comps(Span(0, 1, 1, 1, dh: 240, y: -120), Image("#0A102080", raycast: false))),
        CoinTotal(Rect(330, 100, -150, -60, ax: 1, ay: 1)),
        IconButton("Btn_addCoin", Green, Rect(84, 84, -50, -68, ax: 1, ay: 1), false, Bar("H", 48, 12), Bar("V", 12, 48)),
        IconButton("Btn_return", Blue, Rect(110, 110, 60, -55, ax: 0, ay: 1, px: 0, py: 1), true, Chevron(-1)),
        IconButton("Btn_last", "#FFFFFF40", Rect(120, 180, 40, 0, ax: 0, ay: 0.5f, px: 0, py: 0.5f), false, Chevron(-1)),
        IconButton("Btn_next", "#FFFFFF40", Rect(120, 180, -40, 0, ax: 1, ay: 0.5f, px: 1, py: 0.5f), false, Chevron(1)),
        PictureButton("Btn_select", Green, Rect(520, 150, 0, 280, ay: 0), "Image", captionWidth: 400, captionHeight: 90),
        IconButton("Btn_coinGet", Orange, Rect(520, 150, 0, 280, ay: 0), false,
            Coin("Coin", 72, -130), Node("price", Comps(Rect(300, 100, 90, 0), Text("500", 72, "#FFFFFF", "MiddleLeft", shadow: 3)))),
        PictureButton("Btn_videoGet", Green, Rect(560, 150, 0, 280, ay: 0), "Video", captionWidth: 400, captionHeight: 84, captionY: 0,
            more: [Node("Play", Comps(Rect(60, 44, -235, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/VideoMark", preserveAspect: true)))]),
        Node("Text_turntable", Comps(Rect(560, 130, 0, 290, ay: 0), Image("#FFFFFF", raycast: false, preserveAspect: true))));

    // An arrow head of two bars meeting at a point: left (-1) or right (1).
    private static JsonObject Chevron(int direction)
    {
        var upper = Bar("Upper", 60, 16, -8 * direction, 18);
        upper["rotation"] = new JsonArray(0, 0, -45 * direction);
        var lower = Bar("Lower", 60, 16, -8 * direction, -18);
        lower["rotation"] = new JsonArray(0, 0, 45 * direction);
        return Node("Arrow", Comps(Rect(80, 80)), upper, lower);
    }
}
