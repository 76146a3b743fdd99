/*
 * Builds the box-opening screen from two matching sets of nine nodes, boxes and awards, made in
 * one loop so that equal indexes share a position. Awards start at zero scale and the boxes start
 * closed, so the template shows an unopened grid. The key icons are made separately, and the final
 * tree puts title, grids and keys inside one panel with the buttons outside it.
 */
using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_OpenBox": nine boxes in a 3 × 3 grid ("BoxBg/Root_box", buttons with the box picture)
/// over the nine awards at the same places ("BoxBg/Root_award", each a coin amount and a ball
/// icon), the big prize above them, three key icons below; "Btn_close" (Esc) leads on.
/// </summary>
internal static class OpenBoxScreen
{
    /// <summary>
    /// Boxes are 210 wide, so gaps are 30 and three span 2 * 240 + 210 = 690, inside the 740 of
    /// their root.
    /// </summary>
    private const float Spacing = 240;

    public static JsonObject Build()
    {
        var boxes = new JsonObject[9];
        var awards = new JsonObject[9];
        for (int i = 0; i < 9; i++)
        {
            // Indexes run left to right from the top row, using integer division for the row.
            // Index 0 gives (-240, 240), index 5 gives (240, 0) and index 8 gives (240, -240).
            float x = (i % 3 - 1) * Spacing, y = (1 - i / 3) * Spacing;
            // Made anew for each box, because a JSON node can have only one parent and adding it
            // to a second would throw.
            var button = Component("Button");
            boxes[i] = Node($"Box{i}", Comps(Rect(210, 210, x, y), Image("#FFFFFF", sprite: "UGUI/UI_Images/UI_OpenBox/BoxClose", preserveAspect: true), button));
            // Each award carries both kinds of prize; the coin amount starts active and the ball
            // icon inactive.
            var award = Node($"Award{i}", Comps(Rect(210, 210, x, y)),
                Node("Coin", Comps(Rect(200, 160)),
                    Coin("CoinIcon", 70, 0, 30),
                    Node("num", Comps(Rect(200, 70, 0, -50), Text("10", 56, "#FFFFFF", outline: 3, outlineColour: "#3A2A00")))),
                Inactive(BallIcon("Icon", 150)));
            // Zero scale keeps the award from showing until its scale is raised.
            award["scale"] = new JsonArray(0, 0, 0);
            awards[i] = award;
        }
        var keys = new JsonObject[3];
        for (int i = 0; i < 3; i++)
            keys[i] = Node($"Key{i}", Comps(Rect(96, 96, (i - 1) * 120, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/KeyOff", preserveAspect: true)));

        // Root_box and Root_award must keep the same size and place, or an award would no longer
        // line up with its box.
        return Node("UI_OpenBox", Comps(Stretch()),
            Dim(),
            CoinTotal(Rect(330, 100, -60, -60, ax: 1, ay: 1, px: 1, py: 1)),
            Node("TipsRoot", Comps(Rect(900, 130, 0, -200, ay: 1)), Picture("tips", 860, 110)),
            Node("BoxBg", Comps(Rect(900, 1120, 0, 90), Image(Panel, raycast: false)),
                Node("Root_title", Comps(Rect(820, 190, 0, 450), Image("#FFFFFF14", raycast: false)),
                    BallIcon("bigAwardIcon", 160, -250, 0),
                    Picture("bigAwardTips", 420, 110, 90, 0)),
                Node("Root_box", Comps(Rect(740, 740)), boxes),
                Node("Root_award", Comps(Rect(740, 740)), awards),
                Node("Root_Key", Comps(Rect(420, 110, 0, -480), Image("#00000055", raycast: false)), keys)),
            PictureButton("Btn_VideoGet", Green, Rect(560, 140, 0, -560), "videoTips", captionWidth: 420, captionHeight: 90,
                more: [Node("Video", Comps(Rect(60, 44, -230, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/VideoMark", preserveAspect: true)))]),
            PictureButton("Btn_close", "#00000000", Rect(420, 90, 0, -710), "Image", back: true, captionWidth: 360, captionHeight: 70));
    }
}
