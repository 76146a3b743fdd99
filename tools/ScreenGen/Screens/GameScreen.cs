using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_Game": the in-game HUD. The pause button is the screen's back button, so Esc pauses;
/// "Root_Reset" holds one icon per spare ball that can be held; "Hint" shows how to play on the
/// first level (a dot swiping up its track beside "drag to roll" and the keys).
/// </summary>
internal static class GameScreen
{
    public const int ResetSlots = 5;

    public static JsonObject Build()
    {
        var slots = new JsonObject[ResetSlots];
        for (int i = 0; i < ResetSlots; i++)
            slots[i] = Node($"Ball{i}", Comps(Rect(76, 76, -176 + i * 88, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Icon_Ball/NoReset", preserveAspect: true)));

        return Node("UI_Game", Comps(Stretch()),
            IconButton("Btn_pause", Blue, Rect(110, 110, 50, -60, ax: 0, ay: 1, px: 0, py: 1), back: true,
                Bar("L", 16, 52, -14), Bar("R", 16, 52, 14)),
            Node("Root_CurLevel", Comps(Rect(200, 90, -70, -70, ay: 1), Image("#FFFFFF", raycast: false, preserveAspect: true)),
                Node("Text_Level", Comps(Rect(160, 90, 175, 0), Text("1", 76, "#FFFFFF", "MiddleLeft", outline: 3, outlineColour: "#1B2440")))),
            Node("Slider_progress", Comps(Rect(640, 40, 0, -200, ay: 1), Image("#1B2440AA", raycast: false)),
                Node("SliderBar", Comps(Rect(628, 28), Image(Gold, raycast: false, fill: "Horizontal", fillAmount: 0))),
                Node("Start", Comps(Rect(56, 56, -330, 0), Image("#FFFFFF", raycast: false))),
                Node("Goal", Comps(Rect(56, 56, 330, 0), Image("#E8334A", raycast: false)))),
            Node("Root_Reset", Comps(Rect(460, 96, 0, -290, ay: 1), Image("#00000055", raycast: false)), slots),
            // Low, just over the banner: the road there is behind the ball, not the way ahead.
            Node("Hint", Comps(Rect(860, 200, 0, 180, ay: 0, py: 0), HintComponent()),
                Node("Body", Comps(Stretch(), Image("#1B244088", raycast: false)),
                    Node("Track", Comps(Rect(24, 170, -350, 0), Image("#FFFFFF44", raycast: false)),
                        Node("Finger", Comps(Rect(56, 56), Image("#FFFFFF", raycast: false)))),
                    Node("Text_Drag", Comps(Rect(680, 90, 60, 40), Text("Drag up to roll, sideways to steer", 44, "#FFFFFF", "MiddleLeft", outline: 2, outlineColour: "#1B2440"))),
                    Node("Text_Keys", Comps(Rect(680, 70, 60, -52), Text("Keys: arrows or W A S D", 36, "#D6E2FF", "MiddleLeft"))))));
    }

    private static JsonObject HintComponent()
    {
        var c = Component("PlayHint");
        c["Body"] = Ref("Hint/Body");
        c["DragText"] = Ref("Hint/Body/Text_Drag");
        c["KeysText"] = Ref("Hint/Body/Text_Keys");
        c["Finger"] = Ref("Hint/Body/Track/Finger");
        return c;
    }
}
