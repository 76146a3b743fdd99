using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_SkinTrial": the offered skin on a lit plate ("SkinBg"), the bar of coins against its price
/// ("Slider_progress", range 0 to 1, so coins past the price show a full bar; "EndIcon" at its end
/// is where the video's coins fly), buy, the video trial, the video for 1000 coins, and the
/// close button (Esc).
/// </summary>
internal static class SkinTrialScreen
{
    public static JsonObject Build()
    {
        var slider = Component("Slider");
        slider["fillRect"] = Ref("Slider_progress/Fill");
        slider["minValue"] = 0;
        slider["maxValue"] = 1;
        slider["value"] = 0;

        var light = Node("Light", Comps(Rect(380, 380), Image("#FFE68040", raycast: false)));
        light["rotation"] = new JsonArray(0, 0, 45);

        return Node("UI_SkinTrial", Comps(Stretch()),
            Dim(),
            Node("Panel", Comps(Rect(900, 1320, 0, 20), Image(Panel, raycast: false))),
            Picture("Title", 760, 140, 0, 560),
            Node("SkinBg", Comps(Rect(520, 520, 0, 200)),
                light,
                Node("Plate", Comps(Rect(360, 360), Image("#FFFFFF22", raycast: false))),
                BallIcon("BallIcon", 320)),
            Node("Slider_progress", Comps(Rect(700, 56, 0, -130), Image("#1B2440", raycast: false), slider),
                Node("Fill", Comps(Span(0, 0, 0, 1), Image(Gold, raycast: false))),
                Coin("EndIcon", 84, 350),
                Node("TextBar", Comps(Stretch(), Text("0/0", 42, "#FFFFFF", outline: 3, outlineColour: "#1B2440")))),
            PictureButton("Btn_purchaseSkin", Orange, Rect(620, 130, 0, -290), "Image", captionWidth: 420, captionHeight: 84),
            PictureButton("Btn_skinTrial", Green, Rect(620, 130, 0, -450), "Image", captionWidth: 420, captionHeight: 84,
                more: [Node("Video", Comps(Rect(60, 44, -250, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/VideoMark", preserveAspect: true)))]),
            IconButton("Btn_addCoin", Blue, Rect(440, 110, 0, -600), false,
                Node("Video", Comps(Rect(50, 36, -160, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/VideoMark", preserveAspect: true))),
                Coin("Coin", 56, -70),
                Node("Amount", Comps(Rect(200, 90, 70, 0), Text("+1000", 50, "#FFE680", "MiddleLeft", shadow: 3)))),
            IconButton("Btn_close", "#E8334A", Rect(100, 100, 410, 640), true, RotatedBar("A", 45), RotatedBar("B", -45)));
    }

    private static JsonObject RotatedBar(string name, float degrees)
    {
        var bar = Bar(name, 60, 14);
        bar["rotation"] = new JsonArray(0, 0, degrees);
        return bar;
    }
}
