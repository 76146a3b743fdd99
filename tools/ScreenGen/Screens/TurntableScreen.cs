using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_Turntable": the wheel "Root_Turntable" whose child i is slot i (its amount in "num"), laid
/// i × 45° counter-clockwise from the top so that turning the wheel by −i × 45° brings it under
/// the pointer; "Btn_start" with its "Video" mark, "Btn_close" (Esc) and the coin total.
/// The slots follow the shipped table: slot 1 gives the wheel's ball, slot 4 its skybox; those two
/// pay no coins, so their picture fills the slot and their "num" stays empty.
/// </summary>
internal static class TurntableScreen
{
    private const int Slots = 8;
    private const float WheelY = 110;
    private const float WheelSize = 780;
    private const float SlotRadius = 255;
    private const int BallSlot = 1;
    private const int SkySlot = 4;

    public static JsonObject Build()
    {
        var slots = new JsonObject[Slots];
        for (int i = 0; i < Slots; i++)
        {
            float angle = MathF.PI / 2 + i * MathF.PI / 4;
            bool coins = i is not (BallSlot or SkySlot);
            var prize = new List<JsonObject>
            {
                Node("num", Comps(Rect(200, 80, 0, -40), Text(coins ? "+0" : "", 54, outline: 4, outlineColour: "#1B2440"))),
            };
            if (i == BallSlot) prize.Add(BallIcon("Icon", 130, 0, 5));
            else if (i == SkySlot) prize.Add(Node("Icon", Comps(Rect(124, 124, 0, 5), Image("#9FD4FF", raycast: false)),
                Node("Sun", Comps(Rect(46, 46, 24, 24), Image("#FFD54A", raycast: false))),
                Node("Cloud", Comps(Rect(90, 34, -8, -26), Image("#FFFFFF", raycast: false)))));
            else prize.Add(Coin("Icon", 56, 0, 45));
            var slot = Node($"Slot{i}", Comps(Rect(200, 170, MathF.Round(SlotRadius * MathF.Cos(angle), 2), MathF.Round(SlotRadius * MathF.Sin(angle), 2))), prize.ToArray());
            slot["rotation"] = new JsonArray(0, 0, i * 45);
            slots[i] = slot;
        }

        // The pointer over the wheel's top: a square on its corner under a bar.
        var tip = Node("Tip", Comps(Rect(70, 70, 0, -20), Image("#FFFFFF", raycast: false)));
        tip["rotation"] = new JsonArray(0, 0, 45);

        return Node("UI_Turntable", Comps(Stretch()),
            Dim(),
            // Over the main menu's own coin total.
            CoinTotal(Rect(330, 100, -150, -60, ax: 1, ay: 1)),
            Picture("Title", 800, 160, 0, -250, ay: 1),
            Node("Root_Turntable", Comps(Rect(WheelSize, WheelSize, 0, WheelY), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/UI_Turntable/Wheel")), slots),
            Node("Pointer", Comps(Rect(90, 110, 0, WheelY + WheelSize / 2 - 10)), tip,
                Node("Bar", Comps(Rect(40, 50, 0, 30), Image("#FFFFFF", raycast: false)))),
            PictureButton("Btn_start", Green, Rect(520, 150, 0, -450), "Tips", captionWidth: 300, captionHeight: 90,
                more: [Node("Video", Comps(Rect(70, 50, -190, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/VideoMark", preserveAspect: true)),
                    Node("Play", Comps(Rect(24, 24, 4, 0), Image("#3CB371", raycast: false))))]),
            PictureButton("Btn_close", "#00000000", Rect(360, 90, 0, -620), "Image", back: true, captionWidth: 300, captionHeight: 70));
    }
}
