/*
 * Composes the defeat screen as one expression: a dim cover, a title, a panel with a heart made of
 * plain shapes and a count, and two picture buttons.
 */
using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>"UI_GameLose": revive by video, or back to the menu ("Btn_Close", the back button).</summary>
internal static class GameLoseScreen
{
    /// <summary>
    /// Several nodes are called "Image", so only the path through the parent tells them apart. The
    /// white plus is two bars, 120 by 30 and 30 by 120, crossing on the heart. Btn_Close has a
    /// colour with zero alpha, leaving just its caption picture visible.
    /// </summary>
    public static JsonObject Build() => Node("UI_GameLose", Comps(Stretch()),
        Dim(),
        Node("Root_Tips", Comps(Rect(900, 180, 0, -420, ay: 1)), Picture("Image", 880, 160)),
        Node("Panel", Comps(Rect(800, 560, 0, 100), Image(Panel, raycast: false)),
            Node("Heart", Comps(Rect(220, 220, 0, 80), Image("#E8334A", raycast: false)),
                Node("Plus", Comps(Rect(120, 30), Image("#FFFFFF", raycast: false))),
                Node("Plus2", Comps(Rect(30, 120), Image("#FFFFFF", raycast: false)))),
            Node("Count", Comps(Rect(300, 80, 0, -110), Text("x5", 64, "#FFE680", shadow: 3)))),
        Picture("Image", 760, 100, 0, -260),
        PictureButton("Btn_VideoGet", Green, Rect(560, 140, 0, -420), "Image", captionWidth: 420, captionHeight: 90,
            more: [Node("Video", Comps(Rect(60, 44, -230, 0), Image("#FFFFFF", raycast: false, sprite: "UGUI/UI_Images/Public/VideoMark", preserveAspect: true)))]),
        PictureButton("Btn_Close", "#00000000", Rect(420, 90, 0, -580), "Image", back: true, captionWidth: 360, captionHeight: 70));
}
