using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_Main": the main menu over the live level. Its middle is left clear (no element takes the
/// pointer there), so a drag on the level starts play; "Mask" covers everything while the level
/// is rebuilt, with "Mask/Card" naming the level to come.
/// </summary>
internal static class MainScreen
{
    public static JsonObject Build()
    {
        var keys = new JsonObject[3];
        for (int i = 0; i < 3; i++)
            keys[i] = Node($"Key{i}", Comps(Rect(72, 72, -80 + i * 80, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/KeyOff", preserveAspect: true)));

        // The prize wheel: four coloured quarters round a hub; the whole node spins.
        string[] quarters = ["#FFD54A", "#E8334A", "#3CB371", "#3A7BD5"];
        var pieces = new JsonObject[5];
        for (int i = 0; i < 4; i++)
            pieces[i] = Node($"Quarter{i}", Comps(Rect(52, 52, i % 2 == 0 ? -27 : 27, i < 2 ? 27 : -27), Image(quarters[i], raycast: false)));
        pieces[4] = Node("Hub", Comps(Rect(30, 30), Image("#FFFFFF", raycast: false)));
        var circle = Node("circle", Comps(Rect(108, 108, 0, 22), Image("#FFFFFF", raycast: false)), pieces);

        return Node("UI_Main", Comps(Stretch()),
            CoinTotal(Rect(330, 100, -150, -60, ax: 1, ay: 1)),
            IconButton("Btn_addCoin", Green, Rect(84, 84, -50, -68, ax: 1, ay: 1), false, Bar("H", 48, 12), Bar("V", 12, 48)),
            Node("Root_Key", Comps(Rect(260, 100, 60, -60, ax: 0, ay: 1, px: 0, py: 1), Image("#00000066", raycast: false)), keys),
            IconButton("Btn_Set", Blue, Rect(110, 110, 60, -190, ax: 0, ay: 1, px: 0, py: 1), false, Bar("L0", 64, 10, 0, 22), Bar("L1", 64, 10), Bar("L2", 64, 10, 0, -22)),
            Node("Root_CurLevel", Comps(Rect(240, 100, -60, -250, ay: 1), Image("#FFFFFF", raycast: false, preserveAspect: true)),
                Node("Text_Level", Comps(Rect(160, 100, 200, 0), Text("1", 84, "#FFFFFF", "MiddleLeft", outline: 3, outlineColour: "#1B2440")))),
            LevelTips(-380),
            Node("Root_Tips", Comps(Rect(700, 120, 0, 430, ay: 0), Image("#00000055", raycast: false)),
                Picture("Image", 620, 90)),
            PictureButton("Btn_shop", Orange, Rect(190, 190, 60, 200, ax: 0, ay: 0, px: 0, py: 0), "Tips", captionWidth: 170, captionHeight: 56, captionY: -62,
                more: [Node("Ball", Comps(Rect(110, 110, 0, 22), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Icon_Ball/Ball_02", preserveAspect: true))), Badge()]),
            PictureButton("Btn_lottery", "#7A4FD0", Rect(190, 190, -60, 200, ax: 1, ay: 0, px: 1, py: 0), "Tips", captionWidth: 180, captionHeight: 56, captionY: -62,
                more: [circle, Badge()]),
            IconButton("Btn_switchSky", "#2FA3C7", Rect(110, 110, -60, -190, ax: 1, ay: 1, px: 1, py: 1), false, Bar("Sun", 50, 50, -10, 10, "#FFD54A"), Bar("Cloud", 64, 28, 12, -18)),
            // Clear until the first level change fades it in; the card on it names the level
            // being built, so the covered window is never a blank.
            Inactive(Node("Mask", Comps(Stretch(), Image("#00000000")),
                Node("Card", Comps(Rect(240, 100, -60, 60), Image("#FFFFFF00", raycast: false, preserveAspect: true)),
                    Node("Text_Level", Comps(Rect(160, 100, 200, 0), Text("1", 84, "#FFFFFF00", "MiddleLeft", outline: 3, outlineColour: "#1B2440")))))));
    }
}
