/*
 * Assembles a sample screen with working references between its widgets. Build first makes the
 * parts that need more than a plain helper call: the button with an extra component, the toggle,
 * slider and scroll components, and the list rows. It then places them in one tree beside the
 * simpler widgets. The references are text paths to nodes created later in that tree, so a renamed
 * or moved node needs its path changed too.
 */
using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;

namespace Quenby.ScreenGen;

/// <summary>"UI_Demo": one of every widget, for looking at the UI (the "ui-demo" scene).</summary>
internal static class DemoScreen
{
    private const int Rows = 12;
    /// <summary>
    /// Distance from one row's position to the next; rows are 84 high, which leaves a gap of 10.
    /// </summary>
    private const float RowStep = 94;

    public static JsonObject Build()
    {
        // Built ahead of the tree because the extra component has to be appended to the node's
        // "components" array after Button has returned it.
        var flowButton = Button("Btn_Coin", "金币飞入", "#3C9A5F", Rect(420, 120, 240, 560));
        ((JsonArray)flowButton["components"]!).Add(Component("DemoFlowLight"));

        // The reference paths here begin below the root: "Toggle_music/Checkmark", without
        // "UI_Demo".
        var toggle = Component("Toggle");
        toggle["graphic"] = Ref("Toggle_music/Checkmark");
        var slider = Component("Slider");
        slider["fillRect"] = Ref("Slider_progress/Fill");
        slider["handleRect"] = Ref("Slider_progress/Handle");
        // The same 0.6 is repeated by hand in the Fill's right edge, the Handle's anchors and the
        // "60%" caption below; change them together so the template starts out consistent.
        slider["value"] = 0.6f;
        var scroll = Component("ScrollRect");
        scroll["content"] = Ref("Scroll/Content");

        // Row positions run down from the content's top edge: row 0 is at -10, row 1 at -104 and
        // row 11 at -1044. Sprite numbers and captions count from 1, so row 0 uses Ball_01 and row
        // 11 uses Ball_12. The Content node takes its height from the same constants, 12 * 94 + 10
        // = 1138, well over the 440 of the scroll area, so there is something to scroll.
        var rows = new JsonObject[Rows];
        for (int i = 0; i < Rows; i++)
            rows[i] = Node($"Row{i}", Comps(Rect(760, 84, 0, -10 - i * RowStep, ay: 1), Image(i % 2 == 0 ? "#2E3F66" : "#38507F", raycast: false)),
                Node("Icon", Comps(Rect(72, 72, 12, 0, ax: 0, ay: 0.5f), Image("#FFFFFF", raycast: false, sprite: $"UGUI/UI_Images/Icon_Ball/Ball_{i + 1:00}", preserveAspect: true))),
                Node("Text", Comps(Span(0, 0, 1, 1, dw: -110, x: 45), Text($"第 {i + 1} 行 · row {i + 1}", 38, align: "MiddleLeft"))));

        return Node("UI_Demo", Comps(Stretch()),
            Node("Bg", Comps(Stretch(), Image("#1B2440", raycast: false))),
            Node("Title", Comps(Rect(1000, 110, 0, -150, ay: 1), Text("界面演示 · UI demo", 72, outline: 3, outlineColour: "#0A1020"))),
            Button("Btn_Back", "返回", "#8A4B4B", Rect(220, 100, 40, -40, ax: 0, ay: 1), back: true),
            Node("Root_Coin", Comps(Rect(330, 110, -40, -40, ax: 1, ay: 1), Image("#00000088", raycast: false)),
                Coin("icon", 72, -110),
                Node("CoinNum", Comps(Rect(200, 90, 120, 0, ax: 0, ay: 0.5f), Text("120", 56, "#FFE680", "MiddleLeft", shadow: 3)))),
            Button("Btn_Tip", "显示提示", "#D9822B", Rect(420, 120, -240, 560)),
            flowButton,
            Button("Btn_Disabled", "不可用", "#5A6B8C", Rect(420, 110, -240, 410), interactable: false),
            Node("Toggle_music", Comps(Rect(90, 90, 90, 410), Image("#FFFFFF"), toggle),
                Node("Checkmark", Comps(Rect(60, 60), Image("#3C9A5F", raycast: false))),
                Node("Label", Comps(Rect(300, 90, 20, 0, ax: 1, ay: 0.5f, px: 0, py: 0.5f), Text("音乐开关", 44, align: "MiddleLeft")))),
            Node("Slider_progress", Comps(Rect(820, 48, 0, 260), Image("#44506E"), slider),
                Node("Fill", Comps(Span(0, 0, 0.6f, 1), Image("#F5C518", raycast: false))),
                Node("Handle", Comps(Span(0.6f, 0.5f, 0.6f, 0.5f, dw: 56, dh: 84), Image("#FFFFFF", raycast: false))),
                Node("Value", Comps(Rect(400, 60, 0, -14, ay: 0, py: 1), Text("60%", 40, "#CCD6F6")))),
            Node("Fills", Comps(Rect(900, 260, 0, -20)),
                FillBox("Fill_H", -320, "#E85D75", "Horizontal", 0.7f),
                FillBox("Fill_V", 0, "#5DB8E8", "Vertical", 0.45f),
                FillBox("Fill_R", 320, "#8BD45D", "Radial360", 0.65f)),
            Node("Scroll", Comps(Rect(800, 440, 0, -470), Image("#141B30"), Component("Mask"), scroll),
                Node("Content", Comps(Span(0, 1, 1, 1, dh: Rows * RowStep + 10, py: 1)), rows)),
            Node("Hint", Comps(Rect(1000, 80, 0, 90, ay: 0), Text("拖动列表 · 按 Esc 返回", 36, "#8892B0"))));
    }

    /// <summary>
    /// The fill is set on the inner bar only, so the dark outer box still shows the full size
    /// behind a partly filled bar.
    /// </summary>
    private static JsonObject FillBox(string name, float x, string colour, string method, float amount) =>
        Node(name, Comps(Rect(240, 240, x), Image("#2A3455", raycast: false)),
            Node("Bar", Comps(Stretch(), Image(colour, raycast: false, fill: method, fillAmount: amount))));
}
