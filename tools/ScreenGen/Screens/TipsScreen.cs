using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_Tips": a picture that rises (TipsImg) or a text that stays (TipsText), both at the screen's
/// centre. The text sits on a dark band of its own, so it reads over whatever the screen shows there.
/// </summary>
internal static class TipsScreen
{
    public static JsonObject Build() => Node("UI_Tips", Comps(Stretch()),
        Node("TipsImg", Comps(Rect(640, 160), Image("#FFFFFF", raycast: false, preserveAspect: true))),
        Node("TipsText", Comps(Rect(1000, 120), Image("#0A1020E6", raycast: false), Text("", 52, outline: 3, shadow: 4))));
}
