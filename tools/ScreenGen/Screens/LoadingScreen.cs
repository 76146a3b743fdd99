/*
 * Composes the loading screen as a single tree, with a full background, a ground strip over the
 * lowest 38 percent, a ball, the logo and an initially empty progress bar.
 */
using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>"UI_Loading": the logo over a sky-coloured field and the bar ("Slider/SliderBar") that fills as packages open.</summary>
internal static class LoadingScreen
{
    /// <summary>
    /// SliderBar is 12 smaller than Track both ways and sits 6 higher, which leaves an even rim;
    /// resize the two together.
    /// </summary>
    public static JsonObject Build() => Node("UI_Loading", Comps(Stretch()),
        Node("Bg", Comps(Stretch(), Image("#3E8ED0"))),
        Node("Ground", Comps(Span(0, 0, 1, 0.38f), Image("#4FA35A", raycast: false))),
        Node("Ball", Comps(Rect(260, 260, 0, 80), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Icon_Ball/Ball_01", preserveAspect: true))),
        Picture("Logo", 820, 280, 0, -380, ay: 1),
        Node("Slider", Comps(Rect(820, 150, 0, 330, ay: 0)),
            Picture("Image", 400, 90, 0, 0, ay: 1),
            Node("Track", Comps(Rect(820, 44, 0, 10, ay: 0), Image("#1B2440AA", raycast: false))),
            Node("SliderBar", Comps(Rect(808, 32, 0, 16, ay: 0), Image(Gold, raycast: false, fill: "Horizontal", fillAmount: 0)))));
}
