using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_AddCoin": the free-coins popup. The coin total sits where the main menu has its own; the
/// panel "Bg" holds the title picture, the amount offered under a heap of coins, the video button
/// and a round close button in its corner ("Bg/Btn_close", Esc).
/// </summary>
internal static class AddCoinScreen
{
    public static JsonObject Build() => Node("UI_AddCoin", Comps(Stretch()),
        Dim(),
        CoinTotal(Rect(330, 100, -150, -60, ax: 1, ay: 1)),
        Node("Bg", Comps(Rect(820, 900, 0, 40), Image(Panel)),
            Picture("Image", 640, 130, 0, 330),
            Node("GetIcon", Comps(Rect(420, 360, 0, 40), Image("#FFFFFF14", raycast: false)),
                Coin("Coin0", 120, -70, 70),
                Coin("Coin1", 120, 70, 70),
                Coin("Coin2", 140, 0, 20),
                Node("getNum", Comps(Rect(360, 100, 0, -120), Text("500", 84, "#FFE680", shadow: 4)))),
            PictureButton("Btn_videoGet", Green, Rect(560, 140, 0, -300), "Tips", captionWidth: 420, captionHeight: 90,
                more: [Node("Video", Comps(Rect(60, 44, -230, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/VideoMark", preserveAspect: true)))]),
            IconButton("Btn_close", "#E8334A", Rect(90, 90, 20, 20, ax: 1, ay: 1), true, CloseCross())));

    // An X of two crossed bars.
    private static JsonObject[] CloseCross()
    {
        var a = Bar("A", 60, 14);
        a["rotation"] = new JsonArray(0, 0, 45);
        var b = Bar("B", 60, 14);
        b["rotation"] = new JsonArray(0, 0, -45);
        return [a, b];
    }
}
