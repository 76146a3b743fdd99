using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_GameWin": the level reward. "Root_CoinMultiple" holds five cells (×2 ×3 ×5 ×3 ×2, 130
/// units apart about its middle) and then the arrow that slides over them; "Btn_Close" (Esc)
/// takes the base reward, which "Text_getCoin" reads; the video's multiplied amount stands on
/// its own button, in "Btn_VideoGet/Text_videoCoin".
/// </summary>
internal static class GameWinScreen
{
    private static readonly int[] Factors = [2, 3, 5, 3, 2];

    public static JsonObject Build()
    {
        var cells = new List<JsonObject>();
        for (int i = 0; i < Factors.Length; i++)
            cells.Add(Node($"Cell{i}", Comps(Rect(120, 100, 130 * i - 260, 0), Image("#FFFFFF", raycast: false)),
                Node("Text", Comps(Stretch(), Text("x" + Factors[i], 52, outline: 3, outlineColour: "#1B2440")))));
        // The arrow points down at the cell: a square turned on its corner under a stem.
        var tip = Node("Tip", Comps(Rect(44, 44, 0, -8), Image("#FFFFFF", raycast: false)));
        tip["rotation"] = new JsonArray(0, 0, 45);
        cells.Add(Node("arrows", Comps(Rect(60, 60, 0, 88)), tip,
            Node("Stem", Comps(Rect(16, 40, 0, 22), Image("#FFFFFF", raycast: false)))));

        return Node("UI_GameWin", Comps(Stretch()),
            Dim(),
            CoinTotal(Rect(330, 100, -60, -60, ax: 1, ay: 1, px: 1, py: 1)),
            Node("Root_Tips", Comps(Rect(900, 180, 0, -260, ay: 1)), Picture("Image", 880, 160)),
            LevelTips(-470),
            Node("Root_GetTips", Comps(Rect(760, 420, 0, 140), Image(Panel, raycast: false)),
                Node("IconPlate", Comps(Rect(230, 230, 0, 60), Image("#FFFFFF22", raycast: false))),
                BallIcon("Icon", 200, 0, 60),
                // The coin stands on its corner, so it reaches half its diagonal (about 51) from its
                // middle; the amount starts a gap to the right of that.
                Coin("CoinIcon", 72, -95, -130),
                Node("Text_getCoin", Comps(Rect(300, 100, 130, -130), Text("50", 80, "#FFE680", "MiddleLeft", shadow: 4)))),
            Node("Root_CoinMultiple", Comps(Rect(660, 120, 0, -200)), cells.ToArray()),
            PictureButton("Btn_VideoGet", Green, Rect(560, 140, 0, -420), "Image", captionWidth: 420, captionHeight: 90,
                more: [Node("Video", Comps(Rect(60, 44, -230, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/VideoMark", preserveAspect: true))),
                    Node("Text_videoCoin", Comps(Rect(300, 60, 0, 100), Text("250", 52, "#FFE680", outline: 3, outlineColour: "#1B2440")))]),
            PictureButton("Btn_Close", "#00000000", Rect(420, 90, 0, -580), "Image", back: true, captionWidth: 360, captionHeight: 70));
    }
}
