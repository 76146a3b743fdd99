using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>The "ui-demo" scene: the UI manager with the demo screen, the frame rate and a debug window.</summary>
public static class UiDemo
{
    public static void Start(Engine engine)
    {
        // The tip pictures come through the localisation table, in the language the game would choose.
        DemoScreens.Start();
        var mgr = UIMgr.Instance;
        mgr.ShowUIView("UI_Demo", "");
        var overlay = new GameObject("Overlay");
        overlay.AddComponent<FrameRateDisplay>().Position = new System.Numerics.Vector2(8, 932);
        overlay.AddComponent<DebugOverlayDemo>();
    }
}
