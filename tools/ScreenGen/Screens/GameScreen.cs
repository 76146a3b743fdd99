using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_Game": the in-game HUD. The pause button is the screen's back button, so Esc pauses;
/// "Root_Reset" holds one icon per spare ball that can be held.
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
            Node("Root_Reset", Comps(Rect(460, 96, 0, -290, ay: 1), Image("#00000055", raycast: false)), slots));
    }
}
