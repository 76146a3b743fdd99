using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;
using static Quenby.ScreenGen.ScreenParts;

namespace Quenby.ScreenGen;

/// <summary>"UI_Pause": a panel ("Bg") with the skin's icon, back to the menu and continue (the back button: Esc continues).</summary>
internal static class PauseScreen
{
    public static JsonObject Build() => Node("UI_Pause", Comps(Stretch()),
        Dim(),
        Node("Bg", Comps(Rect(820, 900, 0, 0), Image(Panel)),
            Picture("Image", 600, 150, 0, -70, ay: 1),
            Node("IconPlate", Comps(Rect(280, 280, 0, 90), Image("#FFFFFF22", raycast: false))),
            BallIcon("Icon", 240, 0, 90),
            PictureButton("Btn_returnMain", Orange, Rect(560, 130, 0, -150), "Tips", captionWidth: 460, captionHeight: 84),
            PictureButton("Btn_continueGame", Green, Rect(560, 130, 0, -310), "Tips", back: true, captionWidth: 460, captionHeight: 84)));
}
