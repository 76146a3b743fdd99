using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_Set": a panel ("Image_Bg") with the title, three rows of a label and an on/off switch
/// (the knob "state" slides 70 units either side of the track's middle), a row with the drag
/// sensitivity slider ("Slider_Sensitivity", 0 to 1, the default in the middle, its value in
/// "Text_SensitivityValue") and a close cross (Esc).
/// </summary>
internal static class SetScreen
{
    public static JsonObject Build()
    {
        var panel = new List<JsonObject> { Picture("SettingTips", 520, 130, 0, -90, ay: 1) };
        panel.AddRange(Row("Music", "Btn_music", 270));
        panel.AddRange(Row("Sound", "Btn_sound", 80));
        panel.AddRange(Row("Haptic", "Btn_haptic", -110));
        panel.AddRange(SensitivityRow(-330));
        panel.Add(Close());
        return Node("UI_Set", Comps(Stretch()),
            Dim(),
            Node("Image_Bg", Comps(Rect(820, 1080, 0, 0), Image(Panel)), panel.ToArray()));
    }

    // At height y: a plate, the label on its left and the switch on its right (a track with the knob).
    private static JsonObject[] Row(string name, string button, float y) =>
    [
        Node("Plate_" + name, Comps(Rect(720, 160, 0, y), Image("#FFFFFF14", raycast: false))),
        Picture("Text_" + name, 300, 90, -170, y),
        Node(button, Comps(Rect(260, 110, 190, y), Image("#0E1630"), Component("Button")),
            Node("state", Comps(Rect(100, 100, 70, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/UI_Set/SwitchOn", preserveAspect: true)))),
    ];

    // A taller plate: the label and the value under it on the left, the slider on the right, its
    // track wide enough to take the pointer along its length and its handle in the middle to start.
    private static JsonObject[] SensitivityRow(float y)
    {
        var slider = Component("Slider");
        slider["fillRect"] = Ref("Image_Bg/Slider_Sensitivity/Fill");
        slider["handleRect"] = Ref("Image_Bg/Slider_Sensitivity/Handle");
        slider["value"] = 0.5f;
        return
        [
            Node("Plate_Sensitivity", Comps(Rect(720, 200, 0, y), Image("#FFFFFF14", raycast: false))),
            Picture("Text_Sensitivity", 300, 90, -170, y + 30),
            Node("Text_SensitivityValue", Comps(Rect(300, 60, -170, y - 50), Text("1.0×", 40, "#CCD6F6"))),
            Node("Slider_Sensitivity", Comps(Rect(300, 90, 170, y), Image("#00000000"), slider),
                Node("Track", Comps(Span(0, 0.5f, 1, 0.5f, dh: 24), Image("#0E1630", raycast: false))),
                Node("Fill", Comps(Span(0, 0.5f, 0.5f, 0.5f, dh: 24), Image(Gold, raycast: false))),
                Node("Handle", Comps(Span(0.5f, 0.5f, 0.5f, 0.5f, dw: 56, dh: 80), Image("#FFFFFF", raycast: false)))),
        ];
    }

    private static JsonObject Close()
    {
        var a = Bar("A", 70, 16);
        a["rotation"] = new JsonArray(0, 0, 45);
        var b = Bar("B", 70, 16);
        b["rotation"] = new JsonArray(0, 0, -45);
        return IconButton("Btn_close", "#E8334A", Rect(100, 100, 20, 20, ax: 1, ay: 1), back: true, a, b);
    }
}
